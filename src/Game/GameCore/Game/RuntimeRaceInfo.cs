/*
 * Ranks the cars of a race and tells listeners when a place changes. Init registers the cars and
 * gives each a user record, so it has to run first; OnUpdate then drives a timed re-sort by
 * position on the track. A finish arrives through a static signal, moves the car behind the
 * earlier finishers and forces a re-sort at once. Dispose ends that subscription.
 */
using Engine;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>The live order of the cars: a place per car, recomputed every half second, the finishing order and the
/// leaderboard user shown for each car.</summary>
[Serializable]
public sealed class RuntimeRaceInfo
{
    /// <summary>(car, new place) for every car whose place changed.</summary>
    public static readonly Signal<CarController, int> OnCarPlaceChanged = new();

    public float _updateInfoDelay = 0.5f;
    public UsersConfigSO? _usersConfig;

    float _updateInfoTimer;
    List<CarController> _carsByPlaces = new();
    List<CarController> _carsFinishedRace = new();
    /// <summary>
    /// Place 0 means registered but not ranked yet. The keys also decide whose finishes count.
    /// </summary>
    Dictionary<CarController, int> _carPlaceNumbers = new();
    Dictionary<CarController, UserData> _usersByCars = new();
    bool _needRefreshInfo = true;
    int _totalCars;
    bool _listening;

    // Scratch for the stable sort; kept so the refresh allocates nothing.
    CarController[] _sortBuffer = [];

    public int TotalCars => _totalCars;

    /// <summary>
    /// Reads the owners once, so they and their cars must exist by now: a car added later gets no
    /// place and its finish is ignored. A further call replaces the collections and starts a new
    /// ranking.
    /// </summary>
    public void Init(LevelManager levelManager, SaveData save)
    {
        var owners = levelManager.CarOwners;
        _totalCars = owners.Count;
        _carsByPlaces = new List<CarController>(_totalCars);
        _carsFinishedRace = new List<CarController>(_totalCars);
        _carPlaceNumbers = new Dictionary<CarController, int>(_totalCars);
        _usersByCars = new Dictionary<CarController, UserData>(_totalCars);
        _sortBuffer = new CarController[_totalCars];
        _needRefreshInfo = true;
        _updateInfoTimer = 0f;

        var users = PickRaceUsers(save, _totalCars);
        int next = 1;
        for (int i = 0; i < owners.Count; i++)
        {
            var car = owners[i].Car;
            // Index 0 is reserved for the player, so the others count from 1. With four cars and
            // no Player among them the indexes run 1, 2, 3 and then 4, which is held at 3.
            _usersByCars[car] = owners[i] is Player ? users[0] : users[Math.Min(next++, users.Count - 1)];
            _carsByPlaces.Add(car);
            // 0 equals no real place, so the first sort reports every car as changed.
            _carPlaceNumbers[car] = 0;
        }
        // Repeated Init calls must not subscribe twice, or one finish would run the handler twice.
        if (!_listening)
        {
            CarController.OnFinishedRace.Add(OnCarFinishedRace);
            _listening = true;
        }
    }

