using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;

namespace Roadforge.GameCore;

/// <summary>An on-screen joystick on a UI canvas: a background and a stick that appear where the finger goes down
/// on the touch zone, with a direction and a strength from the finger's offset. Sizes are authored at the
/// canvas's reference resolution and fitted to the screen. The behaviour (fixed or dynamic) is saved and can be
/// switched for every joystick at once.</summary>
public sealed class Joystick : Component, IPointerDownListener
{
    const string UNKNOWN_BEHAVIOUR_ERROR = "Switch behaviour: target behaviour wasn't found! Did you forget to add it in switch case?";

    /// <summary>Switches every joystick's behaviour.</summary>
    public static readonly Signal<JoystickBehaviours> OnBehaviorSwitch = new();

    /// <summary>Defaults apply when none is authored.</summary>
    public JoystickSettingsSO? _settings;

    /// <summary>Found among the parents when not authored.</summary>
    public CanvasScaler? _rootUI_CanvasScaler;

    public RectTransform? _stickBackground;
    public RectTransform? _stick;

    /// <summary>The UI object on which a touch grabs the joystick.</summary>
    public SceneObject? _touchZone;

    Image? _stickBackgroundImage;
    Image? _stickImage;
    JoystickBehaviour? _behaviour;
    Vector2 _resolutionScaleFactor = Vector2.One;
    JoystickBehaviours _behaviourType = JoystickBehaviours.None;
    float _joystickParamsScaleFactor = 1f;
    float _backgroundRadiusInPixels;
    bool _isVisible;
    bool _isEnabled;
    bool _isInProgress;
    float _aspectFactorRefToUser = 1f;

    public JoystickBehaviours BehaviourType => _behaviourType;
    public JoystickBehaviour? Behaviour => _behaviour;
    public Vector3 MoveDirection => _behaviour?.MoveDirection ?? new Vector3(0f, 0f, 1f);
    public float MoveCoef => _behaviour?.MoveCoef ?? 0f;
    public Vector3 Movement => _behaviour?.Movement ?? Vector3.Zero;

    /// <summary>The move zone's radius in screen pixels.</summary>
    public float JoystickScaledBackgroundRadius => _backgroundRadiusInPixels;

    /// <summary>A touch is being tracked.</summary>
    public bool IsInProgress => _isInProgress;

    JoystickSettingsSO Settings => _settings ??= new JoystickSettingsSO();

    /// <summary>Shows or hides both pictures; does nothing while the settings keep them hidden for good.</summary>
    public bool IsVisible
    {
        get => _isVisible;
        set
        {
            if (value == _isVisible || !Settings.RenderJoystickOnUI) return;
            _isVisible = value;
            if (_stickBackgroundImage is not null) _stickBackgroundImage.Enabled = value;
            if (_stickImage is not null) _stickImage.Enabled = value;
        }
    }

