/*
 * Fills in the round number and outcome, then shows itself and lets the base class accept it after
 * the hide delay. Show rewrites the icon's state on both paths, because the same popup serves
 * round after round.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>The outcome of one round: its number and a win, loss or draw line with a lost heart.</summary>
public class RoundWinLosePopup : AutoAcceptPopup
{
    public UIText? _round;
    public UIText? _info;
    public Image? _roundOverIcon;
    public Sprite? _lostHeartSprite;
    /// <summary>
    /// A composite format string: {0} takes the round, so 3 gives "Round 3".
    /// </summary>
    public string _roundString = "Round {0}";
    public string _winInfoString = "Round won!";
    public string _loseInfoString = "Round lost";
    public string _drawInfoString = "Draw";

    public void Show(int round, GameOverType roundOver, Action<PopupResults>? callback)
    {
        if (_round is not null) _round.Content = string.Format(CultureInfo.InvariantCulture, _roundString, round);
        if (roundOver == GameOverType.Win)
        {
            if (_info is not null) _info.Content = _winInfoString;
            if (_roundOverIcon is not null) _roundOverIcon.Enabled = false;
        }
        else
        {
            // Whatever is neither a win nor a draw reads as a loss; a draw shows the lost heart
            // too.
            if (_info is not null) _info.Content = roundOver == GameOverType.Draw ? _drawInfoString : _loseInfoString;
            if (_roundOverIcon is not null)
            {
                _roundOverIcon.Enabled = true;
                _roundOverIcon.Sprite = _lostHeartSprite;
            }
        }
        // The callback is set before the timer starts, so the automatic accept finds it.
        SetResultCallback(callback);
        Show();
        AcceptAfterHideDelay();
    }
}
