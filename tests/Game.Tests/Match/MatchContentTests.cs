using Engine.Content;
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
    public void Stage_settings_mistakes_are_reported_at_load(string type, string fields, string field, string message)
    {
        var failure = Assert.Throws<ContentLoadException>(() => Load(type, fields));
        var error = failure.Errors.First(e => e.FieldPath == field);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
