using System.Diagnostics;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Raylib.Audio;
using Engine.Raylib.Drawing;
using Raylib_cs;
using DebugDraw = Engine.Rendering.DebugDraw;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Runs the engine in a desktop window: one engine frame, then the drawing, per window frame. The game's
/// view keeps its aspect inside the window, with bars around it; <see cref="Screen"/> is the view's size.</summary>
public sealed class DesktopHost : IDisposable
{
    readonly DesktopHostOptions _options;
    readonly WindowInput _input = new();
    readonly RaylibAudio _audio;
    ViewRect _view;
    int _framebufferWidth, _framebufferHeight;
    bool? _vsync;
    int? _targetFrameRate;
    long _frames;
    bool _disposed;

    /// <summary>What the player is told when there is no display to open a window on.</summary>
    public const string NoDisplayMessage = "no display: set DISPLAY or run under xvfb-run";

    /// <summary>Why no window can be opened, or null when one can be tried. On Linux without DISPLAY and
    /// WAYLAND_DISPLAY the drawing library would crash the process instead of failing.</summary>
    public static string? MissingDisplay(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        bool any = !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        return any ? null : NoDisplayMessage;
    }

    /// <exception cref="InvalidOperationException">There is no display, or the window could not be opened.</exception>
    public DesktopHost(DesktopHostOptions? options = null)
    {
        if (MissingDisplay() is { } problem) throw new InvalidOperationException(problem);
        _options = options ?? new DesktopHostOptions();
        if (_options.DrawEvery < 1) throw new ArgumentOutOfRangeException(nameof(options), _options.DrawEvery, "DrawEvery must be at least 1.");
        EngineRuntime.Reset();
        if (s_prepared is { } prepared)
        {
            s_prepared = null;
            Renderer = prepared;
        }
        else
        {
            OpenWindow(_options, hidden: false);
            Renderer = MakeRenderer();
        }
        // A prepared window was opened hidden; it shows now that the host takes it.
        if (Rl.IsWindowState(ConfigFlags.HiddenWindow)) Rl.ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape is a game key (back), not a way to close the window.
        Rl.SetExitKey(KeyboardKey.Null);
        _audio = new RaylibAudio();
        Input.Source = _input;
        UpdateView();
        // After the runtime reset above, which turns debug drawing off.
        DebugDraw.Enabled = _options.DebugDraw;
        Logger.Info($"Window: {_options.WindowWidth}x{_options.WindowHeight}, view {_view.Width}x{_view.Height}");
    }

    // The renderer of a window opened ahead; its shaders are compiled with the window.
    static FrameRenderer? s_prepared;

    /// <summary>Opens the window hidden, ahead of the host, so that the app can load its content meanwhile on
    /// another thread: opening a window takes about as long. It touches no engine state. The next host takes the
    /// window and shows it (its options should be these); <see cref="DiscardPreparedWindow"/> closes it unseen
    /// when the start goes no further.</summary>
    /// <exception cref="InvalidOperationException">There is no display, or the window could not be opened.</exception>
    public static void PrepareWindow(DesktopHostOptions? options = null)
    {
        if (MissingDisplay() is { } problem) throw new InvalidOperationException(problem);
        if (s_prepared is not null) return;
        OpenWindow(options ?? new DesktopHostOptions(), hidden: true);
        s_prepared = MakeRenderer();
    }

    /// <summary>Closes a window opened by <see cref="PrepareWindow"/> that no host took.</summary>
    public static void DiscardPreparedWindow()
    {
        if (s_prepared is not { } renderer) return;
        s_prepared = null;
        renderer.Dispose();
        Rl.CloseWindow();
    }

    static FrameRenderer MakeRenderer()
    {
        var renderer = new FrameRenderer();
        Effects.EffectsDrawing.Install(renderer);
        renderer.CameraPasses.Add(new DebugDrawPass(renderer.Resources));
        return renderer;
    }

    static void OpenWindow(DesktopHostOptions options, bool hidden)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (options.Resizable ? ConfigFlags.ResizableWindow : 0) | (hidden ? ConfigFlags.HiddenWindow : 0);
        if (flags != 0) Rl.SetConfigFlags(flags);
        KeepGlLibrariesLoaded();
        Rl.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        // A window opened right after another one closed sometimes fails to get its GL context; it works on a retry.
        for (int attempt = 0; attempt < 5 && !Rl.IsWindowReady(); attempt++)
        {
            Thread.Sleep(200);
            Rl.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        }
        if (!Rl.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
    }

    static bool s_glPinned;

    /// <summary>Closing a window lets the windowing library unload the GL libraries; the next window then loads them
    /// again while the driver's threads of the old one may still run, which crashes now and then. Holding them for
    /// the whole process keeps one copy loaded.</summary>
    static void KeepGlLibrariesLoaded()
    {
        if (s_glPinned || !OperatingSystem.IsLinux()) return;
        s_glPinned = true;
        foreach (var library in new[] { "libGL.so.1", "libGLX_mesa.so.0" })
            System.Runtime.InteropServices.NativeLibrary.TryLoad(library, out _);
    }

