/*
 * Checks generated pictures by reading their pixels: icons by shape and colour, currency and
 * avatar sprites at chosen points, and the registered pictures for size and visible content. The
 * first tests create icons directly or take sprites from GameArt, while the last one registers the
 * game content and walks through ContentObjects. Sample points are fractions of ICON_SIZE, so they
 * move with the size but depend on the drawn layout.
 */
using Engine;
using Engine.Content;
using Engine.Rendering;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class GameArtTests
{
    static float Alpha(Texture t, int x, int y) => t.GetPixel(x, y).A;

    /// <summary>
    /// The rows come from the enum, so a new icon kind is tested without a change here.
    /// </summary>
    public static TheoryData<IconKind> AllIcons() => new(Enum.GetValues<IconKind>());

    [Theory]
    [MemberData(nameof(AllIcons))]
    public void Every_icon_draws_a_shape_in_the_middle_on_a_clear_background(IconKind kind)
    {
        var icon = Icons.Create(kind, 64);

        Assert.Equal((64, 64), (icon.Width, icon.Height));
        Assert.Equal(0f, Alpha(icon, 0, 0));
        Assert.Equal(0f, Alpha(icon, 63, 63));
        int covered = 0;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                if (Alpha(icon, x, y) > 0.5f) covered++;
        // For 4096 pixels the bounds are 409 and 3686, which rules out an almost empty icon as
        // well as a filled square.
        Assert.InRange(covered, 64 * 64 / 10, 64 * 64 * 9 / 10);
    }

    [Fact]
    public void Icons_take_the_colour_given()
    {
        var red = Icons.Create(IconKind.Heart, 64, Color.Red);
        var centre = red.GetPixel(32, 28);
        Assert.True(centre.R > 0.9f && centre.G < 0.1f && centre.B < 0.1f, $"got {centre}");
    }

    [Fact]
    public void Each_currency_shows_its_own_icon_in_its_colour_and_avatars_show_a_light_figure_on_their_disc()
    {
        var kinds = Enum.GetValues<Currencies>().Select(c => GameArt.CurrencyLook(c).Icon).ToArray();
        // Two currencies with the same icon would shorten the distinct list.
        Assert.Equal(kinds.Length, kinds.Distinct().Count());

        var cash = GameArt.Sprites[GameArt.CurrencyIconId(Currencies.Cash)].Texture;
        var main = GameArt.CurrencyLook(Currencies.Cash).Color;
        // The coin's face between its ring and its rim is the main colour.
        var face = cash.GetPixel(GameArt.ICON_SIZE / 2, (int)(GameArt.ICON_SIZE * 0.14f));
        // The tolerance of 0.02 is about five steps of an 8-bit channel and absorbs rounding.
        Assert.True(MathF.Abs(face.R - main.R) < 0.02f && MathF.Abs(face.G - main.G) < 0.02f, $"got {face}");

        var avatar = GameArt.Sprites[GameArt.AvatarId(3)].Texture;
        Assert.Equal(0f, Alpha(avatar, 0, 0));
        var head = avatar.GetPixel(GameArt.ICON_SIZE / 2, (int)(GameArt.ICON_SIZE * 0.6f));
        // A point near the left edge at half height lies on the disc but outside the figure, so it
        // must be opaque and not light.
        var beside = avatar.GetPixel((int)(GameArt.ICON_SIZE * 0.12f), GameArt.ICON_SIZE / 2);
        Assert.True(head.R > 0.9f && head.G > 0.9f && head.B > 0.9f, $"head {head}");
        Assert.Equal(1f, beside.A, 2);
        Assert.False(beside.R > 0.9f && beside.G > 0.9f && beside.B > 0.9f, $"beside {beside}");
    }

    [Fact]
    public void Every_generated_picture_the_content_can_name_paints_at_its_size_and_shows_something()
    {
        // Pictures are painted when first shown, so a broken one would only fail then: each is painted here.
        GameContent.Register();
        var pictures = ContentObjects.All
            .Select(o => (o.Id, Texture: o.Value switch { Sprite s => s.Texture, Texture t => t, _ => null }))
            .Where(p => p.Texture is not null)
            .ToArray();
        // Without a lower bound the loop below would pass on an empty list.
        Assert.True(pictures.Length > 100, $"only {pictures.Length} pictures");

        // Several pictures are painted at the same time, so painting code must not write to state
        // it shares with other pictures.
        Parallel.ForEach(pictures, p => p.Texture!.EnsurePainted());
        foreach (var (id, texture) in pictures)
        {
            var pixels = texture!.Pixels;
            Assert.Equal(texture.Width * texture.Height * 4, pixels.Length);
            bool shows = false;
            // Pixels take four bytes with alpha last, so the scan starts at byte 3, moves by 4 and
            // stops at the first pixel that is not fully clear.
            for (int i = 3; i < pixels.Length && !shows; i += 4) shows = pixels[i] > 0;
            Assert.True(shows, $"{id} is blank");
        }
    }
}
