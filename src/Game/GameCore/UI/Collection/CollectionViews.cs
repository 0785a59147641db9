/*
 * Builds the cards collection out of code instead of stored scene data: each builder makes the
 * objects, then writes references to them into the public fields of Card, CollectionState or
 * ItemCardUpgradePopup, which hold the behaviour. Popup has to run before Tab, because Tab takes
 * the finished popup as an argument. Tab also hands the two card templates to the tab, and both
 * templates go through BuildCard with a different locked flag. The roots from Tab and Popup come
 * back switched off, so the caller decides when they show. UpgradeBurst is the effect that the
 * popup restarts after a purchase.
 */
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Text;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;

namespace Roadforge.Screens;

/// <summary>The authored views of the cards collection: the owned and the locked card, the tab with its sections
/// and the card popup.</summary>
public static class CollectionViews
{
    /// <summary>
    /// Shared by the card root, its frame and glow, and the grid cells of the tab, so a change here
    /// also changes the row width: three cards and two gaps take 3 * 300 + 2 * 30 = 960 of the 1000
    /// units of a section.
    /// </summary>
    public static readonly Vector2 CardSize = new(300f, 400f);
    /// <summary>
    /// The order here is the order of the sections from top to bottom. A type missing from this
    /// list gets no title and no grid in the tab's dictionaries.
    /// </summary>
    static readonly ItemTypes[] s_sections = [ItemTypes.Speed, ItemTypes.Control, ItemTypes.Armor, ItemTypes.Skill];

    public static readonly Template UnlockedCard = new("Card", root => BuildCard(root, locked: false), ui: true);
    public static readonly Template LockedCard = new("LockedCard", root => BuildCard(root, locked: true), ui: true);

    /// <summary>
    /// Fills a template root for either kind of card. The parts common to both come first; the
    /// locked card then gets its lock and hint and leaves early, so _levelNumber, _fillImage,
    /// _fillText and _arrow are not assigned on it, and code that handles both kinds must allow for
    /// that.
    /// </summary>
    static void BuildCard(SceneObject root, bool locked)
    {
        var rect = (RectTransform)root.Transform;
        rect.SizeDelta = CardSize;
        var card = root.AddComponent<Card>();
        // The glow is 36 units larger than the card both ways, 336 by 436, so it reaches 18 units
        // past each edge.
        var glow = ScreensUI.Rect("Glow", rect, ScreensUI.Center, Vector2.Zero, CardSize + new Vector2(36f, 36f)).SceneObject.AddComponent<Image>();
        glow.Sprite = ScreensArt.Panel(CardSize + new Vector2(36f, 36f), ScreensArt.Win, 44f, 0f);
        // Starts with zero alpha, so the glow stays invisible until something raises the alpha
        // through _upgradeGlowImage.
        glow.Color = new Color(1f, 1f, 1f, 0f);
        glow.RaycastTarget = false;
        card._upgradeGlowImage = glow;
        var frame = root.AddComponent<Image>();
        frame.Sprite = ScreensArt.Panel(CardSize, Color.White, 30f);
        card._frame = frame;
        var face = ScreensUI.Panel(rect, "Face", ScreensUI.Center, new Vector2(0f, 30f), new Vector2(260f, 250f), ScreensArt.PanelLight, 24f);
        card._cardContainer = face.RectTransform;
        card._icon = ScreensUI.Icon(face.RectTransform, "Icon", null, ScreensUI.Center, Vector2.Zero, 210f);
        card._icon.PreserveAspect = false;
        card._classLabel = ScreensUI.Icon(rect, "Class", null, ScreensUI.TopLeft, new Vector2(42f, -40f), 64f);
        // One line: a long name shrinks instead of running into the parts bar.
        card._cardName = ScreensUI.FitInBox(ScreensUI.Label(rect, "Name", "", ScreensUI.Bottom, new Vector2(0f, 100f), new Vector2(280f, 50f), 34, ScreensArt.TextDark));
        if (locked)
        {
            // The same icon slot as on the owned card, darkened to a near silhouette by the tint,
            // so the item's sprite can be set the same way for both kinds.
            card._icon.Color = new Color(0.15f, 0.15f, 0.2f, 0.85f);
            frame.Color = ScreensArt.Disabled;
            ScreensUI.Icon(rect, "Lock", MenuArt.Icon(IconKind.Lock), ScreensUI.Center, new Vector2(0f, 30f), 120f);
            ScreensUI.Label(rect, "Hint", "Locked", ScreensUI.Bottom, new Vector2(0f, 42f), new Vector2(260f, 50f), 32, Color.White);
            root.AddComponent<VibroBtn>().TargetGraphic = frame;
            return;
        }
        card._levelNumber = ScreensUI.Label(rect, "Level", "Lv.1", ScreensUI.TopRight, new Vector2(-70f, -40f), new Vector2(130f, 50f), 36, ScreensArt.TextDark, TextAlign.MiddleRight);
        var track = ScreensUI.Rect("Parts", rect, ScreensUI.Bottom, new Vector2(-10f, 44f), new Vector2(220f, 52f));
        // The fill is 12 units smaller than its 220 by 52 track both ways, which leaves a 6 unit
        // rim around the full bar.
        card._fillImage = ScreensUI.BarFill(track, new Vector2(208f, 40f), ScreensArt.Go);
        card._fillText = ScreensUI.Label(track, "Count", "0/0", ScreensUI.Center, new Vector2(0f, 2f), new Vector2(210f, 44f), 32, Color.White);
        var arrow = ScreensUI.Icon(rect, "Arrow", MenuArt.Icon(IconKind.Arrow), ScreensUI.Bottom, new Vector2(128f, 44f), 64f);
        arrow.Transform.LocalRotation = Engine.MathUtil.FromEuler(0f, 0f, 90f);
        card._arrow = arrow.SceneObject;
        root.AddComponent<VibroBtn>().TargetGraphic = frame;
    }

