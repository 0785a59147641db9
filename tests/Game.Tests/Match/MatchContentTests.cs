using Engine.Content;
using Roadforge.Game;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Match;

public sealed class MatchContentTests
{
    static MatchContentTests() => GameContent.Register();

    static void Load(string type, string fields) =>
        ContentLibrary.FromTexts(new ContentText("test.json", $$"""{ "assets": [ { "id": "A", "type": "{{type}}", {{fields}} } ] }"""));

    [Theory]
    [InlineData("StartLevelStageSO", """ "CameraPOV": "Start", "SecondsTillRaceStart": 0 """, "SecondsTillRaceStart", "must be above 0")]
    [InlineData("StartLevelStageSO", """ "SecondsTillRaceStart": 3 """, "CameraPOV", "must name the camera point of view")]
    [InlineData("RaceLevelStageSO", """ "CameraPOV": "Race", "MaxFOVAdd": -1 """, "MaxFOVAdd", "must be at least 0")]
    [InlineData("GameSceneSO", """ "CameraPOVs": [] """, "CameraPOVs", "must not be empty")]
    [InlineData("GameSceneSO", """ "CameraPOVs": [ { "Name": "Shop" }, { "Name": "Shop" } ] """, "CameraPOVs[1].Name", "used twice")]
    public void Stage_settings_mistakes_are_reported_at_load(string type, string fields, string field, string message)
    {
        var failure = Assert.Throws<ContentLoadException>(() => Load(type, fields));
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
        Assert.True(scene.HasPOV(start.CameraPOV));
        Assert.True(scene.HasPOV(race.CameraPOV));
        Assert.True(start.SecondsTillRaceStart > 0f);
    }
}
