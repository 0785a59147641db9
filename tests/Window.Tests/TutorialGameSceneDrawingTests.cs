using Engine;
using Engine.Raylib.Drawing;
using Engine.Rendering;
using Engine.UI;
using Roadforge;
using Roadforge.Addons;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Window.Tests;

/// <summary>The buy lesson over the real prepare screen of the guided first match, started from a fresh data folder.</summary>
public sealed class TutorialGameSceneDrawingTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "roadforge-tutorial-" + Guid.NewGuid().ToString("N"));
    static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");

    public TutorialGameSceneDrawingTests() => Directory.CreateDirectory(Shots);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    static float Brightness(Color c) => c.R + c.G + c.B;

    [WindowFact]
    public void The_buy_lessons_cover_leaves_the_real_buy_button_bright_darkens_the_rest_and_the_finger_points_at_it()
    {
        GameContent.Load();
        using var window = new TestWindow(() =>
        {
            Platform.PersistentDataPath = Path.Combine(_folder, "data", "Roadforge");
            GameScenes.RegisterAll();
        }, SceneSystem.LOADER_SCENE);
        PrepareRaceState? prepare = null;
        for (int i = 0; i < 120 && prepare is null; i++)
        {
            window.Host.Run(10);
            if (Scenes.ActiveName == SceneSystem.GAME_SCENE && !LoadScreenManager.IsActive
                && UIManager.instance?.GetCanvas<PrepareRaceState>() is { IsActive: true } shown) prepare = shown;
        }
        Assert.True(prepare is not null, $"no shop in {Scenes.ActiveName}");

        // A fresh data folder starts the guided first match: its flow has put up the buy lesson by itself.
        Assert.NotNull(Scenes.FindFirst<FirstFlowTutorial>());
        var lesson = GameContent.Library.Get<Tutorial>(TutorialsContent.BUY_ITEM_TUTORIAL);
        var manager = TutorialManager.instance!;
        for (int i = 0; i < 30 && !lesson.InProgress; i++) window.Host.Run(2);
        Assert.True(lesson.InProgress, "the first match did not start with the buy lesson");
        Assert.Same(lesson, manager.RunningTutorial);
        var shot = window.Shoot(40);
        ImageFiles.SavePng(shot, Path.Combine(Shots, "tutorial-buy-lesson.png"));
        var buy = UIGeometry.GetScreenRect((RectTransform)prepare!.BuyItemButton!.Transform, null);
        var hole = UIGeometry.GetScreenRect(manager.GetFirstMask()!.Zone, null);
        var finger = manager.GetFingerUI();
        var tip = UIGeometry.WorldToScreen(null, finger.Transform.Position);

        // The same screen without the lesson is the reference.
        manager.StopRunningTutorial();
        var before = window.Shoot(60);
        ImageFiles.SavePng(before, Path.Combine(Shots, "tutorial-buy-lesson-before.png"));

        Assert.True(hole.XMin <= buy.XMin + 1 && hole.XMax >= buy.XMax - 1 && hole.YMin <= buy.YMin + 1 && hole.YMax >= buy.YMax - 1, $"the hole {hole} does not cover the buy button {buy}");
        // Inside the button (clear of the finger, which hangs below its centre) the picture is as before.
        int x = (int)(buy.XMin + buy.Width * 0.15f), y = (int)(buy.YMin + buy.Height * 0.8f);
        Assert.True(TestWindow.Close(shot.GetPixel(x, y), before.GetPixel(x, y)), $"the buy button changed under the hole at ({x}, {y})");
        // High above it the screen is darkened.
        int fx = 270, fy = 700;
        Assert.True(Brightness(shot.GetPixel(fx, fy)) < 0.5f * Brightness(before.GetPixel(fx, fy)) + 0.05f, "the screen above the button is not darkened");
        var trash = UIGeometry.GetScreenRect((RectTransform)prepare.TrashButton!.Transform, null).Center;
        var t0 = before.GetPixel((int)trash.X, (int)trash.Y);
        var t1 = shot.GetPixel((int)trash.X, (int)trash.Y);
        Assert.True(Brightness(t1) < 0.5f * Brightness(t0) + 0.05f, $"the trash button is not darkened: {t0} then {t1}");
        // The finger's fingertip is on the button's centre.
        Assert.True(buy.Contains(tip), $"the finger points at {tip}, not into {buy}");
    }
}
