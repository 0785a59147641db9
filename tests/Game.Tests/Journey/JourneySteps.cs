using System.Linq;
using Engine;
using Engine.UI;
using Roadforge.Addons;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Journey;

/// <summary>The first-time player's way through the menu, by the mouse of whichever host runs the game: the
/// headless journey and the window's journey take the same steps. <paramref name="screen"/> hears each screen as it
/// is reached, by name, for the window's screenshots.</summary>
internal sealed class JourneySteps(IHand hand, Action<string>? screen = null)
{
    public IHand Hand => hand;

    static SaveData Save => SaveSystem.Instance.Data;

    /// <summary>No switch is running and no load screen is left: the scene is fully there.</summary>
    public static bool Settled(string sceneName) =>
        Scenes.ActiveName == sceneName && !LoadScreenManager.IsActive && LoadScreenManager.GetActiveScreen() is null;

    public void Reached(string name) => screen?.Invoke(name);

    public void RunUntil(Func<bool> condition, float seconds, string what) =>
        Assert.True(hand.RunUntil(condition, (int)(seconds * 60)), what + " did not happen in time");

    public void Click(Component ui) => hand.ClickAt(UIGeometry.GetScreenCenter((RectTransform)ui.Transform));

    /// <summary>Taps the lesson's step through its invisible button once the step accepts a tap.</summary>
    public void ClickStep(TutorialManager manager, Tutorial tutorial, int step)
    {
        RunUntil(() => tutorial.InProgress && tutorial.StepIndex == step && manager.GetInvisibleButton().SceneObject.ActiveInHierarchy,
            10f, $"step {step} of {tutorial.Id}");
        hand.Step(20);
        Click(manager.GetInvisibleButton());
    }

    /// <summary>Random legal hands heading for the way out (Go, a card, continue) until the condition holds.</summary>
    public static void Play(RandomPlayer player, Func<bool> until, float seconds, string what)
    {
        player.Leaving = true;
        double end = Time.TimeSinceStart + seconds;
        while (!until())
        {
            Assert.True(Time.TimeSinceStart < end, what + " did not happen in time: " + player.Summary());
            player.Act();
        }
    }

    /// <summary>In the menu after the first match: the loot flies in and the cards tab's unlock popup comes; a
    /// level-up or arena popup may come first, and the player closes it.</summary>
    public ButtomBarUnlockedFeaturePopup WaitForCardsUnlock(MainMenuCanvas menu)
    {
        var unlock = menu._buttomBarFeatureUnlocked!;
        double until = Time.TimeSinceStart + 40;
        while (!unlock.IsActive)
        {
            Assert.True(Time.TimeSinceStart < until, "the cards tab's unlock popup did not come");
            var other = Scenes.FindAll<UIPopup>().FirstOrDefault(p => p.IsActive && p != unlock && p._popupButtons.Any(b => b.ButtonReferece is { } r && r.IsInteractable()));
            if (other is not null)
            {
                hand.Step(60);
                Click(other._popupButtons.First(b => b.ButtonReferece is { } r && r.IsInteractable()).ButtonReferece!);
            }
            hand.Step(10);
        }
        return unlock;
    }

    /// <summary>Closes the unlock popup and follows the guided upgrade of a card: the cards tab, the card, its
    /// upgrade, back, until the start-game lesson runs. Says which card it upgraded.</summary>
    public (string Card, int LevelBefore) UpgradeCardThroughLesson(ButtomBarUnlockedFeaturePopup unlock)
    {
        hand.Step(60);
        Click(unlock.GetButton(PopupResults.Closed)!.ButtonReferece!);
        var manager = TutorialManager.instance!;
        var cards = GameContent.Library.Get<CollectionsTutorial>(TutorialsContent.UPGRADE_CARD_TUTORIAL);
        RunUntil(() => manager.RunningTutorial == cards, 20f, "the cards tutorial");
        Assert.True(Save.PlayerItemCollectionsUnlocked);
        var tab = UIManager.instance!.GetCanvas<CollectionState>()!;
        var item = tab.GetTutorialUpgradeCardItem()!;
        int level = Save.Cards![item.UniqueKey].Level;
        ClickStep(manager, cards, 0);
        RunUntil(() => tab.IsActive, 5f, "the cards tab");
        Reached("cards-tab");
        ClickStep(manager, cards, 1);
        RunUntil(() => tab._cardUpgradePopup is { IsActive: true }, 5f, "the card's upgrade popup");
        Reached("card-upgrade");
        ClickStep(manager, cards, 2);
        RunUntil(() => Save.Cards![item.UniqueKey].Level == level + 1, 5f, "the card upgrade");
        ClickStep(manager, cards, 3);
        var start = GameContent.Library.Get<Tutorial>(TutorialsContent.START_GAME_TUTORIAL);
        RunUntil(() => manager.RunningTutorial == start, 10f, "the start-game tutorial");
        Assert.Contains(cards.Id, Save.TutorialsCompleted!);
        return (item.UniqueKey, level);
    }

    /// <summary>The start-game lesson's tap on Play, into a match in the arena.</summary>
    public void StartMatchThroughLesson()
    {
        var manager = TutorialManager.instance!;
        var start = GameContent.Library.Get<Tutorial>(TutorialsContent.START_GAME_TUTORIAL);
        RunUntil(() => manager.RunningTutorial == start, 20f, "the start-game tutorial");
        ClickStep(manager, start, 0);
        RunUntil(() => Settled(SceneSystem.GAME_SCENE), 20f, "the match");
        Assert.Contains(start.Id, Save.TutorialsCompleted!);
    }
}
