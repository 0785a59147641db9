using System.Numerics;
using Engine.Diagnostics;

namespace Engine.Hosting;

public sealed class HeadlessOptions
{
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    public Rect? SafeArea { get; init; }
    public float FrameTime { get; init; } = 1f / 60f;
    public string ProductName { get; init; } = "Roadforge";
    public string AppVersion { get; init; } = "0.1.0";

    /// <summary>The persistent folder; a fresh temporary folder when null.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Also echo the log to the console.</summary>
    public bool EchoLog { get; init; }
}

/// <summary>Runs the engine without a window: manual clock, injected screen and input, captured log,
/// temporary persistent folder.</summary>
public sealed class HeadlessHost : IDisposable
{
    readonly bool _ownsFolder;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        EngineRuntime.Reset();
        Log = new LogCapture();
        if (Options.EchoLog) Logger.SetHandlers(Log, new ConsoleLogHandler());
        else Logger.SetHandlers(Log);
        Screen.Set(Options.ScreenWidth, Options.ScreenHeight, Options.SafeArea);
        Platform.ProductName = Options.ProductName;
        Platform.AppVersion = Options.AppVersion;
        if (Options.PersistentDataPath is { } path) Platform.PersistentDataPath = path;
        else
        {
            Platform.PersistentDataPath = Path.Combine(Path.GetTempPath(), "roadforge-test-" + Guid.NewGuid().ToString("N"));
            _ownsFolder = true;
        }
        Directory.CreateDirectory(Platform.PersistentDataPath);
        Input.Source = InputInjector;
    }

    public HeadlessOptions Options { get; }
    public LogCapture Log { get; }
    public InputInjector InputInjector { get; } = new();
    public string PersistentDataPath => Platform.PersistentDataPath;

    /// <summary>Loads the first scene at once (as a host does at boot).</summary>
    public void Boot(string firstScene) => Scenes.LoadNow(firstScene);

    public void Step(int frames = 1, float? frameTime = null)
    {
        for (int i = 0; i < frames; i++) EngineRuntime.Tick(frameTime ?? Options.FrameTime);
    }

    /// <summary>Steps until the condition holds; false when the frame limit passed first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float? frameTime = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1, frameTime);
        }
        return condition();
    }

    /// <summary>Steps for the given seconds of real time.</summary>
    public void RunFor(float seconds, float? frameTime = null)
    {
        float dt = frameTime ?? Options.FrameTime;
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames, dt);
    }

    /// <summary>A click with the mouse at a screen point: press in one frame, release in the next.</summary>
    public void ClickAt(Vector2 screenPoint)
    {
        InputInjector.MouseMove(screenPoint);
        InputInjector.MouseDown();
        Step();
        InputInjector.MouseUp();
        Step();
    }

    public void SetFocus(bool hasFocus)
    {
        InputInjector.HasFocus = hasFocus;
        EngineRuntime.SetFocus(hasFocus);
    }

    public void Dispose()
    {
        EngineRuntime.SetFocus(false);
        EngineRuntime.Shutdown();
        Input.Source = null;
        Logger.SetHandlers(new ConsoleLogHandler());
        if (_ownsFolder)
        {
            try { Directory.Delete(Platform.PersistentDataPath, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>Input a test injects; read once per frame like the window's.</summary>
public sealed class InputInjector : IInputSource
{
    readonly RawInput _raw = new() { MousePresent = true, MouseButtons = new bool[3], KeysHeld = new HashSet<Key>() };
    readonly List<Touch> _touches = new();
    readonly List<Touch> _frameTouches = new();

    public bool HasFocus { get => _raw.HasFocus; set => _raw.HasFocus = value; }

    public void MouseMove(Vector2 screenPoint) => _raw.MousePosition = screenPoint;
    public void MouseDown(int button = 0) => _raw.MouseButtons![button] = true;
    public void MouseUp(int button = 0) => _raw.MouseButtons![button] = false;
    public void Wheel(float amount) => _raw.MouseWheel = amount;
    public void KeyDown(Key key) => _raw.KeysHeld!.Add(key);
    public void KeyUp(Key key) => _raw.KeysHeld!.Remove(key);

    /// <summary>Adds a touch for the next frame only (phases are the caller's).</summary>
    public void Touch(int fingerId, Vector2 position, TouchPhase phase, Vector2 delta = default) =>
        _touches.Add(new Touch(fingerId, position, delta, phase));

    public RawInput Poll()
    {
        _frameTouches.Clear();
        _frameTouches.AddRange(_touches);
        _touches.Clear();
        _raw.Touches = _frameTouches;
        var wheel = _raw.MouseWheel;
        var snapshot = new RawInput
        {
            HasFocus = _raw.HasFocus,
            MousePresent = _raw.MousePresent,
            MousePosition = _raw.MousePosition,
            MouseButtons = _raw.MouseButtons,
            MouseWheel = wheel,
            KeysHeld = _raw.KeysHeld,
            Touches = _frameTouches,
        };
        _raw.MouseWheel = 0;
        return snapshot;
    }
}
