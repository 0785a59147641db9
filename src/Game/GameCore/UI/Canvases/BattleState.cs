/*
 * Shows the arena and play button of the menu and replays the last match's gains as flying
 * objects. InitAndRegister copies the saved gains, spends them from the wallet and clears them in
 * the save data, and SpawnFlyLoot later pays them back piece by piece. Each replay is a
 * FlyingLootRun held in _run, which tracks what is owed, so the remainder can be paid at once if
 * the tab is disabled or destroyed. Starting another replay flushes the current one first. The
 * arena is chosen from the number of wins, and a change of arena is passed to the root canvas to
 * present.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>Which currency flies from where to where, and how many objects carry it.</summary>
public sealed class FlyingLootData
{
    public Template? Prefab;
    /// <summary>
    /// Used when the caller of SpawnFlyLoot asks for zero or fewer objects.
    /// </summary>
    public int Count = 10;
    public Transform? SpawnPoint;
    public Transform? TargetPoint;
}

/// <summary>The menu's main tab: the arena of the next match and the play button. At menu load it takes the last
/// match's gains out of the runtime wallet and replays them as objects flying into the counters.</summary>
public class BattleState : UICanvasController
{
    public GlobalLevelsSettingsSO? _globalLevelsSettings;
    public MenuLootAnimationSettingsSO? _lootAnimations;
    public Button? _playButton;
    public Image? _arenaIcon;
    public UIText? _arenaName;
    public Camera? _sceneCamera;

    /// <summary>The layer of the menu canvas the flying objects move in (UI draws only under a canvas).</summary>
    public RectTransform? _flyingLootRoot;

    public Vector3 _flyingLootOffset;
    public float _newArenaCallToActionScale = 1.1f;
    public float _newArenaCallToActionDuration = 0.5f;
    public OrderedDictionary<Currencies, FlyingLootData> _flyingLootsData = new();

    OrderedDictionary<Currencies, float> _deltaCurrencies = new();
    SaveData? _save;
    CashManager? _cashManager;
    bool _levelRewardLootAnimationShown;
    bool _created;
    FlyingLootRun? _run;

    public Image? ArenaIcon => _arenaIcon;

    public bool LevelRewardLootAnimationShown
    {
        get => _levelRewardLootAnimationShown;
        set => _levelRewardLootAnimationShown = value;
    }

    public IReadOnlyDictionary<Currencies, float> DeltaCurrencies => _deltaCurrencies;

    /// <summary>True while flying loot is still on its way.</summary>
    public bool IsLootFlying => _run is { Finished: false };

    MainMenuCanvas? Root => UIManager.instance?.GetCanvas<MainMenuCanvas>();

    /// <summary>The creation step; runs once, at the first of the root's set-up or the tab's own first activation.</summary>
    public override void InitAndRegister()
    {
        base.InitAndRegister();
        // The base call above runs each time. The rest must not, or the gains would be spent and
        // the play button subscribed twice.
        if (_created) return;
        _created = true;
        _save = SaveSystem.Instance.Data;
        _cashManager = CashManager.Instance;
        var saved = _save.DeltaCurrencies ??= new OrderedDictionary<Currencies, float>();
        // A copy is needed because the saved dictionary is zeroed below, while the replay still
        // needs the amounts.
        _deltaCurrencies = new OrderedDictionary<Currencies, float>(saved);
        // Takes out just the positive gains that have a flight set up; other currencies stay in
        // the wallet untouched. With 500 in the wallet and a gain of 120, the counter starts at
        // 380 and the flight brings it back to 500.
        foreach (var (currency, _) in _flyingLootsData)
            if (_deltaCurrencies.TryGetValue(currency, out float delta) && delta > 0f) _cashManager.Spend(delta, currency);
        SetArenaInfoByWinsCount();
        // Clears the gains in the save data, so creating the tab again does not spend the same
        // amounts a second time.
        foreach (var currency in Enum.GetValues<Currencies>()) saved[currency] = 0f;
        _playButton?.Clicked.Add(LoadGame);
    }

    public bool IsCreated => _created;

    public void SetupArenaInfo() => SetArenaInfoByWinsCount();

    public void SetArenaInfoByWinsCount()
    {
        var levels = _globalLevelsSettings?.Levels;
        if (levels is null || levels.Length == 0 || _save is null) return;
        int wins = _save.AnalyticsData?.GamesWonCount ?? 0;
        // Arenas repeat in a cycle: 7 wins over 5 levels give index 2. Adding the length before
        // the second remainder keeps the index valid for a negative count too, so -1 gives 4.
        int index = ((wins % levels.Length) + levels.Length) % levels.Length;
        var arena = levels[index].ArenaData;
        if (index == _save.ArenaIndex)
        {
            ShowArena(arena);
            return;
        }
        // The root decides when to run the callback that swaps the picture and name. The index is
        // stored straight away, so a second call before that takes the unchanged branch above.
        Root?.SetNewArenaData(arena, () => ShowArena(arena));
        _save.ArenaIndex = index;
    }

    /// <summary>The older rule, by trophies against the arena thresholds; nothing in the game uses it.</summary>
    public void SetArenaInfoByTrophies()
    {
        var levels = _globalLevelsSettings?.Levels;
        if (levels is null || levels.Length == 0 || _save is null) return;
        float delta = _deltaCurrencies.GetValueOrDefault(Currencies.Trophy);
        // A positive gain may have been spent in InitAndRegister, so it is added back to get the
        // total after the match. A loss is never spent there, so the wallet already reflects it.
        float trophies = Wallet.GetAmount(Currencies.Trophy) + (delta >= 0f ? delta : 0f);
        int i = 0;
        while (i < levels.Length && levels[i].ArenaData.TrophyValue <= trophies) i++;
        // Below the first threshold the first arena still counts.
        i = Math.Max(1, i);
        var current = levels[i - 1].ArenaData;
        // Subtracting the change gives the total before the match. With thresholds 0, 100 and 300,
        // a wallet of 90 and a gain of 30, the total is 120 and the second arena applies; 120 - 30
        // = 90 is below 100, so it was reached just now.
        if (trophies - delta < current.TrophyValue)
        {
            // The previous arena's name stays up until the root runs the callback.
            if (i >= 2 && _arenaName is not null) _arenaName.Content = levels[i - 2].ArenaData.Name;
            Root?.SetNewArenaData(current, () => ShowArena(current));
        }
        else ShowArena(current);
        Root?.ArenasWindow?.SetTrophiesDeltaChange(delta);
        _save.ArenaIndex = i - 1;
        _save.MinTrophiesValue = current.TrophyValue;
    }

    void ShowArena(ArenaData arena)
    {
        if (_arenaIcon is not null)
        {
            _arenaIcon.Sprite = arena.Icon;
            // An arena without an icon turns the image off, so no blank rectangle is drawn.
            _arenaIcon.Enabled = arena.Icon is not null;
        }
        if (_arenaName is not null) _arenaName.Content = arena.Name;
    }

    public void LoadGame()
    {
        long ticks = Platform.Clock.GetLocalNow().DateTime.Ticks;
        // Keeps the low 32 bits of the tick count. The unchecked cast lets the value wrap,
        // possibly to a negative seed, instead of throwing.
        Rng.Seed(unchecked((int)ticks));
        SceneSystem.Instance.LoadSceneSwitch(SceneSystem.GAME_SCENE, SceneTypes.LevelScene, LoadScreens.FadeInOut);
    }

    public void OpenArenasWindow()
    {
        if (_arenaIcon is not null) _arenaIcon.Transform.LocalScale = Vector3.One;
        Root?.ArenasWindow?.EnableCanvas(true, 0.1f);
    }

    public void TestDropLoot()
    {
        _deltaCurrencies[Currencies.Cash] = 100f;
        _deltaCurrencies[Currencies.Trophy] = 100f;
        // Null loot selects the amounts just written, the zero vector the configured spawn points
        // and the zero count each currency's own Count. Each value is spent first and then flown
        // back in.
        CoroutineHelper.Run(SpawnFlyLoot(null, null, Vector3.Zero, true, 0, false), this);
    }

    public void TestUnlockNewArena()
    {
        _deltaCurrencies[Currencies.Trophy] = 150f;
        if (_save?.DeltaCurrencies is { } saved) saved[Currencies.Trophy] = 150f;
        SetArenaInfoByWinsCount();
        if (Root is { } root)
        {
            root.EnableCanvas(false);
            root.EnableCanvas(true);
        }
    }

    // ---- flying loot -----------------------------------------------------------------------

    public static Vector3 GetRandomPointOnCircle(Vector3 center, float radius)
    {
        float a = Rng.Range(0f, MathF.PI * 2f);
        return center + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius;
    }

    public static Vector3 GetRandomPointInCircle(Vector3 center, float radius)
    {
        // The direction is normalised in three dimensions and then loses its Z, which leaves a
        // length of at most 1. For example (0.3, 0, 0.4) becomes (0.6, 0, 0.8), so the point lies
        // 0.6 of the radius from the centre. A near-zero vector gives the centre instead of a
        // division by zero.
        var v = Rng.InsideUnitSphere;
        float length = v.Length();
        var flat = length > 1e-5f ? v / length : Vector3.Zero;
        return center + new Vector3(flat.X, flat.Y, 0f) * radius;
    }

    /// <summary>Flies the loot (the tab's copy of the last match's gains when none is given) into the wallet, piece by
    /// piece; the callback runs once, after the last piece arrived. When the tab goes away first, whatever has not
    /// arrived is added at once and the callback still runs.</summary>
    public IEnumerator SpawnFlyLoot(Dictionary<Currencies, float>? loot, Action? callback, Vector3 fromPoint, bool spendCashBeforeAdd,
        int spawnObjectsCount, bool saveAddedLoot)
    {
        // Pays out an earlier replay before _run is replaced, as afterwards the tab could no
        // longer flush it.
        FlushFlyingLoot();
        var run = _run = new FlyingLootRun(this, callback, saveAddedLoot);
        var settings = _lootAnimations ?? new MenuLootAnimationSettingsSO();
        var pools = PoolManager.instance;
        var singleDelay = new WaitSeconds(settings.SpawnSingleLootDelay);
        var groupDelay = new WaitSeconds(settings.SpawnLootGroupDelay);
        IReadOnlyDictionary<Currencies, float> values = loot is not null ? loot : _deltaCurrencies;
        // A zero vector means that no start was given, so the world origin itself cannot be used
        // as a custom start.
        bool customStart = fromPoint.LengthSquared() >= 1e-10f;
        bool customCount = spawnObjectsCount > 0;
        // Offsets and radii are multiplied by the layer's world scale, so the spread keeps its
        // proportion to a scaled canvas.
        float scale = _flyingLootRoot is not null ? _flyingLootRoot.LossyScale.X : 1f;

        // Without spending, every value to fly is owed from the start; with spending, from the moment it is spent.
        if (!spendCashBeforeAdd)
            foreach (var (currency, _) in _flyingLootsData)
                if (values.TryGetValue(currency, out float v) && v > 0f) run.Owe(currency, v);
        // Flown under the load screen, the pieces would land unseen and only the counters would move.
        while (LoadScreenManager.IsActive) yield return null;

        foreach (var (currency, data) in _flyingLootsData)
        {
            // Written as a negated comparison so that NaN is skipped along with zero and negative
            // values.
            if (!values.TryGetValue(currency, out float value) || !(value > 0f)) continue;
            if (spendCashBeforeAdd)
            {
                // Each currency is spent just before its own pieces start and becomes owed at
                // once, so a flush in between returns what was taken.
                Wallet.Spend(value, currency);
                run.Owe(currency, value);
            }
            // At least one piece, because Piece divides by this count.
            int count = Math.Max(1, customCount ? spawnObjectsCount : data.Count);
            float piece = Piece(value, count);
            if (pools is not null && data.Prefab is not null && _sceneCamera is not null)
                pools.CreateScenePool(data.Prefab, count, _sceneCamera.Transform, true, 2);
            var offset = _flyingLootOffset * scale;
            for (int i = 0; i < count; i++)
            {
                // The last piece carries the remainder: 100 in 7 pieces gives six of 14 and one of
                // 16.
                float objectValue = i < count - 1 ? piece : value - piece * (count - 1);
                var start = customStart ? fromPoint : (data.SpawnPoint?.Position ?? Vector3.Zero) + offset;
                var drop = settings.DropOnlyOnCircle
                    ? start + OnCircle(settings.DropRadius * scale)
                    : GetRandomPointInCircle(start, settings.DropRadius * scale);
                var target = (data.TargetPoint?.Position ?? Vector3.Zero) + offset;
                // Picks at random whether the flight curves to the left or the right of the
                // straight line.
                float side = Rng.Value > 0.5f ? MathF.PI / 2f : -MathF.PI / 2f;
                var toTarget = target - drop;
                // A unit vector at right angles to the path. When drop and target coincide it is
                // zero, because normalising a zero vector would give NaN positions.
                var v = toTarget.LengthSquared() > 1e-12f ? Vector3.Transform(Vector3.Normalize(toTarget), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side)) : Vector3.Zero;
                // The bend lies halfway along, pushed sideways. From (0, 0) to (0, 10) with a turn
                // of +90 degrees, a radius of 2 and scale 1, it is (-2, 5).
                var middle = drop + toTarget * 0.5f + v * settings.FlyRadius * scale;
                run.Launch(Take(pools, data.Prefab, start), currency, objectValue, start, drop, middle, target, settings);
                // Pieces leave one after another, so early ones can land while later ones are
                // still waiting to start.
                yield return singleDelay;
            }
            yield return groupDelay;
        }
        run.SpawningDone();
    }

    static Vector3 OnCircle(float radius)
    {
        float a = Rng.Range(0f, MathF.PI * 2f);
        return new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius;
    }

    /// <summary>Equal pieces that add up exactly: whole amounts where a piece is worth one or more of a whole value,
    /// else sixty-fourths; the last piece takes the rest.</summary>
    static float Piece(float value, int count)
    {
        float share = value / count;
        // 10 in 4 pieces has a share of 2.5, so three pieces carry 2 and the last carries 4.
        if (value == MathF.Floor(value) && share >= 1f) return MathF.Floor(share);
        // Sixty-fourths are exact in binary, which avoids rounding drift for ordinary amounts. 1
        // in 10 pieces gives 0.09375 each and 0.15625 for the last. A share below 1/64 rounds down
        // to 0, and the last piece then carries everything.
        return MathF.Floor(share * 64f) / 64f;
    }

    SceneObject? Take(PoolManager? pools, Template? prefab, Vector3 start)
    {
        // With no prefab there is nothing to fly, and Launch pays such a piece immediately.
        if (prefab is null) return null;
        var obj = pools?.ReuseGameObjectScenePool(prefab, start, Quaternion.Identity) ?? prefab.Instantiate(_flyingLootRoot);
        // An object from the pool can hang under another parent. It takes on the layer's scale
        // here, and its position is set afterwards because reparenting without keeping the world
        // pose moves it.
        if (_flyingLootRoot is not null && obj.Transform.Parent != _flyingLootRoot) obj.Transform.SetParent(_flyingLootRoot, keepWorldPose: false);
        obj.Transform.Position = start;
        obj.Transform.Rotation = Quaternion.Identity;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// Fetches the manager again if the stored one was destroyed, so a late payment does not go to
    /// a dead object.
    /// </summary>
    CashManager Wallet => _cashManager.Alive() ? _cashManager : _cashManager = CashManager.Instance;

    /// <summary>Ends a running flight now: what has not arrived goes to the wallet and its callback runs once.</summary>
    public void FlushFlyingLoot()
    {
        var run = _run;
        // Cleared before the flush because the run's callback may start a new replay, whose _run
        // must not be wiped afterwards.
        _run = null;
        run?.Flush();
    }

    protected override void WhenDisabled() => FlushFlyingLoot();

    /// <summary>
    /// If disabling has already flushed the run, _run is null and nothing is paid twice.
    /// </summary>
    protected override void WhenDestroyed() => FlushFlyingLoot();

    /// <summary>One replay of gains: what is still owed per currency, the flights on their way and the callback.</summary>
    sealed class FlyingLootRun(BattleState tab, Action? callback, bool save)
    {
        /// <summary>
        /// What the wallet has still to receive per currency. Owe raises it, each arrival lowers it
        /// and Flush pays the rest.
        /// </summary>
        readonly OrderedDictionary<Currencies, float> _owed = new();
        readonly List<(Tween Tween, SceneObject? Object)> _flights = new();
        int _inFlight;
        bool _spawningDone;

        public bool Finished { get; private set; }

        public void Owe(Currencies currency, float value) => _owed[currency] = _owed.GetValueOrDefault(currency) + value;

        public void Launch(SceneObject? obj, Currencies currency, float value, Vector3 start, Vector3 drop, Vector3 middle, Vector3 target,
            MenuLootAnimationSettingsSO settings)
        {
            // Counted before the null check, because Arrive lowers the count on that path as well.
            _inFlight++;
            if (obj is null)
            {
                Arrive(null, currency, value);
                return;
            }
            var t = obj.Transform;
            // RotateSpeed works as turns per second: 2 turns over 0.5 seconds make 360 degrees.
            float dropSpin = settings.RotateSpeed * 360f * settings.DropDuration;
            float flySpin = settings.RotateSpeed * 360f * settings.FlyDuration;
            int index = _flights.Count;
            var tween = Tweens.Sequence()
                .Append(t.TweenPosition(drop, settings.DropDuration).WithEase(Ease.CubicOut))
                .Join(Spin(t, dropSpin, settings.DropDuration))
                .Append(t.TweenPositionAlongPath([drop, middle, target], settings.FlyDuration))
                .Join(Spin(t, dropSpin + flySpin, settings.FlyDuration))
                .AppendCallback(() => Arrive(obj, currency, value))
                .TiedTo(tab);
            _flights.Add((tween, obj));
        }

        /// <summary>
        /// Tweens the angle as a number and builds the rotation from it. Blending between two
        /// rotations would take the short way round and lose full turns.
        /// </summary>
        static Tween Spin(Transform t, float toDegrees, float duration) =>
            Tweens.To(() => 0f, a => t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathUtil.Deg2Rad), toDegrees, duration);

        void Arrive(SceneObject? obj, Currencies currency, float value)
        {
            // After a flush the whole debt has been paid, so a late arrival must not pay again.
            if (Finished) return;
            _inFlight--;
            _owed[currency] = _owed.GetValueOrDefault(currency) - value;
            Pay(currency, value);
            // The object is switched off and not destroyed, which leaves a pooled one available
            // for reuse.
            if (obj.Alive()) obj.SetActive(false);
            // An empty sky is not enough: if the first of three pieces lands before the second
            // starts, _inFlight is 0 but two are still to come.
            if (_spawningDone && _inFlight == 0) Finish();
        }

        void Pay(Currencies currency, float value)
        {
            var wallet = tab.Wallet;
            if (save) wallet.AddAndSave(value, currency, false);
            else wallet.Add(value, currency);
        }

        public void SpawningDone()
        {
            _spawningDone = true;
            // Ends the run when the last piece landed during the closing delay, and also when no
            // currency had anything to fly, so the callback runs in that case too.
            if (_inFlight == 0) Finish();
        }

        public void Flush()
        {
            if (Finished) return;
            foreach (var (tween, obj) in _flights)
            {
                // Killed without completing, so the flights do not call Arrive; their value is
                // paid from _owed below.
                tween.SafeKill();
                if (obj.Alive()) obj.SetActive(false);
            }
            // Pays the rest of each currency as one sum, including pieces not yet launched. If 100
            // was owed and three pieces of 14 have landed, this adds 58.
            foreach (var (currency, value) in _owed)
                if (value != 0f) Pay(currency, value);
            _owed.Clear();
            Finish();
        }

        void Finish()
        {
            if (Finished) return;
            // Finished and _run are settled before the callback, so it sees no flight running and
            // can start another replay.
            Finished = true;
            _owed.Clear();
            if (tab._run == this) tab._run = null;
            callback?.Invoke();
        }
    }
}
