/*
 * Checks the shipped tutorial content as data, without running a scene: tools must point at ids
 * their scene knows, lessons must be linked and flagged as expected, and malformed assets must be
 * refused while loading. Tests of the shipped data read the shared GameContent library, while the
 * load tests call GameContent.Register and then parse a small JSON text into a library of their
 * own. Scenes feeds scene names to the reference test, Scene turns a name into its tutorials and
 * reference ids, and TargetIds extracts what a tool points at.
 */
using Engine.Content;
using Roadforge.Addons;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Addons.Tutorials;

public sealed class TutorialContentTests
{
    static ContentLibrary Library => GameContent.Library;

    /// <summary>The scene reference ids a record points at.</summary>
    static IEnumerable<string> TargetIds(ToolInvokeData tool) => tool switch
    {
        ArrowUIInvokeData a => [a.ShowOnObjectId],
        AttentionMaskInvokeData m when !m.UseAsFullScreenDarkImage => [m.ShowOnObjectId],
        FingerUIInvokeData f when f.ShowOnObjectId.Length > 0 => [f.ShowOnObjectId],
        InvisibleLinkedButtonInvokeData b => [b.LinkedButtonGameObjectId],
        TextUIInvokeData t when t.ShowOnObject => [t.ObjectId],
        TempUIObjectInvokeData temp when temp.ShowOnObject => [temp.ObjectId],
        UIObjectParentChangeInvokeData p => [p.TargetUIObjectId],
        _ => [],
    };

    public static TheoryData<string> Scenes => new() { "MainMenu", "GameScene" };

    /// <summary>
    /// A name other than "MainMenu" falls through to the game scene's data, so a new entry in
    /// Scenes needs its own branch here or it is checked against the wrong ids.
    /// </summary>
    static (List<Tutorial> tutorials, string[] references) Scene(string scene) => scene == "MainMenu"
        ? (TutorialsContent.MainMenuTutorials(Library), TutorialSceneReferences.MainMenu)
        : (TutorialsContent.GameSceneTutorials(Library), TutorialSceneReferences.GameScene);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_tool_of_a_scenes_tutorials_points_at_an_id_the_scene_registers_and_every_button_step_links_one(string scene)
    {
        var (tutorials, references) = Scene(scene);
        // An empty list would let the loops below pass without checking anything.
        Assert.NotEmpty(tutorials);
        foreach (var tutorial in tutorials)
        {
            // The set is rebuilt for each tutorial, so an id created by a temporary object in one
            // lesson does not count as known in the next.
            var known = new HashSet<string>(references, StringComparer.Ordinal);
            foreach (var step in tutorial.Steps)
            {
                // A temporary object's id is a target for the tools after it.
                foreach (var tool in step.ToolsInvokeData)
                {
                    // Runs before the tool's own id is added below, so a temporary object cannot
                    // be its own target, and a tool listed ahead of the one that creates its
                    // target fails.
                    foreach (var id in TargetIds(tool)) Assert.True(known.Contains(id), $"{tutorial.Id}/{step.Name}: '{id}' is not a scene reference of {scene}");
                    if (tool is TempUIObjectInvokeData { SetSceneReferenceId.Length: > 0 } temp) known.Add(temp.SetSceneReferenceId);
                }
                if (step is not TapOnButton) continue;
                var link = Assert.Single(step.ToolsInvokeData.OfType<InvisibleLinkedButtonInvokeData>());
                // Looks in the scene's fixed references and not in the grown set, so a button step
                // cannot link to a temporary object even though the loop above would accept that
                // id.
                Assert.Contains(link.LinkedButtonGameObjectId, references);
            }
        }
    }

    [Fact]
    public void The_first_match_lessons_repeat_and_leave_the_analytics_to_the_flow()
    {
        // The id stands on both sides only so that a failure names the tutorial; the two flags are
        // what is really compared.
        foreach (var tutorial in TutorialsContent.GameSceneTutorials(Library))
            Assert.Equal((tutorial.Id, false, false), (tutorial.Id, tutorial.ShowOnlyOnce, tutorial.SendToAnalytics));
    }

    [Fact]
    public void The_cards_lesson_runs_once_and_hands_over_to_the_start_game_lesson()
    {
        var cards = Library.Get<CollectionsTutorial>(TutorialsContent.UPGRADE_CARD_TUTORIAL);
        Assert.True(cards.ShowOnlyOnce);
        // Compares by reference: run state lives on the tutorial object, so the link has to lead
        // to the library's own instance and not to an equal copy.
        Assert.Same(Library.Get<Tutorial>(TutorialsContent.START_GAME_TUTORIAL), cards.NextAutoRunTutorial);
        Assert.NotNull(cards.EquipmentSettings);
    }

