/*
 * Shows one item kit as a panel that can be filled again and again. KitItemsGroupUI.Setup finds
 * the player's collected copy of the kit, colours one KitItemElementUI per member, then hands the
 * kit's bonuses to SetBonusState, or calls SetNoBonusState when there are none. Element and bonus
 * views are pooled: they are instantiated only when the lists are too short, and surplus ones are
 * hidden, not destroyed. Setup must fill _uniqueBonuses before SetBonusState runs, because that
 * method reads its rows and the panel height from the list.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Game;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>One item kit: an element per member, coloured by whether the collected kit holds it, and the kit's
/// current bonuses with a dot leader, or a line that says it gives none yet.</summary>
public class KitItemsGroupUI : Component
{
    public ParametersSettingsSO? _parametersSettings;
    public Template? _kitElementPrefab;
    public Transform? _kitElementsRoot;
    public Image[] _paletteColoredElements = [];
    public float _minPanelSizeY = 312.4f;
    public UIText? _kitNoBonusYetText;
    public Template? _kitItemParameterPrefab;
    public SceneObject? _kitParamsHolder;
    public float _paramsDistanceBetweenPivots = 200f;

    readonly List<KitItemElementUI> _itemsUI = new(4);
    readonly List<KitItemParameterUI> _kitItemParametersUI = new(4);
    /// <summary>
    /// Written last by SetBonusState and SetNoBonusState, so it tells which state the panel is in:
    /// zero means the "no bonus yet" text is showing.
    /// </summary>
    int _uniqueBonusesCount;
    RectTransform? _rectTransform;
    readonly List<ItemKitLevelParameter> _uniqueBonuses = new();

    public int UniqueBonusesToDisplay => _uniqueBonusesCount;
    public IReadOnlyList<KitItemElementUI> Elements => _itemsUI;
    public IReadOnlyList<KitItemParameterUI> Parameters => _kitItemParametersUI;

    RectTransform Rect => _rectTransform ??= (RectTransform)Transform;

    /// <summary>
    /// Height gained over the minimum. With the default sizes three bonuses give 200, and one or
    /// two give 0.
    /// </summary>
    public float AdditionalSizeYForParams => Rect.Rect.Height - _minPanelSizeY;

    public void Setup(ItemsKitSO kitSettings, ItemsKit[]? collectedKits)
    {
        var items = kitSettings.FirstMergeLevelItems;
        int n = items.Count;
        var visuals = kitSettings.VisualsConfig;
        var kitColor = visuals?.CellBackgroundColor ?? Color.White;
        var otherColor = visuals?.NotInKitBackgroundColor ?? Color.Gray;
        foreach (var image in _paletteColoredElements)
            if (image.Alive()) image.Color = kitColor;

        // Grows the pool to the kit's member count. A kit smaller than an earlier one creates
        // nothing here, and its surplus views are hidden further down.
        while (_itemsUI.Count < n && _kitElementPrefab is not null && _kitElementsRoot is not null)
        {
            // Leaves the loop when the prefab has no KitItemElementUI; the count would otherwise
            // never rise and the loop would never end.
            if (_kitElementPrefab.Instantiate(_kitElementsRoot).GetComponent<KitItemElementUI>() is not { } element) break;
            _itemsUI.Add(element);
        }

        var kit = GetTargetKit(kitSettings, collectedKits);
        _uniqueBonuses.Clear();
        kit?.FillCurrentParametersTo(_uniqueBonuses);
        int i = 0;
        foreach (var item in items.Keys)
        {
            // The pool can be shorter than the kit when the prefab or root is not set, so the
            // members left over are skipped.
            if (i >= _itemsUI.Count) break;
            _itemsUI[i++].Setup(item, kit is not null && kit.HasItem(item) ? kitColor : otherColor);
        }
        // Views left from a larger kit are switched off; KitItemElementUI.Setup switches them on
        // again when they are next needed.
        for (int k = n; k < _itemsUI.Count; k++) _itemsUI[k].SceneObject.SetActive(false);

        if (kit is not null && _uniqueBonuses.Count > 0) SetBonusState();
        else SetNoBonusState();
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Returns the first collected kit that IsEqual matches to the settings, skipping null entries.
    /// Null means that nothing of this kit was found, and Setup then paints each member in the
    /// other colour.
    /// </summary>
    public static ItemsKit? GetTargetKit(ItemsKitSO kitSettings, ItemsKit[]? collectedKits)
    {
        if (collectedKits is null) return null;
        foreach (var kit in collectedKits)
            if (kit is not null && kit.IsEqual(kitSettings)) return kit;
        return null;
    }

    public void SetBonusState()
    {
        if (_kitNoBonusYetText is not null) _kitNoBonusYetText.Enabled = false;
        var holder = _kitParamsHolder?.Transform;
        while (_kitItemParametersUI.Count < _uniqueBonuses.Count && _kitItemParameterPrefab is not null && holder is not null)
        {
            if (_kitItemParameterPrefab.Instantiate(holder).GetComponent<KitItemParameterUI>() is not { } view) break;
            _kitItemParametersUI.Add(view);
        }
        // Rows are limited to the views that exist, while the height below and
        // UniqueBonusesToDisplay still use the full bonus count.
        int shown = Math.Min(_uniqueBonuses.Count, _kitItemParametersUI.Count);
        for (int i = 0; i < shown; i++)
        {
            var view = _kitItemParametersUI[i];
            var rect = view.RectTransform;
            // Rows go down from the holder's origin and keep the prefab's X: with the default
            // distance they sit at Y 0, -200 and -400.
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -_paramsDistanceBetweenPivots * i);
            var bonus = _uniqueBonuses[i];
            view.Setup(_parametersSettings?.GetData(bonus) ?? new ParameterData(), bonus.Value);
        }
        // The panel never shrinks below its minimum, however few bonuses there are.
        float height = MathF.Max(_minPanelSizeY, _minPanelSizeY + _paramsDistanceBetweenPivots * (_uniqueBonuses.Count - 2));
        // Two rows fit in the minimum height: with the defaults, three bonuses give 312.4 + 200 *
        // (3 - 2) = 512.4, while one gives 112.4 and is raised to 312.4.
        Rect.SetSizeWithCurrentAnchors(Axis.Vertical, height);
        for (int i = shown; i < _kitItemParametersUI.Count; i++) _kitItemParametersUI[i].SceneObject.SetActive(false);
        _kitParamsHolder?.SetActive(true);
        _uniqueBonusesCount = _uniqueBonuses.Count;
    }

    public void SetNoBonusState()
    {
        _kitParamsHolder?.SetActive(false);
        Rect.SetSizeWithCurrentAnchors(Axis.Vertical, _minPanelSizeY);
        if (_kitNoBonusYetText is not null) _kitNoBonusYetText.Enabled = true;
        _uniqueBonusesCount = 0;
    }
}

/// <summary>One member of a kit: its picture on a background in the kit's or the other colour.</summary>
public class KitItemElementUI : Component
{
    public Image? _background;
    public Image? _icon;
    public Vector2 _maxIconSize;

    public void Setup(EquipmentItemConfigSO item, Color backgroundColor)
    {
        if (_background is not null)
        {
            var c = _background.Color;
            float d = (c.R - backgroundColor.R) * (c.R - backgroundColor.R) + (c.G - backgroundColor.G) * (c.G - backgroundColor.G)
                + (c.B - backgroundColor.B) * (c.B - backgroundColor.B) + (c.A - backgroundColor.A) * (c.A - backgroundColor.A);
            // The sum of squared channel differences is compared, so no root is needed; a colour
            // that is practically the same is not assigned again.
            if (d >= 1e-10f) _background.Color = backgroundColor;
            // An X of zero means that no size was set, so the background's size becomes the limit
            // and is kept for later calls. This must precede the icon step, which fits the sprite
            // into it.
            if (_maxIconSize.X == 0f) _maxIconSize = _background.RectTransform.Rect.Size;
        }
        if (_icon is not null && item.InventorySprite is { } sprite)
            _icon.SetSprite(sprite, _maxIconSize, item.InformationSpriteScaleCoef, item.InformationSpriteRotation);
        SceneObject.SetActive(true);
    }
}

/// <summary>One kit bonus: its name in capitals, a dot leader and the value.</summary>
public class KitItemParameterUI : Component
{
    public const string DotString = ".";

    public UIText? _name;
    public UIText? _value;

    readonly StringBuilder _stringBuilder = new();

    public float SizeY => RectTransform.Rect.Height;
    public RectTransform RectTransform => (RectTransform)Transform;

    public string NameText => _name?.Content ?? "";
    public string ValueText => _value?.Content ?? "";

    /// <summary>
    /// Signs are written out for gains: with "%" a value of 0.25 becomes "+25%" and -0.25 becomes
    /// "-25%". Other values are cut to a whole number, so 2.9 is shown as 2 with a plus in front.
    /// </summary>
    public void Setup(ParameterData data, float value)
    {
        if (_name is null || _value is null) return;
        _name.Content = DotString;
        // The name field itself measures one dot, so the width matches its font and size. The real
        // name replaces the dot below.
        float dot = _name.PreferredWidth;
        // A percentage keeps the sign of its bonus.
        _value.Content = data.KitValueType == "%"
            ? (value < 0f ? "-" : "+") + string.Format(CultureInfo.InvariantCulture, "{0}%", MathF.Abs(value * 100f))
            : (value < 0f ? "" : "+") + ESimpleTypes.FormatIntToString((int)value);
        _stringBuilder.Clear().Append(data.Name.ToUpperInvariant());
        _name.Content = _stringBuilder.ToString();
        // Needs both final texts in place, since the leader fills just what name and value leave
        // of the name field's width.
        float free = _name.RectTransform.Rect.Width - (_name.PreferredWidth + _value.PreferredWidth);
        // Guards the division against a zero dot width and adds no leader when the space is not
        // wider than one dot. For example, 160 free units and a dot 8 wide give 20 dots.
        if (dot > 0f && dot < free)
        {
            int dots = (int)MathF.Floor(free / dot);
            _stringBuilder.Append('.', dots);
            _name.Content = _stringBuilder.ToString();
        }
        SceneObject.SetActive(true);
    }
}
