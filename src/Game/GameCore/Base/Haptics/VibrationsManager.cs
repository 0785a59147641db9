using Engine;
using Roadforge.Common;

namespace Roadforge.GameCore;

/// <summary>Plays short haptic presets, switched by a saved setting and limited to one pulse per 0.2 s of real time;
/// requests in between are dropped, not queued. Every button click plays its button's preset.</summary>
public sealed class VibrationsManager
{
    static VibrationsManager? _instance;

    readonly CooldownUnscaled _hapticCooldown = new(0.2f);
    bool _hapticEnabled;

    VibrationsManager()
    {
        _hapticCooldown.CompleteCooldown();
        _hapticEnabled = SaveSystem.Instance.Data.HapticEnabled;
        VibroBtn.OnClick.Add(DoVibro);
        Platform.Haptics.Initialize();
    }

    /// <summary>The one instance, created on first use.</summary>
    public static VibrationsManager Instance => _instance ??= new VibrationsManager();

    public static void Create() => _ = Instance;

    /// <summary>Haptics on; a change is copied into the save record.</summary>
    public bool HapticEnabled
    {
        get => _hapticEnabled;
        set
        {
            _hapticEnabled = value;
            SaveSystem.Instance.Data.HapticEnabled = value;
        }
    }

    public void DoVibro(HapticPreset hapticType)
    {
        // "None" plays nothing and must not hold back the next real pulse.
        if (hapticType == HapticPreset.None || !_hapticEnabled || !_hapticCooldown.IsElapsed) return;
        Platform.Haptics.Play(hapticType);
        _hapticCooldown.Reset();
    }

    /// <summary>Forgets the instance, so the next engine run (a test) makes a fresh one.</summary>
    internal static void DeleteInstance()
    {
        if (_instance is not null) VibroBtn.OnClick.Remove(_instance.DoVibro);
        _instance = null;
    }
}
