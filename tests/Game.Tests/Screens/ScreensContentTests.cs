/*
 * Checks the rules on card drop ranges in the costs asset by loading small JSON texts made on the
 * spot, and looks at one value of the authored content. GameContent.Register runs once, before any
 * test, so that the asset type names in those texts can be resolved.
 */
using Engine.Content;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Screens;

public sealed class ScreensContentTests
{
    static ScreensContentTests() => GameContent.Register();

    /// <summary>
    /// Wraps the fields in a library with a single asset and fetches it; a rule that is broken
    /// surfaces as a ContentLoadException.
    /// </summary>
    static void Load(string type, string fields) =>
        ContentLibrary.FromTexts(new ContentText("test.json", $$"""{ "assets": [ { "id": "A", "type": "{{type}}", {{fields}} } ] }""")).Get<object>("A");

    /// <summary>
    /// Ends with a comma, so another field must follow it.
    /// </summary>
    const string COSTS = """ "_sellItemCostPerLevels": [1], "_expandInventoryCellCostPerBuy": [1], """;

    [Theory]
    [InlineData(COSTS + """ "WinCardTypesAmountRange": [3, 1] """, "WinCardTypesAmountRange", "end must not be below its start")]
    [InlineData(COSTS + """ "LoseCardsPerTypeAmountRange": [-1, 2] """, "LoseCardsPerTypeAmountRange", "must start at 0")]
    public void Card_drop_ranges_must_run_from_zero_up(string fields, string field, string message)
    {
        var failure = Assert.Throws<ContentLoadException>(() => Load("CostsSharedSO", fields));
        Assert.Contains(failure.Errors, e => e.FieldPath == field && e.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Equal_range_ends_are_fine_and_the_authored_content_drops_new_cards()
    {
        // Passes by not throwing: a range of one value, 2 to 2, is valid.
        Load("CostsSharedSO", COSTS + """ "WinCardTypesAmountRange": [2, 2] """);
        var costs = GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);
        Assert.True(costs.DropNewCardGamesCount > 0);
    }
}
