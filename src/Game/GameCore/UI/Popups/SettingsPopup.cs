/*
 * Binds the vibration switch to the haptics setting and prints the saved version. The work waits
 * for the first EnableCanvas(true) and is done once, so later shows do not add the listener again.
 */
using Engine;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>The menu's settings: the vibration switch and the game's version, read on the first show.</summary>
public class SettingsPopup : UIPopup
{
    public ImageToggle? _vibroToggle;
    public UIText? _versionText;

    bool _lazyInited;

    public override void EnableCanvas(bool active, float fadeDuration)
    {
        base.EnableCanvas(active, fadeDuration);
        if (active && !_lazyInited) LazyInit();
    }

    void LazyInit()
    {
        var save = SaveSystem.Instance.Data;
        if (_vibroToggle is not null)
        {
            // The saved state is set before the listener is added, so this assignment does not
            // reach SetHaptics.
            _vibroToggle.IsOn = save.HapticEnabled;
            _vibroToggle.OnStateChanged.Add(SetHaptics, this);
        }
        if (_versionText is not null) _versionText.Content = "v" + save.GameVersion;
        _lazyInited = true;
    }

    static void SetHaptics(bool enabled) => VibrationsManager.Instance.HapticEnabled = enabled;
}
