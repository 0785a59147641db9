using System.Linq;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Match;

/// <summary>The real game booted headless into "GameScene", with the mouse as the player's finger: clicks on the
/// screens' buttons, drags of item pieces seen through the inventory camera, and the steering pad.</summary>
internal sealed class MatchKit : IDisposable
{
    public const float FRAME = 1f / 60f;

    public MatchKit(SaveData? save = null)
    {
        Game = new BootedGame(save: save);
        Assert.True(Game.RunUntilSettled(SceneSystem.GAME_SCENE));
    }

    public BootedGame Game { get; }
    public Engine.Hosting.HeadlessHost Host => Game.Host;
    public static LevelManager Match => LevelManager.instance!;
    public static Player Player => Match.Player;
    public static PrepareRaceState Prepare => UIManager.instance!.GetCanvas<PrepareRaceState>()!;
    public static RaceStateUI RaceHud => UIManager.instance!.GetCanvas<RaceStateUI>()!;
    public static MainState Main => UIManager.instance!.GetCanvas<MainState>()!;
    public static Camera InventoryCamera => Match.InventoryCamera!;

    public void Step(int frames = 1) => Host.Step(frames, FRAME);

    public void Run(float seconds) => Host.RunFor(seconds, FRAME);

    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)(seconds / FRAME) + 1, FRAME);

    public static Vector2 Centre(Component ui) => UIGeometry.GetScreenCenter((RectTransform)ui.Transform);

    public void Click(Component ui) => Host.ClickAt(Centre(ui));

    public static Vector2 ScreenOf(Vector3 world)
    {
        var p = InventoryCamera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Waits for the shop of the current round to open (the car stands still and the screen is shown).</summary>
    public bool WaitForShop() => RunUntil(() => Match.CurrentStage is PrepareLevelStage && Prepare.IsActive && Main.TimerUI!.IsRunning, 60f);

    /// <summary>Presses the mouse on a point, moves it to another in small steps and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 12)
    {
        var input = Host.InputInjector;
        input.MouseMove(from);
        input.MouseDown();
        Step();
        for (int i = 1; i <= moveFrames; i++)
        {
            input.MouseMove(Vector2.Lerp(from, to, i / (float)moveFrames));
            Step();
        }
        Step(20);
        input.MouseUp();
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

    public void Dispose() => Game.Dispose();
}
