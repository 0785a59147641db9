namespace Engine.Audio;

/// <summary>Plays one music track at a time, looping, and cross-fades to the next: the old track fades out
/// while the new one fades in. Fades run on real time. It plays through two sources it adds to its object.</summary>
public sealed class MusicPlayer : Component
{
    sealed class Deck(AudioSource source)
    {
        public AudioSource Source { get; } = source;
        public float Level { get; set; }
        public float Target { get; set; }
        public float FadeSeconds { get; set; }
    }

    readonly Deck?[] _decks = new Deck?[2];
    int _current;
    float _volume = 1f;
    MixerGroup? _output;

    /// <summary>0 to 1, on top of the fades.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
    }

    public MixerGroup? Output
    {
        get => _output;
        set
        {
            _output = value;
            foreach (var deck in _decks)
                if (deck is not null) deck.Source.Output = value;
        }
    }

    /// <summary>The track playing or fading in; null when stopped or fading out to silence.</summary>
    public AudioClip? Current => _decks[_current] is { Target: > 0f, Source.IsPlaying: true } deck ? deck.Source.Clip : null;

    public bool IsPlaying => Current is not null;

    /// <summary>Fades from the current track to <paramref name="track"/>; nothing when that track already plays.</summary>
    public void Play(AudioClip track, float crossFadeSeconds = 1f)
    {
        if (Current == track) return;
        EnsureDecks();
        FadeTo(_decks[_current]!, 0f, crossFadeSeconds);
        _current = 1 - _current;
        var next = _decks[_current]!;
        next.Source.Clip = track;
        next.Source.Loop = true;
        next.Level = 0f;
        next.Source.Play();
        FadeTo(next, 1f, crossFadeSeconds);
        Apply(next);
    }

    /// <summary>Fades the current track out, then stops it.</summary>
    public void Stop(float fadeSeconds = 1f)
    {
        if (_decks[_current] is { } deck) FadeTo(deck, 0f, fadeSeconds);
    }

    protected internal override void EveryFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        foreach (var deck in _decks)
        {
            if (deck is null || !deck.Source.IsPlaying) continue;
            // Levels run from 0 to 1, so a whole fade moves by 1; a fade of 0 s completes at the next frame.
            float step = deck.FadeSeconds > 0f ? dt / deck.FadeSeconds : 1f;
            deck.Level = deck.Level < deck.Target ? Math.Min(deck.Target, deck.Level + step) : Math.Max(deck.Target, deck.Level - step);
            Apply(deck);
            if (deck.Level <= 0f && deck.Target <= 0f) deck.Source.Stop();
        }
    }

    protected internal override void WhenDisabled()
    {
        foreach (var deck in _decks) deck?.Source.Stop();
    }

    void Apply(Deck deck) => deck.Source.Volume = deck.Level * _volume;

    static void FadeTo(Deck deck, float target, float seconds)
    {
        deck.Target = target;
        deck.FadeSeconds = seconds;
    }

    void EnsureDecks()
    {
        for (int i = 0; i < _decks.Length; i++)
        {
            if (_decks[i] is not null) continue;
            var source = SceneObject.AddComponent<AudioSource>();
            source.Output = _output;
            _decks[i] = new Deck(source);
        }
    }
}
