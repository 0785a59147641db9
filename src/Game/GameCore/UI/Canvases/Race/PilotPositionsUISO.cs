using Engine.Content;
using Engine.Rendering;

namespace Roadforge.Screens;

/// <summary>How the standings rows are spaced and which places get a badge.</summary>
public sealed class PilotPositionsUISO : IValidated
{
    /// <summary>Canvas units between two rows.</summary>
    public float SpacingBetweenElements = 10f;

    /// <summary>Entry i is the badge of place i + 1.</summary>
    public Sprite[] TopPlaceSprites = [];

    public void Validate(ValidationReport report)
    {
        report.AtLeast(nameof(SpacingBetweenElements), SpacingBetweenElements, 0f);
        for (int i = 0; i < TopPlaceSprites.Length; i++)
            if (TopPlaceSprites[i] is null) report.Error($"{nameof(TopPlaceSprites)}[{i}]", "must name a sprite");
    }
}
