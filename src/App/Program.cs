using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Engine.Raylib;
using Roadforge.GameCore;

namespace Roadforge.App;

public static class Program
{
    public const string LogFileName = "log.txt";

    /// <summary>The run before the last one's log, kept beside it.</summary>
    public const string PreviousLogFileName = "log-previous.txt";

    /// <summary>Opens the window and runs the game; with --frames it stops after that many frames, and with
    /// --screenshot it then saves the view as a PNG file. --debug-draw starts with debug drawing on.</summary>
    public static int Main(string[] args)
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

        // Before anything touches the drawing library, which would crash without a display.
        if (DesktopHost.MissingDisplay() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        Platform.ReadIdentity(typeof(Program).Assembly);
        Platform.PersistentDataPath = Platform.DefaultPersistentDataPath("Roadforge");
        var logPath = Path.Combine(Platform.PersistentDataPath, LogFileName);
        FileLogHandler.KeepPrevious(logPath, Path.Combine(Platform.PersistentDataPath, PreviousLogFileName));
        using var logFile = new FileLogHandler(logPath);
        Logger.SetHandlers(new ConsoleLogHandler(), logFile);
        Logger.Info($"{Platform.ProductName} {Platform.AppVersion}; data in {Platform.PersistentDataPath}");
        try
        {
            // Broken content stops the app here, with every problem listed, rather than halfway into a scene.
            GameContent.Load();
            using var host = new DesktopHost(new DesktopHostOptions { Title = Platform.ProductName, DebugDraw = options.DebugDraw });
            GameScenes.RegisterAll();
            host.Boot(SceneSystem.LOADER_SCENE);
            bool stillOpen = host.Run(options.Frames);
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
}
