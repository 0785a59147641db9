using System.Runtime.Serialization;
using Roadforge.Common;

namespace Roadforge.Addons;

/// <summary>A step that ends when the player clicks the button it points at, through the manager's invisible button
/// laid over it (the real button acts first).</summary>
public sealed class TapOnButton : TutorialStep
{
    InvisibleLinkedButton? _invisibleLinkedButton;

    public TapOnButton() => EnsureLinkedButtonTool();

    public TapOnButton(string name, bool blockUIRaycasts = true, float completeIgnoreTime = 0f, ToolInvokeData[]? tools = null)
        : base(name, blockUIRaycasts, completeIgnoreTime, tools) => EnsureLinkedButtonTool();

    public InvisibleLinkedButton? InvisibleLinkedButton => _invisibleLinkedButton;

    [OnDeserialized]
    void AfterLoad(StreamingContext context) => EnsureLinkedButtonTool();

    // The step can only end through the invisible button, so it always carries the tool that places it.
    void EnsureLinkedButtonTool()
    {
        foreach (var tool in ToolsInvokeData)
            if (tool is InvisibleLinkedButtonInvokeData) return;
        AppendTool(new InvisibleLinkedButtonInvokeData());
    }

    public override void Start(System.Action onComplete)
    {
        if (InProgress) return;
        base.Start(onComplete);
        if (_tutorialManager is null) return;
        _invisibleLinkedButton = _tutorialManager.GetInvisibleButton();
        _invisibleLinkedButton.OnClick.Add(Complete, _tutorialManager);
        PlayerInput.OnTouchBegan.Add(CompleteWithoutButton, _tutorialManager);
    }

    public override void ForceStop()
    {
        base.ForceStop();
        _invisibleLinkedButton?.OnClick.Remove(Complete);
        PlayerInput.OnTouchBegan.Remove(CompleteWithoutButton);
    }

    // With no button to press the step could never end while the blocker holds the screen: a tap ends it instead.
    void CompleteWithoutButton()
    {
        foreach (var tool in ToolsInvokeData)
            if (tool is InvisibleLinkedButtonInvokeData { TargetMissing: true })
            {
                Complete();
                return;
            }
    }

    public override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        _invisibleLinkedButton = null;
    }
}
