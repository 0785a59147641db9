using Engine;
using Roadforge.Common;
using Roadforge.Common.UI;

namespace Roadforge.Screens;

/// <summary>The game scene's root screen: the in-game state, and the results a second after the match ends.</summary>
public class GameCanvas : UICanvasController
{
    public MainState? MainState;
    public GameOverState? GameOverState;

    UICanvasController? _lastActiveState;
    Routine? _showResults;

    public override void InitAndRegister()
    {
        base.InitAndRegister();
        _lastActiveState = ActiveState;
        GlobalEventsManager.OnGameOver.Add(OnGameOver, this);
    }

    public void OnGameOver(GameOverEvent gameOverEvent)
    {
        bool win = gameOverEvent.Type == GameOverType.Win;
        CoroutineHelper.Stop(ref _showResults);
        // On the persistent runner, so hiding this canvas cannot lose the results; the step checks it still lives.
        _showResults = CoroutineHelper.WaitForAction(() =>
        {
            _showResults = null;
            if (!IsAlive || GameOverState is null) return;
            GameOverState.Setup(win);
            SetState(GameOverState, 0.2f);
        }, 1f, unscaledTime: true);
    }

    protected override void WhenDestroyed()
    {
        GlobalEventsManager.OnGameOver.Remove(OnGameOver);
        if (CoroutineHelper.IsInstanceExist) CoroutineHelper.Stop(ref _showResults);
    }
}
