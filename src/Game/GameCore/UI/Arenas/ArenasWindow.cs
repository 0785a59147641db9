/*
 * Places the player's trophy count on a ladder of arena rows, scrolls to that point and fills a
 * bar up to it. Rows are created once from the level settings; each opening then runs Setup, which
 * lays the ladder out, scrolls and starts the fill. Both the scroll and the bar take their height
 * from GetLayoutPositionByTrophyValue, which reads laid-out row positions and so needs the
 * rebuilds in Setup first. A trophy change to animate must be given before opening.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.GameCore;

namespace Roadforge.Screens;

/// <summary>The ladder of arenas with a bar that rises to the player's trophies; opening it scrolls the
/// player's point on the ladder to the middle of the window.</summary>
public class ArenasWindow : UICanvasController
{
    /// <summary>Trophies above the last arena that its row's height spans.</summary>
    public const float LAST_ROW_TROPHY_SPAN = 200f;

    public GlobalLevelsSettingsSO? _levelsSettings;
    public Template? _arenaPanelPrefab;
    public RectTransform? _content;
    public VerticalLayoutGroup? _arenasLayout;
    public RectTransform? _fillerTransform;
    public RectTransform? _fillerImage;
    public float _fillTime = 0.6f;

    readonly Dictionary<float, ArenaPanel> _arenas = new();
    readonly List<ArenaPanel> _arenasList = new();
    float _trophiesDeltaChange;
    Tween _fillAnimationSequence;

    public IReadOnlyList<ArenaPanel> Arenas => _arenasList;

    protected override void InitReferencesOnce()
    {
        base.InitReferencesOnce();
        CreateArenas();
    }

    void CreateArenas()
    {
        if (_levelsSettings is null || _arenaPanelPrefab is null || _arenasLayout is null) return;
        foreach (var level in _levelsSettings.Levels)
        {
            var panel = _arenaPanelPrefab.Instantiate<ArenaPanel>(_arenasLayout.Transform);
            panel.Setup(level.ArenaData);
            _arenasList.Add(panel);
            // Equal thresholds are refused by the levels' validation; a second one keeps its row in the list only.
            _arenas.TryAdd(level.ArenaData.TrophyValue, panel);
        }
    }

    /// <summary>
    /// Setup runs on every opening, so the scroll and the bar follow the current trophies and
    /// window size.
    /// </summary>
    public override void EnableCanvas(bool active, float fadeDuration)
    {
        base.EnableCanvas(active, fadeDuration);
        if (active) Setup();
    }

    /// <summary>The window's close button.</summary>
    public void Close() => EnableCanvas(false, 0.1f);

    /// <summary>
    /// Used by the next DoFillAnimation and then cleared: with 120 trophies and a change of 30, the
    /// bar rises from 90 to 120.
    /// </summary>
    public void SetTrophiesDeltaChange(float trophiesDeltaChange) => _trophiesDeltaChange = trophiesDeltaChange;

    void Setup()
    {
        if (_content is null || _arenasLayout is null) return;
        var layoutRect = (RectTransform)_arenasLayout.Transform;
        // The order matters: the rebuild gives a current minimum height, the content takes it, and
        // the second rebuild places the rows in that final height before their positions are read.
        UILayout.RebuildNow(layoutRect);
        float height = UILayout.GetMinHeight(layoutRect);
        _content.SizeDelta = new Vector2(0f, height);
        UILayout.RebuildNow(_content);
        float y = GetLayoutPositionByTrophyValue(Trophies).Y;
        // y is negative, counted from the ladder's top, so height + y is the point's height above
        // the bottom. With height 2780, y = -1730 and a window 1920 tall, the offset is 960 - 1050
        // = -90.
        _content.AnchoredPosition = new Vector2(0f, WindowHeight * 0.5f - (height + y));
        DoFillAnimation();
    }

    static float Trophies => CashManager.Instance.GetAmount(Currencies.Trophy);

    /// <summary>The window's own height in canvas units, so the centring holds at any window size.</summary>
    float WindowHeight => ((RectTransform)Transform).Rect.Height;

    /// <summary>
    /// Finds the first row above the value and interpolates from the row below it. With thresholds
    /// 100 and 300 at y = -1390 and -1050, 150 trophies give -1390 + 50 * 340 / 200 = -1305. A
    /// value equal to a threshold lands exactly on its row.
    /// </summary>
    public Vector2 GetLayoutPositionByTrophyValue(float trophyValue)
    {
        int count = _arenasList.Count;
        for (int i = 1; i < count; i++)
        {
            var row = _arenasList[i];
            if (!(row.TrophyTarget > trophyValue)) continue;
            var previous = _arenasList[i - 1];
            float span = row.TrophyTarget - previous.TrophyTarget;
            // Equal or falling thresholds have no slope; the point sits on the lower row.
            if (span <= 0f) return new Vector2(0f, previous.AnchoredPosition.Y);
            float y = previous.AnchoredPosition.Y + (trophyValue - previous.TrophyTarget) * (row.AnchoredPosition.Y - previous.AnchoredPosition.Y) / span;
            return new Vector2(0f, y);
        }
        if (count < 2) return Vector2.Zero;
        var last = _arenasList[count - 1];
        float above = trophyValue - last.TrophyTarget;
        // Past the last threshold the point climbs by the row's height per 200 trophies: 50 above,
        // on a row 300 high, adds 75.
        if (above < LAST_ROW_TROPHY_SPAN) return new Vector2(0f, last.AnchoredPosition.Y + above * last.SizeDeltaY / LAST_ROW_TROPHY_SPAN);
        return Vector2.Zero;
    }

    public Vector2 GetFillerPositionByTrophyValue(float trophyValue)
    {
        float width = _fillerImage?.SizeDelta.X ?? 0f;
        if (_arenasLayout is null) return new Vector2(width, 0f);
        var padding = _arenasLayout.Padding;
        float h = UILayout.GetMinHeight((RectTransform)_arenasLayout.Transform) - padding.Top - padding.Bottom;
        var p = GetLayoutPositionByTrophyValue(trophyValue);
        // A zero point means no place on the ladder was found; the bar then takes the height of
        // the rows and gaps alone.
        if (p.LengthSquared() < 1e-10f) return new Vector2(width, h);
        // The bar starts at the top padding's height, so only the bottom padding is added back:
        // with h = 980 and p.Y = -1305 it is 575 high, and its top is at 900 + 575 = 1475, which
        // equals 2780 - 1305.
        return new Vector2(width, h + p.Y + padding.Bottom);
    }

    public void DoFillAnimation()
    {
        // A fill still running would go on writing the same size, so it is stopped before a new
        // one is set.
        _fillAnimationSequence.SafeKill();
        if (_fillerImage is null) return;
        float t = Trophies;
        var end = GetFillerPositionByTrophyValue(t);
        if (_trophiesDeltaChange != 0f)
        {
            _fillerImage.SizeDelta = GetFillerPositionByTrophyValue(t - _trophiesDeltaChange);
            _fillAnimationSequence = Tweens.Sequence().Append(_fillerImage.TweenSizeDelta(end, _fillTime)).TiedTo(this);
        }
        else
        {
            _fillerImage.SizeDelta = end;
        }
        // Cleared so that reopening without a new change shows the bar at its end at once.
        _trophiesDeltaChange = 0f;
    }

    protected override void WhenDestroyed() => _fillAnimationSequence.SafeKill();
}
