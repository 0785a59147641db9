/*
 * Turns a seeded random generator into mouse, touch and focus input for a running game. The caller
 * sets Wildness and Leaving and then calls Act in a loop; each call plays one move and steps the
 * game's frames through the IHand it was given. Wild moves mostly ignore what is shown, while
 * legal ones read the scene, the match stage and the open popups afresh and choose among what can
 * be pressed. Counters record what was attempted, and Summary prints them. GameTimeClock ties the
 * wall clock to game time, so that clock-based seeds repeat along with the dice.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Roadforge.Addons;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;

namespace Roadforge.Tests.Journey;

/// <summary>A player made of dice, driving the booted game with the mouse. Legal moves are what a player means to
/// do on the shown screen (buy, drag to a cell, merge, sell, Go, pick a card, steer, press a skill, leave the
/// results or the menu); wild moves are anything a hand does (taps anywhere, drags, long presses, releases
/// outside the window, focus loss). Shared by the soak program and the window's journey, so it knows no test
/// framework.</summary>
public sealed class RandomPlayer
{
    public const float FRAME = IHand.FRAME;

    readonly IHand _hand;
    /// <summary>
    /// One generator feeds every choice, so the order and number of draws belong to the seed's run:
    /// one extra draw shifts all the moves after it.
    /// </summary>
    readonly Random _dice;
    /// <summary>
    /// Scratch lists reused between moves. Each is cleared before it is filled, so its contents
    /// mean nothing outside the call that filled it.
    /// </summary>
    readonly List<Button> _buttons = new();
    readonly List<UIPopup> _popups = new();

    public RandomPlayer(IHand hand, int seed)
    {
        _hand = hand;
        _dice = new Random(seed);
    }

    public RandomPlayer(HeadlessHost host, int seed) : this(new HeadlessHand(host), seed)
    {
    }

    /// <summary>The share of wild moves, 0 to 1.</summary>
    public double Wildness { get; set; }

    /// <summary>Legal moves head for the way out of the screen (Go, continue, play) rather than playing on it.</summary>
    public bool Leaving { get; set; }

    /// <summary>
    /// Counted as the input is sent, whether or not the game accepts it. Rerolls, tab changes and
    /// random button clicks in the menu have no counter.
    /// </summary>
    public int Taps, Drags, LongPresses, OutsideReleases, FocusLosses, Touches;
    public int Buys, Placements, Merges, Sells, Gos, CardPicks, Steers, SkillPresses, Continues, Plays, PopupAnswers;

    static int Width => Screen.Width;
    static int Height => Screen.Height;

    void Step(int frames = 1) => _hand.Step(frames);

    /// <summary>One move, a few frames to a few seconds of game time long.</summary>
    public void Act()
    {
        // NextDouble stays below 1, so a Wildness of 0 gives legal moves only and 1 gives wild
        // moves only; 0.05 makes about one move in twenty wild.
        if (_dice.NextDouble() < Wildness) Wild();
        else Legal();
    }

    // ---- wild moves --------------------------------------------------------------------------------------

    Vector2 AnyPoint() => new(_dice.Next(Width), _dice.Next(Height));

    /// <summary>
    /// Picks one of the four edges evenly and lands 60 units past it, with the other coordinate
    /// kept in the window's range. Roll 1 in a window 1080 wide gives x = 1140.
    /// </summary>
    Vector2 Outside() => _dice.Next(4) switch
    {
        0 => new Vector2(-60f, _dice.Next(Height)),
        1 => new Vector2(Width + 60f, _dice.Next(Height)),
        2 => new Vector2(_dice.Next(Width), -60f),
        _ => new Vector2(_dice.Next(Width), Height + 60f),
    };

    /// <summary>
    /// Nine equal rolls, two of which are plain taps; the last is only a pause. A branch that
    /// presses, touches or drops the focus also undoes it before it ends, so the next move starts
    /// with the button up and the focus back.
    /// </summary>
    void Wild()
    {
        switch (_dice.Next(9))
        {
            case 0:
            case 1:
                Taps++;
                _hand.ClickAt(AnyPoint());
                break;
            case 2:
                // A button of any shown screen, so the wild hand reaches popups and tabs too.
                if (RandomButton() is { } button) { Taps++; Click(button); }
                break;
            case 3:
                Drags++;
                Drag(AnyPoint(), AnyPoint(), _dice.Next(2, 20));
                break;
            case 4:
                LongPresses++;
                _hand.MouseMove(AnyPoint());
                _hand.MouseDown();
                // Held in place for 40 to 149 frames, since the upper bound of Next is exclusive.
                Step(_dice.Next(40, 150));
                _hand.MouseUp();
                Step();
                break;
            case 5:
                OutsideReleases++;
                var from = AnyPoint();
                _hand.MouseMove(from);
                _hand.MouseDown();
                Step();
                var to = Outside();
                // Six steps carry the held pointer across the edge, the sixth landing exactly on
                // the outside point, so the release happens out there and not in one jump from
                // inside.
                for (int i = 1; i <= 6; i++)
                {
                    _hand.MouseMove(Vector2.Lerp(from, to, i / 6f));
                    Step();
                }
                _hand.MouseUp();
                Step(2);
                break;
            case 6:
                // Focus lost, sometimes with the button still held.
                FocusLosses++;
                bool held = _dice.Next(2) == 0;
                if (held) { _hand.MouseMove(AnyPoint()); _hand.MouseDown(); Step(); }
                _hand.SetFocus(false);
                Step(_dice.Next(5, 90));
                // The release is sent while the focus is still away, so the game must cope with a
                // press whose end came without focus.
                if (held) _hand.MouseUp();
                _hand.SetFocus(true);
                Step(2);
                break;
            case 7:
                // A second finger down while the first (the mouse) drags.
                Touches++;
                var a = AnyPoint();
                var b = AnyPoint();
                _hand.MouseMove(a);
                _hand.MouseDown();
                // The same id runs through Began, Moved and Ended, which makes them one finger.
                // The mouse moves 8 units a frame along x and the finger 8 along y, so after 3
                // frames the finger ends 24 units from where it began, at its last moved position.
                _hand.Touch(7, b, TouchPhase.Began);
                Step();
                int frames = _dice.Next(3, 20);
                for (int i = 1; i <= frames; i++)
                {
                    _hand.MouseMove(a + new Vector2(i * 8f, 0f));
                    _hand.Touch(7, b + new Vector2(0f, i * 8f), TouchPhase.Moved, new Vector2(0f, 8f));
                    Step();
                }
                _hand.Touch(7, b + new Vector2(0f, frames * 8f), TouchPhase.Ended);
                Step();
                _hand.MouseUp();
                Step(2);
                break;
            default:
                Step(_dice.Next(10, 60));
                break;
        }
    }

    // ---- legal moves -------------------------------------------------------------------------------------

    void Legal()
    {
        // Checked before the scene name, so no legal click is aimed at a scene that a load screen
        // still covers.
        if (LoadScreenManager.IsActive || LoadScreenManager.GetActiveScreen() is not null) { Step(10); return; }
        if (Scenes.ActiveName == SceneSystem.GAME_SCENE && LevelManager.instance is { } match) InMatch(match);
        else if (Scenes.ActiveName == SceneSystem.MAIN_MENU_SCENE && UIManager.instance?.GetCanvas<MainMenuCanvas>() is { } menu) InMenu(menu);
        else Step(10);
    }

    /// <summary>
    /// The first check that holds decides the move, so their order matters: leaderboard, results
    /// and card offer come before the shop and the race they can appear over. Between stages
    /// nothing matches and the hand just waits.
    /// </summary>
    void InMatch(LevelManager match)
    {
        var ui = UIManager.instance;
        if (ui is null) { Step(10); return; }
        if (UIPopupManager.instance?._leaderboardPopup is { IsActive: true } board)
        {
            if (board._closeButton is { } close && close.IsInteractable()) { Continues++; Click(close); }
            else Step(30);
            return;
        }
        if (ui.GetCanvas<GameCanvas>() is { } game && game.ActiveState == game.GameOverState && game.GameOverState is { } results)
        {
            // While not leaving, a ready button is pressed about once in three tries, and the
            // results stay up for more wild input. Leaving skips that draw and presses at once.
            if (results.ContinueShown && results._continueBtn is { } next && next.IsInteractable() && (Leaving || _dice.Next(3) == 0))
            {
                Continues++;
                Click(next);
            }
            else Step(30);
            return;
        }
        if (UIPopupManager.instance?._cardUpgradePopup is { IsOpen: true } cards)
        {
            PickCard(cards);
            return;
        }
        if (match.CurrentStage is PrepareLevelStage && ui.GetCanvas<PrepareRaceState>() is { IsActive: true } prepare)
        {
            Shop(match, prepare);
            return;
        }
        if (match.CurrentStage is RaceLevelStage && ui.GetCanvas<RaceStateUI>() is { IsActive: true } race)
        {
            Race(race);
            return;
        }
        Step(15);
    }

    void Shop(LevelManager match, PrepareRaceState prepare)
    {
        var player = match.Player;
        var row = player.BoughtItemsHolder!;
        // Leaving narrows the roll to Go, buy and place, a third each. Otherwise twelve rolls give
        // Go one chance, and each of the five shop moves two, as roll 7 and roll 1 both leave
        // remainder 1; roll 6 has no case and becomes a pause.
        int roll = _dice.Next(Leaving ? 3 : 12);
        if (roll == 0 && prepare.GoBattleButton is { } go && go.IsInteractable())
        {
            Gos++;
            Click(go);
            return;
        }
        switch (roll % 6)
        {
            case 1 when prepare.BuyItemButton is { Interactible: true } buy && row.HasFreeSpace:
                Buys++;
                Click(buy);
                Step(30);
                return;
            case 2 when row.Items.Count > 0:
            {
                var item = row.Items[_dice.Next(row.Items.Count)];
                // The cell is chosen for being free, not for fitting the piece's shape, so a
                // larger piece may be dropped where it has no room.
                var free = FreeCells(player);
                if (free.Count == 0) break;
                Placements++;
                DragOnto(match, item, free[_dice.Next(free.Count)]);
                return;
            }
            case 3:
            {
                // The pair is one piece in the row and one on the grid; if either is null there is
                // nothing to merge and the move becomes a pause. The drop aims at the first cell
                // the grid piece covers.
                var (rowItem, gridItem) = player.GetBoughtAndInventoryFirstMergableItemsEntry();
                if (rowItem is null || gridItem is null) break;
                Merges++;
                DragOnto(match, rowItem, player.Inventory!.ItemCells[gridItem][0]);
                return;
            }
            case 4 when row.Items.Count > 0 && prepare.TrashButton is { } trash:
                Sells++;
                Drag(ScreenOf(match, row.Items[_dice.Next(row.Items.Count)].Position), Centre(trash), 12);
                return;
            case 5 when player.Inventory!.Items.Count > 0:
            {
                // A placed piece moved to another free cell.
                var placed = player.Inventory.Items[_dice.Next(player.Inventory.Items.Count)];
                // Cells linked to a piece are left out, the moved piece's own among them, so the
                // target is a cell it does not already hold.
                var free = FreeCells(player);
                if (free.Count == 0) break;
                Placements++;
                DragOnto(match, placed, free[_dice.Next(free.Count)]);
                return;
            }
        }
        Step(_dice.Next(5, 30));
    }

    void PickCard(CardUpgradePopup cards)
    {
        // The popup may close during this pause, which is why IsOpen is asked again before its
        // cards are read.
        Step(_dice.Next(10, 60));
        if (!cards.IsOpen) return;
        var shown = new List<UpgradeCard>();
        foreach (var card in cards._cards)
            if (card.Alive() && card.SceneObject.ActiveInHierarchy && card.Settings is not null && card._getBtn is { } get && get.IsInteractable())
                shown.Add(card);
        // Cards can be shown before their buttons respond, so an empty list means wait and look
        // again on a later move.
        if (shown.Count == 0) { Step(10); return; }
        if (!Leaving && _dice.Next(6) == 0 && cards._rerollBtn is { Interactible: true } reroll)
        {
            Click(reroll);
            return;
        }
        CardPicks++;
        Click(shown[_dice.Next(shown.Count)]._getBtn!);
        Step(10);
    }

    void Race(RaceStateUI race)
    {
        // One roll in four steers, one tries the skills and two let the race run. A missing pad or
        // no skill pressed also ends in the wait.
        int roll = _dice.Next(4);
        if (roll == 0 && race.TouchControlUI is { } pad)
        {
            Steers++;
            // Starts near the pad's centre, up to 150 units sideways and 80 up or down, then drags
            // purely sideways by up to 300.
            var from = Centre(pad) + new Vector2(_dice.Next(-150, 150), _dice.Next(-80, 80));
            Drag(from, from + new Vector2(_dice.Next(-300, 300), 0f), _dice.Next(4, 30));
            return;
        }
        if (roll == 1)
        {
            foreach (var (_, skill) in race._activeSkillButtons)
            {
                // Each usable skill is passed over half the time, so the first is pressed with
                // chance 1/2 and the second with 1/4. The return follows the click directly,
                // because the frames it steps may change the collection being enumerated.
                if (!skill.Alive() || skill.Button is not { } b || !b.IsInteractable() || _dice.Next(2) == 0) continue;
                SkillPresses++;
                Click(b);
                return;
            }
        }
        Step(_dice.Next(20, 90));
    }

    void InMenu(MainMenuCanvas menu)
    {
        // A shown popup is answered first: it stands in front of the menu.
        _popups.Clear();
        foreach (var popup in Scenes.FindAll<UIPopup>())
            if (popup.IsActive) _popups.Add(popup);
        // Goes from the last popup found to the first. One without a usable button is passed over,
        // so it cannot keep the hand from the menu.
        for (int i = _popups.Count - 1; i >= 0; i--)
        {
            var popup = _popups[i];
            var choices = new List<Button>();
            foreach (var b in popup._popupButtons)
                if (b.ButtonReferece is { } r && r.IsInteractable()) choices.Add(r);
            if (choices.Count == 0) continue;
            PopupAnswers++;
            Click(choices[_dice.Next(choices.Count)]);
            Step(20);
            return;
        }
        if (menu.IsStepPending || menu._battleState is not { } battle) { Step(20); return; }
        if (!battle.IsActive)
        {
            // Another tab: the bottom bar's battle button takes the player back.
            if (menu._bottomBar?._mainState is { } home && (Leaving || _dice.Next(3) == 0)) Click(home);
            else if (RandomButton() is { } b) Click(b);
            else Step(20);
            return;
        }
        // Play is certain when leaving and one in four otherwise. The random button further down
        // may also turn out to be Play, and Plays does not count that.
        if (battle._playButton is { } play && play.IsInteractable() && (Leaving || _dice.Next(4) == 0))
        {
            Plays++;
            Click(play);
            Step(10);
            return;
        }
        if (RandomButton() is { } any) Click(any);
        else Step(20);
    }

    // ---- helpers -----------------------------------------------------------------------------------------

    Button? RandomButton()
    {
        // Only buttons on a RectTransform qualify, because Centre casts to it. Being interactable
        // does not mean being uncovered, so a click on the result may land on something in front
        // of it.
        _buttons.Clear();
        foreach (var b in Scenes.FindAll<Button>())
            if (b.IsInteractable() && b.Transform is RectTransform) _buttons.Add(b);
        return _buttons.Count == 0 ? null : _buttons[_dice.Next(_buttons.Count)];
    }

    static Vector2 Centre(Component ui) => UIGeometry.GetScreenCenter((RectTransform)ui.Transform);

    void Click(Component ui)
    {
        _hand.ClickAt(Centre(ui));
        Step();
    }

    /// <summary>
    /// Holds one frame before moving and 2 to 19 frames at the target before releasing, so the game
    /// sees a settled piece. With 12 move frames the whole drag takes 17 to 34 frames. At least one
    /// move frame is needed, or the pointer never leaves the start.
    /// </summary>
    void Drag(Vector2 from, Vector2 to, int moveFrames)
    {
        _hand.MouseMove(from);
        _hand.MouseDown();
        Step();
        for (int i = 1; i <= moveFrames; i++)
        {
            _hand.MouseMove(Vector2.Lerp(from, to, i / (float)moveFrames));
            Step();
        }
        Step(_dice.Next(2, 20));
        _hand.MouseUp();
        Step(2);
    }

    static Vector2 ScreenOf(LevelManager match, Vector3 world)
    {
        // Without an inventory camera the point falls back to the screen's origin instead of
        // throwing.
        if (match.InventoryCamera is not { } camera) return Vector2.Zero;
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Aims so that the drop point plus the drag offset plus the first cell's offset equals the
    /// target cell's position. With the cell at x = 5, a drag offset of 0 and a cell offset of
    /// -0.5, the aim is x = 5.5.
    /// </summary>
    void DragOnto(LevelManager match, InventoryItem item, InventoryCell cell) =>
        Drag(ScreenOf(match, item.Position), ScreenOf(match, cell.Transform.Position - item.CellRaycastPointOffsets[0] - item.OffsetWhileDragging), 12);

    /// <summary>
    /// Builds a new list on each call, a snapshot that goes stale once frames are stepped.
    /// </summary>
    static List<InventoryCell> FreeCells(Player player)
    {
        var list = new List<InventoryCell>();
        foreach (var cell in player.Inventory!._cells)
            if (cell.IsUnlocked && cell.LinkedItem is null) list.Add(cell);
        return list;
    }

    public string Summary() =>
        $"taps {Taps}, drags {Drags}, long presses {LongPresses}, outside releases {OutsideReleases}, focus losses {FocusLosses}, second fingers {Touches}; " +
        $"buys {Buys}, placements {Placements}, merges {Merges}, sells {Sells}, Go {Gos}, cards {CardPicks}, steers {Steers}, " +
        $"skills {SkillPresses}, continues {Continues}, plays {Plays}, popup answers {PopupAnswers}";
}

/// <summary>A clock that runs with the game's time from a fixed start, so what the game seeds from the clock (the
/// menu's Play seeds each match) is the same in every run.</summary>
public sealed class GameTimeClock(DateTimeOffset start) : TimeProvider
{
    public static readonly DateTimeOffset Start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public GameTimeClock() : this(Start) { }

    /// <summary>
    /// Advances with game time, not real time: 90 seconds into the game it reads a minute and a
    /// half past the start. Timestamps and timers of TimeProvider are not overridden and still
    /// follow the system.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => start + TimeSpan.FromSeconds(Time.TimeSinceStart);
}
