/*
 * Assembles the race progress bar in code. ProgressBar creates the track, the fill and the
 * RaceProgressBar component, then hands that component the two static marker templates.
 * RaceProgressBar instantiates them later, when its Init receives the road's stop points. Both
 * templates go through Marker, where the stop type decides the icon and the behaviour on arrival.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Roadforge.Game;

namespace Roadforge.Screens;

/// <summary>Builders of the race HUD's pieces: the progress bar and its stop markers.</summary>
public static class RaceHudUI
{
    public const float MARKER_SIZE = 76f;

    public static readonly Template PitMarker = new("PitMarker", root => Marker(root, RoadStopPointTypes.Pit), ui: true);
    public static readonly Template FinishMarker = new("FinishMarker", root => Marker(root, RoadStopPointTypes.Finish), ui: true);

    static void Marker(SceneObject root, RoadStopPointTypes type)
    {
        var rect = (RectTransform)root.Transform;
        // Anchored to the middle of the left edge, so the x that RaceStopPointUI.Init sets counts
        // from the start of the bar.
        rect.SetAnchors(new Vector2(0f, 0.5f));
        rect.SizeDelta = new Vector2(MARKER_SIZE);
        var icon = root.AddComponent<Image>();
        icon.RaycastTarget = false;
        icon.Sprite = type == RoadStopPointTypes.Finish ? ScreensArt.FlagIcon() : ScreensArt.PitIcon(false);
        var marker = root.AddComponent<RaceStopPointUI>();
        marker._icon = icon;
        marker._type = type;
        // A finish marker keeps a null logic, which callers skip. Each pit marker needs its own
        // instance, because the logic remembers the marker whose icon it changes.
        if (type == RoadStopPointTypes.Pit)
            marker._carEnterLogic = new PitStopPointUICarEnterLogic { _notVisitedSprite = ScreensArt.PitIcon(false), _visitedSprite = ScreensArt.PitIcon(true) };
    }

    /// <summary>A horizontal bar on a dark track; the markers go on it at their places.</summary>
    public static RaceProgressBar ProgressBar(Transform parent, string name, Vector2 anchor, Vector2 position, float width)
    {
        var size = new Vector2(width, 40f);
        var rect = ScreensUI.Rect(name, parent, anchor, position, size);
        var track = rect.SceneObject.AddComponent<Image>();
        track.Sprite = ScreensArt.BarTrack(size);
        track.RaycastTarget = false;
        var fill = ScreensUI.Stretched("Fill", rect).SceneObject.AddComponent<Image>();
        ((RectTransform)fill.Transform).OffsetMin = new Vector2(6f, 6f);
        ((RectTransform)fill.Transform).OffsetMax = new Vector2(-6f, -6f);
        // The fill is inset by 6 on each side, so its sprite is 12 smaller both ways: a 600 by 40
        // bar gets a 588 by 28 fill.
        fill.Sprite = ScreensArt.Bar(size - new Vector2(12f), ScreensArt.Secondary);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty; RaceProgressBar.SetFill writes this amount as the car advances.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        var bar = rect.SceneObject.AddComponent<RaceProgressBar>();
        bar._raceProgress = fill;
        bar._pitStopPointUIPrefab = PitMarker;
        bar._finishStopPointUIPrefab = FinishMarker;
        return bar;
    }
}