    [Fact]
    public void A_button_step_authored_without_its_invisible_button_gets_one()
    {
        GameContent.Register();
        var library = ContentLibrary.FromTexts(new ContentText("t.json", """
            { "assets": [ { "id": "T", "type": "Tutorial", "_id": "T",
              "_steps": [ { "type": "TapOnButton", "_toolsInvokeData": [ { "type": "ArrowUIInvokeData", "ShowOnObjectId": "X" } ] } ] } ] }
            """));
        var step = library.Get<Tutorial>("T").Steps[0];
        // The authored tool keeps its place at index 0 and the added button follows it, so filling
        // in the gap does not reorder what the author wrote.
        Assert.IsType<ArrowUIInvokeData>(step.ToolsInvokeData[0]);
        Assert.IsType<InvisibleLinkedButtonInvokeData>(step.ToolsInvokeData[1]);
    }

    [Fact]
    public void A_cards_lesson_whose_settings_have_no_start_card_to_upgrade_is_refused_at_load()
    {
        GameContent.Register();
        // The settings asset "S" exists and resolves, so the refusal comes from its lack of a
        // fitting start card and not from a broken link.
        var error = Assert.Throws<ContentLoadException>(() => ContentLibrary.FromTexts(new ContentText("t.json", """
            { "assets": [
              { "id": "S", "type": "GlobalEquipmentSettingsSO" },
              { "id": "C", "type": "CollectionsTutorial", "_id": "C", "_equipmentSettings": "S", "_steps": [ { "type": "TapOnScreen" } ] } ] }
            """)));
        Assert.Contains("needs a start card of the Speed section for the lesson to upgrade", error.Message);
    }

    [Fact]
    public void The_tutorial_level_brings_the_flow_and_a_road_long_enough_for_its_three_prepare_rounds()
    {
        var level = Roadforge.Game.MatchContent.LevelsSettings.TutorialLevel!;
        Assert.Contains(FirstFlowTemplates.FirstFlow, level.AdditionalSpawnObjects);
        // Two pit stops: rounds one and two carry the lessons, the third lets the skill lesson end.
        Assert.True(level.Environment!.TotalPitStopPoints >= 2);
        var data = Library.Get<FirstFlowTutorialData>(FirstFlowTemplates.FIRST_FLOW_TUTORIAL_DATA);
        // Comparing ids as one tuple makes two swapped lessons show up by name in the failure.
        Assert.Equal(
            (TutorialsContent.BUY_ITEM_TUTORIAL, TutorialsContent.GO_BATTLE_WITH_ABILITIES_TUTORIAL, TutorialsContent.USE_SKILL_TUTORIAL),
            (Library.IdOf(data.BuyItemTutorial!), Library.IdOf(data.GoBattleWithAbilitiesTutorial!), Library.IdOf(data.UseSkillTutorial!)));
        Assert.Contains(data.EquipmentFirstDropItemsPlayerOverride, item => item.Skill is { } skill && skill.Type == SceneBuilders.TutorialSceneParts.FIRST_MATCH_SKILL);
    }

    /// <summary>
    /// Each row holds one JSON field, the path the error must carry and a fragment of its message.
    /// The last row shows the path of a list entry: the first card has a Value of 2 but no Key,
    /// which gives "WinLoseDropCards[0].Key".
    /// </summary>
    [Theory]
    [InlineData(""" "EquipmentFirstDropItemsPlayerOverride": [] """, "EquipmentFirstDropItemsPlayerOverride", "at least 7 items")]
    [InlineData(""" "FirstBuyItemsCount": 0 """, "FirstBuyItemsCount", "at least 1")]
    [InlineData(""" "MergeFingerMoveDuration": -1 """, "MergeFingerMoveDuration", "at least 0")]
    [InlineData(""" "WinLoseDropCards": [ { "Value": 2 } ] """, "WinLoseDropCards[0].Key", "must name an item")]
    public void First_flow_settings_mistakes_are_reported_at_load_by_field(string fields, string field, string message)
    {
        GameContent.Register();
        var failure = Assert.Throws<ContentLoadException>(() => ContentLibrary.FromTexts(
            new ContentText("test.json", $$"""{ "assets": [ { "id": "A", "type": "FirstFlowTutorialData", {{fields}} } ] }""")));
        // A load can report several errors, so the right one is picked by asset and field; First
        // throws when none fits, which fails the test as well.
        var error = failure.Errors.First(e => e.AssetId == "A" && e.FieldPath == field);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
