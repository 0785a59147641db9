namespace Roadforge.Game;

/// <summary>The kind of a match stage.</summary>
public enum LevelStages
{
    None = 0,
    Race = 1,
    Prepare = 2,
    Start = 3,
}

/// <summary>One stage of a match, owned and switched by the match manager.</summary>
public interface ILevelStage
{
    LevelStages Type { get; }

    /// <summary>The stage is done and the match may move on.</summary>
    event Action? OnStageFullEnd;

    void EnterStage(bool immediately);

    void ExitStage();

    void ForceEnd();

    /// <summary>Every frame while the stage is the current one.</summary>
    void OnUpdate();
}
