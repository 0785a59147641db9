/*
 * Connects the race HUD's widgets to a running race. InitReferencesOnce wires the speed and skill
 * buttons; Init then takes the level's player car, fills the standings and the progress bar, and
 * subscribes to place changes. ShowCarSkills spreads a car's skills over the buttons by kind.
 * Steering is polled through the two touch getters, which convert screen pixels to canvas units.
 */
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
    /// <summary>
    /// Carries a signed speed change, 0.2 for up and -0.2 for down. It is static, so listeners need
    /// no reference to the HUD.
    /// </summary>
    public static readonly Signal<float> OnBoostSpeed = new();

    public TouchControlUI? _touchControlUI;

    /// <summary>The root canvas; its x scale turns screen pixels into canvas units.</summary>
    public Transform? _rootCanvasScaler;

    public PilotPositionsUI? _pivotPositionsUI;
    public UIText? _totalPositionsCount;
    public string _totalPositionsCountFormat = "/{0}";
    public UIText? _playerPosition;
    public RaceProgressBar? _raceProgressBar;
    public Button? _boostUp;
    public Button? _boostDown;

    /// <summary>One button per skill kind a car can carry.</summary>
    public OrderedDictionary<ActiveSkillTypes, ActiveSkillButton> _activeSkillButtons = new();

    public float _screenPixelsCoef;

    CarController? _playerCar;

    public TouchControlUI? TouchControlUI => _touchControlUI;

    protected override void InitReferencesOnce()
    {
        base.InitReferencesOnce();
        _boostUp?.Clicked.Add(BoostUp, this);
        _boostDown?.Clicked.Add(BoostDown, this);
        foreach (var button in _activeSkillButtons.Values)
            if (button.Alive()) button.Init();
    }

    static void BoostUp() => OnBoostSpeed.Raise(0.2f);

    static void BoostDown() => OnBoostSpeed.Raise(-0.2f);

    public void Init(LevelManager levelManager)
    {
        // Stored before the subscription below, because the handler compares each reported car
        // with it.
        _playerCar = levelManager.Player.Car;
        if (_totalPositionsCount is not null)
            _totalPositionsCount.Content = string.Format(CultureInfo.InvariantCulture, _totalPositionsCountFormat, levelManager.CarOwners.Count);
        _pivotPositionsUI?.Init(levelManager);
        if (levelManager.LevelEnvironment is { } road) _raceProgressBar?.Init(_playerCar, road);
        // Removed first so that a second Init on the same HUD does not leave the handler
        // subscribed twice.
        RuntimeRaceInfo.OnCarPlaceChanged.Remove(OnCarPositionChanged);
        RuntimeRaceInfo.OnCarPlaceChanged.Add(OnCarPositionChanged, this);
    }

    // Place texts made once, so a place change during the race allocates nothing.
    static readonly string[] s_placeTexts = Enumerable.Range(0, 33).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    void OnCarPositionChanged(CarController car, int position)
    {
        if (car != _playerCar || _playerPosition is null) return;
        // The table holds places 0 to 32. The unsigned cast sends negative values to the
        // formatting branch together with 33 and above.
        _playerPosition.Content = (uint)position < (uint)s_placeTexts.Length ? s_placeTexts[position] : position.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Each valid skill of the car goes to the button of its kind; the other buttons are emptied.</summary>
    public void ShowCarSkills(IReadOnlyList<ActiveSkill> activeSkills)
    {
        // The set is reused between calls. Without clearing it, kinds from the previous call would
        // count as shown and their buttons would keep an old skill.
        _shownSkillTypes.Clear();
        for (int i = 0; i < activeSkills.Count; i++)
        {
            var skill = activeSkills[i];
            // A skipped skill is not recorded, so its button is emptied in the second loop unless
            // another skill fills it. When two valid skills share a kind, the later one takes the
            // button.
            if (skill is null || !skill.IsValid || skill.SettingsSO is not { } settings) continue;
            if (!_activeSkillButtons.TryGetValue(settings.Type, out var button) || !button.Alive()) continue;
            button.SetSkill(skill);
            _shownSkillTypes.Add(settings.Type);
        }
        foreach (var (type, button) in _activeSkillButtons)
            if (!_shownSkillTypes.Contains(type) && button.Alive()) button.SetSkill(null);
    }

    readonly HashSet<ActiveSkillTypes> _shownSkillTypes = new();

    /// <summary>
    /// The signal is static and outlives this screen, so the handler is taken off here.
    /// </summary>
    protected override void WhenDestroyed() => RuntimeRaceInfo.OnCarPlaceChanged.Remove(OnCarPositionChanged);

    /// <summary>
    /// A missing canvas or a zero scale counts as 1, which keeps the divisions below defined.
    /// </summary>
    float CanvasScaleX => _rootCanvasScaler is { } t && t.LocalScale.X != 0f ? t.LocalScale.X : 1f;

    /// <summary>
    /// At a canvas scale of 2, a movement of 300 pixels gives 150 canvas units; with no touch
    /// control the result is 0.
    /// </summary>
    public float GetTouchControlMovementX() => (_touchControlUI?.Movement.X ?? 0f) / CanvasScaleX;

    public float GetTouchControlDragDeltaX() => (_touchControlUI?.DragDelta.X ?? 0f) / CanvasScaleX;
}
