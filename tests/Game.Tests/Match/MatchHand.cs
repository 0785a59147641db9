using System.Linq;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Match;

/// <summary>The player's hand in a match, with the mouse as the finger: clicks on the screens' buttons, drags of
/// item pieces seen through the inventory camera, and the steering pad. Headless (<see cref="MatchKit"/>) or in the
/// window; the way the mouse gets into the game is the host's.</summary>
internal class MatchHand
{
    public const float FRAME = IHand.FRAME;

    int _shopsOpened, _shopsTaken;

    public MatchHand(IHand hand) => Hand = hand;

    /// <summary>For a kit that has its host only once its game is booted; it sets <see cref="Hand"/> then.</summary>
    protected MatchHand() => Hand = null!;

    public IHand Hand { get; protected set; }

    /// <summary>Counts the shops that open from now on; called before the first match starts.</summary>
    public void CountShops() => PrepareLevelStage.OnStageStart.Add(CountShop);

    public void StopCountingShops() => PrepareLevelStage.OnStageStart.Remove(CountShop);

    public int ShopsOpened => _shopsOpened;

    /// <summary>Game time at which the last shop opened.</summary>
    public double ShopOpenedAt { get; private set; }

    /// <summary>The frame on which the last shop opened.</summary>
    public int ShopOpenedFrame { get; private set; }

    void CountShop()
    {
        _shopsOpened++;
        ShopOpenedAt = Time.TimeSinceStart;
        ShopOpenedFrame = Time.FrameCount;
    }

    public static LevelManager Match => LevelManager.instance!;
    public static Player Player => Match.Player;
    public static PrepareRaceState Prepare => UIManager.instance!.GetCanvas<PrepareRaceState>()!;
    public static RaceStateUI RaceHud => UIManager.instance!.GetCanvas<RaceStateUI>()!;
    public static MainState Main => UIManager.instance!.GetCanvas<MainState>()!;
    public static UIPopupManager Popups => UIPopupManager.instance!;
    public static Camera InventoryCamera => Match.InventoryCamera!;

    public void Step(int frames = 1) => Hand.Step(frames);

    /// <summary>Whole frames until at least the given seconds have passed.</summary>
    public void Run(float seconds) => Hand.Step((int)MathF.Ceiling(seconds / FRAME - 1e-4f));

    public bool RunUntil(Func<bool> condition, float seconds) => Hand.RunUntil(condition, (int)(seconds / FRAME) + 1);

    public static Vector2 Centre(Component ui) => UIGeometry.GetScreenCenter((RectTransform)ui.Transform);

    public void Click(Component ui) => Hand.ClickAt(Centre(ui));

    public static Vector2 ScreenOf(Vector3 world)
    {
        var p = InventoryCamera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Waits for the next round's shop to open (the car stands still and the screen is shown).</summary>
    public bool WaitForShop()
    {
        bool open = RunUntil(() => _shopsOpened > _shopsTaken && Prepare.IsActive, 300f);
        if (open) _shopsTaken++;
        return open;
    }

    /// <summary>Presses the mouse on a point, moves it to another in small steps and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 12)
    {
        Hand.MouseMove(from);
        Hand.MouseDown();
        Step();
        for (int i = 1; i <= moveFrames; i++)
        {
            Hand.MouseMove(Vector2.Lerp(from, to, i / (float)moveFrames));
            Step();
        }
        Step(20);
        Hand.MouseUp();
        Step(2);
    }

    /// <summary>Picks a piece up, waits for the row to close its gap, then drags it to where the target is by then.</summary>
    public void DragTo(Vector2 from, Func<Vector2> to)
    {
        Hand.MouseMove(from);
        Hand.MouseDown();
        Step();
        Hand.MouseMove(from + new Vector2(0f, -40f));
        Step(40);
        var target = to();
        var start = from + new Vector2(0f, -40f);
        for (int i = 1; i <= 12; i++)
        {
            Hand.MouseMove(Vector2.Lerp(start, target, i / 12f));
            Step();
        }
        Step(20);
        Hand.MouseUp();
        Step(2);
    }

    /// <summary>Drags a piece so that its anchor cell point lands on the cell.</summary>
    public void DragOnto(InventoryItem item, InventoryCell cell) =>
        Drag(ScreenOf(item.Position), ScreenOf(cell.Transform.Position - item.CellRaycastPointOffsets[0] - item.OffsetWhileDragging));

    public void BuyItem()
    {
        Click(Prepare.BuyItemButton!);
        Step(40);
    }

    public void PressGo()
    {
        Assert.True(RunUntil(() => Prepare.GoBattleButton!.Interactable, 5f));
        Click(Prepare.GoBattleButton!);
    }

    public static IReadOnlyList<InventoryCell> FreeUnlockedCells()
    {
        var list = new List<InventoryCell>();
        foreach (var cell in Player.Inventory!._cells)
            if (cell.IsUnlocked && cell.LinkedItem is null) list.Add(cell);
        return list;
    }

    /// <summary>A cell under which every cell point of the piece finds a free unlocked cell; none when it fits nowhere.</summary>
    public static InventoryCell? SpotFor(InventoryItem item)
    {
        var points = item.CellRaycastPointOffsets;
        foreach (var cell in FreeUnlockedCells())
        {
            bool fits = true;
            for (int i = 1; i < points.Length && fits; i++)
            {
                var at = cell.Transform.Position + (points[i] - points[0]);
                fits = FreeUnlockedCells().Any(c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Y), new Vector2(at.X, at.Y)) < 0.1f);
            }
            if (fits) return cell;
        }
        return null;
    }

    /// <summary>The grid cell the piece's anchor point lies on.</summary>
    public static InventoryCell AnchorCellOf(InventoryItem placed) =>
        Player.Inventory!.ItemCells[placed][0];

    public void Sell(InventoryItem item) => Drag(ScreenOf(item.Position), Centre(Prepare.TrashButton!));
}
