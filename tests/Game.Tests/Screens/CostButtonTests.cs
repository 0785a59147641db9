/*
 * Checks how a CostButton keeps its interactable state, price text and icon in step with the
 * wallet. NewButton builds a button under a test canvas and records each state change it raises in
 * _changes; Do turns short text steps into calls on the button or the wallet. Tests create the
 * wallet before the button, because the button judges its price against it as soon as it becomes
 * active.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;
using UIText = Engine.UI.Text;

namespace Roadforge.Tests.Screens;

public sealed class CostButtonTests : IDisposable
{
    readonly GameTestHost _host = new();
    readonly Canvas _canvas = ScreensKit.Canvas();
    readonly List<bool> _changes = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object is inactive while its parts and cost are assigned, and the change listener is
    /// added before activation. That way the first evaluation sees complete data and its change is
    /// recorded: 5 tokens against a price of 10 already gives one "0".
    /// </summary>
    CostButton NewButton(float price, bool enhanced = false)
    {
        var obj = ScreensKit.Rect("Buy", _canvas.Transform, Vector2.Zero, new Vector2(300f, 140f)).SceneObject;
        obj.SetActive(false);
        obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        var button = enhanced ? obj.AddComponent<CostButtonEnhanced>() : obj.AddComponent<CostButton>();
        button._costText = ScreensKit.Text("Price", obj.Transform);
        button._costIcon = ScreensKit.Image("Icon", obj.Transform, new Vector2(-100f, 0f));
        button._cost = new Cost(Currencies.Token, price);
        button._selfSetCostDataOnInit = true;
        if (button is CostButtonEnhanced e) e._coloredText = true;
        button.OnInteractibleChange.Add(_changes.Add);
        obj.SetActive(true);
        return button;
    }

    /// <summary>
    /// A step is a word and, for some, an argument after a space, such as "wallet 10" or "ask off".
    /// Wallet and cash steps set the balance rather than add to it, and an unknown word throws so
    /// that a typo cannot pass as a step without effect.
    /// </summary>
    static void Do(CostButton button, CashManager wallet, string step)
    {
        var parts = step.Split(' ');
        switch (parts[0])
        {
            case "wallet": wallet.SetCurrencyValue(Currencies.Token, float.Parse(parts[1]), false); break;
            case "cash": wallet.SetCurrencyValue(Currencies.Cash, float.Parse(parts[1]), false); break;
            case "block": button.SetBlock(true); break;
            case "unblock": button.SetBlock(false); break;
            case "ask": button.SetInteractable(parts[1] == "on"); break;
            // This writes the flag itself, past SetInteractable, and so raises no change event.
            case "direct": button.Interactible = parts[1] == "on"; break;
            case "price": button.SetCost(new Cost(Currencies.Token, float.Parse(parts[1]))); break;
            default: throw new ArgumentException(step);
        }
    }

    // Each row: start tokens, then steps; after all of them the engine button's flag and the raised changes.
    [Theory]
    [InlineData(20f, "", true, "")]
    [InlineData(5f, "", false, "0")]
    [InlineData(5f, "wallet 10", true, "0 1")]
    [InlineData(20f, "wallet 9", false, "0")]
    [InlineData(5f, "ask on", false, "0")]
    [InlineData(20f, "ask off|ask off", false, "0")]
    [InlineData(20f, "cash 0", true, "")]
    [InlineData(20f, "block|wallet 0", true, "")]
    [InlineData(20f, "block|wallet 0|unblock", false, "0")]
    [InlineData(5f, "block|wallet 50|ask off", false, "0")]
    [InlineData(5f, "block|wallet 50|unblock", true, "0 1")]
    [InlineData(5f, "direct on", true, "0")]
    [InlineData(5f, "direct on|wallet 6", false, "0 0")]
    [InlineData(20f, "direct off|wallet 30", true, "1")]
    [InlineData(5f, "price 0", true, "0 1")]
    public void The_interactable_state_follows_the_wallet_unless_blocked_or_set_directly(float tokens, string steps, bool interactable, string changes)
    {
        var wallet = ScreensKit.Wallet(tokens);
        var button = NewButton(10f);
        // Empty entries are dropped because a row without steps would otherwise pass "" to Do,
        // which throws.
        foreach (var step in steps.Split('|', StringSplitOptions.RemoveEmptyEntries)) Do(button, wallet, step);
        Assert.Equal(interactable, button.Interactible);
        // Repeats matter here. "direct on|wallet 6" gives "0 0": the flag was turned on without an
        // event, so the next wallet update turns it off and reports again. "ask off|ask off" gives
        // a single "0", since the second call changes nothing.
        Assert.Equal(changes, string.Join(" ", _changes.Select(c => c ? "1" : "0")));
    }

    /// <summary>
    /// Short forms cut digits instead of rounding: 1999.9 shows 1.99k, not 2k. Zero and negative
    /// prices both read as free.
    /// </summary>
    [Theory]
    [InlineData(0f, "Free")]
    [InlineData(-3f, "Free")]
    [InlineData(999f, "999")]
    [InlineData(1234f, "1.23k")]
    [InlineData(1999.9f, "1.99k")]
    public void The_price_shows_short_forms_and_free(float price, string text)
    {
        // With an empty wallet the button can be interactable only when the price is zero or less.
        ScreensKit.Wallet(0f);
        var button = NewButton(price);
        Assert.Equal(text, button._costText!.Content);
        Assert.Equal(price <= 0f, button.Interactible);
        Assert.Same(GameContent.CurrenciesSettings.GetCurrencyIconByType(Currencies.Token), button._costIcon!.Sprite);
    }

    [Fact]
    public void Buy_pays_only_what_the_wallet_holds_and_a_disabled_button_stops_listening()
    {
        var wallet = ScreensKit.Wallet(15f);
        var button = NewButton(10f);
        Assert.True(button.Buy());
        Assert.Equal(5f, wallet.GetAmount(Currencies.Token));
        // The first purchase leaves 15 - 10 = 5, too little for a second, so Buy returns false and
        // takes nothing.
        Assert.False(button.Buy());
        Assert.Equal(5f, wallet.GetAmount(Currencies.Token));
        Assert.False(button.Interactible);

        button.SceneObject.SetActive(false);
        // While inactive the button misses this change and keeps its old state; becoming active
        // again makes it re-evaluate.
        wallet.SetCurrencyValue(Currencies.Token, 50f, false);
        Assert.False(button.Interactible);
        button.SceneObject.SetActive(true);
        Assert.True(button.Interactible);
    }

    [Fact]
    public void An_enhanced_button_paints_its_text_by_the_wallet_of_its_own_currency()
    {
        var wallet = ScreensKit.Wallet(20f);
        var button = (CostButtonEnhanced)NewButton(10f, enhanced: true);
        var text = button._costText!;
        Assert.Equal(button._enoughtTextColor, text.Color);
        wallet.SetCurrencyValue(Currencies.Token, 3f, false);
        Assert.Equal(button._notEnoughtTextColor, text.Color);
        // Cash is not the currency of the price, so even 500 of it leaves the colour alone.
        wallet.SetCurrencyValue(Currencies.Cash, 500f, false);
        Assert.Equal(button._notEnoughtTextColor, text.Color);
        // The wallet still holds 3 tokens, so lowering the price to 2 is enough to change the
        // colour without any wallet update.
        button.SetCost(new Cost(Currencies.Token, 2f));
        Assert.Equal(button._enoughtTextColor, text.Color);
    }

    [Fact]
    public void The_click_is_forwarded_once_per_press()
    {
        ScreensKit.Wallet(20f);
        var button = NewButton(10f);
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        _host.Step();
        // The click goes through the host's input at the button's screen centre, so it passes the
        // engine Button first and is then forwarded to OnClick. An exact count of 1 would expose a
        // doubled subscription.
        _host.Host.ClickAt(UIGeometry.GetScreenCenter((RectTransform)button.Transform));
        Assert.Equal(1, clicks);
    }
}
