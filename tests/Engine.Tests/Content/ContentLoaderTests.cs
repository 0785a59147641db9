/*
 * Feeds small JSON texts to ContentLibrary and checks the objects, or the list of errors, that
 * come back. The nested types form a sample schema, which the static constructor registers in
 * ContentTypes under short names, next to a few code-made objects in ContentObjects. Both
 * registries are static, so their names and ids are shared state. File wraps asset records in a
 * content text whose line numbers are predictable, and Failure runs a load that has to throw. The
 * tests then look at values, references and validation, or at the file, asset, field and line of
 * each error.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Newtonsoft.Json;
using Xunit;

namespace Engine.Tests.Content;

public sealed class ContentLoaderTests
{
    public enum Coin { Cash, Token }

    public sealed class Price
    {
        /// <summary>
        /// These defaults differ from the Cash and 10 that Shop sets, which lets a test tell a
        /// price filled in place from one made afresh.
        /// </summary>
        public Coin Coin = Coin.Token;
        public float Value = 1;
    }

    /// <summary>
    /// An abstract type cannot be built from its fields alone, so an inline record needs a "type"
    /// to choose the subclass. A text in its place is taken as the id of another asset.
    /// </summary>
    public abstract class Effect : IValidated
    {
        public float Amount = 1;
        /// <summary>
        /// The problem goes into the report under the bare field name, and the owner's Include puts
        /// the path in front, as in Effects[1].Amount.
        /// </summary>
        public void Validate(ValidationReport report) => report.AtLeast(nameof(Amount), Amount, 0);
    }

    public sealed class SpeedEffect : Effect
    {
        public float Seconds = 2;
    }

    public sealed class ShieldEffect : Effect
    {
        public int Hits = 3;
    }

    /// <summary>
    /// This type has no Validate, so loading must also accept assets that do not check themselves.
    /// </summary>
    public sealed class Limits
    {
        public int MaxCells = 25;
    }

    public sealed class Shop : IValidated
    {
        public Price ItemPrice = new() { Coin = Coin.Cash, Value = 10 };
        /// <summary>
        /// The attribute makes Json.NET read this private field, and content has to use its exact
        /// name, underscore included.
        /// </summary>
        [JsonProperty] float[] _sellPrices = { 1, 2 };
        /// <summary>
        /// The initial entries show whether a given list replaces them or is appended, which is
        /// what Json.NET does by default.
        /// </summary>
        public List<int> Tiers = new() { 1, 2, 3 };
        public string Title = "Shop";
        public Vector2 Range = new(1, 2);
        public Color Tint = Color.White;
        public Dictionary<Coin, float> Rewards = new();
        public Limits? Limits;
        public Effect? Main;
        public List<Effect> Effects = new();

        public IReadOnlyList<float> SellPrices => _sellPrices;

        /// <summary>
        /// Price has no check of its own, so its path is written out here. Effects check
        /// themselves, and Include adds the index that tells one from another.
        /// </summary>
        public void Validate(ValidationReport report)
        {
            report.NotEmpty(nameof(_sellPrices), _sellPrices);
            report.AtLeast("ItemPrice.Value", ItemPrice.Value, 0);
            for (int i = 0; i < Effects.Count; i++) report.Include($"Effects[{i}]", Effects[i]);
        }
    }

    /// <summary>
    /// Sprite and Template fields are filled by the id of an object that code registered; an inline
    /// record is an error for them.
    /// </summary>
    public sealed class Level
    {
        public Sprite? Icon;
        public Template? Road;
        public List<Template> Extras = new();
        public Vector2Int Cards = new(1, 2);
    }

    /// <summary>
    /// Held in fields so that tests can check that a loaded asset refers to these very instances.
    /// </summary>
    static readonly Sprite s_coinIcon = new(new Texture(2, 2), name: "coin");
    static readonly Template s_road = new("road", _ => { });
    static readonly Template s_ramp = new("ramp", _ => { });

    /// <summary>
    /// xUnit makes a new instance of the class for each test, while a static constructor runs once
    /// and before any of them, so the shared registries are filled a single time.
    /// </summary>
    static ContentLoaderTests()
    {
        ContentObjects.Register("test.CoinIcon", s_coinIcon);
        ContentObjects.Register("test.Road", s_road);
        ContentObjects.Register("test.Ramp", s_ramp);
        ContentTypes.Register<Level>("Level");
        ContentTypes.Register<Shop>("Shop");
        ContentTypes.Register<Limits>("Limits");
        // Content and error messages use these short names, not the class names. Messages list the
        // choices alphabetically, Shield before Speed, whatever the order here.
        ContentTypes.Register<SpeedEffect>("Speed");
        ContentTypes.Register<ShieldEffect>("Shield");
    }

    static ContentText File(string name, params string[] assets) => new(name, "{ \"assets\": [\n" + string.Join(",\n", assets) + "\n] }");

    /// <summary>
    /// A load that succeeds, or throws another type of exception, fails the test here; otherwise
    /// the exception is returned so that its errors can be examined.
    /// </summary>
    static ContentLoadException Failure(params ContentText[] files) =>
        Assert.Throws<ContentLoadException>(() => ContentLibrary.FromTexts(files));

    [Fact]
    public void Fields_references_and_polymorphic_records_are_read()
    {
        var library = ContentLibrary.FromTexts(
            File("shop.json", """
                {
                  "id": "MainShop", "type": "Shop",
                  "ItemPrice": { "Coin": "Token", "Value": 2.5 },
                  "_sellPrices": [3, 4, 5],
                  "Title": "Garage",
                  "Range": [0.5, 8],
                  "Tint": "#FF000080",
                  "Rewards": { "Token": 3, "Cash": 1.5 },
                  "Limits": "SharedLimits",
                  "Main": { "type": "Shield", "Hits": 7 },
                  "Effects": [ { "type": "Speed", "Amount": 4, "Seconds": 0.5 }, { "type": "Shield" }, "SpeedAsset" ]
                }
                """),
            // References resolve whatever the file order.
            File("shared.json", """{ "id": "SharedLimits", "type": "Limits", "MaxCells": 9 }""", """{ "id": "SpeedAsset", "type": "Speed", "Amount": 6 }"""));

        var shop = library.Get<Shop>("MainShop");
        Assert.Equal((Coin.Token, 2.5f), (shop.ItemPrice.Coin, shop.ItemPrice.Value));
        Assert.Equal(new[] { 3f, 4f, 5f }, shop.SellPrices);
        Assert.Equal("Garage", shop.Title);
        Assert.Equal(new Vector2(0.5f, 8), shop.Range);
        // The last two digits are the alpha: hexadecimal 80 is 128, out of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), shop.Tint);
        // The pairs are compared in the order of the text, Token first, which is not the order of
        // the enum.
        Assert.Equal(new[] { (Coin.Token, 3f), (Coin.Cash, 1.5f) }, shop.Rewards.Select(p => (p.Key, p.Value)));
        // A reference gives the object stored under the id and not a copy, so a change to it would
        // show in both places.
        Assert.Same(library.Get<Limits>("SharedLimits"), shop.Limits);
        Assert.Equal(9, shop.Limits!.MaxCells);

        var main = Assert.IsType<ShieldEffect>(shop.Main);
        // Hits comes from the record, while Amount, which the record leaves out, keeps the 1 set
        // in the base class.
        Assert.Equal((7, 1f), (main.Hits, main.Amount));
        // A list may mix inline records with ids and keeps their order. The second entry gives
        // nothing but its type, so its Hits stay at 3.
        Assert.Collection(shop.Effects,
            e => Assert.Equal((4f, 0.5f), (e.Amount, Assert.IsType<SpeedEffect>(e).Seconds)),
            e => Assert.Equal(3, Assert.IsType<ShieldEffect>(e).Hits),
            e => Assert.Same(library.Get<SpeedEffect>("SpeedAsset"), e));
    }

    [Fact]
    public void Missing_fields_keep_their_initialisers_and_given_lists_replace_them()
    {
        var library = ContentLibrary.FromTexts(File("a.json",
            """{ "id": "Partial", "type": "Shop", "ItemPrice": { "Value": 4 }, "Tiers": [7] }""",
            """{ "id": "Bare", "type": "Shop" }"""));

        var partial = library.Get<Shop>("Partial");
        Assert.Equal((Coin.Cash, 4f), (partial.ItemPrice.Coin, partial.ItemPrice.Value));
        Assert.Equal(new[] { 7 }, partial.Tiers);

        // Bare is read after Partial in the same load, so its defaults also show that the values
        // of one asset do not leak into the next.
        var bare = library.Get<Shop>("Bare");
        Assert.Equal((Coin.Cash, 10f), (bare.ItemPrice.Coin, bare.ItemPrice.Value));
        Assert.Equal(new[] { 1f, 2f }, bare.SellPrices);
        Assert.Equal(new[] { 1, 2, 3 }, bare.Tiers);
        Assert.Equal(("Shop", new Vector2(1, 2), Color.White), (bare.Title, bare.Range, bare.Tint));
        Assert.Null(bare.Limits);
        Assert.Empty(bare.Effects);
    }

    [Fact]
    public void Code_made_objects_and_whole_number_vectors_are_read()
    {
        var level = ContentLibrary.FromTexts(File("level.json", """
            { "id": "L", "type": "Level", "Icon": "test.CoinIcon", "Road": "test.Road", "Extras": ["test.Ramp", "test.Road"], "Cards": [-3, 4] }
            """)).Get<Level>("L");

        Assert.Same(s_coinIcon, level.Icon);
        Assert.Same(s_road, level.Road);
        Assert.Equal(new[] { s_ramp, s_road }, level.Extras);
        Assert.Equal(new Vector2Int(-3, 4), level.Cards);
        // The same pair again is allowed; another object under a taken id is not.
        ContentObjects.Register("test.Road", s_road);
        // If an id could change hands, the object that content gets for it would depend on the
        // order of registration.
        Assert.Throws<InvalidOperationException>(() => ContentObjects.Register("test.Road", s_ramp));
    }

    /// <summary>
    /// Each row holds one asset with one mistake, then the expected asset id, field path and part
    /// of the message. The id is null when the record has none, and the field is null when the
    /// asset as a whole is at fault, as with a duplicate id. Paths reach down to the element or
    /// member, such as Effects[1] or ItemPrice.Value. Json.NET's $type is refused like any other
    /// unknown member, since types are chosen by registered name.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "s", "type": "Level", "Icon": "test.Missing" }""", "s", "Icon", "no Sprite was registered by code with the id 'test.Missing'")]
    [InlineData("""{ "id": "s", "type": "Level", "Icon": "test.Road" }""", "s", "Icon", "'test.Road' is a Template, but this field needs a Sprite")]
    [InlineData("""{ "id": "s", "type": "Level", "Road": { "Name": "x" } }""", "s", "Road", "expected the id of a Template")]
    [InlineData("""{ "id": "s", "type": "Level", "Cards": [1, 2.5] }""", "s", "Cards", "expected a list of two whole numbers [x, y], found a list")]
    [InlineData("""{ "id": "test.Road", "type": "Level" }""", "test.Road", null, "duplicate id; code registered a Template with it")]
    [InlineData("""{ "id": "s", "type": "Shop", "Limits": "Nowhere" }""", "s", "Limits", "no asset has the id 'Nowhere'")]
    [InlineData("""{ "id": "s", "type": "Shop", "Limits": "s" }""", "s", "Limits", "'s' is a Shop, but this field needs a Limits")]
    [InlineData("""{ "id": "s", "type": "Shop", "Effects": [ { "type": "Speed" }, { "type": "Teleport" } ] }""", "s", "Effects[1]", "unknown type 'Teleport' for a Effect; one of: Shield, Speed")]
    [InlineData("""{ "id": "s", "type": "Shop", "Main": { "type": "Limits" } }""", "s", "Main", "unknown type 'Limits' for a Effect")]
    [InlineData("""{ "id": "s", "type": "Shop", "Main": { "Amount": 2 } }""", "s", "Main", "needs \"type\", one of: Shield, Speed")]
    [InlineData("""{ "id": "s", "type": "Shop", "Main": 3 }""", "s", "Main", "expected the id of a Effect or an object")]
    [InlineData("""{ "id": "s", "type": "Shop", "Title": 5 }""", "s", "Title", "expected a text, found the number 5")]
    [InlineData("""{ "id": "s", "type": "Shop", "Tiers": [1, 1.5] }""", "s", "Tiers[1]", "expected a whole number, found the number 1.5")]
    [InlineData("""{ "id": "s", "type": "Shop", "ItemPrice": { "Value": "ten" } }""", "s", "ItemPrice.Value", "expected a number, found the text \"ten\"")]
    [InlineData("""{ "id": "s", "type": "Shop", "ItemPrice": { "Coin": "Gold" } }""", "s", "ItemPrice.Coin", "Gold")]
    [InlineData("""{ "id": "s", "type": "Shop", "Range": [1, "x"] }""", "s", "Range", "expected a list of two numbers [x, y], found a list")]
    [InlineData("""{ "id": "s", "type": "Shop", "Tint": "red" }""", "s", "Tint", "expected a colour")]
    [InlineData("""{ "id": "s", "type": "Shop", "Colour": "red" }""", "s", "Colour", "Could not find member 'Colour'")]
    [InlineData("""{ "id": "s", "type": "Shop", "$type": "System.IO.File, System.IO" }""", "s", "$type", "Could not find member '$type'")]
    [InlineData("""{ "id": "s", "type": "Castle" }""", "s", "type", "unknown type 'Castle'; known types: ")]
    [InlineData("""{ "type": "Shop" }""", null, "assets[0].id", "every asset needs an \"id\"")]
    [InlineData("""{ "id": "s", "type": "Shop", "Tiers": null }""", "s", "Tiers", "must be a list, not null")]
    [InlineData("""{ "id": "s", "type": "Shop", "_sellPrices": null }""", "s", "_sellPrices", "must be a list, not null")]
    [InlineData("""{ "id": "s", "type": "Shop", "Rewards": null }""", "s", "Rewards", "must be a map, not null")]
    [InlineData("""{ "id": "s", "type": "Level", "Extras": null }""", "s", "Extras", "must be a list, not null")]
    public void Each_authoring_mistake_gives_one_error_naming_asset_and_field(string asset, string? assetId, string? field, string message)
    {
        // Single also rules out follow-up errors, where one mistake would be reported a second
        // time further on.
        var error = Assert.Single(Failure(File("shop.json", asset)).Errors);
        Assert.Equal(("shop.json", assetId, field), (error.File, error.AssetId, error.FieldPath));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // Each record is written on one line, right after the opening line from File, so the line
        // is 2 whichever field is wrong.
        Assert.Equal(2, error.Line);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n\t")]
    public void An_empty_file_is_named_and_said_to_be_empty(string text)
    {
        var error = Assert.Single(Failure(new ContentText("shop/empty.json", text)).Errors);
        // With no asset, field or line to point at, the text is just the file name and the
        // message.
        Assert.Equal("shop/empty.json: the file is empty; a content file holds { \"assets\": [ ... ] }", error.ToString());
    }

    [Fact]
    public void Required_assets_that_are_missing_or_of_another_type_are_named()
    {
        // The four cover each outcome: present, present with another type, absent, and present but
        // of an unknown type.
        RequiredAsset[] required = [new("MainShop", typeof(Shop)), new("SharedLimits", typeof(Limits)), new("Gone", typeof(Shop)), new("Broken", typeof(Shop))];
        var failure = Assert.Throws<ContentLoadException>(() => ContentLibrary.FromTexts(required,
            File("shop.json", """{ "id": "MainShop", "type": "Shop" }""", """{ "id": "SharedLimits", "type": "Shop" }""", """{ "id": "Broken", "type": "Castle" }""")));

        // No file can be blamed for a missing asset, so that error is filed under "content". A
        // wrong type is reported at the file and line of the record that has the id.
        Assert.Equal(new[]
        {
            "content: asset 'Gone': missing: the game needs a Shop with this id, and no content file has one",
            "shop.json(3): asset 'SharedLimits': is a Shop, but the game needs a Limits with this id",
        }, failure.Errors.Where(e => e.AssetId != "Broken").Select(e => e.ToString()));
        // The asset of an unknown type has its own error and no second one.
        Assert.Single(failure.Errors, e => e.AssetId == "Broken");
        // The first two requirements are met by this text, so the load succeeds and holds both
        // assets.
        Assert.Equal(2, ContentLibrary.FromTexts(required[..2], File("shop.json", """{ "id": "MainShop", "type": "Shop" }""", """{ "id": "SharedLimits", "type": "Limits" }""")).Count);
    }

    [Fact]
    public void Every_problem_of_every_file_is_listed_in_one_failure()
    {
        var failure = Failure(
            File("a.json",
                """{ "id": "Good", "type": "Limits" }""",
                """{ "id": "Broken", "type": "Castle" }""",
                // A reference to an asset whose type was unknown is not a second error.
                """{ "id": "UsesBroken", "type": "Shop", "Limits": "Broken", "Title": false }"""),
            new ContentText("b.json", "{ \"assets\": [\n  { \"id\": \"x\",\n    \"type\": }\n] }"),
            File("c.json", """{ "id": "Good", "type": "Limits", "MaxCells": 3 }"""));

        Assert.Collection(failure.Errors,
            e => Assert.Equal(("a.json", "Broken", "type", 3), (e.File, e.AssetId, e.FieldPath, e.Line!.Value)),
            e => Assert.Equal(("a.json", "UsesBroken", "Title", 4), (e.File, e.AssetId, e.FieldPath, e.Line!.Value)),
            e => Assert.Equal(("b.json", null, 3), (e.File, e.AssetId, e.Line!.Value)),
            e => Assert.Equal(("c.json", "Good", "duplicate id; the first asset with it is in a.json"), (e.File, e.AssetId, e.Message)));
        // The exception's message contains the text of each error, so a log that shows the message
        // alone still has the full list.
        foreach (var e in failure.Errors) Assert.Contains(e.ToString(), failure.Message, StringComparison.Ordinal);
        Assert.Contains("a.json(4): asset 'UsesBroken' field 'Title': expected a text, found false", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Validation_errors_are_reported_with_their_field_and_line()
    {
        var failure = Failure(File("shop.json", """
            {
              "id": "s", "type": "Shop",
              "_sellPrices": [],
              "ItemPrice": { "Value": -1 },
              "Effects": [ { "type": "Speed" }, { "type": "Shield", "Amount": -2 } ]
            }
            """));

        // A failed check does not end validation, so all three problems of the asset are listed.
        // The first effect passes with its default Amount of 1.
        Assert.Equal(new[]
        {
            "shop.json(4): asset 's' field '_sellPrices': must not be empty",
            "shop.json(5): asset 's' field 'ItemPrice.Value': is -1, must be at least 0",
            "shop.json(6): asset 's' field 'Effects[1].Amount': is -2, must be at least 0",
        }, failure.Errors.Select(e => e.ToString()));
    }

    [Fact]
    public void Lookups_find_assets_by_id_and_type()
    {
        var library = ContentLibrary.FromTexts(File("a.json",
            """{ "id": "Fast", "type": "Speed" }""",
            """{ "id": "Wall", "type": "Shield" }""",
            """{ "id": "Caps", "type": "Limits" }"""));

        Assert.Equal(3, library.Count);
        // All matches by base type as well and keeps the order of the text; Caps is not an Effect
        // and is left out.
        Assert.Equal(new Effect[] { library.Get<SpeedEffect>("Fast"), library.Get<ShieldEffect>("Wall") }, library.All<Effect>());
        Assert.True(library.TryGet<Effect>("Wall", out var wall));
        Assert.Equal("Wall", library.IdOf(wall));
        // TryGet answers false both for an asset of another type and for an unknown id. Get throws
        // the same exception type in both cases, and for the first its message names the actual
        // type.
        Assert.False(library.TryGet<Limits>("Wall", out _));
        Assert.False(library.TryGet<Limits>("Nothing", out _));
        Assert.Contains("'Wall' is a Shield, not a Limits", Assert.Throws<KeyNotFoundException>(() => library.Get<Limits>("Wall")).Message, StringComparison.Ordinal);
        Assert.Throws<KeyNotFoundException>(() => library.Get<Limits>("Nothing"));
        // This object holds the same 25 as Caps but did not come from the library, so it has no
        // id.
        Assert.Null(library.IdOf(new Limits()));
    }

    [Fact]
    public void A_folder_is_read_with_its_sub_folders_and_files_are_named_by_relative_path()
    {
        // A new name for each run keeps parallel or interrupted runs from reading one another's
        // files.
        var folder = Path.Combine(Path.GetTempPath(), "roadforge-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "shop"));
        try
        {
            System.IO.File.WriteAllText(Path.Combine(folder, "limits.json"), """{ "assets": [ { "id": "Caps", "type": "Limits" } ] }""");
            System.IO.File.WriteAllText(Path.Combine(folder, "shop", "main.json"), """{ "assets": [ { "id": "Main", "type": "Shop", "Limits": "Caps" } ] }""");
            // This text is not JSON, so the load can succeed only if files with other extensions
            // are passed over.
            System.IO.File.WriteAllText(Path.Combine(folder, "README.md"), "not content");

            var library = ContentLibrary.FromFolder(folder);
            // The shop in the sub-folder refers to an asset in the folder above, so the whole tree
            // must resolve as one library.
            Assert.Same(library.Get<Limits>("Caps"), library.Get<Shop>("Main").Limits);

            // The outer brace is left open. The error is expected to name the file with a forward
            // slash, whatever separator the platform uses.
            System.IO.File.WriteAllText(Path.Combine(folder, "shop", "broken.json"), "{ \"assets\": [ ] ");
            Assert.Equal("shop/broken.json", Assert.Single(Assert.Throws<ContentLoadException>(() => ContentLibrary.FromFolder(folder)).Errors).File);
        }
        finally
        {
            // Runs even when an assertion throws, so a failed test leaves no folder behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
