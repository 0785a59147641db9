using Engine.Content;

namespace Roadforge.Screens;

/// <summary>Makes the screens' asset types nameable in content files.</summary>
public static class ScreensContent
{
    public static void Register()
    {
        ContentTypes.Register<PopupTextSO>("PopupTextSO");
        ContentTypes.Register<DamageBoostPopupTextSO>("DamageBoostPopupTextSO");
    }
}
