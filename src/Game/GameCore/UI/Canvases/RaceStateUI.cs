using System.Globalization;
using Engine;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.Game;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>The race HUD: the player's place out of the racers, the two speed buttons and the steering pad.</summary>
public sealed class RaceStateUI : UICanvasController
{
    public static readonly Signal<float> OnBoostSpeed = new();

    public TouchControlUI? _touchControlUI;

    /// <summary>The root canvas; its x scale turns screen pixels into canvas units.</summary>
    public Transform? _rootCanvasScaler;

    public UIText? _totalPositionsCount;
    public string _totalPositionsCountFormat = "/{0}";
    public UIText? _playerPosition;
    public Button? _boostUp;
    public Button? _boostDown;
    public float _screenPixelsCoef;
    public Dictionary<ActiveSkillTypes, ActiveSkillButton> _activeSkillButtons = new();

    CarController? _playerCar;

    public TouchControlUI? TouchControlUI => _touchControlUI;

    protected override void InitReferencesOnce()
    {
        base.InitReferencesOnce();
        _boostUp?.Clicked.Add(BoostUp, this);
        _boostDown?.Clicked.Add(BoostDown, this);
        foreach (var button in _activeSkillButtons.Values) button.Init();
    }

    static void BoostUp() => OnBoostSpeed.Raise(0.2f);

    static void BoostDown() => OnBoostSpeed.Raise(-0.2f);

    public void Init(LevelManager levelManager)
    {
        _playerCar = levelManager.Player.Car;
        if (_totalPositionsCount is not null)
            _totalPositionsCount.Content = string.Format(CultureInfo.InvariantCulture, _totalPositionsCountFormat, levelManager.CarOwners.Count);
        RuntimeRaceInfo.OnCarPlaceChanged.Add(OnCarPositionChanged, this);
    }

    void OnCarPositionChanged(CarController car, int position)
    {
        if (car != _playerCar || _playerPosition is null) return;
        _playerPosition.Content = position.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Each valid skill goes to the button of its kind; buttons left without one are hidden.</summary>
    public void ShowCarSkills(List<ActiveSkill> activeSkills)
    {
        _shownSkillKinds.Clear();
        foreach (var skill in activeSkills)
        {
            if (skill is not { IsValid: true } || skill.SettingsSO is not { } settings) continue;
            if (!_activeSkillButtons.TryGetValue(settings.Type, out var button)) continue;
            button.SetSkill(skill);
            _shownSkillKinds.Add(settings.Type);
        }
        foreach (var (kind, button) in _activeSkillButtons)
            if (!_shownSkillKinds.Contains(kind)) button.SetSkill(null);
    }

    readonly HashSet<ActiveSkillTypes> _shownSkillKinds = new();

    public IReadOnlyDictionary<ActiveSkillTypes, ActiveSkillButton> ActiveSkillButtons => _activeSkillButtons;

    float CanvasScaleX => _rootCanvasScaler is { } t && t.LocalScale.X != 0f ? t.LocalScale.X : 1f;

    public float GetTouchControlMovementX() => (_touchControlUI?.Movement.X ?? 0f) / CanvasScaleX;

    public float GetTouchControlDragDeltaX() => (_touchControlUI?.DragDelta.X ?? 0f) / CanvasScaleX;
}
