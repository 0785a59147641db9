using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>Plays the engine's mix on the sound device through one Raylib audio stream. Create it once when
/// the host starts and dispose it when the host closes; the engine feeds it at the end of every frame.
/// Without a device it logs once and the game stays silent, with sounds still keeping their time.</summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    // 2048 frames is 46 ms: the stream holds two such buffers, enough to ride out a slow frame.
    const int BUFFER_FRAMES = 2048;

    readonly float[] _mix = new float[BUFFER_FRAMES * 2];
    AudioStream _stream;
    bool _open;

    static Thread? s_openingAhead;

    /// <summary>Starts opening the sound device on another thread, which can take a while on some systems, so
    /// that the next <see cref="RaylibAudio"/> finds it open (or knows there is none) instead of waiting.</summary>
    public static void OpenDeviceAhead()
    {
        if (s_openingAhead is not null) return;
        // A thread of its own that ends at once: the sound libraries leave per-thread clean-ups behind, which
        // must run while they are still loaded, not whenever a pooled thread happens to end.
        s_openingAhead = new Thread(InitAudioDevice) { Name = "Audio device", IsBackground = true };
        s_openingAhead.Start();
    }

    /// <summary>Closes a device opened ahead that no <see cref="RaylibAudio"/> took.</summary>
    public static void CloseDeviceOpenedAhead()
    {
        if (s_openingAhead is not { } opening) return;
        s_openingAhead = null;
        opening.Join();
        if (IsAudioDeviceReady()) CloseAudioDevice();
    }

    public RaylibAudio()
    {
        if (s_openingAhead is { } opening)
        {
            s_openingAhead = null;
            opening.Join();
        }
        else InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            Logger.Warning("Audio: no sound device could be opened; the game plays silently.");
            return;
        }
        SetAudioStreamBufferSizeDefault(BUFFER_FRAMES);
        _stream = LoadAudioStream(AudioOutput.SampleRate, 32, 2);
        if (!IsAudioStreamValid(_stream))
        {
            Logger.Warning("Audio: the sound device refused a stream; the game plays silently.");
            CloseAudioDevice();
            return;
        }
        PlayAudioStream(_stream);
        _open = true;
        AudioOutput.Backend = this;
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool IsOpen => _open;

    public unsafe void Update()
    {
        if (!_open) return;
        // Each processed buffer is refilled with fresh mix; the stream has two.
        for (int i = 0; i < 2 && IsAudioStreamProcessed(_stream); i++)
        {
            AudioOutput.Render(_mix);
            fixed (float* samples = _mix) UpdateAudioStream(_stream, samples, BUFFER_FRAMES);
        }
    }

    public void Dispose()
    {
        if (AudioOutput.Backend == this) AudioOutput.Backend = null;
        if (!_open) return;
        _open = false;
        UnloadAudioStream(_stream);
        CloseAudioDevice();
    }
}
