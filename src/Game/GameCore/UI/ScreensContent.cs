/*
 * Registers three screen asset types under fixed names and three tinted badge sprites under
 * generated ids, so content can refer to them by string. The sprites sit behind a lazy value: the
 * first read, normally from Register, builds them, and later reads get the same instances.
 */
using System.Globalization;
using Engine;
using Engine.Art;
using Engine.Content;
using Engine.Rendering;

namespace Roadforge.Screens;

/// <summary>Makes the screens' asset types and generated pictures nameable in content files.</summary>
public static class ScreensContent
{
    public const string PILOT_POSITIONS = "PilotPositionsUI";
    public const string DAMAGE_TEXT = "PopupText.Damage";
    public const string MERGE_TEXT = "PopupText.Merge";
    public const int PLACE_BADGES = 3;

    static readonly Lazy<Sprite[]> s_placeBadges = new(() =>
    {
        // The order is the ranking: index 0 is place 1 and gets the id "Badge.Place.1". Register
        // applies the same i + 1, so both loops must shift together.
        string[] colours = ["#F5C542", "#C9D1DB", "#D98B4A"];
        var badges = new Sprite[colours.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            var id = PlaceBadgeId(i + 1);
            badges[i] = new Sprite(Icons.Deferred(IconKind.Badge, id, 96, Color.FromHex(colours[i])), name: id);
        }
        return badges;
    });

    /// <summary>Gold, silver and bronze shields of the first three places.</summary>
    public static IReadOnlyList<Sprite> PlaceBadges => s_placeBadges.Value;

    public static string PlaceBadgeId(int place) => "Badge.Place." + place.ToString(CultureInfo.InvariantCulture);

    public static void Register()
    {
        ContentTypes.Register<PopupTextSO>("PopupTextSO");
        ContentTypes.Register<DamageBoostPopupTextSO>("DamageBoostPopupTextSO");
        ContentTypes.Register<PilotPositionsUISO>("PilotPositionsUISO");
        for (int i = 0; i < PlaceBadges.Count; i++) ContentObjects.Register(PlaceBadgeId(i + 1), PlaceBadges[i]);
    }
}
