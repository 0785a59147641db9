using System.Globalization;
using Engine.Audio;
using Engine.Content;

namespace Roadforge.GameCore;

/// <summary>The authored level of one mixer group and the name under which the game sets it.</summary>
public sealed class MixerGroupSettings
{
    public MixerGroup? Group;

    /// <summary>−80 (silent) to +20 dB.</summary>
    public float VolumeDb;

    /// <summary>The parameter that sets this group's volume; empty keeps it unexposed.</summary>
    public string VolumeParameter = "";
}

/// <summary>The mixer's authored levels and exposed volume parameters. <see cref="AudioManager"/> sets the
/// master, sounds and music volumes by their parameter names, so those three must be exposed.</summary>
public sealed class AudioMixerSettingsSO : IValidated
{
    static readonly string[] s_managerParameters =
    {
        AudioManager.MasterVolumeRefName,
        AudioManager.SoundsVolumeRefName,
        AudioManager.MusicVolumeRefName,
    };

    public List<MixerGroupSettings> Groups = new();

    /// <summary>Puts the groups at their authored levels and exposes their parameters.</summary>
    public void Apply()
    {
        foreach (var settings in Groups)
        {
            if (settings.Group is not { } group) continue;
            group.VolumeDb = settings.VolumeDb;
            if (settings.VolumeParameter.Length > 0) group.Mixer.ExposeVolume(settings.VolumeParameter, group);
        }
    }

    public void Validate(ValidationReport report)
    {
        report.NotEmpty(nameof(Groups), Groups);
        for (int i = 0; i < Groups.Count; i++)
        {
            var path = string.Create(CultureInfo.InvariantCulture, $"{nameof(Groups)}[{i}]");
            if (Groups[i] is not { } settings)
            {
                report.Error(path, "must not be null");
                continue;
            }
            if (settings.Group is null) report.Error(path + "." + nameof(MixerGroupSettings.Group), "must name a mixer group");
            report.InRange(path + "." + nameof(MixerGroupSettings.VolumeDb), settings.VolumeDb, AudioMixer.SilentDb, AudioMixer.MaxDb);
            if (settings.VolumeParameter is null) report.Error(path + "." + nameof(MixerGroupSettings.VolumeParameter), "must be a text (empty keeps the group unexposed)");
        }
        foreach (var parameter in s_managerParameters)
        {
            int exposed = Groups.Count(g => g?.VolumeParameter == parameter);
            if (exposed != 1) report.Error(nameof(Groups), string.Create(CultureInfo.InvariantCulture, $"must expose '{parameter}' once, exposes it {exposed} times"));
        }
    }
}
