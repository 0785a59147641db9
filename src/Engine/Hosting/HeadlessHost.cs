using System.Numerics;
using Engine.Diagnostics;
using Engine.Fakes;

namespace Engine.Hosting;

public sealed record HeadlessOptions
{
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    public Rect? SafeArea { get; init; }
    public float FrameTime { get; init; } = 1f / 60f;
    /// <summary>The product's name as the platform reports it; the game's fixtures pass the game's.</summary>
    public string ProductName { get; init; } = "Game";
    public string AppVersion { get; init; } = "0.1.0";

    /// <summary>The persistent folder; a fresh temporary folder when null.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Also echo the log to the console.</summary>
    public bool EchoLog { get; init; }

    /// <summary>A logged exception or error fails the run: the next step, boot or close throws
    /// <see cref="LoggedErrorException"/>. A test that expects one says so with <see cref="HeadlessHost.ExpectErrors"/>.</summary>
    public bool FailOnLoggedError { get; init; }
}

/// <summary>Thrown by a headless host that fails on logged errors, carrying the first one.</summary>
public sealed class LoggedErrorException(LogEntry entry)
    : Exception($"A logged {entry.Level.ToString().ToLowerInvariant()} failed the run: {entry.Message}")
{
    public LogEntry Entry { get; } = entry;
}

/// <summary>Runs the engine without a window: manual clock, injected screen and input, captured log,
/// temporary persistent folder, and recording fakes for the device services.</summary>
public sealed class HeadlessHost : IDisposable
{
    readonly bool _ownsFolder;
    readonly FirstErrorWatch _errors = new();
    bool _disposed;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        FailsOnLoggedError = Options.FailOnLoggedError;
        // The log first, so what the reset steps report is captured too.
        if (Options.EchoLog) Logger.SetHandlers(Log, _errors, new ConsoleLogHandler());
        else Logger.SetHandlers(Log, _errors);
        EngineRuntime.Reset();
        Screen.Set(Options.ScreenWidth, Options.ScreenHeight, Options.SafeArea);
        Platform.ProductName = Options.ProductName;
        Platform.AppVersion = Options.AppVersion;
        if (Options.PersistentDataPath is { } path) Platform.PersistentDataPath = path;
        else
        {
            Platform.PersistentDataPath = Path.Combine(Path.GetTempPath(), "headless-" + Options.ProductName + "-" + Guid.NewGuid().ToString("N"));
            _ownsFolder = true;
        }
        // A test may hand in a folder that cannot be made (a plain file in its place) to see the game cope.
        try { Directory.CreateDirectory(Platform.PersistentDataPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        Platform.Haptics = Haptics;
        Platform.StoreReview = StoreReview;
        Platform.Notifications = Notifications;
        Platform.Analytics = Analytics;
        Platform.UrlOpener = UrlOpener;
        Input.Source = InputInjector;
    }

    public HeadlessOptions Options { get; }
    public LogCapture Log { get; } = new();
    public InputInjector InputInjector { get; } = new();
    public string PersistentDataPath => Platform.PersistentDataPath;

    public FakeHaptics Haptics { get; } = new();
    public FakeStoreReview StoreReview { get; } = new();
    public FakeNotifications Notifications { get; } = new();
    public FakeAnalyticsSdk Analytics { get; } = new();
    public FakeUrlOpener UrlOpener { get; } = new();

    /// <summary>Whether a logged exception or error fails the run (see <see cref="HeadlessOptions.FailOnLoggedError"/>).</summary>
    public bool FailsOnLoggedError { get; private set; }

    /// <summary>Says that this run logs exceptions or errors on purpose: they no longer fail it.</summary>
    public void ExpectErrors() => FailsOnLoggedError = false;

    /// <summary>Loads the first scene at once (as a host does at boot).</summary>
    public void Boot(string firstScene)
    {
        EngineRuntime.Boot(firstScene);
        ThrowOnLoggedError();
    }

    /// <summary>Runs frames of the options' frame time, or of the given one.</summary>
    public void Step(int frames = 1, float? frameTime = null)
    {
        for (int i = 0; i < frames; i++)
        {
            EngineRuntime.Tick(frameTime ?? Options.FrameTime);
            ThrowOnLoggedError();
        }
    }

    /// <summary>Steps until the condition holds and says how many frames that took (0 when it held already).</summary>
    /// <exception cref="TimeoutException">The frame limit passed first.</exception>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, float? frameTime = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step(1, frameTime);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    void ThrowOnLoggedError()
    {
        if (!FailsOnLoggedError || _errors.First is not { } first) return;
        // Once: the test has failed, and its clean-up should not fail again.
        FailsOnLoggedError = false;
        throw new LoggedErrorException(first);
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

    /// <summary>Steps whole frames until at least the given seconds of real time have passed.</summary>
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

    /// <summary>Gains or loses focus as a window does: components hear it at once, input from the next frame.</summary>
    public void SetFocus(bool hasFocus)
    {
        InputInjector.HasFocus = hasFocus;
        EngineRuntime.SetFocus(hasFocus);
    }

    /// <summary>Closes like the app: focus lost, then every object's closing moments.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { EngineRuntime.Shutdown(); }
        finally
        {
            Input.Source = null;
            Logger.SetHandlers(new ConsoleLogHandler());
            if (_ownsFolder)
            {
                try { Directory.Delete(Platform.PersistentDataPath, recursive: true); }
                catch (IOException) { }
            }
        }
        ThrowOnLoggedError();
    }
}

/// <summary>Input a test injects; polled once per frame like the window's, into the same input state.</summary>
public sealed class InputInjector : IInputSource
{
    readonly bool[] _mouseButtons = new bool[Input.MouseButtonCount];
    readonly bool[] _keys = new bool[Input.KeyCount];
    readonly List<Touch> _touches = new();
    float _wheel;

    public bool HasFocus { get; set; } = true;
    public Vector2 MousePosition { get; private set; }

    public void MouseMove(Vector2 screenPoint) => MousePosition = screenPoint;
    public void MouseDown(int button = 0) => _mouseButtons[button] = true;
    public void MouseUp(int button = 0) => _mouseButtons[button] = false;

    /// <summary>Wheel movement for the next frame only.</summary>
    public void Wheel(float amount) => _wheel += amount;

    public void KeyDown(Key key) => _keys[(int)key] = true;
    public void KeyUp(Key key) => _keys[(int)key] = false;

    /// <summary>Adds a touch for the next frame only (phases are the caller's).</summary>
    public void Touch(int fingerId, Vector2 position, TouchPhase phase, Vector2 delta = default) =>
        _touches.Add(new Touch(fingerId, position, delta, phase));

    public void Poll(RawInput state)
    {
        state.HasFocus = HasFocus;
        state.MousePresent = true;
        state.MousePosition = MousePosition;
        state.MouseWheel = _wheel;
        _mouseButtons.CopyTo(state.MouseButtons, 0);
        _keys.CopyTo(state.KeysHeld, 0);
        state.Touches.AddRange(_touches);
        _touches.Clear();
        _wheel = 0;
    }
}
