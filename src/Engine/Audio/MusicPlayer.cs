namespace Engine.Audio;

/// <summary>Plays one music track at a time, looping, and cross-fades to the next: the old track fades out
/// while the new one fades in. Fades run on real time. It plays through sources it adds to its object, one per
/// track still sounding, so a quick second switch lets the tracks already fading out go on fading from where they are.</summary>
public sealed class MusicPlayer : Component
{
    sealed class Deck(AudioSource source)
    {
        public AudioSource Source { get; } = source;
        public float Level { get; set; }
        public float Target { get; set; }
        public float FadeSeconds { get; set; }
    }

    readonly List<Deck> _decks = new();
    Deck? _current;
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
            foreach (var deck in _decks) deck.Source.Output = value;
        }
    }

    /// <summary>The track playing or fading in; null when stopped or fading out to silence.</summary>
    public AudioClip? Current => _current is { Target: > 0f, Source.IsPlaying: true } deck ? deck.Source.Clip : null;

    public bool IsPlaying => Current is not null;

    /// <summary>Fades from the current track to <paramref name="track"/>; nothing when that track already plays.
    /// A track still fading out from an earlier switch fades back in from where it is.</summary>
    public void Play(AudioClip track, float crossFadeSeconds = 1f)
    {
        if (Current == track) return;
        if (_current is not null) FadeTo(_current, 0f, crossFadeSeconds);
        _current = FadingOut(track) ?? StartDeck(track);
        FadeTo(_current, 1f, crossFadeSeconds);
    }

    /// <summary>Fades the current track out, then stops it.</summary>
    public void Stop(float fadeSeconds = 1f)
    {
        if (_current is not null) FadeTo(_current, 0f, fadeSeconds);
    }

    protected internal override void EveryFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        foreach (var deck in _decks)
        {
            if (!deck.Source.IsPlaying) continue;
            // Levels run from 0 to 1, so a whole fade moves by 1; a fade of 0 s completes at the next frame.
            float step = deck.FadeSeconds > 0f ? dt / deck.FadeSeconds : 1f;
            deck.Level = deck.Level < deck.Target ? Math.Min(deck.Target, deck.Level + step) : Math.Max(deck.Target, deck.Level - step);
            Apply(deck);
            if (deck.Level <= 0f && deck.Target <= 0f) deck.Source.Stop();
        }
    }

    protected internal override void WhenDisabled()
    {
        foreach (var deck in _decks) deck.Source.Stop();
    }

    void Apply(Deck deck) => deck.Source.Volume = deck.Level * _volume;

    static void FadeTo(Deck deck, float target, float seconds)
    {
        deck.Target = target;
        deck.FadeSeconds = seconds;
    }

    Deck? FadingOut(AudioClip track) => _decks.Find(d => d.Source.IsPlaying && d.Source.Clip == track);

    /// <summary>The track from its beginning, silent at first, on a source that is free (a new one when none is).</summary>
    Deck StartDeck(AudioClip track)
    {
        var deck = _decks.Find(d => !d.Source.IsPlaying);
        if (deck is null)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            source.Output = _output;
            deck = new Deck(source);
            _decks.Add(deck);
        }
        deck.Source.Clip = track;
        deck.Source.Loop = true;
        deck.Level = 0f;
        Apply(deck);
        deck.Source.Play();
        return deck;
    }
}
