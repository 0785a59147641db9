/*
 * Builds the sprites for upgrade cards in code and serves them by string id. The first read of
 * Sprites runs Make, which draws one icon per entry of Kinds and one history panel per listed
 * rarity; later reads share that dictionary.
 */
using Engine;
using Engine.Art;
using Engine.Rendering;

namespace Roadforge.Game;

/// <summary>Generated icons of the upgrade cards (one per kind of effect) and the history backgrounds per rarity.</summary>
public static class UpgradeCardArt
{
    public static string IconId(string kind) => "Icon.Card." + kind;
    /// <summary>
    /// The enum member's name becomes part of the id, as in "Picture.CardHistory.Rare", so renaming
    /// a member changes the id.
    /// </summary>
    public static string HistoryBackgroundId(Rarity rarity) => "Picture.CardHistory." + rarity;

    /// <summary>The icon of each effect kind: a shape and a colour.</summary>
    public static readonly (string Kind, IconKind Icon, string Hex)[] Kinds =
    [
        ("Speed", IconKind.Bolt, "#F0642D"),
        ("Armor", IconKind.Badge, "#5A8FD8"),
        ("NextRoundArmor", IconKind.Heart, "#FF4D6A"),
        ("Control", IconKind.Arrow, "#3CC45A"),
        ("NitroBoost", IconKind.Bolt, "#36C5F0"),
        ("GunDamage", IconKind.Star, "#E8C23A"),
        ("OilLostControl", IconKind.Gem, "#8A6A2E"),
        ("BombDamage", IconKind.Star, "#F2762E"),
        ("ActiveSkillsReload", IconKind.Wrench, "#A9B6C4"),
        ("Lucky", IconKind.Star, "#B45CFF"),
        ("Lucky2ndTierBuy", IconKind.Gem, "#B45CFF"),
        ("ExpandInventory", IconKind.Lock, "#4CD964"),
        ("RoundReward", IconKind.Coin, "#F5B82E"),
    ];

    static readonly Lazy<IReadOnlyDictionary<string, Sprite>> s_sprites = new(Make);

    public static IReadOnlyDictionary<string, Sprite> Sprites => s_sprites.Value;

    static IReadOnlyDictionary<string, Sprite> Make()
    {
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var (kind, icon, hex) in Kinds)
        {
            var id = IconId(kind);
            // Add throws on a repeated id, so each kind may be listed only once.
            sprites.Add(id, new Sprite(Icons.Deferred(icon, id, 128, Color.FromHex(hex)), name: id));
        }
        foreach (var (rarity, hex) in new[] { (Rarity.Normal, "#8FA3BF"), (Rarity.Rare, "#3D8BFF"), (Rarity.Epic, "#B45CFF") })
        {
            var id = HistoryBackgroundId(rarity);
            // The border is the fill colour at 0.6 strength, with alpha set back to 1 so that the
            // scaling cannot leave it translucent.
            sprites.Add(id, Engine.Art.SpriteArt.RoundedPanel(18f, Color.FromHex(hex), (Color.FromHex(hex) * 0.6f) with { A = 1f }, 4f));
        }
        return sprites;
    }
}
