using Engine.Raylib.Drawing;
using Roadforge.App;
using Xunit;

namespace Window.Tests;

public sealed class AppSmokeTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "roadforge-window-" + Guid.NewGuid().ToString("N"));
    readonly string? _dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public AppSmokeTests()
    {
        // The app keeps its log in the data folder; point that away from the real one.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_folder, "data"));
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dataHome);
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
        var colours = new HashSet<uint>();
        for (int i = 0; i < image.Pixels.Length; i += 4)
            colours.Add(BitConverter.ToUInt32(image.Pixels, i));
        Assert.True(colours.Count > 50, $"the screenshot has only {colours.Count} colours");

        var log = File.ReadAllText(Path.Combine(_folder, "data", "Roadforge", Program.LogFileName));
        Assert.Contains("Roadforge 0.1.0", log);
        Assert.Contains("Engine: shut down", log);
    }

    [Fact]
    public void The_debug_draw_switch_takes_no_value_and_leaves_the_other_arguments_alone()
    {
        Assert.True(AppOptions.TryParse(new[] { "--debug-draw", "--frames", "3" }, out var options, out _));
        Assert.Equal(new AppOptions(3, null, DebugDraw: true), options);
        Assert.True(AppOptions.TryParse(Array.Empty<string>(), out options, out _));
        Assert.False(options.DebugDraw);
    }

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
