/*
 * Checks that the content reader's warm-up fills each listed field and leaves its type
 * unregistered. WarmUp returns the object it read, and the test looks up that object's public
 * fields by name through reflection.
 */
using System.Collections;
using System.Numerics;
using Engine.Content;
using Xunit;

namespace Engine.Tests.Content;

public sealed class ContentWarmUpTests
{
    [Fact]
    public void The_warm_up_reads_every_field_of_its_text_without_errors_and_registers_nothing()
    {
        var read = ContentLoader.WarmUp(out var errors);

        Assert.Empty(errors);
        // A field that is renamed or not public makes GetField return null, so the test fails here
        // with an exception.
        object? Field(string name) => read.GetType().GetField(name)!.GetValue(read);
        // A field the reader skipped would keep its initial value.
        Assert.Equal(3, Field("Count"));
        Assert.Equal(0.5f, Field("Ratio"));
        Assert.Equal(2d, Field("Share"));
        Assert.Equal(true, Field("Flag"));
        Assert.Equal("x", Field("Text"));
        Assert.Equal(Color.FromHex("#336699"), Field("Colour"));
        Assert.Equal(new Vector2(1, 2), Field("Point"));
        Assert.Equal(DayOfWeek.Monday, Field("Day"));
        Assert.Equal([1, 2], (List<int>)Field("Numbers")!);
        Assert.Single((IList)Field("Children")!);
        Assert.Equal(1.5f, ((Dictionary<string, float>)Field("Map")!)["k"]);
        // If the type stayed registered, content files could name it.
        Assert.False(ContentTypes.IsRegistered(read.GetType()));
    }
}
