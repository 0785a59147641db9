using Engine;
using Engine.Effects;
using Engine.Tweening;
using Roadforge.Common;

namespace Roadforge.GameCore;

/// <summary>Fades the outline glow of its object in and out. The colour goes to the object's glow marker, which
/// the host draws; without a window the colours still change the same way.</summary>
public sealed class GlowObject : Component
{
    public const float COLOR_FADE_DURATION = 0.2f;

    static readonly Color FadeInStart = new(0f, 0f, 0f, 1f);
    static readonly Color FadedOut = new(0f, 0f, 0f, 0f);

    Glowable? _glowable;
    Tween _colorLerp;
    bool _isActive;
    Color _lastColor;

    public bool IsGlowing => _isActive;

    /// <summary>The colour last written.</summary>
    public Color LastColor => _lastColor;

    /// <summary>Turns the glow on, showing the object when hidden, and fades from opaque black to the colour.</summary>
    public void SetColor(Color color)
    {
        _isActive = true;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        _glowable ??= SceneObject.GetOrAddComponent<Glowable>();
        _colorLerp.SafeKill();
        _colorLerp = Tweens.FromTo(FadeInStart, color, COLOR_FADE_DURATION, RefreshGlow).TiedTo(SceneObject);
    }

    /// <summary>Fades a glow that is on to transparent over a time in proportion to its alpha, then hides the object.</summary>
    public void Disable()
    {
        if (!_isActive) return;
        _isActive = false;
        _colorLerp.SafeKill();
        _colorLerp = Tweens.FromTo(_lastColor, FadedOut, _lastColor.A * COLOR_FADE_DURATION, RefreshGlow)
            .TiedTo(SceneObject)
            .WhenCompleted(() => SceneObject.SetActive(false));
    }

    /// <summary>Writes the colour to the glow marker and remembers it.</summary>
    public void RefreshGlow(Color color)
    {
        _glowable ??= SceneObject.GetOrAddComponent<Glowable>();
        _glowable.Color = color;
        _lastColor = color;
    }
}
