using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>The start countdown: a row of lights that turn red one by one and all green at zero, a big number
/// that punches each second, and "GO" at the end.</summary>
public sealed class StartRaceStateUI : UICanvasController
{
    public UIText? _raceBeginInSecondsText;
    public Sprite? _greenLight;
    public Sprite? _redLight;
    public Image[] _raceBeginLights = [];
    public SceneObject? _goHolder;

    Tween _raceBeginTextTween;

    public void OnRaceBeginSecondTick(float leftSeconds)
    {
        if (leftSeconds == 0f)
        {
            _raceBeginInSecondsText?.SceneObject.SetActive(false);
            foreach (var light in _raceBeginLights) light.Sprite = _greenLight;
            _goHolder?.SetActive(true);
            return;
        }
        int index = (int)MathF.Round(leftSeconds, MidpointRounding.ToEven) - 1;
        // A countdown longer than the row of lights keeps lighting its last one.
        if (_raceBeginLights.Length > 0) _raceBeginLights[Math.Clamp(index, 0, _raceBeginLights.Length - 1)].Sprite = _redLight;
        _raceBeginTextTween.SafeKill();
        if (_raceBeginInSecondsText is not { } text) return;
        text.SceneObject.SetActive(true);
        text.Content = leftSeconds.ToString(CultureInfo.InvariantCulture);
        text.Transform.LocalScale = Vector3.One;
        _raceBeginTextTween = text.Transform.TweenLocalScalePunch(new Vector3(-0.2f), 0.95f, 2, 1f);
    }
}
