using Roadforge.Common;
using System.Globalization;
using Engine;

namespace Roadforge.GameCore;

/// <summary>The game's only door to the publisher's analytics SDK. A flag in the save record pairs every match-start
/// report with one match-end report, across restarts.</summary>
public sealed class Analytics : Component
{
    /// <summary>Arena level names are this followed by the number of won matches plus one.</summary>
    public const string ArenaTag = "Arena_";

    static Analytics? _instance;

    SaveData? _saveData;

    /// <summary>The registered instance; else an existing one in the scenes (inactive ones too); else a new one.</summary>
    public static Analytics Instance => SingleInstance.FindOrCreate(ref _instance, "Analytics", includeInactive: true);

    AnalyticsData Data
    {
        get
        {
            _saveData ??= SaveSystem.Instance.Data;
            return _saveData.AnalyticsData ??= new AnalyticsData();
        }
    }

    protected override void WhenCreated()
    {
        if (!SingleInstance.Claim(ref _instance, this)) return;
        Roadforge.Addons.Tutorial.OnStart.Add(OnTutorialStart, this);
        Roadforge.Addons.Tutorial.OnComplete.Add(OnFinishTutorial, this);
    }

    void OnTutorialStart(Roadforge.Addons.Tutorial tutorial)
    {
        if (tutorial.SendToAnalytics) OnTutorialStart(tutorial.Id);
    }

    void OnFinishTutorial(Roadforge.Addons.Tutorial tutorial)
    {
        if (tutorial.SendToAnalytics) OnTutorialFinish(tutorial.Id);
    }

    public void Init(SaveData save) => _saveData = save;

    public void OnTutorialStart(string id) => Platform.Analytics.CustomEvent("TutorialStart:" + id);

    public void OnTutorialFinish(string id) => Platform.Analytics.CustomEvent("TutorialComplete:" + id);

    /// <summary>Reports the start of the current match once, with the match's number; the match's level-start
    /// event calls it.</summary>
    internal void OnLevelStart()
    {
        var data = Data;
        if (data.StartEventRaised) return;
        var levelName = data.LevelName ?? "";
        data.StartEventRaised = true;
        Platform.Analytics.GameStarted(levelName);
        Platform.Analytics.CustomEvent("RacePlayNumber:" + data.GamesPlayedCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reports the end of the current match, whether or not its start is pending.</summary>
    public void OnLevelFinish(bool isWin)
    {
        var data = Data;
        var levelName = data.LevelName ?? "";
        data.StartEventRaised = false;
        Platform.Analytics.GameFinished(isWin, isWin ? 100 : 0, levelName);
    }
}
