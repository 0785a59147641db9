using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Raylib;
using Engine.Raylib.Audio;
using Roadforge.GameCore;

namespace Roadforge.App;

public static class Program
{
    public const string LogFileName = "log.txt";

    /// <summary>What the runtime compiled during the last starts, so the next one can compile it ahead.</summary>
    public const string JitProfileFileName = "startup.jitprofile";

    /// <summary>The run before the last one's log, kept beside it.</summary>
    public const string PreviousLogFileName = "log-previous.txt";

    /// <summary>How many frames the loader draws (a sixth of a second) before the art is painted ahead.</summary>
    const int PAINT_AHEAD_AFTER_FRAMES = 10;

    /// <summary>Opens the window and runs the game; with --frames it stops after that many frames, and with
    /// --screenshot it then saves the view as a PNG file. --debug-draw starts with debug drawing on.</summary>
    public static int Main(string[] args) => Run(args, ContentLibrary.DefaultFolder);

    /// <summary>The app over the given content folder. Broken content, or no place for the data folder, ends it
    /// with 1 and the reason on stderr before any window opens.</summary>
    internal static int Run(string[] args, string contentFolder)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        if (!AppOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }

        Platform.ReadIdentity(typeof(Program).Assembly);
        try
        {
            Platform.PersistentDataPath = Platform.DefaultPersistentDataPath("Roadforge");
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
        var logPath = Path.Combine(Platform.PersistentDataPath, LogFileName);
        FileLogHandler.KeepPrevious(logPath, Path.Combine(Platform.PersistentDataPath, PreviousLogFileName));
        using var logFile = OpenLogFile(logPath);
        Logger.Info($"{Platform.ProductName} {Platform.AppVersion}; data in {Platform.PersistentDataPath}");
        StartJitProfile(Platform.PersistentDataPath);

        // Opening the window takes about as long as loading the content, so the content loads on another thread
        // meanwhile. The window opens hidden and shows only once the content is good.
        // The reading code compiles on a third thread while the game registers its types, art and sounds.
        var warmUp = Task.Run(ContentLibrary.WarmUp);
        var content = Task.Run(() => GameContent.Load(contentFolder));
        // The first frame's texts need the fonts: read ahead too. A font that cannot be read fails where it is
        // first used, as it would without this.
        var fonts = Task.Run(() =>
        {
            try { _ = (Engine.Text.Font.Default, Engine.Text.Font.DefaultBold); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { }
        });
        // The loader reads the save file first thing: its reading code is compiled meanwhile too.
        var saveReading = Task.Run(() => WarmUpSaveReading(Platform.PersistentDataPath));
        var hostOptions = new DesktopHostOptions { Title = Platform.ProductName, DebugDraw = options.DebugDraw };
        var problem = DesktopHost.MissingDisplay();
        bool windowReady = false;
        if (problem is null)
        {
            try
            {
                RaylibAudio.OpenDeviceAhead();
                DesktopHost.PrepareWindow(hostOptions);
                windowReady = true;
            }
            catch (InvalidOperationException)
            {
                // The host says what went wrong when it tries again below, once the content is known to be good.
            }
        }
        try
        {
            // Broken content stops the app here, with every problem listed, rather than halfway into a scene.
            content.GetAwaiter().GetResult();
            fonts.GetAwaiter().GetResult();
            saveReading.GetAwaiter().GetResult();
            warmUp.GetAwaiter().GetResult();
        }
        catch (ContentLoadException ex)
        {
            if (windowReady) DesktopHost.DiscardPreparedWindow();
            RaylibAudio.CloseDeviceOpenedAhead();
            Logger.Error(ex.Message);
            return 1;
        }
        // Checked before anything touches the drawing library, which would crash without a display.
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            logFile?.Write(LogLevel.Error, problem);
            Logger.SetHandlers(new ConsoleLogHandler());
            return 1;
        }
        try
        {
            using var host = new DesktopHost(hostOptions);
            GameScenes.RegisterAll();
            if (options.Scene is { } devScene) Roadforge.SceneBuilders.RoadDevScenes.Register();
            host.Boot(options.Scene ?? SceneSystem.LOADER_SCENE);
            // The loader's first frames are drawn before anything else competes for the processor; then the
            // generated art it did not show is painted on other cores, well ahead of the screens that show it.
            int before = options.Frames == 0 ? PAINT_AHEAD_AFTER_FRAMES : Math.Min(options.Frames, PAINT_AHEAD_AFTER_FRAMES);
            bool stillOpen = host.Run(before);
            if (stillOpen && options.Frames != before)
            {
                _ = Engine.Art.TextureArt.PaintDeferredAhead(Math.Max(1, Environment.ProcessorCount / 4));
                stillOpen = host.Run(options.Frames == 0 ? 0 : options.Frames - before);
            }
            if (stillOpen && options.ScreenshotPath is { } path) host.SaveScreenshot(path);
            return 0;
        }
        catch (Exception ex)
        {
            Logger.Exception(ex);
            return 1;
        }
        finally
        {
            Logger.SetHandlers(new ConsoleLogHandler());
        }
    }

    /// <summary>The methods the last starts compiled are compiled ahead on other processor cores from then on; the
    /// record lives in the data folder. A folder that takes no file only loses the head start.</summary>
    static void StartJitProfile(string folder)
    {
        if (!Directory.Exists(folder)) return;
        System.Runtime.ProfileOptimization.SetProfileRoot(folder);
        System.Runtime.ProfileOptimization.StartProfile(JitProfileFileName);
    }

    /// <summary>Reads the save file the way the loader will, and drops what it read, so that the reading code
    /// is compiled on another core meanwhile. It logs nothing and writes nothing: whatever goes wrong is left to
    /// the real reading, which reports it.</summary>
    static void WarmUpSaveReading(string folder)
    {
        try
        {
            var serializer = new Roadforge.Common.SaveJSONSerializer();
            var path = Path.Combine(folder, SaveSystem.FileName);
            var text = File.Exists(path) ? File.ReadAllText(path) : System.Text.Encoding.UTF8.GetString(serializer.ToBytes(new SaveData()));
            _ = serializer.FromText<SaveData>(text);
        }
        catch (Exception) { /* the loader reads it again and says what is wrong */ }
    }

    /// <summary>The log goes to the console and, when the data folder takes it, to the log file; a folder that
    /// cannot be written is said on stderr, and the game runs without the file.</summary>
    static FileLogHandler? OpenLogFile(string path)
    {
        var console = new ConsoleLogHandler();
        try
        {
            var file = new FileLogHandler(path);
            Logger.SetHandlers(console, file);
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.SetHandlers(console);
            Logger.Error($"Cannot write to the data folder '{Path.GetDirectoryName(path)}' ({ex.Message}): the game runs, but keeps no log file and may not save progress.");
            return null;
        }
    }
}
