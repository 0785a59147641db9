using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;

namespace Roadforge.Screens;

/// <summary>The item panel over a tapped item of the prepare round: kept inside the screen while its arrow points
/// at the item, closed by any touch outside it; the touch that closed it cannot reopen it at once. The panel and the
/// arrow are anchored at the bottom-left corner of the tooltip's screen-wide canvas.</summary>
public class ItemInfoToolTip : UIPopup
{
    public MainItemInfoPanel? _mainItemInfoPanel;
    public CanvasScaler? _rootCanvas;
    public List<SceneObject> _interactiblePanelElements = new();
    public Camera? _itemsCamera;
    public RectTransform? _arrow;
    public float _yEndPositionOffset = 30f;
    public float _xBorderScreenPadding = 40f;

    readonly CooldownUnscaled _reopenIgnoreDelay = new(0.2f);

    public bool CanOpen => _reopenIgnoreDelay.IsElapsed;

    public MainItemInfoPanel? Panel => _mainItemInfoPanel;

    protected override void InitReferencesOnce()
    {
        base.InitReferencesOnce();
        _mainItemInfoPanel?.Init();
        _reopenIgnoreDelay.CompleteCooldown();
        PlayerInput.OnTouchBegan.Add(TryHide, this);
    }

    protected override void WhenDestroyed() => PlayerInput.OnTouchBegan.Remove(TryHide);

    public void Setup(EquipmentItemConfigSO item, Vector3 atWorldPosition)
    {
        if (_mainItemInfoPanel is null) return;
        _mainItemInfoPanel.Setup(item);
        Place(atWorldPosition);
    }

    void Place(Vector3 atWorldPosition)
    {
        var panel = (RectTransform)_mainItemInfoPanel!.Transform;
        var reference = _rootCanvas?.ReferenceResolution ?? new Vector2(1080f, 1920f);
        float k = Screen.Width / reference.X;
        var camera = _itemsCamera.Alive() ? _itemsCamera : Camera.Main;
        var p = camera.Alive() ? camera.WorldToScreenPoint(atWorldPosition) : atWorldPosition;
        float half = k * _mainItemInfoPanel.SizeX * 0.5f;
        float left = k * _xBorderScreenPadding + half;
        float right = k * (reference.X - _xBorderScreenPadding) - half;
        float x = p.X < left ? left : p.X > right ? right : p.X;
        float y = p.Y + Screen.Height / reference.Y * _yEndPositionOffset;
        // Screen pixels into the canvas's units: the panel and the arrow hang from the bottom-left corner of the
        // screen-wide tooltip canvas, which may not be scaled yet while it is hidden.
        float scale = _rootCanvas is { } scaler ? scaler.ScaleFor(Screen.Width, Screen.Height) : 1f;
        if (!(scale > 0f)) scale = 1f;
        panel.AnchoredPosition = new Vector2(x, y) / scale;
        if (_arrow is not null) _arrow.AnchoredPosition = new Vector2(p.X, y) / scale;
    }

    /// <summary>A touch outside the panel's own elements closes it and starts the reopen gate.</summary>
    public void TryHide()
    {
        if (!IsActive) return;
        if (PlayerInput.GetCurrentTouchUIElement() is { } hit && IsPanelElement(hit.SceneObject)) return;
        OnPlayerAcceptClicked();
        _reopenIgnoreDelay.Reset();
    }

    public void LinkCar(CarController? car) => _mainItemInfoPanel?.LinkCar(car);

    // A touch on a child of a listed element (a button's label, a row) is on the panel too.
    bool IsPanelElement(SceneObject touched)
    {
        for (var t = touched.Transform; t is not null; t = t.Parent)
            if (_interactiblePanelElements.Contains(t.SceneObject)) return true;
        return false;
    }
}
