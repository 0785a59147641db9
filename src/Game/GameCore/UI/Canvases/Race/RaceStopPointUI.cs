using Engine;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Game;

namespace Roadforge.Screens;

/// <summary>A marker of the progress bar at a stop point's place along the road, with its edges in bar fractions.</summary>
public class RaceStopPointUI : Component
{
    public Image? _icon;
    public float _xReplaceOffset;
    public RoadStopPointTypes _type;
    public RaceStopPointUICarEnterLogic? _carEnterLogic;

    int _segmentIndex;
    float _barPositionCenter01;
    float _barPositionLeft01;
    float _barPositionRight01;

    public int RoadSegmentIndex => _segmentIndex;
    public float BarCenterPosition01 => _barPositionCenter01;
    public float BarLeftPosition01 => _barPositionLeft01;
    public float BarRightPosition01 => _barPositionRight01;

    /// <summary>The marker's width: its icon's.</summary>
    public float SizeX => _icon?.RectTransform.Rect.Width ?? 0f;

    public void Init(float barPosition01, float barWidth, int stageIndex)
    {
        var rect = (RectTransform)Transform;
        rect.AnchoredPosition = new System.Numerics.Vector2(barPosition01 * barWidth + _xReplaceOffset, 0f);
        _carEnterLogic?.Init(this);
        _segmentIndex = stageIndex;
        _barPositionCenter01 = barPosition01;
        // A bar of no width has no room for a marker's edges.
        float half = barWidth > 0f ? SizeX * 0.5f / barWidth : 0f;
        _barPositionLeft01 = barPosition01 - half;
        _barPositionRight01 = barPosition01 + half;
    }

    public void ChangeIcon(Sprite? sprite)
    {
        if (_icon is not null && _icon.Sprite != sprite) _icon.Sprite = sprite;
    }

    public void OnTargetCarEntered(CarController car) => _carEnterLogic?.OnCarEnter(car);
}

/// <summary>What a marker does when the player's car reaches its stop.</summary>
public abstract class RaceStopPointUICarEnterLogic
{
    public abstract void Init(RaceStopPointUI stopPointUI);

    public abstract void OnCarEnter(CarController car);
}

/// <summary>A pit marker turns to its visited look.</summary>
public sealed class PitStopPointUICarEnterLogic : RaceStopPointUICarEnterLogic
{
    public Sprite? _notVisitedSprite;
    public Sprite? _visitedSprite;

    RaceStopPointUI? _raceStopPointUI;

    public override void Init(RaceStopPointUI stopPointUI)
    {
        _raceStopPointUI = stopPointUI;
        stopPointUI.ChangeIcon(_notVisitedSprite);
    }

    public override void OnCarEnter(CarController car)
    {
        Logger.Info("CAR ENTER LOGIC FOR PIT-STOP " + car.Name + " triggered!");
        _raceStopPointUI?.ChangeIcon(_visitedSprite);
    }
}
