/*
 * Keeps one standings row per racer in step with the race. PilotPositionsUI matches the number of
 * rows to the car owners and hands each row its car. From then on a row works alone: it listens to
 * the static place signal and to its own car's health, swaps its number or badge, and tweens to
 * its new slot. Initialising a row again or destroying it drops the old subscriptions.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Game;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>How the standings rows are spaced and which places get a badge.</summary>

/// <summary>The standings: one row per racer, moving to its live place.</summary>
public class PilotPositionsUI : Component
{
    public List<PilotPositionElement> _elements = new();
    public Template? _elementPrefab;
    public UsersConfigSO? _usersConfig;

    public IReadOnlyList<PilotPositionElement> Elements => _elements;

    public void Init(LevelManager levelManager)
    {
        var owners = levelManager.CarOwners;
        // The first row supplies the parent for new ones, so nothing can be built from an empty
        // list.
        if (_elements.Count == 0) return;
        var parent = _elements[0].Transform.Parent;
        while (_elements.Count < owners.Count && _elementPrefab is not null)
            _elements.Add(_elementPrefab.Instantiate(parent).GetComponent<PilotPositionElement>()!);
        // Surplus rows are taken from index 1, so row 0 stays even when there are no owners. With
        // 6 rows and 4 owners, the second and third rows go and the rest move up.
        while (_elements.Count > owners.Count && _elements.Count > 1)
        {
            _elements[1].SceneObject.Destroy();
            _elements.RemoveAt(1);
        }
        var users = _usersConfig ?? GameContent.Library.Get<UsersConfigSO>(GameContent.USERS_CONFIG);
        // Both bounds matter: without a prefab there can be fewer rows than owners, and row 0
        // remains when the owner list is empty.
        for (int i = 0; i < owners.Count && i < _elements.Count; i++)
        {
            var car = owners[i].Car;
            _elements[i].Init(car, levelManager.RuntimeRaceInfo.GetUser(car), users);
        }
    }
}

/// <summary>One racer's standings row: avatar, nickname, place (a badge for the top places) and health.</summary>
public class PilotPositionElement : Component
{
    public PilotPositionsUISO? _settings;
    public Image? _avatar;
    public UIText? _nickname;
    public Image? _placeBackground;
    public UIText? _placeNumber;
    public HealthBar? _healthBar;

    CarController? _linkedCar;
    /// <summary>
    /// Starts at -1 so that the first real place is not mistaken for a repeat.
    /// </summary>
    int _lastPlaceNumber = -1;
    RectTransform? _rect;
    Tween _positionChange;
    bool _listening;

    public CarController? LinkedCar => _linkedCar;
    public int LastPlaceNumber => _lastPlaceNumber;

    public void Init(CarController linkedCar, UserData? user, UsersConfigSO usersConfig)
    {
        _rect = (RectTransform)Transform;
        // Has to run before _linkedCar is replaced, because it leaves the health signal of the car
        // stored there.
        StopListening();
        _linkedCar = linkedCar;
        var health = linkedCar.HealthComponent;
        if (health is not null)
        {
            _healthBar?.SetHealthImmediately(health.Health, health.MaxHealth);
            health.OnHealthChanged.Add(RefreshHealthBar, this);
        }
        if (user is not null)
        {
            // The nickname is written only when the owner is not a Player; the player's own row
            // keeps the text it already has.
            if (linkedCar.Owner is not Player && _nickname is not null) ScreensUI.SetOneLine(_nickname, user.Nickname ?? "");
            if (_avatar is not null) _avatar.Sprite = usersConfig.GetAvatarSprite(user.AvatarIndex);
        }
        RuntimeRaceInfo.OnCarPlaceChanged.Add(RefreshPlace, this);
        _listening = true;
    }

    public void RefreshHealthBar(float newHealth, float deltaChange)
    {
        if (_linkedCar?.HealthComponent is { } health) _healthBar?.SetHealth(newHealth, health.MaxHealth);
    }

    public void RefreshPlace(CarController car, int number)
    {
        // The signal reports other cars too, so the row filters for its own. A repeated place
        // returns here and does not restart the move.
        if (car != _linkedCar || number == _lastPlaceNumber) return;
        _lastPlaceNumber = number;
        if (_placeNumber is not null) _placeNumber.Content = PlaceText(number);
        var badges = _settings?.TopPlaceSprites ?? [];
        // Place 1 uses badge 0. With three badges, place 3 passes (2 < 3) and shows a sprite
        // instead of the number, while place 4 fails (3 < 3) and shows the number.
        if (number - 1 < badges.Length && number >= 1)
        {
            if (_placeNumber is not null) _placeNumber.Enabled = false;
            if (_placeBackground is not null)
            {
                _placeBackground.Sprite = badges[number - 1];
                _placeBackground.Enabled = true;
            }
        }
        else if (_placeBackground is { Enabled: true })
        {
            // Reached only while the background is enabled, so a move between two places without
            // badges leaves both widgets as they are.
            if (_placeNumber is not null) _placeNumber.Enabled = true;
            _placeBackground.Enabled = false;
        }
        // Stops a move still under way to an earlier place; otherwise two tweens would drive the
        // same position.
        _positionChange.SafeKill();
        var rect = _rect ?? (RectTransform)Transform;
        // Rows stack downwards from y = 0. With a height of 60 and a spacing of 10, place 1 sits
        // at 0 and place 3 at -(60 + 10) * 2 = -140.
        float y = -(rect.Rect.Height + (_settings?.SpacingBetweenElements ?? 0f)) * (number - 1);
        _positionChange = rect.TweenAnchoredPosition(new Vector2(rect.AnchoredPosition.X, y), 0.5f).WithEase(Ease.BackOut).TiedTo(this);
    }

    // Places change all race long: the texts of the usual places are made once.
    static readonly string?[] s_placeTexts = new string?[32];

    /// <summary>
    /// The unsigned cast turns a negative number into a huge one, so one comparison checks both
    /// ends. Numbers 0 to 31 are cached on first use; others are formatted on each call.
    /// </summary>
    static string PlaceText(int number) =>
        (uint)number < (uint)s_placeTexts.Length
            ? s_placeTexts[number] ??= number.ToString(CultureInfo.InvariantCulture)
            : number.ToString(CultureInfo.InvariantCulture);

    void StopListening()
    {
        // The flag makes a second call harmless and lets the first Init pass through with no car
        // linked yet.
        if (!_listening) return;
        _listening = false;
        RuntimeRaceInfo.OnCarPlaceChanged.Remove(RefreshPlace);
        _linkedCar?.HealthComponent?.OnHealthChanged.Remove(RefreshHealthBar);
    }

    protected override void WhenDestroyed()
    {
        _positionChange.SafeKill();
        StopListening();
    }
}
