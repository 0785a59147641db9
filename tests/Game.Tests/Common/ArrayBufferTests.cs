/*
 * Checks ArrayBuffer, a growable list with a cursor that wraps around at the end. The tests move
 * the cursor with GetNext and SkipCurrent, read it with Peak, and show that adding and enumerating
 * leave it in place. They also pin down when the buffer stops sharing the array it was given and
 * which calls throw on an empty buffer.
 */
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class ArrayBufferTests
{
    [Fact]
    public void The_cursor_wraps_and_one_element_is_handed_out_forever()
    {
        var three = new ArrayBuffer<int>(new[] { 10, 11, 12 });
        Assert.Equal(new[] { 10, 11, 12, 10, 11 }, Enumerable.Range(0, 5).Select(_ => three.GetNext()));
        var one = new ArrayBuffer<int>(new[] { 7 });
        Assert.Equal(7, one.GetNext());
        Assert.Equal(7, one.GetNext());
        // With one element the cursor wraps to 0 after each step, so the index is still 0 after
        // two calls.
        Assert.Equal(0, one.GetCurrentIndexAndIncrement());
    }

    [Fact]
    public void Adding_keeps_the_cursor_on_its_element_and_then_reaches_the_new_ones()
    {
        var b = new ArrayBuffer<string>(new[] { "a", "b", "c" });
        b.SkipCurrent();
        b.SkipCurrent();
        b.Add(new[] { "d", "e" });
        Assert.Equal("c", b.Peak());
        b.SkipCurrent();
        Assert.Equal("d", b.Peak());
        // The cursor is at index 3 by now, yet enumeration starts from the first element.
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, b);
    }

    [Fact]
    public void Enumerating_leaves_the_cursor_alone_and_visits_elements_added_meanwhile()
    {
        var b = new ArrayBuffer<int>(new[] { 1, 2 });
        b.SkipCurrent();
        var seen = new List<int>();
        foreach (var item in b)
        {
            seen.Add(item);
            if (item == 2) b.Add(3);
        }
        Assert.Equal([1, 2, 3], seen);
        // One skip put the cursor on index 1, and neither the loop nor the Add inside it moved it.
        Assert.Equal(2, b.Peak());
    }

    [Fact]
    public void The_given_array_is_shared_until_the_first_add()
    {
        var source = new[] { 1, 2 };
        var b = new ArrayBuffer<int>(source);
        source[0] = 5;
        Assert.Equal(5, b[0]);
        // Adding moves the elements to storage of the buffer's own, so the later write of 9 to the
        // source no longer shows and the 5 stays.
        b.Add(3);
        source[0] = 9;
        Assert.Equal(5, b[0]);
    }

    [Fact]
    public void Bad_indices_and_an_empty_buffer_are_out_of_range_and_skip_on_empty_does_nothing()
    {
        var b = new ArrayBuffer<int>(new[] { 1 });
        Assert.Throws<ArgumentOutOfRangeException>(() => b[1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => b[-1] = 0);
        var empty = new ArrayBuffer<int>(Array.Empty<int>());
        empty.SkipCurrent();
        Assert.Throws<ArgumentOutOfRangeException>(() => empty.Peak());
        Assert.Throws<ArgumentOutOfRangeException>(() => empty.GetNext());
    }
}
