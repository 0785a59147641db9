/*
 * Measures one complete save of a large record. Setup boots an empty scene to bring up the save
 * system, then fills its live data in place, and the benchmark calls SaveData on that same record
 * each time. Nothing here alters the record between calls, so each one starts from the same amount
 * of data.
 */
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Roadforge.GameCore;

namespace Engine.Benchmarks.Game;

/// <summary>The whole save record of a long-played game (100 leaderboard users, 50 cards, 200 collection
/// entries) serialized and written to the save file atomically, as on every loss of focus.</summary>
[MemoryDiagnoser]
public class SaveBenchmark
{
    HeadlessHost _host = null!;
    SaveSystem _system = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Scenes.Register("Bench", _ => { });
        _host.Boot("Bench");
        _system = SaveSystem.Instance;
        var data = _system.Data;
        data.GameVersion = "1.0.0";
        data.Currencies = new() { [Currencies.Cash] = 12345.5f, [Currencies.Hard] = 40f, [Currencies.Token] = 15f, [Currencies.Trophy] = 880f, [Currencies.Exp] = 77f };
        data.DeltaCurrencies = new() { [Currencies.Cash] = 0f, [Currencies.Hard] = 0f, [Currencies.Token] = 0f, [Currencies.Trophy] = 0f, [Currencies.Exp] = 0f };
        data.PlayerData = new UserData { Nickname = "Player 1234567", LeaderboardValue = 880 };
        // Scores fall by 37 per user, from 5000 down to 1337 for the last, and every third user
        // has a clan.
        for (int i = 0; i < 100; i++)
            data.UsersData!.Add(new UserData { AvatarIndex = i % 8, Nickname = "Racer " + i, Clan = i % 3 == 0 ? "Blue" : "", LeaderboardValue = 5000 - i * 37 });
        data.Cards = new();
        for (int i = 0; i < 50; i++) data.Cards["item_" + i] = new CardSaveData { Level = 1 + i % 6, PartsAmount = i * 3 };
        // The remainder and the quotient by 50 together make 200 distinct keys, from item_0_0 to
        // item_49_3.
        for (int i = 0; i < 200; i++) data.PlayerItemsCollection!.Add(new EquipmentItemCollectionInfo { ItemKey = "item_" + i % 50 + "_" + i / 50, IsNew = i % 7 == 0 });
        for (int i = 0; i < 13; i++) data.Upgrades!["upgrade_" + i] = i % 4;
        data.TutorialsCompleted!.Add("FirstFlow");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// Returning the result keeps the call's outcome in use, so it cannot be optimised away.
    /// </summary>
    [Benchmark]
    public bool SerializeAndWriteAtomically() => _system.SaveData();
}
