/*
 * Ties the tutorials' content ids to code. Register declares which ids must exist and with what
 * type, and maps the type names used in content files to the step, tool and tutorial classes. The
 * two list methods then look the same ids up in a content library, one list for the menu and one
 * for the game scene.
 */
using Engine.Content;
using Roadforge.GameCore;

namespace Roadforge.Addons;

/// <summary>Makes the tutorial steps and overlay tool records nameable in content files.</summary>
public static class TutorialsContent
{
    // The menu's lessons.
    public const string UPGRADE_CARD_TUTORIAL = "Tutorial.Cards";
    public const string START_GAME_TUTORIAL = "Tutorial.StartGame";

    // The first match's lessons.
    public const string BUY_ITEM_TUTORIAL = "Tutorial.BuyItem";
    public const string GO_BATTLE_WITH_ABILITIES_TUTORIAL = "Tutorial.GoBattleWithAbilities";
    public const string USE_SKILL_TUTORIAL = "Tutorial.UseSkill";

    /// <summary>
    /// Builds a new list on each call, so a caller may change it, but the tutorials in it come from
    /// the library.
    /// </summary>
    public static List<Tutorial> MainMenuTutorials(ContentLibrary library) =>
        [library.Get<CollectionsTutorial>(UPGRADE_CARD_TUTORIAL), library.Get<Tutorial>(START_GAME_TUTORIAL)];

    public static List<Tutorial> GameSceneTutorials(ContentLibrary library) =>
        [library.Get<Tutorial>(BUY_ITEM_TUTORIAL), library.Get<Tutorial>(GO_BATTLE_WITH_ABILITIES_TUTORIAL), library.Get<Tutorial>(USE_SKILL_TUTORIAL)];

    public static void Register()
    {
        // The type given for each id matches the one in the Get calls above; change both together.
        GameContent.Require<CollectionsTutorial>(UPGRADE_CARD_TUTORIAL);
        GameContent.Require<Tutorial>(START_GAME_TUTORIAL);
        GameContent.Require<Tutorial>(BUY_ITEM_TUTORIAL);
        GameContent.Require<Tutorial>(GO_BATTLE_WITH_ABILITIES_TUTORIAL);
        GameContent.Require<Tutorial>(USE_SKILL_TUTORIAL);
        // The strings are what content files write, independent of the class names: a class can be
        // renamed freely, but changing a string breaks the files that use it.
        ContentTypes.Register<Tutorial>("Tutorial");
        ContentTypes.Register<TapOnScreen>("TapOnScreen");
        ContentTypes.Register<TapOnButton>("TapOnButton");
        ContentTypes.Register<ArrowUIInvokeData>("ArrowUIInvokeData");
        ContentTypes.Register<AttentionMaskInvokeData>("AttentionMaskInvokeData");
        ContentTypes.Register<FingerUIInvokeData>("FingerUIInvokeData");
        ContentTypes.Register<InvisibleLinkedButtonInvokeData>("InvisibleLinkedButtonInvokeData");
        ContentTypes.Register<TextUIInvokeData>("TextUIInvokeData");
        ContentTypes.Register<TempUIObjectInvokeData>("TempUIObjectInvokeData");
        ContentTypes.Register<UIObjectParentChangeInvokeData>("UIObjectParentChangeInvokeData");
        ContentTypes.Register<CollectionsTutorial>("CollectionsTutorial");
        FirstFlowTemplates.Register();
    }
}
