using Engine.UI;
using Roadforge.Common.UI;

namespace Roadforge.Tests.Common.UI;

// The screens and popups that several UI tests build, in one place.

/// <summary>A screen with nothing of its own.</summary>
public sealed class PlainScreen : UICanvasController { }

/// <summary>A second kind of plain screen, for tests that look screens up by kind.</summary>
public sealed class OtherPlainScreen : UICanvasController { }

/// <summary>A popup with nothing of its own.</summary>
public sealed class PlainPopup : UIPopup { }

/// <summary>A menu whose Play button fades over to the garage, a screen each test scene makes its own.</summary>
public sealed class MenuScreen : UICanvasController
{
    public Button Play = null!;
    public UICanvasController Garage = null!;

    protected override void InitReferencesOnce()
    {
        base.InitReferencesOnce();
        Play.Clicked.Add(() => UIManager.instance!.SwitchCanvasTo(Garage, 0.25f, 0.25f));
    }
}
