/*
 * Tests the configuration assets: the shipped content folder, the lookups and prices the assets
 * compute, and the errors that loading reports for bad values. Most tests build a library from a
 * short JSON text through Asset, which wraps the given fields in a single asset with the id "A".
 * The static constructor registers the game's content first, so that texts can name generated
 * pictures, clips and mixer groups by id.
 */
using Engine.Content;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class ConfigurationTests
{
    static ConfigurationTests() => GameContent.Register();

    /// <summary>
    /// The doubled dollar sign makes double braces the placeholders, so single braces stay plain
    /// JSON. The text goes through the same load and checks as a larger library, and a bad value
    /// throws here before Get is reached.
    /// </summary>
    static T Asset<T>(string type, string fields) where T : class =>
        ContentLibrary.FromTexts(new ContentText("test.json", $$"""{ "assets": [ { "id": "A", "type": "{{type}}", {{fields}} } ] }"""))
            .Get<T>("A");

    [Fact]
    public void The_content_folder_loads_without_errors_and_holds_the_games_assets()
    {
        // Drops a library that an earlier test may have loaded, so that Load reads the folder
        // again.
        GameContent.Reset();
        var library = GameContent.Load();

        Assert.Same(library, GameContent.Library);
        var users = library.Get<UsersConfigSO>(GameContent.USERS_CONFIG);
        Assert.True(users.FakeUsers.Count >= 100, "the leaderboard has at least a hundred fake users");
        Assert.Same(GameArt.Sprites[GameArt.AvatarId(1)], users.GetAvatarSprite(1));
        Assert.Same(GameArt.Sprites[GameArt.CurrencyIconId(Currencies.Token)], GameContent.CurrenciesSettings.GetCurrencyIconByType(Currencies.Token));
        // Compares sequences, so a currency that is missing from the content or stands out of enum
        // order fails here.
        Assert.Equal(Enum.GetValues<Currencies>(), GameContent.CurrenciesSettings.CurrenciesData.Keys);
        Assert.NotEmpty(library.All<BotSettingsSO>());
        // A bot that starts with more cells than its maximum would contradict itself;
        // Assert.NotEmpty above keeps this check from passing on no bots.
        Assert.All(library.All<BotSettingsSO>(), bot => Assert.True(bot.InventoryMaxCellsCount >= bot.InventoryStartCellsCount));
        Assert.True(library.Get<CostsSharedSO>(GameContent.COSTS_SHARED).GetItemSellCost(0) > 0);
        Assert.Equal(JoystickBehaviours.Fixed, GameContent.JoystickSettings.DefaultJoystickBehaviour);
    }

    [Fact]
    public void Generated_icons_are_round_and_distinct()
    {
        // Counts textures and not sprites: if two icons shared a texture, the number would fall
        // below the avatars plus the five other icons.
        Assert.Equal(5 + GameArt.AVATAR_COUNT, GameArt.Sprites.Values.Select(sprite => sprite.Texture).Distinct().Count());
        Assert.All(GameArt.Sprites.Values, sprite =>
        {
            var texture = sprite.Texture;
            Assert.Equal((GameArt.ICON_SIZE, GameArt.ICON_SIZE), (texture.Width, texture.Height));
            // A clear corner and an opaque centre are the signs of a round icon on a square
            // texture.
            Assert.Equal(0f, texture.GetPixel(0, 0).A);
            Assert.Equal(1f, texture.GetPixel(GameArt.ICON_SIZE / 2, GameArt.ICON_SIZE / 2).A);
        });
    }

    /// <summary>
    /// The index is clamped to the table: -1 reads entry 0 and gives 3, while 3 and 50 read the
    /// last entry, index 2, and give 12.
    /// </summary>
    [Theory]
    [InlineData(-1, 3f)]
    [InlineData(0, 3f)]
    [InlineData(2, 12f)]
    [InlineData(3, 12f)]
    [InlineData(50, 12f)]
    public void The_sell_price_table_gives_its_first_entry_below_and_its_last_beyond(int levelIndex, float price) =>
        Assert.Equal(price, Asset<CostsSharedSO>("CostsSharedSO", """ "_sellItemCostPerLevels": [3, 6, 12], "_expandInventoryCellCostPerBuy": [1] """).GetItemSellCost(levelIndex));

    /// <summary>
    /// The price is a sum and not a single entry. For [10, 20], index 1 costs 10 + 20 = 30, and
    /// index 3 repeats the last entry twice more: 10 + 20 + 20 + 20 = 70. With [7], index 3 is four
    /// times 7, or 28. A negative index costs the same as index 0.
    /// </summary>
    [Theory]
    [InlineData("[10, 20]", -1, 10f)]
    [InlineData("[10, 20]", 0, 10f)]
    [InlineData("[10, 20]", 1, 30f)]
    [InlineData("[10, 20]", 2, 50f)]
    [InlineData("[10, 20]", 3, 70f)]
    [InlineData("[7]", 0, 7f)]
    [InlineData("[7]", 3, 28f)]
    public void A_cell_costs_the_running_total_of_the_table_with_its_last_entry_repeated(string table, int buyIndex, float cost) =>
        Assert.Equal(cost, Asset<CostsSharedSO>("CostsSharedSO", $""" "_sellItemCostPerLevels": [1], "_expandInventoryCellCostPerBuy": {table} """).GetInventoryExpandCellCost(buyIndex));

    /// <summary>
    /// Unlike the price tables, an index past the end falls back to the first picture and not to
    /// the last: with three pictures, 3 gives picture 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(int.MaxValue, 0)]
    public void An_avatar_index_outside_the_pictures_gives_the_first_picture(int index, int expected)
    {
        var users = Asset<UsersConfigSO>("UsersConfigSO", """ "AvatarSprites": ["Avatar.4", "Avatar.5", "Avatar.6"] """);
        Assert.Same(users.AvatarSprites[expected], users.GetAvatarSprite(index));
    }

    [Fact]
    public void The_start_wallet_holds_the_configured_currencies_in_authored_order()
    {
        // Token is written before Cash and must come out first, so the order of the text is kept
        // through loading and through the generated wallet.
        var settings = Asset<CurrenciesSettingsSO>("CurrenciesSettingsSO", """ "CurrenciesData": { "Token": { "StartValue": 30 }, "Cash": { "StartValue": 100 } } """);
        Assert.Equal(new[] { (Currencies.Token, 30f), (Currencies.Cash, 100f) }, settings.GenerateStartCurrencies().Select(p => (p.Key, p.Value)));
        Assert.Equal(100f, settings[Currencies.Cash].StartValue);
        // Exp is a valid currency that this text leaves out; asking for it throws instead of
        // giving empty settings.
        Assert.Throws<KeyNotFoundException>(() => settings.GetSettings(Currencies.Exp));
    }

    [Fact]
    public void The_users_start_data_is_a_list_of_copies_in_order()
    {
        var users = Asset<UsersConfigSO>("UsersConfigSO", """
            "AvatarSprites": ["Avatar.0"],
            "FakeUsers": [ { "Nickname": "Ace", "LeaderboardValue": 50 }, { "Nickname": "Bob", "Clan": "Owls", "LeaderboardValue": 40 } ]
            """);
        var copy = users.GetUsersStartDataCopy();
        // Ace has no Clan in the text and gets an empty string, not null.
        Assert.Equal(new (string?, string?, int)[] { ("Ace", "", 50), ("Bob", "Owls", 40) }, copy.Select(u => (u.Nickname, u.Clan, u.LeaderboardValue)));
        // The caller gets objects of its own, so changing a user's score at run time leaves the
        // configured list as it was.
        Assert.DoesNotContain(copy, u => users.FakeUsers.Contains(u));
    }

    /// <summary>
    /// A row gives the asset type, its fields, the path of the bad field and part of the message.
    /// Paths use [n] for list entries and a dot for map keys and nested fields. A list that is left
    /// out counts as empty, while null has its own message. Some limits depend on other values:
    /// AvatarIndex 3 fails because one picture allows 0 to 0, and StickSpriteRadius 200 exceeds the
    /// joystick radius of 150. 1e39 is too large for a float and is reported as not finite, whereas
    /// -1e30 fits and fails the lower limit.
    /// </summary>
    [Theory]
    [InlineData("CostsSharedSO", """ "_sellItemCostPerLevels": [], "_expandInventoryCellCostPerBuy": [1] """, "_sellItemCostPerLevels", "must not be empty")]
    [InlineData("CostsSharedSO", """ "_sellItemCostPerLevels": [1] """, "_expandInventoryCellCostPerBuy", "must not be empty")]
    [InlineData("CostsSharedSO", """ "_sellItemCostPerLevels": [1], "_expandInventoryCellCostPerBuy": [1], "PropsChanceToGiveCoinsOrTokens": 1.5 """, "PropsChanceToGiveCoinsOrTokens", "must be from 0 to 1")]
    [InlineData("UsersConfigSO", """ "FakeUsers": [] """, "AvatarSprites", "must not be empty")]
    [InlineData("UsersConfigSO", """ "AvatarSprites": ["Avatar.0"], "FakeUsers": [ { "LeaderboardValue": 5 }, { "LeaderboardValue": 9 } ] """, "FakeUsers[1].LeaderboardValue", "descending score order")]
    [InlineData("BotSettingsSO", """ "CheatNoEffectRadius": 5 """, "_sharedSettings", "must name the shared bot settings")]
    [InlineData("BotSettingsSO", """ "CheatNoEffectRadius": 20, "CheatMaxEffectRadius": 20 """, "CheatMaxEffectRadius", "must be greater than CheatNoEffectRadius")]
    [InlineData("BotSettingsSO", """ "CheatNoEffectRadius": 30, "CheatMaxEffectRadius": 20 """, "CheatMaxEffectRadius", "must be greater than CheatNoEffectRadius")]
    [InlineData("GlobalLevelsSettingsSO", """ "PlayerGamesStreakClampValue": 3 """, "Levels", "must not be empty")]
    [InlineData("LevelSettingsSO", """ "AdditionalSpawnObjects": [] """, "LevelEnvironmentPrefab", "must name the level's environment template")]
    [InlineData("CurrenciesSettingsSO", """ "CurrenciesData": { "Cash": null } """, "CurrenciesData.Cash", "must not be null")]
    [InlineData("SoundAudioClip", """ "MixerGroup": "Mixer.Sounds" """, "AudioClip", "must name a clip")]
    [InlineData("SoundAudioClip", """ "AudioClip": "Clip.Click", "Volume": 1.5 """, "Volume", "must be from 0 to 1")]
    [InlineData("SoundAudioClip", """ "AudioClip": "Clip.Click", "MaxDistance": -1 """, "MaxDistance", "is -1, must be at least 1")]
    [InlineData("AudioMixerSettingsSO", """ "Groups": [] """, "Groups", "must not be empty")]
    [InlineData("AudioMixerSettingsSO", """ "Groups": [ { "Group": "Mixer.Master", "VolumeDb": 30, "VolumeParameter": "MasterVolume" } ] """, "Groups[0].VolumeDb", "must be from -80 to 20")]
    [InlineData("AudioMixerSettingsSO", """ "Groups": [ { "Group": "Mixer.Master", "VolumeParameter": "MasterVolume" }, { "Group": "Mixer.Sounds", "VolumeParameter": "SoundsVolume" } ] """, "Groups", "must expose 'MusicVolume' once")]
    [InlineData("CurrenciesSettingsSO", """ "CurrenciesData": {} """, "CurrenciesData", "must not be empty")]
    [InlineData("CurrenciesSettingsSO", """ "CurrenciesData": null """, "CurrenciesData", "must be a map, not null")]
    [InlineData("CurrenciesSettingsSO", """ "CurrenciesData": { "Cash": { "StartValue": -1e30 } } """, "CurrenciesData.Cash.StartValue", "is -1E+30, must be at least 0")]
    [InlineData("CurrenciesSettingsSO", """ "CurrenciesData": { "Cash": { "StartValue": 1e39 } } """, "CurrenciesData.Cash.StartValue", "must be a finite number")]
    [InlineData("CostsSharedSO", """ "_sellItemCostPerLevels": null, "_expandInventoryCellCostPerBuy": [1] """, "_sellItemCostPerLevels", "must be a list, not null")]
    [InlineData("CostsSharedSO", """ "_sellItemCostPerLevels": [1, -2], "_expandInventoryCellCostPerBuy": [1] """, "_sellItemCostPerLevels[1]", "is -2, must be at least 0")]
    [InlineData("CostsSharedSO", """ "_sellItemCostPerLevels": [1], "_expandInventoryCellCostPerBuy": [-1] """, "_expandInventoryCellCostPerBuy[0]", "is -1, must be at least 0")]
    [InlineData("CostsSharedSO", """ "_sellItemCostPerLevels": [1], "_expandInventoryCellCostPerBuy": [1], "BuyItemCost": { "Value": -6 } """, "BuyItemCost.Value", "is -6, must be at least 0")]
    [InlineData("CostsSharedSO", """ "_sellItemCostPerLevels": [1], "_expandInventoryCellCostPerBuy": [1], "WinCardTypesAmountRange": [3, 1] """, "WinCardTypesAmountRange", "its end must not be below its start")]
    [InlineData("CostsSharedSO", """ "_sellItemCostPerLevels": [1], "_expandInventoryCellCostPerBuy": [1], "LoseCurrencies": null """, "LoseCurrencies", "must be a map, not null")]
    [InlineData("CostsSharedSO", """ "_sellItemCostPerLevels": [1], "_expandInventoryCellCostPerBuy": [1], "PropsCoinsReward": -5 """, "PropsCoinsReward", "is -5, must be at least 0")]
    [InlineData("CostsSharedSO", """ "_sellItemCostPerLevels": [1], "_expandInventoryCellCostPerBuy": [1], "RoundEndReward": -20 """, "RoundEndReward", "is -20, must be at least 0")]
    [InlineData("UsersConfigSO", """ "AvatarSprites": ["Avatar.0"], "FakeUsers": null """, "FakeUsers", "must be a list, not null")]
    [InlineData("UsersConfigSO", """ "AvatarSprites": null """, "AvatarSprites", "must be a list, not null")]
    [InlineData("UsersConfigSO", """ "AvatarSprites": ["Avatar.0"], "FakeUsers": [ { "Nickname": "A", "AvatarIndex": 3 } ] """, "FakeUsers[0].AvatarIndex", "is 3, must be from 0 to 0")]
    [InlineData("UsersConfigSO", """ "AvatarSprites": ["Avatar.0"], "FakeUsers": [ { "Nickname": "" } ] """, "FakeUsers[0].Nickname", "must be a name")]
    [InlineData("UsersConfigSO", """ "AvatarSprites": ["Avatar.0"], "FakeUsers": [ { "Nickname": "A", "LeaderboardValue": -1 } ] """, "FakeUsers[0].LeaderboardValue", "is -1, must be at least 0")]
    [InlineData("BotSharedSettingsSO", """ "InventoryMaxCellsCount": 5 """, "InventoryMaxCellsCount", "is 5, must be at least 9")]
    [InlineData("BotSharedSettingsSO", """ "BoughtItemsMaxCount": 0 """, "BoughtItemsMaxCount", "is 0, must be at least 1")]
    [InlineData("BotSettingsSO", """ "MakeDecisionRandomTime": [2, 1] """, "MakeDecisionRandomTime", "its end must not be below its start")]
    [InlineData("BotSettingsSO", """ "SingleDecisionItemsBuyCount": [-1, 2] """, "SingleDecisionItemsBuyCount", "must start at 0 or more")]
    [InlineData("BotSettingsSO", """ "UseGunAfterStopPointDelay": -5 """, "UseGunAfterStopPointDelay", "is -5, must be at least 0")]
    [InlineData("GlobalLevelsSettingsSO", """ "Levels": null """, "Levels", "must be a list, not null")]
    [InlineData("GlobalLevelsSettingsSO", """ "WinIfPlaceNumberLess": 1 """, "WinIfPlaceNumberLess", "is 1, must be at least 2")]
    [InlineData("GlobalLevelsSettingsSO", """ "PlayerGamesStreakClampValue": -3 """, "PlayerGamesStreakClampValue", "is -3, must be at least 0")]
    [InlineData("LevelSettingsSO", """ "AdditionalSpawnObjects": null """, "AdditionalSpawnObjects", "must be a list, not null")]
    [InlineData("LevelSettingsSO", """ "ArenaData": { "Name": "Dunes", "TrophyValue": -5 } """, "ArenaData.TrophyValue", "is -5, must be at least 0")]
    [InlineData("AudioMixerSettingsSO", """ "Groups": null """, "Groups", "must be a list, not null")]
    [InlineData("AudioMixerSettingsSO", """ "Groups": [ { "Group": "Mixer.Master", "VolumeParameter": null } ] """, "Groups[0].VolumeParameter", "must be a text")]
    [InlineData("JoystickSettingsSO", """ "JoystickRadius": -150 """, "JoystickRadius", "is -150, must be above 0")]
    [InlineData("JoystickSettingsSO", """ "StickSpriteRadius": 200 """, "StickSpriteRadius", "is 200, must be from 0 to 150")]
    [InlineData("JoystickSettingsSO", """ "DefaultJoystickBehaviour": "None" """, "DefaultJoystickBehaviour", "is None, must be Fixed or Dynamic")]
    public void Authoring_mistakes_are_reported_at_load_naming_asset_and_field(string type, string fields, string field, string message)
    {
        // Asset is asked for a plain object because loading throws before the type matters.
        var failure = Assert.Throws<ContentLoadException>(() => Asset<object>(type, fields));
        // One text can break several rules, so the error is found by its path. The bot rows about
        // the radii also leave out _sharedSettings, which is an error of its own.
        var error = failure.Errors.First(e => e.FieldPath == field);
        Assert.Equal("A", error.AssetId);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An edit in memory is repaired where a load is refused: radii of 30 and 20 become 30 and 30
    /// here, while the same pair in a content text is reported as an error.
    /// </summary>
    [Fact]
    public void Editing_the_no_effect_radius_past_the_full_effect_radius_raises_the_latter()
    {
        var bot = new BotSettingsSO { CheatNoEffectRadius = 30, CheatMaxEffectRadius = 20 };
        bot.KeepRangesConsistent();
        Assert.Equal(30f, bot.CheatMaxEffectRadius);
    }

    /// <summary>
    /// Loading pulls the catch-up offset down to the full-effect radius: 25 becomes 20, and 7 is
    /// already below it and stays. The radii are in valid order in both rows and do not change.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 25f, 20f, 20f)]
    [InlineData(10f, 20f, 7f, 20f, 7f)]
    public void Bot_radii_are_kept_consistent_when_the_asset_is_loaded(float noEffect, float maxEffect, float offset, float maxAfter, float offsetAfter)
    {
        // The bot names the shared settings by id, so both assets must be in the same text for the
        // reference to resolve.
        var library = ContentLibrary.FromTexts(new ContentText("bots.json", $$"""
            { "assets": [
              { "id": "Shared", "type": "BotSharedSettingsSO", "InventoryMaxCellsCount": 16 },
              { "id": "Bot", "type": "BotSettingsSO", "_sharedSettings": "Shared",
                "CheatNoEffectRadius": {{noEffect}}, "CheatMaxEffectRadius": {{maxEffect}}, "CatchUpRadiusEffectOffset": {{offset}} }
            ] }
            """));
        var bot = library.Get<BotSettingsSO>("Bot");
        // The difference is derived from the two radii, 20 - 10 = 10, and has to be up to date
        // right after loading.
        Assert.Equal((maxAfter, offsetAfter, maxAfter - noEffect), (bot.CheatMaxEffectRadius, bot.CatchUpRadiusEffectOffset, bot.CheatEffectRadiusDifference));
        // These values are read through the bot but belong to the shared settings. The text sets
        // 16; the 9, 5 and 70 are not written there and are the defaults.
        Assert.Equal((9, 16, 5, 70f), (bot.InventoryStartCellsCount, bot.InventoryMaxCellsCount, bot.BoughtItemsMaxCount, bot.DontUseNitroIfPitStopDistanceLeft));
    }
}
