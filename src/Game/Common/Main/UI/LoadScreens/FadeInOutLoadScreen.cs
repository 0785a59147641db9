/*
 * Uses one canvas group's alpha both as the visual and as the coverage the base class reads, so a
 * hide begun mid-show starts from the alpha reached.
 */
using Engine;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>Covers by fading in a canvas group over its background image.</summary>
public sealed class FadeInOutLoadScreen : LoadScreen
{
    public Image? _backgroundImage;

    CanvasGroup? _canvasGroup;

    CanvasGroup Group => _canvasGroup ??= SceneObject.GetOrAddComponent<CanvasGroup>();

    public override void SetTransitionColor(Color color)
    {
        if (_backgroundImage.Alive()) _backgroundImage.Color = color;
    }

    protected override float Coverage => Group.Alpha;

    /// <summary>
    /// Coverage must read 0 here: a group left at alpha 1 would make ShowRoutine skip the fade.
    /// </summary>
    protected override void PrepareShow() => Group.Alpha = 0f;

    protected override void ShowAt(float progress) => Group.Alpha = _transitionIn.Evaluate(progress);

    protected override void HideAt(float progress) => Group.Alpha = _transitionOut.Evaluate(progress);

    /// <summary>
    /// An animated end takes the curve's last value; a jump ignores the curve.
    /// </summary>
    protected override void SetCovered(bool atOnce) => Group.Alpha = atOnce ? 1f : _transitionIn.Evaluate(1f);

    protected override void SetUncovered(bool atOnce) => Group.Alpha = atOnce ? 0f : _transitionOut.Evaluate(0f);
}
