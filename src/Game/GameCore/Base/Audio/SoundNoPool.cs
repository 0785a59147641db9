namespace Roadforge.GameCore;

/// <summary>A sound player placed in a scene with its sound chosen up front.</summary>
public sealed class SoundNoPool : Sound
{
    public SoundAudioClip? _soundData;

    protected override void WhenCreated()
    {
        if (_soundData is not null) Init(_soundData, Pitch);
    }
}
