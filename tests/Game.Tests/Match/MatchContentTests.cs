/*
 * Checks that faulty match content is refused while it loads, and that the authored content keeps
 * the rules a match relies on. The refusal tests build small JSON texts, hand them to
 * ContentLibrary.FromTexts and search the ContentLoadException for an error at the expected field
 * path. The other tests reset GameContent and read the real assets, so an edit to the content
 * alone can make them fail.
 */
using Engine.Content;
using Roadforge.Game;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Match;

public sealed class MatchContentTests
{
    /// <summary>
    /// The refusal tests go straight to ContentLibrary.FromTexts, so registration happens here,
    /// once, before the first test of the class.
    /// </summary>
    static MatchContentTests() => GameContent.Register();

    /// <summary>
    /// The fields are pasted as raw JSON after a comma, so at least one must be given.
    /// </summary>
    static void Load(string type, string fields) =>
        ContentLibrary.FromTexts(new ContentText("test.json", $$"""{ "assets": [ { "id": "A", "type": "{{type}}", {{fields}} } ] }"""));

    /// <summary>
    /// In the last row the second "Shop" is the duplicate, so the error is expected at index 1, not
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("StartLevelStageSO", """ "CameraPOV": "Start", "SecondsTillRaceStart": 0 """, "SecondsTillRaceStart", "must be above 0")]
    [InlineData("StartLevelStageSO", """ "SecondsTillRaceStart": 3 """, "CameraPOV", "must name the camera point of view")]
    [InlineData("RaceLevelStageSO", """ "CameraPOV": "Race", "MaxFOVAdd": -1 """, "MaxFOVAdd", "must be at least 0")]
    [InlineData("GameSceneSO", """ "CameraPOVs": [] """, "CameraPOVs", "must not be empty")]
    [InlineData("GameSceneSO", """ "CameraPOVs": [ { "Name": "Shop" }, { "Name": "Shop" } ] """, "CameraPOVs[1].Name", "used twice")]
    public void Stage_settings_mistakes_are_reported_at_load(string type, string fields, string field, string message)
    {
        var failure = Assert.Throws<ContentLoadException>(() => Load(type, fields));
        // Picked by exact path because one asset may have several errors; First throws when none
        // matches, which fails the test too.
        var error = failure.Errors.First(e => e.FieldPath == field);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_stages_points_of_view_are_authored_with_distinct_names()
    {
        GameContent.Reset();
        var library = GameContent.Load();
        var scene = library.Get<GameSceneSO>(MatchContent.GAME_SCENE);
        var start = library.Get<StartLevelStageSO>(MatchContent.START_LEVEL_STAGE);
        var race = library.Get<RaceLevelStageSO>(MatchContent.RACE_LEVEL_STAGE);
        Assert.NotEqual(start.CameraPOV, race.CameraPOV);
        // Distinct names are not enough: each stage's point of view must also exist in the scene
        // asset.
        Assert.True(scene.HasPOV(start.CameraPOV));
        Assert.True(scene.HasPOV(race.CameraPOV));
        Assert.True(start.SecondsTillRaceStart > 0f);
    }

    /// <summary>
    /// Ten flags with the leading ones true: 4 gives four true, then six false.
    /// </summary>
    static string Grid(int cars) => "[" + string.Join(", ", Enumerable.Range(0, 10).Select(i => i < cars ? "true" : "false")) + "]";

    /// <summary>
    /// L is both the only arena and the tutorial level, so a fault in it can surface under either
    /// path. C0 is the player's default car, leaving models - 1 others. Only doubled braces are
    /// filled in; single ones are JSON.
    /// </summary>
    static string LevelsText(int cars, int models, int users, int winBelow = 5, int pits = 3) => $$"""
        { "assets": [
          { "id": "Env", "type": "LevelEnvironmentSO", "TotalPitStopPoints": {{pits}}, "SpawnPositionsCar": {{Grid(cars)}} },
          { "id": "L", "type": "LevelSettingsSO", "LevelEnvironmentPrefab": "LevelEnvironment.Meadow", "Environment": "Env", "ArenaData": { "Name": "A" } },
          { "id": "Cars", "type": "GlobalCarsSettingsSO", "_defaultPlayerCar": "C0",
            "_cars": [{{string.Join(", ", Enumerable.Range(0, models).Select(i => $"\"C{i}\""))}}], "_bodyColors": ["#FF0000", "#00FF00", "#0000FF", "#FFFF00", "#00FFFF", "#FF00FF"] },
          {{string.Join("", Enumerable.Range(0, models).Select(i => $$"""{ "id": "C{{i}}", "type": "CarSO", "_uniqueKey": "c{{i}}" },"""))}}
          { "id": "Users", "type": "UsersConfigSO", "AvatarSprites": ["Avatar.0"], "FakeUsers": [{{string.Join(", ", Enumerable.Range(0, users).Select(_ => "{ }"))}}] },
          { "id": "G", "type": "GlobalLevelsSettingsSO", "Levels": ["L"], "TutorialLevel": "L", "WinIfPlaceNumberLess": {{winBelow}},
            "CarsSettings": "Cars", "UsersConfig": "Users" }
        ] }
        """;

    /// <summary>
    /// In the second row 6 cars with a win below place 7 make even last place a win. In the third,
    /// 7 cars mean six bots, but 5 models leave four besides the player's. In the fourth, five bots
    /// share three fake users.
    /// </summary>
    [Theory]
    [InlineData(4, 7, 10, 5, 3, "Levels[0]", "needs at least 4")]
    [InlineData(6, 7, 10, 7, 3, "Levels[0]", "a loss) cannot happen")]
    [InlineData(7, 5, 10, 5, 3, "Levels[0]", "4 models besides the player's")]
    [InlineData(6, 7, 3, 5, 3, "TutorialLevel", "3 fake users")]
    [InlineData(6, 7, 10, 5, 1, "Environment.TotalPitStopPoints", "must be at least 2")]
    public void A_level_that_cannot_seat_or_lose_a_match_is_refused_at_load(int cars, int models, int users, int winBelow, int pits, string field, string message)
    {
        var failure = Assert.Throws<ContentLoadException>(() =>
            ContentLibrary.FromTexts(new ContentText("levels.json", LevelsText(cars, models, users, winBelow, pits))));
        // Path and message must match on the same error; further errors are allowed.
        Assert.Contains(failure.Errors, e => e.FieldPath == field && e.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void The_authored_arenas_each_have_their_own_environment_icon_and_name()
    {
        GameContent.Reset();
        var levels = MatchContent.LevelsSettings;
        Assert.True(levels.Levels.Length >= 5);
        // A distinct count equal to the length means no two arenas share an environment.
        Assert.Equal(levels.Levels.Length, levels.Levels.Select(l => l.Environment).Distinct().Count());
        Assert.Equal(levels.Levels.Length, levels.Levels.Select(l => l.ArenaData.Name).Distinct().Count());
        Assert.All(levels.Levels, l => Assert.NotNull(l.ArenaData.Icon));
        Assert.DoesNotContain(levels.TutorialLevel, levels.Levels);
    }
}