    /// <summary>Element 0 is the player's record, the rest distinct leaderboard users drawn at random; once the
    /// distinct ones run out they repeat, and with none at all a placeholder stands in.</summary>
    static List<UserData> PickRaceUsers(SaveData save, int count)
    {
        var result = new List<UserData>(Math.Max(count, 1));
        result.Add(save.PlayerData ?? new UserData { Nickname = "Player" });
        var pool = save.UsersData ?? new List<UserData>();
        var left = new List<UserData>(pool.Count);
        for (int i = 1; i < count; i++)
        {
            if (pool.Count == 0)
            {
                result.Add(new UserData { Nickname = "Racer " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) });
                continue;
            }
            // Each draw removes its user from this working list, which is refilled only when
            // empty. With three users and five rivals, the first three are distinct and the last
            // two come from a fresh copy.
            if (left.Count == 0)
                foreach (var user in pool)
                    if (user is not null) left.Add(user);
            // Still empty after a refill means the pool holds nothing but null entries.
            if (left.Count == 0)
            {
                result.Add(new UserData { Nickname = "Racer " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) });
                continue;
            }
            int pick = Rng.Range(0, left.Count);
            result.Add(left[pick]);
            left.RemoveAt(pick);
        }
        return result;
    }

    public void OnUpdate()
    {
        if (_needRefreshInfo) TryRefreshInfo();
    }

    void TryRefreshInfo()
    {
        _updateInfoTimer += Time.DeltaTime;
        // The time must exceed the delay, not just reach it; the surplus is dropped by the reset
        // to 0.
        if (_updateInfoTimer <= _updateInfoDelay) return;
        _updateInfoTimer = 0f;
        CalculateCarPlaces();
    }

    void CalculateCarPlaces()
    {
        // Insertion sort: stable, so cars that compare equal keep their previous order.
        int n = _carsByPlaces.Count;
        if (_sortBuffer.Length < n) _sortBuffer = new CarController[n];
        for (int i = 0; i < n; i++) _sortBuffer[i] = _carsByPlaces[i];
        for (int i = 1; i < n; i++)
        {
            var car = _sortBuffer[i];
            int j = i - 1;
            while (j >= 0 && Compare(car, _sortBuffer[j]) < 0)
            {
                _sortBuffer[j + 1] = _sortBuffer[j];
                j--;
            }
            _sortBuffer[j + 1] = car;
        }
        for (int i = 0; i < n; i++) _carsByPlaces[i] = _sortBuffer[i];

        for (int i = 0; i < n; i++)
        {
            var car = _carsByPlaces[i];
            int place = i + 1;
            if (_carPlaceNumbers.TryGetValue(car, out int old) && old == place) continue;
            // Stored before the signal goes out, with the list already in its new order. A
            // listener's GetCar therefore sees the final order, while GetPlaceNumber still returns
            // old places for cars further down.
            _carPlaceNumbers[car] = place;
            OnCarPlaceChanged.Raise(car, place);
        }
    }

    /// <summary>Negative when a is ahead of b.</summary>
    int Compare(CarController a, CarController b)
    {
        int fa = _carsFinishedRace.IndexOf(a), fb = _carsFinishedRace.IndexOf(b);
        // Finished cars rank ahead of those still racing, in finishing order, wherever they drive
        // afterwards.
        if (fa >= 0 || fb >= 0)
        {
            if (fa < 0) return 1;
            if (fb < 0) return -1;
            return fa.CompareTo(fb);
        }
        if (a.ActiveSegmentIndex != b.ActiveSegmentIndex) return b.ActiveSegmentIndex.CompareTo(a.ActiveSegmentIndex);
        // The operands are swapped so that the larger distance sorts first: 40 against 25 gives a
        // negative result when a has the 40.
        return b.DistanceFromActiveSegmentStart.CompareTo(a.DistanceFromActiveSegmentStart);
    }

    void OnCarFinishedRace(CarController car)
    {
        // A car that crosses the line again keeps its first finish.
        if (!_carPlaceNumbers.ContainsKey(car) || _carsFinishedRace.Contains(car)) return;
        _carsByPlaces.Remove(car);
        // The count is read before the car joins the finishers, so it is the car's index: with two
        // already home, the third goes to index 2, place 3.
        _carsByPlaces.Insert(Math.Min(_carsFinishedRace.Count, _carsByPlaces.Count), car);
        _carsFinishedRace.Add(car);
        // With one car left its place is settled, so periodic sorting ends: in a race of four, at
        // the third finish.
        if (_carsFinishedRace.Count >= _totalCars - 1) _needRefreshInfo = false;
        // Pushes the timer past the delay so that the direct call below sorts now, even when the
        // flag has just been cleared.
        _updateInfoTimer = _updateInfoDelay + 0.1f;
        TryRefreshInfo();
    }

    public int GetPlaceNumber(CarController car) => _carPlaceNumbers.TryGetValue(car, out int place) ? place : 0;

    public int GetFinishedPlaceNumber(CarController car)
    {
        int index = _carsFinishedRace.IndexOf(car);
        return index < 0 ? 0 : index + 1;
    }

    /// <summary>
    /// Places count from 1 and are clamped: with four cars, 0 gives the leader and 9 the last car.
    /// </summary>
    public CarController GetCar(int placeNumber) =>
        _carsByPlaces[Math.Clamp(placeNumber - 1, 0, _carsByPlaces.Count - 1)];

    public UserData GetUser(CarController car) =>
        _usersByCars.TryGetValue(car, out var user) ? user : new UserData { Nickname = "" };

    public void Dispose()
    {
        if (!_listening) return;
        CarController.OnFinishedRace.Remove(OnCarFinishedRace);
        _listening = false;
    }
}
