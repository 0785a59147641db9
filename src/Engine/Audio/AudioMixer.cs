using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>A bus that sources play into. Its volume in decibels applies to everything routed to it and to
/// its child groups.</summary>
public sealed class MixerGroup
{
    float _volumeDb;

    internal MixerGroup(AudioMixer mixer, string name, MixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public MixerGroup? Parent { get; }

    /// <summary>From −80 dB (silent) to +20 dB; 0 dB leaves the sound as it is.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = float.IsNaN(value) ? _volumeDb : Math.Clamp(value, AudioMixer.SilentDb, AudioMixer.MaxDb);
    }

    /// <summary>The linear gain of this group and all the groups above it.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (var group = this; group is not null; group = group.Parent) gain *= AudioMixer.DecibelsToGain(group._volumeDb);
            return gain;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}

/// <summary>A tree of mixer groups under a master group, with named parameters (group volumes) that the
/// game sets by name.</summary>
public sealed class AudioMixer
{
    public const float SilentDb = -80f;
    public const float MaxDb = 20f;

    readonly List<MixerGroup> _groups = new();
    readonly Dictionary<string, MixerGroup> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new MixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    public string Name { get; }
    public MixerGroup Master { get; }
    public IReadOnlyList<MixerGroup> Groups => _groups;

    /// <summary>−80 dB or below is silence; otherwise 10^(dB/20).</summary>
    public static float DecibelsToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>The level of a linear gain, −80 dB for silence.</summary>
    public static float GainToDecibels(float gain) =>
        gain <= 0f ? SilentDb : Math.Clamp(20f * MathF.Log10(gain), SilentDb, MaxDb);

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public MixerGroup AddGroup(string name, MixerGroup? parent = null)
    {
        if (parent is not null && parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        if (FindGroup(name) is not null) throw new ArgumentException($"Mixer '{Name}' already has a group '{name}'.", nameof(name));
        var group = new MixerGroup(this, name, parent ?? Master);
        _groups.Add(group);
        return group;
    }

    public MixerGroup? FindGroup(string name) => _groups.Find(g => g.Name == name);

    /// <summary>Offers the volume of <paramref name="group"/> as the parameter <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, MixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        _parameters[parameter] = group;
    }

    /// <summary>Sets a parameter in decibels; false, with a warning, when the mixer has no such parameter.</summary>
    public bool SetParameter(string parameter, float db)
    {
        if (!_parameters.TryGetValue(parameter, out var group))
        {
            Logger.Warning($"Mixer '{Name}' has no parameter '{parameter}'.");
            return false;
        }
        group.VolumeDb = db;
        return true;
    }

    public bool TryGetParameter(string parameter, out float db)
    {
        var found = _parameters.TryGetValue(parameter, out var group);
        db = found ? group!.VolumeDb : 0f;
        return found;
    }
}
