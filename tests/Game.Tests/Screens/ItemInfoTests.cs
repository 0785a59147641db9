/*
 * Checks the item info panel and the tooltip that wraps it. Panel tests set up the save data,
 * build a panel with NewPanel, call Setup with an item from the content library and read back
 * texts, rows and neighbour buttons. Tooltip tests use ToolTipScene, which adds the camera and
 * input updater the tooltip needs, and check its placement and how touches close it. Since the
 * panel reads the shared save, tests that depend on cards or owned items write or clear those
 * entries before Setup.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Screens;

public sealed class ItemInfoTests : IDisposable
{
    readonly GameTestHost _host = new(new HeadlessOptions { FrameTime = 0.05f });
    readonly Canvas _canvas = ScreensKit.Canvas();

    public void Dispose() => _host.Dispose();

    static EquipmentItemConfigSO Item(string id) => GameContent.Library.Get<EquipmentItemConfigSO>(id);

    /// <summary>
    /// This is the live save the panel reads, so a change made through it counts from the next
    /// Setup.
    /// </summary>
    static SaveData Save => SaveSystem.Instance.Data;

    /// <summary>
    /// Init must run once before the first Setup; afterwards the same panel can be set up again for
    /// other items.
    /// </summary>
    MainItemInfoPanel NewPanel()
    {
        var panel = ItemInfoUI.Panel(_canvas.Transform, "Panel", ScreensUI.Center, Vector2.Zero);
        panel.Init();
        return panel;
    }

    /// <summary>
    /// Each card level adds 4km/h to the base of 40. The bonus stops growing at some level, so 99
    /// gives 60km/h and not 40 + 98 * 4 = 432.
    /// </summary>
    [Theory]
    [InlineData(1, "40km/h")]
    [InlineData(2, "44km/h")]
    [InlineData(3, "48km/h")]
    [InlineData(99, "60km/h")]
    public void A_speed_item_shows_its_card_bonus_times_the_display_coefficient(int cardLevel, string value)
    {
        (Save.Cards ??= new OrderedDictionary<string, CardSaveData>())["muffler_0"] = new CardSaveData { Level = cardLevel, PartsAmount = 0 };
        var panel = NewPanel();
        // The card was saved under muffler_0 while the item shown is the next one in the chain:
        // both draw on the same card.
        panel.Setup(Item("Item.muffler.1"));
        Assert.Equal("Muffler II", panel._itemName!.Content);
        // The merge label counts from one, so the item with index 1 reads "Merge 2".
        Assert.Equal("Merge 2", panel._itemMergeLevel!.Content);
        Assert.Equal("Normal", panel._itemRarity!.Content);
        // The label shows the stored level even where the bonus has stopped growing, so 99 reads
        // "lvl. 99".
        Assert.Equal($"lvl. {cardLevel}", panel._itemUpgradeLevel!.Content);
        Assert.Equal(1, panel.ActiveParametersRowsCount);
        Assert.Equal(("Speed", value), (panel.ParameterRows[0].NameText, panel.ParameterRows[0].ValueText));
        Assert.Same(GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS).ItemTypeIcons[ItemTypes.Speed], panel._itemTypeIcon!.Sprite);
    }

    [Fact]
    public void A_skill_item_shows_its_skill_number_and_its_reload()
    {
        var panel = NewPanel();
        panel.Setup(Item("Item.bomb.0"));
        Assert.Equal(2, panel.ActiveParametersRowsCount);
        var settings = GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);
        var damage = settings.MainParametersInfo[MainParameterType.Damage];
        var reload = settings.MainParametersInfo[MainParameterType.ReloadTime];
        // Names, postfixes and units come from the settings, so only the numbers 20 and 9 are
        // fixed here; changing a unit in the content does not break the test.
        Assert.Equal((damage.MainParameterName, "20" + damage.MainParameterPostfix + damage.ValueType), (panel.ParameterRows[0].NameText, panel.ParameterRows[0].ValueText));
        Assert.Equal((reload.MainParameterName, "9" + reload.MainParameterPostfix + reload.ValueType), (panel.ParameterRows[1].NameText, panel.ParameterRows[1].ValueText));
        Assert.Same(settings.ItemTypeIcons[ItemTypes.Skill], panel._itemTypeIcon!.Sprite);

        // Going from two rows to one on the same panel hides the spare row but keeps it in
        // ParameterRows, so readers must go by ActiveParametersRowsCount and not by the list's
        // length.
        panel.Setup(Item("Item.muffler.0"));
        Assert.Equal(1, panel.ActiveParametersRowsCount);
        Assert.False(panel.ParameterRows[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Every_items_parameter_rows_keep_name_and_value_apart_inside_their_boxes_with_each_unit_once()
    {
        (Save.Cards ??= new OrderedDictionary<string, CardSaveData>()).Clear();
        var panel = NewPanel();
        int rows = 0;
        foreach (var item in GameContent.Library.All<EquipmentItemConfigSO>())
        {
            panel.Setup(item);
            // A frame passes after each Setup before the boxes are measured.
            _host.Step();
            for (int i = 0; i < panel.ActiveParametersRowsCount; i++, rows++)
            {
                var row = panel.ParameterRows[i];
                Match.ShopViewTests.AssertFits(row._name!);
                Match.ShopViewTests.AssertFits(row._value!);
                var name = UIGeometry.GetScreenRect(row._name!.RectTransform, null);
                var value = UIGeometry.GetScreenRect(row._value!.RectTransform, null);
                // Touching edges are allowed; an overlap is not.
                Assert.True(name.XMax <= value.XMin, $"{item.UniqueKey}: the name's box reaches into the value's");
                // A doubled unit such as "%%" or "ss" would mean that both the value text and the
                // settings added it.
                foreach (var unit in new[] { "%", "s" })
                    Assert.False(row.ValueText.EndsWith(unit + unit, StringComparison.Ordinal), $"{item.UniqueKey}: '{row.ValueText}'");
            }
        }
        // Without this check the loop would pass even if the library gave no items or the items no
        // rows.
        Assert.True(rows > 10);
    }

    [Fact]
    public void The_chain_neighbours_hide_at_the_ends_and_stay_unknown_until_owned()
    {
        Save.PlayerItemsCollection!.Clear();
        // Only the first muffler is owned, so the second must appear as an unknown neighbour:
        // visible, but with no icon and a button that cannot be pressed.
        Save.PlayerItemsCollection.Add(new EquipmentItemCollectionInfo { ItemKey = "muffler_0" });
        var panel = NewPanel();
        var first = Item("Item.muffler.0");

        panel.Setup(first);
        Assert.False(panel._prevItem.IsVisible);
        Assert.True(panel._nextItem.IsVisible);
        Assert.False(panel._nextItem.Button!.Interactable);
        Assert.False(panel._nextItem.Icon!.SceneObject.ActiveSelf);

        // Seen from the second item, the owned first one is a known neighbour with its sprite and
        // a working button.
        panel.Setup(first.NextLevelItem!);
        Assert.True(panel._prevItem.IsVisible);
        Assert.True(panel._prevItem.Button!.Interactable);
        Assert.True(panel._prevItem.Icon!.SceneObject.ActiveSelf);
        Assert.Same(first.InventorySprite, panel._prevItem.Icon.Sprite);

        var tapped = new List<EquipmentItemConfigSO>();
        // The event fires for steps in both directions, which is why the list below holds the item
        // reached by going back as well as the one reached by going forward.
        panel.OnNextItemTap.Add(tapped.Add);
        panel.OnPrevItemClick();
        Assert.Same(first, panel.CurrentItem);
        // Calling the handler directly skips the button, so the panel moves on to the second item
        // although it is not owned.
        panel.OnNextItemClick();
        Assert.Equal([first, first.NextLevelItem!], tapped);

        var last = panel.Chain[^1];
        panel.Setup(last);
        Assert.False(panel._nextItem.IsVisible);
        // On the last item the one-based merge label equals the length of the chain.
        Assert.Equal($"Merge {panel.Chain.Count}", panel._itemMergeLevel!.Content);
    }

    [Fact]
    public void The_panel_grows_with_its_rows_and_a_user_offset()
    {
        var panel = NewPanel();
        panel.Setup(Item("Item.muffler.0"));
        float one = panel.GetComponent<Image>()!.RectTransform.Rect.Height;
        panel.SetBackgroundYSizeOffset(50f);
        // The height is read after another Setup, which works it out anew with the offset
        // included.
        panel.Setup(Item("Item.muffler.0"));
        Assert.Equal(one + 50f, panel.GetComponent<Image>()!.RectTransform.Rect.Height, 2);
        // With one row the height is the fixed extra, the row's own size and 10 more.
        Assert.Equal(panel._backgroundEndSizeYAdd + panel.ParameterRows[0].SizeY + 10f, one, 2);
    }

    // ---- tooltip ---------------------------------------------------------------------------

    sealed class ToolTipScene
    {
        public readonly ItemInfoToolTip ToolTip;
        public readonly Camera Camera;

        public ToolTipScene()
        {
            new SceneObject("InputUpdater").AddComponent<InputUpdater>();
            var cameraObject = new SceneObject("Items camera");
            cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
            Camera = cameraObject.AddComponent<Camera>();
            ToolTip = ItemInfoUI.ToolTip(null, "Tooltip", 10);
            ToolTip._itemsCamera = Camera;
            ToolTip.SceneObject.SetActive(false);
            ToolTip.InitReferences();
        }
    }

    [Theory]
    [InlineData(-4f, true)]
    [InlineData(0f, false)]
    [InlineData(4f, true)]
    public void The_tooltip_stays_inside_the_padding_while_its_arrow_points_at_the_item(float worldX, bool clamped)
    {
        var scene = new ToolTipScene();
        var tooltip = scene.ToolTip;
        var at = new Vector3(worldX, 0f, 0f);
        tooltip.Setup(Item("Item.muffler.0"), at);
        tooltip.Show();
        var p = scene.Camera.WorldToScreenPoint(at);
        var panel = tooltip.Panel!.Transform;
        float half = ItemInfoUI.PANEL_WIDTH * 0.5f;
        // The panel is placed by its centre, so half its width and the padding are kept free at
        // both sides of the 1080 pixel screen. An item at world X 0 lies mid-screen and needs no
        // shift, while -4 and 4 run into a limit.
        float expected = Math.Clamp(p.X, tooltip._xBorderScreenPadding + half, 1080f - tooltip._xBorderScreenPadding - half);
        Assert.Equal(expected, panel.Position.X, 2);
        Assert.Equal(clamped, MathF.Abs(expected - p.X) > 1f);
        // The arrow keeps the item's own X even when the panel has been pushed aside.
        Assert.Equal(p.X, tooltip._arrow!.Position.X, 2);
        Assert.Equal(p.Y + tooltip._yEndPositionOffset, panel.Position.Y, 2);
    }

    [Fact]
    public void A_touch_outside_closes_the_tooltip_and_cannot_reopen_it_at_once_while_a_touch_on_it_keeps_it()
    {
        var scene = new ToolTipScene();
        var tooltip = scene.ToolTip;
        var results = new List<PopupResults>();
        tooltip.SetResultCallback(results.Add);
        tooltip.Setup(Item("Item.muffler.0"), Vector3.Zero);
        tooltip.Show();
        _host.Step(5);
        var onPanel = UIGeometry.GetScreenCenter((RectTransform)tooltip.Panel!.Transform);
        // Each touch phase gets its own frame so that the tooltip sees the press and the release
        // separately. Neither may close it, since both fall on the panel.
        _host.Host.InputInjector.Touch(0, onPanel, TouchPhase.Began);
        _host.Step();
        _host.Host.InputInjector.Touch(0, onPanel, TouchPhase.Ended);
        _host.Step();
        Assert.True(tooltip.IsActive);
        Assert.True(tooltip.CanOpen);

        // This point is near the screen's edge, away from the panel, and the press alone closes
        // the tooltip without waiting for the release.
        _host.Host.InputInjector.Touch(0, new Vector2(540f, 60f), TouchPhase.Began);
        _host.Step();
        Assert.False(tooltip.IsActive);
        Assert.Equal([PopupResults.Accepted], results);
        // Reopening is blocked for a short while, so the touch that closed the tooltip cannot open
        // it again. Five frames of 0.05 seconds after the release are enough to lift the block.
        Assert.False(tooltip.CanOpen);
        _host.Host.InputInjector.Touch(0, new Vector2(540f, 60f), TouchPhase.Ended);
        _host.Step(5);
        Assert.True(tooltip.CanOpen);
    }
}
