/*
 * Static signals through which game code announces game over, time freezes, level loading, the
 * return to the menu, and player death or revival. A raiser calls one of the static methods, which
 * passes straight on to the matching signal; game over and time freeze carry an EventData object,
 * the others carry nothing. The signals belong to the class, not to a scene, and nothing here
 * clears them between levels.
 */
using Engine;

namespace Roadforge.Common;

public enum GameOverType
{
    Win = 0,
    Lose = 1,
    Draw = 2,
}

public abstract class EventData
{
}

public sealed class GameOverEvent : EventData
{
    public GameOverEvent(GameOverType type) => Type = type;

    public GameOverType Type { get; }
}

public sealed class TimeEvent : EventData
{
    /// <summary>
    /// The public setter means that whoever holds the event object can change what later readers of
    /// it see.
    /// </summary>
    public bool IsFreezed { get; set; }
}

/// <summary>Game-wide events that no single owner object carries.</summary>
public static class GlobalEventsManager
{
    public static readonly Signal<GameOverEvent> OnGameOver = new();
    public static readonly Signal<TimeEvent> OnTimeFreezeChanged = new();
    public static readonly Signal OnMainMenuReturn = new();
    public static readonly Signal OnLevelSceneStartLoading = new();
    public static readonly Signal OnLevelLoadFinished = new();
    public static readonly Signal OnLevelLoadStarted = new();
    public static readonly Signal OnPlayerDeath = new();
    public static readonly Signal OnPlayerRevive = new();

    public static void GameOver(GameOverEvent data) => OnGameOver.Raise(data);
    public static void ChangeTimeFreeze(TimeEvent data) => OnTimeFreezeChanged.Raise(data);
    public static void StartLevelSceneLoading() => OnLevelSceneStartLoading.Raise();
    public static void ReturnMainManuFromLevel() => OnMainMenuReturn.Raise();
    public static void FinishLevelLoad() => OnLevelLoadFinished.Raise();
    public static void StartLevelLoad() => OnLevelLoadStarted.Raise();
    public static void PlayerDeath() => OnPlayerDeath.Raise();
    public static void PlayerRevive() => OnPlayerRevive.Raise();
}
