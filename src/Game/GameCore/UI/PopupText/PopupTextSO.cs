using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;

namespace Roadforge.Screens;

/// <summary>How a floating text rises and fades.</summary>
public class PopupTextSO : IValidated
{
    public float AppearFlyDuration;
    public float AppearFlyHeight;
    public Ease AppearFlyEase;
    public float DisappearDuration;
    public Vector3 DisappearScale;

    public virtual void Validate(ValidationReport report)
    {
        report.AtLeast(nameof(AppearFlyDuration), AppearFlyDuration, 0f);
        report.AtLeast(nameof(DisappearDuration), DisappearDuration, 0f);
    }
}

/// <summary>A floating text with an up or down arrow.</summary>
public sealed class DamageBoostPopupTextSO : PopupTextSO
{
    public Sprite? BoostUpSprite;
    public Sprite? BoostDownSprite;
}
