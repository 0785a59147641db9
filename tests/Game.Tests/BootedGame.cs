using Engine;
using Engine.Hosting;
using Roadforge.Common.UI;
using Roadforge.GameCore;

namespace Roadforge.Tests;

/// <summary>The real game booted headless from "_Loader" over a data folder that outlives the host, so a test
/// can prepare a save before the start and read the file after the close.</summary>
public sealed class BootedGame : IDisposable
{
    readonly bool _ownsFolder;
    bool _closed;

    /// <param name="expectErrors">The run logs errors on purpose (a damaged save, an unwritable folder): they do not
    /// fail it, also those logged during the boot.</param>
    public BootedGame(string? folder = null, SaveData? save = null, bool sdkReportsAtOnce = true, Action? beforeFirstFrame = null,
        bool expectErrors = false)
    {
        _ownsFolder = folder is null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "roadforge-boot-" + Guid.NewGuid().ToString("N"));
        if (!File.Exists(Folder)) Directory.CreateDirectory(Folder);
        if (save is not null) File.WriteAllBytes(SavePath, SaveSystem.Serializer.ToBytes(save));
        Host = new HeadlessHost(new HeadlessOptions { ProductName = GameTestHost.ProductName, PersistentDataPath = Folder, FailOnLoggedError = !expectErrors });
        Host.Analytics.ReportAtOnce = sdkReportsAtOnce;
        GameContent.Load();
        GameScenes.RegisterAll();
        Host.Boot(SceneSystem.LOADER_SCENE);
        beforeFirstFrame?.Invoke();
    }

    /// <summary>Takes the scripted first-match lesson out of the tutorial level, which then plays as an ordinary
    /// match; called before the first frame, once the content is loaded.</summary>
    public static void WithoutFirstFlow() =>
        Roadforge.Game.MatchContent.LevelsSettings.TutorialLevel!.AdditionalSpawnObjects.Remove(Roadforge.Addons.FirstFlowTemplates.FirstFlow);

    public HeadlessHost Host { get; }
    public string Folder { get; }
    public string SavePath => Path.Combine(Folder, SaveSystem.FileName);

    public static SaveData Save => SaveSystem.Instance.Data;

    /// <summary>No switch is running and no load screen is left: the scene is fully there.</summary>
    public static bool Settled(string sceneName) => Journey.JourneySteps.Settled(sceneName);

    /// <summary>Steps until the scene is active and every load screen is gone; false after a minute of frames.</summary>
    public bool RunUntilSettled(string sceneName) => Host.RunUntil(() => Settled(sceneName), maxFrames: 3600);

    /// <summary>Closes like the app (focus lost, then teardown) and keeps the folder.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Host.Dispose();
    }

    public void Dispose()
    {
        Close();
        if (!_ownsFolder) return;
        try { Directory.Delete(Folder, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