    /// <summary>The cards tab over the whole of its parent, hidden: a scroll list of sections, each a title and a
    /// grid of three cards a row.</summary>
    public static CollectionState Tab(Transform parent, GlobalEquipmentSettingsSO settings, ItemCardUpgradePopup popup)
    {
        var rect = ScreensUI.Stretched("CollectionState", parent);
        var obj = rect.SceneObject;
        // Switched off before the components are added, so the object is inactive while its fields
        // are being filled. Nothing below switches it on again.
        obj.SetActive(false);
        var tab = obj.AddComponent<CollectionState>();
        tab._equipmentSettings = settings;
        tab._unlockedCardPrefab = UnlockedCard;
        tab._lockedCardPrefab = LockedCard;
        tab._cardUpgradePopup = popup;
        tab._autoScrollOffset = 0f;
        ScreensUI.OutlinedLabel(rect, "Title", "Cards", ScreensUI.Top, new Vector2(0f, -300f), new Vector2(800f, 110f), 84, Color.White);
        var viewport = ScreensUI.Rect("Viewport", rect, ScreensUI.Center, new Vector2(0f, -120f), new Vector2(1040f, 1260f));
        // An almost transparent picture over the whole viewport gives the pointer something to
        // hit, so a drag can also begin in the gaps between cards.
        viewport.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.001f);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = (RectTransform)SceneObject.CreateUI("Content", viewport).Transform;
        // Anchored along the top edge with the pivot at the top: the content follows the
        // viewport's width and grows downward, so the first section stays at the top as cards are
        // added.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 20f;
        layout.Padding = new Padding(0f, 0f, 20f, 60f);
        layout.ChildAlignment = Alignment.UpperCenter;
        // Widths stay as authored, while heights come from each child's preferred height. That is
        // why a title needs a LayoutElement, and why a section's authored height of one card is
        // only a start: seven cards make three rows, 3 * 400 + 2 * 30 = 1260 units.
        layout.ControlChildWidth = false;
        layout.ControlChildHeight = true;
        layout.ForceExpandWidth = false;
        layout.ForceExpandHeight = false;
        // Makes the content as tall as the stacked sections; the scroll range depends on this
        // height.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        foreach (var type in s_sections)
        {
            var title = ScreensUI.Label(content, type + " title", type.ToString(), ScreensUI.Top, Vector2.Zero, new Vector2(1000f, 80f), 56, Color.White);
            title.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 80f;
            var section = ScreensUI.Rect(type + " cards", content, ScreensUI.Top, Vector2.Zero, new Vector2(1000f, CardSize.Y));
            var grid = section.SceneObject.AddComponent<GridLayoutGroup>();
            grid.CellSize = CardSize;
            grid.Spacing = new Vector2(30f, 30f);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 3;
            grid.ChildAlignment = Alignment.UpperCenter;
            // Title and grid are stored under the same key, so the tab can reach both from an
            // item's type.
            tab._itemTypesLabels[type] = title;
            tab._cardsParentTransforms[type] = section;
        }
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        tab._viewportTransform = viewport;
        tab._contentTransform = content;
        return tab;
    }

    /// <summary>The card popup over the whole of its parent, hidden.</summary>
    public static ItemCardUpgradePopup Popup(Transform parent, GlobalEquipmentSettingsSO settings)
    {
        var rect = ScreensUI.Stretched("ItemCardUpgradePopup", parent);
        var obj = rect.SceneObject;
        // Inactive while it is put together, like the tab; the fields below are set before the
        // popup is first shown.
        obj.SetActive(false);
        obj.AddComponent<CanvasGroupAlphaTransition>();
        ScreensUI.Backdrop(rect);
        var popup = obj.AddComponent<ItemCardUpgradePopup>();
        popup._showOnTopOtherUIElements = true;
        popup._equipmentSettings = settings;
        var panel = ScreensUI.Panel(rect, "Panel", ScreensUI.Center, new Vector2(0f, -60f), new Vector2(860f, 1480f), ScreensArt.PanelLight).RectTransform;
        var info = ItemInfoUI.Panel(panel, "Info", ScreensUI.Top, new Vector2(0f, -800f));
        // The info panel keeps its own settings reference, and it must be set before the popup's
        // InitReferencesOnce calls Init on the panel.
        info._equipmentSettings = settings;
        popup._mainItemInfoPanel = info;
        popup._itemInfoDescription = ScreensUI.Label(panel, "Description", "", ScreensUI.Center, new Vector2(0f, -140f), new Vector2(760f, 120f), 36,
            ScreensArt.TextDark, bold: false);
        var cards = ScreensUI.Rect("Cards", panel, ScreensUI.Center, new Vector2(0f, -280f), new Vector2(760f, 120f));
        // The position authored here is the resting one that the popup records. At the top level
        // Setup lifts the panel by 25, from -280 to -255.
        popup._cardsRootPanel = cards;
        var counter = ScreensUI.Rect("Counter", cards, ScreensUI.Center, Vector2.Zero, new Vector2(600f, 70f));
        popup._cardsCounterFiller = ScreensUI.BarFill(counter, new Vector2(586f, 56f), ScreensArt.Go);
        popup._cardsCounter = ScreensUI.Label(counter, "Count", "0/0", ScreensUI.Center, new Vector2(0f, 2f), new Vector2(580f, 60f), 42, Color.White);
        // The counter is a child of the cards panel, so it moves with the panel but can be hidden
        // alone at the top level.
        popup._cardCounterGroup = counter.SceneObject;
        popup._upgradeText = ScreensUI.Label(panel, "Upgrade", "Upgrade", ScreensUI.Center, new Vector2(0f, -390f), new Vector2(600f, 80f), 56, ScreensArt.TextDark);
        var costGroup = ScreensUI.Rect("Buy", panel, ScreensUI.Center, new Vector2(0f, -530f), new Vector2(460f, 170f));
        // The zero price only lasts until Setup passes the price of the current level to SetCost.
        var buy = ScreensUI.CostButton(costGroup, "BuyButton", "", ScreensUI.Center, Vector2.Zero, new Vector2(440f, 150f), new Cost(Currencies.Cash, 0f), ScreensArt.Go);
        // The price and its icon stay where they are laid out; a tall bold line may draw past its box.
        buy._centerTextAndIcon = false;
        if (buy._costText is { } priceText) priceText.VerticalOverflow = Engine.Text.VerticalOverflow.Overflow;
        popup._buyButton = buy;
        // The same text object as the button's own price, shared so that the popup can recolour it
        // when the wallet is short.
        popup._buyButtonValue = buy._costText;
        popup._buyCostGroup = costGroup.SceneObject;
        var effect = ScreensUI.Icon(panel, "UpgradeEffect", MenuArt.Icon(IconKind.Star), ScreensUI.Center, new Vector2(0f, 400f), 260f);
        effect.SceneObject.AddComponent<UpgradeBurst>();
        // Off until a purchase, because UpgradeBurst plays as soon as its object is enabled.
        effect.SceneObject.SetActive(false);
        popup._ugradeEffects.Add(effect.SceneObject);
        var close = ScreensUI.Button(panel, "Close", "X", ScreensUI.TopRight, new Vector2(-30f, -30f), new Vector2(120f, 120f), ScreensArt.Danger, fontSize: 60);
        // The close button is the one entry with a popup result. The buy button is left out, since
        // the popup handles it through OnClick and stays open after a purchase.
        popup._popupButtons = [new PopupButton { ClickResult = PopupResults.Closed, ButtonReferece = close }];
        return popup;
    }
}