    /// <summary>Switches the joystick's object on or off. Enabling while a finger is down on the touch zone picks
    /// that touch up; disabling lets a tracked touch go.</summary>
    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            if (value == _isEnabled) return;
            SceneObject.SetActive(value);
            _isEnabled = value;
            if (_behaviour is null) SetBehaviour(_behaviourType);
            if (value)
            {
                if (!PlayerInput.IsOnTouch) IsVisible = false;
                else if (_touchZone is not null && PlayerInput.GetCurrentTouchUIElement()?.SceneObject == _touchZone)
                    Press(ToScreen(PlayerInput.LastTouchPos));
            }
            else
            {
                _behaviour?.OnTouchRelease();
                _isInProgress = false;
            }
        }
    }

    /// <summary>Switches the behaviour of every joystick, and saves the choice.</summary>
    public static void SwitchBehaviour(JoystickBehaviours newBehaviourType) => OnBehaviorSwitch.Raise(newBehaviourType);

    public void SetJoystickSize(float backgroundRadius, float touchIconRadius)
    {
        float k = ExpandsBeyondReference ? _aspectFactorRefToUser : 1f;
        _backgroundRadiusInPixels = _joystickParamsScaleFactor * backgroundRadius;
        if (_stickBackground is not null) _stickBackground.SizeDelta = new Vector2(k * 2f * backgroundRadius);
        if (_stick is not null) _stick.SizeDelta = new Vector2(k * 2f * touchIconRadius);
    }

    /// <summary>Places the background at the centre and the stick at the touch, both given in screen pixels.</summary>
    internal void UpdatePositions(Vector2 circleCenter, Vector2 touchPos)
    {
        if (_stickBackground is not null) _stickBackground.AnchoredPosition = circleCenter / _resolutionScaleFactor;
        if (_stick is not null) _stick.AnchoredPosition = touchPos / _resolutionScaleFactor;
    }

    /// <summary>A press on the touch zone grabs the joystick with the first touch, unless a touch is tracked.</summary>
    public void WhenPointerDown(PointerEvent e)
    {
        if (_isInProgress || !IsFirstPointer(e.PointerId)) return;
        Press(e.Position);
    }

    /// <summary>Every touch move: a tracked touch moves the stick.</summary>
    public void OnPointerMove()
    {
        if (_isInProgress) _behaviour?.OnTouchMove(ToScreen(PlayerInput.LastTouchPos));
    }

    /// <summary>Every touch end: a tracked touch is let go.</summary>
    public void OnPointerUp() => Release();

    /// <summary>Fits the sizes to the screen, from the scaler's reference resolution.</summary>
    public void OnScreenSizeUpdated()
    {
        var reference = _rootUI_CanvasScaler?.ReferenceResolution ?? new Vector2(1080f, 1920f);
        float w = Screen.Width, h = Screen.Height;
        _aspectFactorRefToUser = reference.X / reference.Y / (w / h);
        _joystickParamsScaleFactor = _aspectFactorRefToUser * (w / reference.X);
        _resolutionScaleFactor = new Vector2(_joystickParamsScaleFactor, h / reference.Y);
        if (_stickBackground is not null) _backgroundRadiusInPixels = _joystickParamsScaleFactor * _stickBackground.Rect.Width * 0.5f;
        if (ExpandsBeyondReference) _resolutionScaleFactor /= _aspectFactorRefToUser;
        SetJoystickSize(Settings.JoystickRadius, Settings.StickSpriteRadius);
    }

    protected override void WhenCreated()
    {
        _stickBackgroundImage = _stickBackground?.SceneObject.GetComponent<Image>();
        _stickImage = _stick?.SceneObject.GetComponent<Image>();
        _rootUI_CanvasScaler ??= GetComponentInParent<CanvasScaler>(includeInactive: true);
        OnScreenSizeUpdated();
        if (_stickImage is { Enabled: true })
        {
            _isVisible = true;
            IsVisible = false;
        }
        if (!Settings.RenderJoystickOnUI)
        {
            _stickBackground?.SceneObject.SetActive(false);
            _stick?.SceneObject.SetActive(false);
        }
        var saved = SaveSystem.Instance.Data.JoystickBehaviour;
        _behaviourType = saved == JoystickBehaviours.None ? Settings.DefaultJoystickBehaviour : saved;
        IsEnabled = true;
        PlayerInput.OnTouchMoved.Add(OnPointerMove);
        PlayerInput.OnTouchEnded.Add(OnPointerUp);
        OnBehaviorSwitch.Add(HandleBehaviourSwitch);
    }

    protected override void WhenStarted() => SafeAreaManager.Instance.OnSaveAreaUpdated.Add(OnSafeAreaUpdated);

    protected override void WhenFocusChanged(bool hasFocus)
    {
        if (!hasFocus) Release();
    }

    protected override void WhenDestroyed()
    {
        PlayerInput.OnTouchMoved.Remove(OnPointerMove);
        PlayerInput.OnTouchEnded.Remove(OnPointerUp);
        OnBehaviorSwitch.Remove(HandleBehaviourSwitch);
        if (SafeAreaManager.IsInstanceExist) SafeAreaManager.Instance.OnSaveAreaUpdated.Remove(OnSafeAreaUpdated);
    }

    // The safe area's insets do not matter: the event says the screen may have changed.
    void OnSafeAreaUpdated(Vector4 insets) => OnScreenSizeUpdated();

    bool ExpandsBeyondReference => _rootUI_CanvasScaler is { Match: ScreenMatch.Expand } && _aspectFactorRefToUser > 1f;

    void HandleBehaviourSwitch(JoystickBehaviours type)
    {
        if (CreateBehaviour(type) is not { } behaviour)
        {
            Logger.Error(UNKNOWN_BEHAVIOUR_ERROR);
            return;
        }
        Apply(type, behaviour);
        OnPointerMove();
    }

    // A type without a behaviour of its own (an authored default of None) drives as fixed.
    void SetBehaviour(JoystickBehaviours type)
    {
        if (CreateBehaviour(type) is { } behaviour) Apply(type, behaviour);
        else Apply(JoystickBehaviours.Fixed, new FixedJoysticBehaviour(this));
    }

    void Apply(JoystickBehaviours type, JoystickBehaviour behaviour)
    {
        _behaviour = behaviour;
        _behaviourType = type;
        SaveSystem.Instance.Data.JoystickBehaviour = type;
    }

    JoystickBehaviour? CreateBehaviour(JoystickBehaviours type) => type switch
    {
        JoystickBehaviours.Dynamic => new DynamicJoysticBehaviour(this),
        JoystickBehaviours.Fixed => new FixedJoysticBehaviour(this),
        _ => null,
    };

    void Press(Vector2 position)
    {
        _behaviour?.OnTouchBegan(position);
        _isInProgress = true;
    }

    void Release()
    {
        if (!_isInProgress) return;
        _behaviour?.OnTouchRelease();
        _isInProgress = false;
    }

    // The first touch, or the mouse's left button when no touch is down; the engine lists the mouse as a touch.
    static bool IsFirstPointer(int pointerId) =>
        Input.TouchCount > 0 ? Input.GetTouch(0).FingerId == pointerId : Input.GetMouseButton(0);

    static Vector2 ToScreen(Vector3 p) => new(p.X, p.Y);
}
