using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Tweening;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>The persistent UI root: adopts every scene's canvases, shows one top-level canvas at a time and
/// finds screens by type. A scene hands its canvases over through its <see cref="SceneUIContainer"/>.</summary>
public sealed class UIManager : Component
{
    const string SUB_CANVAS_ERROR = "Not allowed to switch canvas to sub canvas!\nIt should be switched by it's holder/parent canvas.";

    static UIManager? s_instance;

    UICanvasContainer _canvasContainer = null!;
    UICanvasController? _activeCanvasController;
    CanvasGroup _canvasGroup = null!;

    /// <summary>Authored reference resolution (width, height).</summary>
    public Vector2 _refResolution = new(1080f, 1920f);

    Vector2 _refAndUserWidthHightCoefs;

    /// <summary>The registered manager; null while none lives.</summary>
    public static UIManager? instance => s_instance.Alive() ? s_instance : null;

    public UICanvasController? ActiveCanvas => _activeCanvasController.Alive() ? _activeCanvasController : null;

    public Vector2 ReferenceResolution => _refResolution;

    /// <summary>Reference width / screen width and reference height / screen height, as at creation.</summary>
    public Vector2 RefAndUserWidthHightCoefs => _refAndUserWidthHightCoefs;

    public float ReferenceAspectRatio => _refResolution.X / _refResolution.Y;

    public float UserAspectRatio => (float)Screen.Width / Screen.Height;

    public float UserAndRefAspectRatioCoef => UserAspectRatio / ReferenceAspectRatio;

    /// <summary>Visible means the manager's canvas group is not hiding the UI: it is switched off, or its
    /// alpha is full. Hiding switches the group on at alpha 0 with pointers passing through; showing switches it off.</summary>
    public bool IsVisibleUI
    {
        get => !_canvasGroup.Enabled || _canvasGroup.Alpha >= 1f;
        set
        {
            _canvasGroup.Enabled = !value;
            _canvasGroup.Alpha = value ? 1f : 0f;
            _canvasGroup.BlocksRaycasts = value;
            _canvasGroup.Interactable = value;
        }
    }

    protected override void WhenCreated()
    {
        if (!SingleInstance.Claim(ref s_instance, this)) return;
        _refAndUserWidthHightCoefs = new Vector2(_refResolution.X / Screen.Width, _refResolution.Y / Screen.Height);
        _canvasContainer = SceneObject.GetOrAddComponent<UICanvasContainer>();
        _canvasGroup = SceneObject.GetComponent<CanvasGroup>() ?? AddIdleGroup();
        UICanvasController.OnCreated.Add(_canvasContainer.OnCanvasCreated);
    }

    // A disabled group has no effect until the UI is hidden.
    CanvasGroup AddIdleGroup()
    {
        var group = SceneObject.AddComponent<CanvasGroup>();
        group.Enabled = false;
        return group;
    }

    protected override void WhenDestroyed()
    {
        if (_canvasContainer.Alive()) UICanvasController.OnCreated.Remove(_canvasContainer.OnCanvasCreated);
    }

    /// <summary>Shows the canvas as the one top-level canvas. When the shown one has a transition, the new one
    /// shows after the fade-out (real time); the pending show reads the active canvas when it runs, so a later
    /// switch inside the delay is what it shows.</summary>
    public void SwitchCanvasTo(UICanvasController? canvas, float fadeOut, float fadeIn)
    {
        var active = ActiveCanvas;
        if (canvas == active) return;
        if (canvas is { IsChildCanvas: true })
        {
            Logger.Error(SUB_CANVAS_ERROR, canvas);
            return;
        }
        float delay = active is { HasTransitionComponent: true } ? fadeOut : 0f;
        if (active is not null)
        {
            if (fadeOut > 0f) active.EnableCanvas(false, fadeOut);
            else active.EnableCanvas(false);
        }
        _activeCanvasController = canvas;
        if (delay > 0f) Tweens.CallAfter(delay, () => ShowActiveCanvas(fadeIn), realTime: true).TiedTo(this);
        else ShowActiveCanvas(fadeIn);
    }

    /// <summary>Switches to the canvas of exactly type T and returns it; null (and no change) when there is
    /// none, or when it is a child canvas.</summary>
    public T? SwitchCanvasTo<T>(float fadeOut, float fadeIn) where T : UICanvasController
    {
        var canvas = GetCanvas<T>();
        if (canvas is null)
        {
            Logger.Error($"There is no {typeof(T).Name} canvas to switch to.");
            return null;
        }
        SwitchCanvasTo(canvas, fadeOut, fadeIn);
        return canvas.IsChildCanvas ? null : canvas;
    }

    void ShowActiveCanvas(float fadeIn)
    {
        if (ActiveCanvas is not { } canvas) return;
        if (fadeIn > 0f) canvas.EnableCanvas(true, fadeIn);
        else canvas.EnableCanvas(true);
    }

    /// <summary>The first adopted canvas whose type is exactly T (a derived screen is not found under its base).</summary>
    public T? GetCanvas<T>() where T : UICanvasController => _canvasContainer.GetController<T>();

    public T? GetCanvas<T>(string objectName) where T : UICanvasController => _canvasContainer.GetController<T>(objectName);

    public void OnSceneChanged() => _canvasContainer.OnSceneChanged();

    public void DisableAllCanvases()
    {
        _canvasContainer.DisableAll();
        _activeCanvasController = null;
    }

    public void DisableActiveCanvas()
    {
        ActiveCanvas?.EnableCanvas(false);
        _activeCanvasController = null;
    }

    public void DisableActiveCanvas(float fadeOut)
    {
        if (ActiveCanvas is { } canvas)
        {
            if (fadeOut > 0f) canvas.EnableCanvas(false, fadeOut);
            else canvas.EnableCanvas(false);
        }
        _activeCanvasController = null;
    }
}