/// <summary>A burst that pops up and fades each time it is switched on (the upgrade effect).</summary>
public sealed class UpgradeBurst : Component
{
    /// <summary>
    /// The scale runs for 0.35 s while the fade waits 0.2 s and then takes 0.6 s, so the burst
    /// lasts 0.8 s with an image and 0.35 s without one.
    /// </summary>
    protected override void WhenEnabled()
    {
        var image = GetComponent<Image>();
        // A finished run leaves the scale at 1.3 and the alpha at 0, so both are put back before
        // each new run.
        Transform.LocalScale = new Vector3(0.3f);
        var sequence = Engine.Tweening.Tweens.Sequence()
            .Append(Engine.Tweening.TransformTweens.TweenLocalScale(Transform, 1.3f, 0.35f).WithEase(Engine.Tweening.Ease.BackOut));
        if (image is not null)
        {
            image.Color = image.Color.WithAlpha(1f);
            sequence.Join(Engine.Tweening.UITweens.TweenAlpha(image, 0f, 0.6f).AfterDelay(0.2f));
        }
        // Switching itself off at the end makes the next SetActive(true) a real change, which is
        // what triggers WhenEnabled again.
        sequence.AppendCallback(() => { if (SceneObject.IsAlive) SceneObject.SetActive(false); }).TiedTo(this);
    }
}
