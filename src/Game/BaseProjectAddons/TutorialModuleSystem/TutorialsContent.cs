using Engine.Content;

namespace Roadforge.Addons;

/// <summary>Makes the tutorial steps and overlay tool records nameable in content files.</summary>
public static class TutorialsContent
{
    public static void Register()
    {
        ContentTypes.Register<Tutorial>("Tutorial");
        ContentTypes.Register<TapOnScreen>("TapOnScreen");
        ContentTypes.Register<TapOnButton>("TapOnButton");
        ContentTypes.Register<ArrowUIInvokeData>("ArrowUIInvokeData");
        ContentTypes.Register<AttentionMaskInvokeData>("AttentionMaskInvokeData");
        ContentTypes.Register<FingerUIInvokeData>("FingerUIInvokeData");
        ContentTypes.Register<InvisibleLinkedButtonInvokeData>("InvisibleLinkedButtonInvokeData");
        ContentTypes.Register<TextUIInvokeData>("TextUIInvokeData");
        ContentTypes.Register<TempUIObjectInvokeData>("TempUIObjectInvokeData");
        ContentTypes.Register<UIObjectParentChangeInvokeData>("UIObjectParentChangeInvokeData");
        ContentTypes.Register<CollectionsTutorial>("CollectionsTutorial");
    }
}
