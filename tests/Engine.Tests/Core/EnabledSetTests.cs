/*
 * Checks the order of an EnabledSet after removals, and that repeated adds and removes have no
 * effect.
 */
using Xunit;

namespace Engine.Tests.Core;

public sealed class EnabledSetTests
{
    [Fact]
    public void Removal_moves_the_last_item_into_the_gap_and_repeats_change_nothing()
    {
        var set = new EnabledSet<string>();
        foreach (var item in new[] { "a", "b", "c", "d" }) set.Add(item);
        set.Add("b");

        // Here d, the last of four, fills slot 0; c is last by its turn, so removing it moves
        // nothing.
        set.Remove("a");
        Assert.Equal(new[] { "d", "b", "c" }, set.Items);
        set.Remove("a");
        set.Remove("c");
        Assert.Equal(new[] { "d", "b" }, set.Items);
        set.Remove("b");
        set.Remove("d");
        Assert.Empty(set.Items);

        // Removed items can come back, and the moved ones are still found.
        set.Add("a");
        set.Add("b");
        set.Remove("a");
        set.Remove("b");
        Assert.Empty(set.Items);
    }
}
