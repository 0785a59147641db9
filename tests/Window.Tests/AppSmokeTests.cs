/*
 * Runs the desktop app and its showcase scene from the outside: exit codes, log, screenshot,
 * argument parsing and drawn pixels. Tests that call Program.Main pass it arguments and judge the
 * exit code, which is 0 for a full run, 1 without a display and 2 for wrong arguments. The
 * showcase test opens a TestWindow instead and compares two shots of one scene. Environment
 * variables belong to the whole process, so what a test changes is put back afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Raylib.Drawing;
using Engine.Rendering;
using Engine.UI;
using Roadforge.App;
using Xunit;
using static Window.Tests.TestWindow;

namespace Window.Tests;

public sealed class AppSmokeTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "roadforge-window-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the value from before
    /// the test replaced it.
    /// </summary>
    readonly string? _dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public AppSmokeTests()
    {
        // The app keeps its log in the data folder; point that away from the real one.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_folder, "data"));
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dataHome);
        // A test that wrote no files has no folder to delete; the resulting
        // DirectoryNotFoundException is an IOException and is ignored too.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [WindowFact]
    public void The_app_draws_its_first_scene_for_120_frames_and_saves_a_screenshot()
    {
        var shot = Path.Combine(_folder, "shot.png");

        int exitCode = Program.Main(new[] { "--frames", "120", "--screenshot", shot });

        Assert.Equal(0, exitCode);
        var image = ImageFiles.LoadPng(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // Each pixel's four bytes are read as one number, so the set counts distinct colours. More
        // than 50 rules out a blank or plainly filled frame.
        var colours = new HashSet<uint>();
        for (int i = 0; i < image.Pixels.Length; i += 4)
            colours.Add(BitConverter.ToUInt32(image.Pixels, i));
        Assert.True(colours.Count > 50, $"the screenshot has only {colours.Count} colours");

        var log = File.ReadAllText(Path.Combine(_folder, "data", "Roadforge", Program.LogFileName));
        Assert.Contains("Roadforge 0.1.0", log);
        // Both lines are written at the end, so finding them shows an orderly shutdown and not
        // just an exit code.
        Assert.Contains("Engine: closing", log);
        Assert.Contains("Engine: shut down", log);
    }

    /// <summary>
    /// Either variable alone is enough, and an empty string counts as unset. On systems other than
    /// Linux no problem is reported in any case.
    /// </summary>
    [Theory]
    [InlineData(":0", null, false)]
    [InlineData(null, "wayland-0", false)]
    [InlineData("", "", true)]
    [InlineData(null, null, true)]
    public void Without_a_display_the_host_says_so(string? display, string? wayland, bool missing)
    {
        // The variables come through a lookup function, so the real environment stays untouched.
        var problem = Engine.Raylib.DesktopHost.MissingDisplay(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });
        Assert.Equal(missing && OperatingSystem.IsLinux() ? "no display: set DISPLAY or run under xvfb-run" : null, problem);
    }

    [Fact]
    public void Without_a_display_the_app_prints_why_and_exits_with_1_before_touching_the_window()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The old values are taken before the try, so the finally block can restore them even when
        // the assertion fails. Setting a variable to null removes it.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var stderr = Console.Error;
        var captured = new StringWriter();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(captured);
            Assert.Equal(1, Program.Main(new[] { "--frames", "1" }));
        }
        finally
        {
            Console.SetError(stderr);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
        Assert.Equal("no display: set DISPLAY or run under xvfb-run", captured.ToString().Trim());
    }

    [Fact]
    public void The_debug_draw_switch_takes_no_value_and_leaves_the_other_arguments_alone()
    {
        // The switch stands in front of another option on purpose: if it took a value, it would
        // swallow --frames and the count of 3 would be lost.
        Assert.True(AppOptions.TryParse(new[] { "--debug-draw", "--frames", "3" }, out var options, out _));
        Assert.Equal(new AppOptions(3, null, DebugDraw: true), options);
        Assert.True(AppOptions.TryParse(Array.Empty<string>(), out options, out _));
        Assert.False(options.DebugDraw);
    }

    [WindowFact]
    public void The_showcase_draws_its_title_the_filled_part_of_its_ring_and_its_button_over_the_scene()
    {
        using var window = new TestWindow(ShowcaseScene.Register, ShowcaseScene.Name);
        var title = Find<Engine.UI.Text>(ShowcaseScene.TitleName);
        var ring = Find<Image>(ShowcaseScene.RingName);
        var button = Find<Image>(ShowcaseScene.ButtonName);
        // The label is the button's first child, so it can be hidden while the button itself stays
        // visible.
        var label = button.SceneObject.Transform.GetChild(0).SceneObject;
        // Smoke and sparks would move between the two shots.
        Time.Scale = 0;

        var shown = window.Shoot();
        foreach (var part in new[] { title.SceneObject, ring.SceneObject, label }) part.SetActive(false);
        // The shots differ only by the hidden title, ring and label, so a changed pixel inside a
        // box belongs to one of these.
        var hidden = window.Shoot();

        var titleBox = UIGeometry.GetScreenRect(title.RectTransform, null);
        int titlePixels = CountChanged(shown, hidden, titleBox);
        Assert.True(titlePixels > titleBox.Width * titleBox.Height * 0.1f, $"only {titlePixels} pixels of the title changed");
        var buttonBox = UIGeometry.GetScreenRect(button.RectTransform, null);
        // Four pixels in from the corner lies clear of the centred label and shows the button's
        // plain colour.
        AssertPixel(shown, new Vector2(buttonBox.XMin + 4, buttonBox.YMin + 4), button.Color, "the button's corner");
        Assert.True(CountChanged(shown, hidden, buttonBox) > 100, "the button's label is not drawn");

        // The ring fills three quarters of a turn clockwise from the bottom; sample it round its middle.
        Assert.Equal((ImageType.Filled, FillMethod.Radial360, 0, true), (ring.Type, ring.FillMethod, ring.FillOrigin, ring.FillClockwise));
        var ringBox = UIGeometry.GetScreenRect(ring.RectTransform, null);
        for (int step = 0; step < 24; step++)
        {
            // Samples sit in the middle of each 24th of a turn. Those within 0.03 of the fill's
            // end are skipped, as the edge is blended there: at a fill of 0.75, steps 17 (0.729)
            // and 18 (0.771) drop out.
            float turn = (step + 0.5f) / 24f;
            if (MathF.Abs(turn - ring.FillAmount) < 0.03f) continue;
            // Turn 0 points to (0, -1), the bottom with y upwards, and a quarter turn to (-1, 0),
            // the left, which is clockwise. The radius of 0.41 of the width falls on the ring's
            // band.
            float angle = turn * 2 * MathF.PI;
            var point = ringBox.Center + new Vector2(-MathF.Sin(angle), -MathF.Cos(angle)) * ringBox.Width * 0.41f;
            if (turn < ring.FillAmount) AssertPixel(shown, point, ring.Color, $"the ring {turn:0.00} of a turn round");
            else AssertPixel(shown, point, hidden.GetPixel((int)point.X, (int)point.Y), $"the unfilled ring {turn:0.00} of a turn round");
        }
    }

    /// <summary>
    /// Single throws unless exactly one component of this type has the name, so a missing or
    /// doubled object fails the test here.
    /// </summary>
    static T Find<T>(string name) where T : Component =>
        Scenes.FindAll<T>().Single(c => c.SceneObject.Name == name);

    /// <summary>
    /// The box is cut to the texture's bounds and its far edges are exclusive, so a box reaching
    /// off screen is counted only where pixels exist. Both textures need the same size, as only the
    /// first one's bounds are used.
    /// </summary>
    static int CountChanged(Texture a, Texture b, Rect box)
    {
        int changed = 0;
        for (int y = Math.Max(0, (int)box.YMin); y < Math.Min(a.Height, (int)box.YMax); y++)
            for (int x = Math.Max(0, (int)box.XMin); x < Math.Min(a.Width, (int)box.XMax); x++)
                if (a.GetPixel(x, y) != b.GetPixel(x, y)) changed++;
        return changed;
    }

    /// <summary>
    /// Covers a missing value, a count of zero, a count that is no number and an unknown switch.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--fullscreen")]
    public void Wrong_arguments_are_refused_before_any_window_opens(params string[] args)
    {
        Assert.Equal(2, Program.Main(args));
    }
}