    /// <summary>Switches debug drawing on and off.</summary>
    public const Key DebugDrawKey = Key.F3;

    public FrameRenderer Renderer { get; }

    /// <summary>Where the game's view lies in the window's framebuffer.</summary>
    public ViewRect View => _view;

    /// <summary>A mouse that stands in for the real pointer while set: each frame reads it instead, then maps it
    /// into the game's view like the pointer. Tests drive the window with it.</summary>
    public InjectedMouse? Mouse
    {
        get => _input.Injected;
        set => _input.Injected = value;
    }

    /// <summary>Where a point of the game's screen lies in the window, in the units <see cref="Mouse"/> takes.</summary>
    public Vector2 WindowPoint(Vector2 screenPoint) => _view.ToWindow(screenPoint) / _input.PixelScale;

    /// <summary>Loads the first scene at once.</summary>
    public void Boot(string firstScene) => EngineRuntime.Boot(firstScene);

    /// <summary>Runs frames until the window is closed, or at most <paramref name="frameLimit"/> frames when it is
    /// positive. False when the window was closed.</summary>
    public bool Run(int frameLimit = 0)
    {
        for (int frame = 0; frameLimit <= 0 || frame < frameLimit; frame++)
        {
            if (Rl.WindowShouldClose())
            {
                Logger.Info("Window: closed");
                return false;
            }
            RunFrame();
        }
        return true;
    }

    void RunFrame()
    {
        ApplyFramePacing();
        UpdateView();
        bool focused = Rl.IsWindowFocused();
        if (focused != EngineRuntime.HasFocus)
        {
            Logger.Info(focused ? "Window: focus gained" : "Window: focus lost");
            EngineRuntime.SetFocus(focused);
        }
        long start = Stopwatch.GetTimestamp();
        EngineRuntime.Tick(_options.FixedFrameTime ?? Rl.GetFrameTime());
        if (Input.GetKeyDown(DebugDrawKey)) DebugDraw.Enabled = !DebugDraw.Enabled;
        long ticked = Stopwatch.GetTimestamp();
        if (++_frames % _options.DrawEvery != 0)
        {
            LastFrameTimes = (Stopwatch.GetElapsedTime(start, ticked), TimeSpan.Zero);
            return;
        }
        Rl.BeginDrawing();
        Renderer.Draw(_view, _framebufferWidth, _framebufferHeight);
        Rl.EndDrawing();
        LastFrameTimes = (Stopwatch.GetElapsedTime(start, ticked), Stopwatch.GetElapsedTime(ticked));
    }

    /// <summary>How long the last frame's engine tick took, and its drawing with the swap.</summary>
    public (TimeSpan Tick, TimeSpan Draw) LastFrameTimes { get; private set; }

    /// <summary>Draws the current state once more and saves the game's view as a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        UpdateView();
        Rl.BeginDrawing();
        Renderer.Draw(_view, _framebufferWidth, _framebufferHeight);
        var shot = ViewCapture.Capture(_view, _framebufferWidth, _framebufferHeight);
        Rl.EndDrawing();
        ImageFiles.SavePng(shot, path);
        Logger.Info($"Screenshot: {path}");
    }

    void UpdateView()
    {
        _framebufferWidth = Rl.GetRenderWidth();
        _framebufferHeight = Rl.GetRenderHeight();
        _view = ViewRect.Letterbox(_framebufferWidth, _framebufferHeight, _options.ViewAspect);
        _input.View = _view;
        // Mouse positions come in window units; the view is in framebuffer pixels.
        _input.PixelScale = new Vector2(
            _framebufferWidth / (float)Math.Max(1, Rl.GetScreenWidth()),
            _framebufferHeight / (float)Math.Max(1, Rl.GetScreenHeight()));
        Screen.Set(_view.Width, _view.Height);
    }

    void ApplyFramePacing()
    {
        if (_vsync != Time.VSync)
        {
            _vsync = Time.VSync;
            // The library clears only a flag it has set, so it is set first to be sure the swap interval becomes 0.
            Rl.SetWindowState(ConfigFlags.VSyncHint);
            if (!Time.VSync) Rl.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (_targetFrameRate != Time.TargetFrameRate)
        {
            _targetFrameRate = Time.TargetFrameRate;
            Rl.SetTargetFPS(Math.Max(0, Time.TargetFrameRate));
        }
    }

    /// <summary>Closing: the engine's shutdown raises focus lost first (so what saves on focus loss saves now) and
    /// tears the scenes down; then the sound device, the GPU copies and the window go.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        EngineRuntime.Shutdown();
        Input.Source = null;
        _audio.Dispose();
        Renderer.Dispose();
        Rl.CloseWindow();
    }
}
