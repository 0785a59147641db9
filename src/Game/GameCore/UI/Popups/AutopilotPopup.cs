using Roadforge.Common.UI;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>A title shown while the car drives itself, such as "Pit stop".</summary>
public class AutopilotPopup : AutoAcceptPopup
{
    public UIText? _title;

    public void Show(string title, Action<PopupResults>? callback)
    {
        if (_title is not null) _title.Content = title;
        SetResultCallback(callback);
        Show();
        AcceptAfterHideDelay();
    }
}
