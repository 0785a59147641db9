using Roadforge.Common.UI;

namespace Roadforge.Screens;

/// <summary>The main in-game state; it carries the prepare-round and card-choice countdown.</summary>
public sealed class MainState : UICanvasController
{
    public TimerUI? TimerUI;
}
