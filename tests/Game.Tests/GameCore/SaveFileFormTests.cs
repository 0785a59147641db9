/*
 * Pins the exact text of the save file and what its reader accepts. Records go through
 * SaveSystem.Serializer: they are compared with the golden files in the test output folder, read
 * back and written again, or read from hand-made texts. FilledRecord supplies the filled sample,
 * and a change to its written values calls for a new filled-record.json.
 */
using System.Text;
using Engine;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class SaveFileFormTests
{
    static string Golden(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "GameCore", "Golden", name));

    static string Write(SaveData data) => Encoding.UTF8.GetString(SaveSystem.Serializer.ToBytes(data));

    /// <summary>
    /// Sets SessionRateUsWas although it is not written, so the tests can tell a left-out flag from
    /// one that was just false.
    /// </summary>
    internal static SaveData FilledRecord()
    {
        var data = new SaveData { GameVersion = "1.4", MinTrophiesValue = 0.1f, TrophiesRecordValue = 120f, SoundLevelNormalized = 0.5f, JoystickBehaviour = JoystickBehaviours.Dynamic };
        data.Currencies = new() { [Currencies.Token] = 10f, [Currencies.Cash] = 250.5f, [Currencies.Trophy] = 120f };
        data.DeltaCurrencies = new() { [Currencies.Cash] = 0f, [Currencies.Exp] = 3f };
        data.AnalyticsData = new AnalyticsData { GamesPlayedCount = 2, LevelName = "Arena_1", StartEventRaised = true };
        data.PlayerData = new UserData { Nickname = "Player 1234567", LeaderboardValue = 120 };
        data.UsersData = new List<UserData> { new() { AvatarIndex = 3, Nickname = "Ann", Clan = "X", LeaderboardValue = 900 } };
        data.UsersScoreUpdatedTimestamp = 5249654400000000000;
        data.PlayerCarKey = "car_default";
        data.TutorialsCompleted = new List<string> { "FirstFlow" };
        data.PlayerItemsCollection = new List<EquipmentItemCollectionInfo> { new() { ItemKey = "engine_1" } };
        data.Upgrades = new() { ["speed"] = 2 };
        data.Cards = new() { ["engine_1"] = new CardSaveData { Level = 2, PartsAmount = 5 } };
        data.SessionRateUsWas = true;
        return data;
    }

    [Fact]
    public void A_new_record_is_written_in_the_exact_form()
    {
        // A new written member of SaveData, or a changed default, shows up here as a difference
        // from the golden text.
        Assert.Equal(Golden("new-record.json"), Write(new SaveData { GameVersion = "" }));
    }

    [Fact]
    public void A_filled_record_is_written_in_the_exact_form()
    {
        var bytes = SaveSystem.Serializer.ToBytes(FilledRecord());
        // These three bytes are the UTF-8 byte-order mark. File.ReadAllText drops it from the
        // golden file, so the mark is checked on the raw output.
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF);
        var text = Encoding.UTF8.GetString(bytes);
        Assert.DoesNotContain("\r", text);
        Assert.DoesNotContain("$type", text);
        Assert.DoesNotContain("SessionRateUsWas", text);
        Assert.Equal(Golden("filled-record.json"), text);
    }

    [Fact]
    public void A_filled_record_reads_back_to_the_same_text()
    {
        var text = Write(FilledRecord());
        var back = SaveSystem.Serializer.FromText<SaveData>(text)!;
        Assert.False(back.SessionRateUsWas);
        // Comparing text covers the written members at once; the unwritten flag, true before and
        // false now, does not affect it.
        Assert.Equal(text, Write(back));
    }

    /// <summary>
    /// A null record means the whole text was refused, even if part of it was good: the case with
    /// trailing text holds a valid ArenaIndex of 1 and still gives null. A missing member, by
    /// contrast, keeps its default, so Attempts stays 1.
    /// </summary>
    public static TheoryData<string, Func<SaveData?, bool>> LenientReads => new()
    {
        // members in any order and unknown members
        { "{\"Attempts\":1,\"Unknown\":5,\"GameVersion\":\"1.0\"}", d => d!.GameVersion == "1.0" },
        // a missing member keeps the new-record value
        { "{\"AnalyticsData\":{\"GamesWonCount\":3}}", d => d!.AnalyticsData!.Attempts == 1 && d.AnalyticsData.GamesWonCount == 3 && d.HapticEnabled },
        // null makes a string, list, map or record absent
        { "{\"PlayerData\":null,\"UsersData\":null,\"Cards\":null,\"PlayerCarKey\":null}", d => d!.PlayerData is null && d.UsersData is null && d.Cards is null },
        // currency keys by name or by number, in file order
        { "{\"Currencies\":{\"Token\":1.0,\"0\":2.5}}", d => d!.Currencies!.Keys.SequenceEqual(new[] { Currencies.Token, Currencies.Cash }) && d.Currencies[Currencies.Cash] == 2.5f },
        // a byte-order mark is accepted
        { "\uFEFF{\"ArenaIndex\":2}", d => d!.ArenaIndex == 2 },
        // damaged: bad syntax, wrong kinds, an unknown currency, null for a number, trailing text
        { "{\"ArenaIndex\":", d => d is null },
        { "{\"ArenaIndex\":\"two\"}", d => d is null },
        { "{\"Currencies\":{\"Gold\":1.0}}", d => d is null },
        { "{\"ArenaIndex\":null}", d => d is null },
        { "{\"ArenaIndex\":1} {", d => d is null },
        { "", d => d is null },
    };

    [Theory]
    [MemberData(nameof(LenientReads))]
    public void Reading_is_lenient_where_the_reader_is_and_strict_elsewhere(string text, Func<SaveData?, bool> check)
    {
        // The host has to exist before the read so that what the reader logs lands in a log the
        // test can look at.
        using var host = new Engine.Hosting.HeadlessHost();
        // Goes through a stream of bytes, so the byte-order mark of one case reaches the reader as
        // it would from a file.
        var data = SaveSystem.Serializer.Deserialize<SaveData>(new MemoryStream(Encoding.UTF8.GetBytes(text)));
        Assert.True(check(data));
        // An empty text is absent without an exception being logged.
        if (text.Length == 0) Assert.Empty(host.Log.Entries);
    }
}
