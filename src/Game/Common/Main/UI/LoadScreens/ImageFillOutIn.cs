/*
 * Turns covering progress into the fill amount of one image, and reads that amount back as the
 * coverage from which the base class starts a show or hide. Animated steps also set the origin for
 * their direction; the end states leave it alone.
 */
using Engine;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>Covers by filling a filled image: in from one origin, out towards another.</summary>
public sealed class ImageFillOutIn : LoadScreen
{
    public Image? _fillImage;

    /// <summary>Fill origins of the image's fill method used while showing and while hiding.</summary>
    public int _fillInOrigin;
    public int _fillOutOrigin = 1;

    public Image? FillImage => _fillImage.Alive() ? _fillImage : null;

    public override void SetTransitionColor(Color color)
    {
        if (FillImage is { } image) image.Color = color;
    }

    public void SetFillInOrigin(int origin)
    {
        _fillInOrigin = origin;
        // A later show picks up the stored origin through ShowAt, so only a running one is updated
        // here.
        if (CurrentState == LoadScreenState.Showing && FillImage is { } image) image.FillOrigin = origin;
    }

    public void SetFillOutOrigin(int origin)
    {
        _fillOutOrigin = origin;
        if (CurrentState == LoadScreenState.Hiding && FillImage is { } image) image.FillOrigin = origin;
    }

    public void SetFillMethod(FillMethod method)
    {
        if (FillImage is { } image) image.FillMethod = method;
    }

    /// <summary>
    /// Without a live image this is 0, so a show still waits its full time while a hide skips its
    /// animation.
    /// </summary>
    protected override float Coverage => FillImage?.FillAmount ?? 0f;

    protected override void ShowAt(float progress) => Fill(_fillInOrigin, _transitionIn.Evaluate(progress));

    protected override void HideAt(float progress) => Fill(_fillOutOrigin, _transitionOut.Evaluate(progress));

    protected override void SetCovered(bool atOnce) => Fill(null, 1f);

    protected override void SetUncovered(bool atOnce) => Fill(null, 0f);

    /// <summary>
    /// A null origin keeps the image's current one.
    /// </summary>
    void Fill(int? origin, float amount)
    {
        if (FillImage is not { } image) return;
        if (origin is { } o) image.FillOrigin = o;
        image.FillAmount = amount;
    }
}
