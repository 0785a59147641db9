/*
 * Checks the views that show an item kit: KitItemsGroupUI with its member cells and bonus rows,
 * and KitItemParameterUI for a single bonus. The constructor boots the whole game and waits for
 * the game scene, because adding a member to a kit needs the player's real car. It then builds the
 * group by hand with small templates for cells and rows. Tests call Setup with the kit's
 * configuration and the collected kits, and read back colours, visibility and sizes.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;
using UIText = Engine.UI.Text;

namespace Roadforge.Tests.Screens;

public sealed class KitViewsTests : IDisposable
{
    readonly BootedGame _game = new();
    readonly KitItemsGroupUI _group;

    public KitViewsTests()
    {
        // If the game scene does not settle, every test of the class fails here rather than later
        // on a missing player or content entry.
        Assert.True(_game.RunUntilSettled(SceneSystem.GAME_SCENE));
        var canvas = ScreensKit.Canvas();
        var rect = ScreensKit.Rect("Kit", canvas.Transform, Vector2.Zero, new Vector2(900f, 312.4f));
        _group = rect.SceneObject.AddComponent<KitItemsGroupUI>();
        _group._parametersSettings = GameContent.Library.Get<ParametersSettingsSO>(ItemsContent.PARAMETERS_SETTINGS);
        _group._kitElementsRoot = ScreensKit.Rect("Elements", rect, Vector2.Zero, new Vector2(900f, 150f));
        _group._kitElementPrefab = new Template("Element", root =>
        {
            ((RectTransform)root.Transform).SizeDelta = new Vector2(140f);
            var element = root.AddComponent<KitItemElementUI>();
            element._background = root.AddComponent<Image>();
            element._icon = ScreensKit.Image("Icon", root.Transform);
        }, ui: true);
        _group._kitParamsHolder = ScreensKit.Rect("Params", rect, Vector2.Zero, new Vector2(900f, 200f)).SceneObject;
        _group._kitItemParameterPrefab = Row;
        _group._kitNoBonusYetText = ScreensKit.Text("NoBonus", rect);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The template is shared by the group and by the test that shows a row alone. Name is as wide
    /// as the whole row, which leaves it room for a dot leader.
    /// </summary>
    static readonly Template Row = new("Bonus", root =>
    {
        ((RectTransform)root.Transform).SizeDelta = new Vector2(800f, 80f);
        var view = root.AddComponent<KitItemParameterUI>();
        view._name = ScreensKit.Text("Name", root.Transform, Vector2.Zero, new Vector2(800f, 80f));
        view._value = ScreensKit.Text("Value", root.Transform, Vector2.Zero, new Vector2(200f, 80f));
    }, ui: true);

    static ItemsKitSO Street => GameContent.Library.Get<ItemsKitSO>("Kit.Street");
    static EquipmentItemConfigSO Item(string id) => GameContent.Library.Get<EquipmentItemConfigSO>(id);

    /// <summary>
    /// Wraps a library item in the data a kit accepts, without fitting it to the player's car.
    /// </summary>
    static CarItemData Member(string id)
    {
        var data = new CarItemData();
        data.Init(new EquipmentItemData(Item(id), 0), null);
        return data;
    }

    [Fact]
    public void Without_a_collected_kit_every_member_shows_the_other_colour_and_no_bonus_yet()
    {
        // Null stands for no collected kits: the group still lists the kit's three members, but
        // none counts as held.
        _group.Setup(Street, null);
        var other = Street.VisualsConfig!.NotInKitBackgroundColor;
        Assert.Equal(3, _group.Elements.Count);
        Assert.All(_group.Elements, e => Assert.Equal(other, e._background!.Color));
        Assert.True(_group._kitNoBonusYetText!.Enabled);
        Assert.False(_group._kitParamsHolder!.ActiveSelf);
        // With no bonus rows the panel rests at its minimum height.
        Assert.Equal(_group._minPanelSizeY, ((RectTransform)_group.Transform).Rect.Height, 2);
    }

    [Fact]
    public void Held_members_show_the_kit_colour_and_the_summed_bonuses_keep_the_minimum_height()
    {
        var car = LevelManager.instance!.Player.Car;
        // The kit starts with one member, which colours its cell but is not enough for a bonus, so
        // the "no bonus" text stays.
        var kit = new ItemsKit(Street, Member("Item.muffler.0"));
        _group.Setup(Street, [kit]);
        var colours = _group.Elements.Select(e => e._background!.Color).ToArray();
        Assert.Equal([Street.VisualsConfig!.CellBackgroundColor, Street.VisualsConfig.NotInKitBackgroundColor, Street.VisualsConfig.NotInKitBackgroundColor], colours);
        Assert.True(_group._kitNoBonusYetText!.Enabled);

        // The second member unlocks the bonuses, and the car is passed because the kit may have to
        // apply them. The group does not follow the kit by itself here; Setup is called again to
        // show the change.
        Assert.True(kit.TryAdd(Member("Item.spoiler.0"), car));
        _group.Setup(Street, [kit]);
        Assert.Equal(2, _group.Elements.Count(e => e._background!.Color == Street.VisualsConfig.CellBackgroundColor));
        Assert.False(_group._kitNoBonusYetText.Enabled);
        Assert.True(_group._kitParamsHolder!.ActiveSelf);
        Assert.Equal(2, _group.UniqueBonusesToDisplay);
        // Two bonuses would make the panel one step below its minimum: it stays at the minimum.
        Assert.Equal(_group._minPanelSizeY, ((RectTransform)_group.Transform).Rect.Height, 2);
        // Rows run downward from the first, so the second lies one pivot distance below it, at a
        // negative Y.
        Assert.Equal(-_group._paramsDistanceBetweenPivots, _group.Parameters[1].RectTransform.AnchoredPosition.Y);
        Assert.StartsWith("SPEED", _group.Parameters[0].NameText);
    }

    /// <summary>
    /// A "%" kind is stored as a fraction and multiplied by 100, so 0.5 gives +50%; other kinds
    /// show the number as it is. Positive values get a plus, while negative ones keep their own
    /// minus.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "%", "+50%")]
    [InlineData(-0.1f, "%", "-10%")]
    [InlineData(1500f, "", "+1.5k")]
    [InlineData(-5f, "", "-5")]
    public void A_bonus_shows_its_sign_and_its_short_form(float value, string kind, string text)
    {
        var view = Row.Instantiate(ScreensKit.Canvas().Transform).GetComponent<KitItemParameterUI>()!;
        view.Setup(new ParameterData { Name = "Speed", KitValueType = kind }, value);
        Assert.Equal(text, view.ValueText);
        Assert.StartsWith("SPEED.", view.NameText);
        // "SPEED.." has 7 characters, so the text needs at least 8: the name and three or more
        // after it.
        Assert.True(view.NameText.Length > "SPEED..".Length, "a dot leader fills the free width");
    }
}
