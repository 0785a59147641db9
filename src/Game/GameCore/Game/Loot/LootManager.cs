/*
 * Pays out rewards and plays the gain text. Every payment ends in Drop, which picks the wallet
 * call by currency; DropInventory first turns a world point into a screen point, while
 * DropFromEnemy and DropBunch share DropGroup, which spreads several currencies over time through
 * DropWithDelay. DropCoin stands apart: it animates a pooled coin and runs a callback, but changes
 * no balance itself. The wallet and the pools are cached at start and looked up again if the
 * cached one is missing or no longer alive.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Roadforge.Common;
using Roadforge.GameCore;
using Roadforge.Screens;

namespace Roadforge.Game;

/// <summary>Turns the currency rewards of the game scene into wallet changes with a floating text of the gain:
/// tokens for the match only, cash saved and counted as this match's gain, other currencies saved silently.</summary>
public sealed class LootManager : Component
{
    /// <summary>
    /// Read through the instance property, which turns a destroyed manager into null.
    /// </summary>
    static LootManager? s_instance;

    public CurrenciesSettingsSO? _currencies;
    public GameLootAnimationSettingsSO _settings = new();
    public UIPopupCanvas? _popupCanvas;
    public float _enemyDropCurrenciesRandomOffset = 1f;
    public float _enemyDropDelayBetweenCurrencies = 0.15f;
    public Transform? _cashPoint;

    CashManager? _cashManager;
    PoolManager? _poolManager;

    /// <summary>The scene's manager; none once its scene is gone.</summary>
    public static LootManager? instance => s_instance.Alive() ? s_instance : null;

    /// <summary>
    /// Looks the wallet up again when the cached one is gone, so a payment also works before
    /// WhenStarted has run.
    /// </summary>
    CashManager Wallet => _cashManager.Alive() ? _cashManager : _cashManager = CashManager.Instance;

    /// <summary>
    /// The claim is per scene, so each game scene brings its own manager.
    /// </summary>
    protected override void WhenCreated() => SingleInstance.Claim(ref s_instance, this, keepAcrossScenes: false);

    protected override void WhenStarted()
    {
        _cashManager = CashManager.Instance;
        _poolManager = PoolManager.instance;
    }

    /// <summary>Pays the amount at a screen position.</summary>
    public void Drop(Currencies currency, float valueIn, Vector3 position)
    {
        // Tokens go through Add, without the save that the other two branches make; only cash
        // passes true to AddAndSave.
        switch (currency)
        {
            case Currencies.Token:
                Wallet.Add(valueIn, currency);
                _popupCanvas?.ShowCurrencyAddPopup(currency, valueIn, position);
                break;
            case Currencies.Cash:
                Wallet.AddAndSave(valueIn, currency, true);
                _popupCanvas?.ShowCurrencyAddPopup(currency, valueIn, position);
                break;
            default:
                Wallet.AddAndSave(valueIn, currency, false);
                break;
        }
    }

    /// <summary>Pays the amount at a world position of the inventory, moved by a random point inside a sphere.</summary>
    public void DropInventory(Currencies currency, float valueIn, Vector3 position, float randomOffset)
    {
        var world = position + Rng.InsideUnitSphere * randomOffset;
        // Without a popup canvas there is nothing to convert with, and Drop uses the position only
        // for the popup, so the world point passes through unchanged.
        var screen = _popupCanvas is not null ? _popupCanvas.ConvertToScreenPositionInventoryCamera(world) : world;
        Drop(currency, valueIn, screen);
    }

    /// <summary>
    /// Cash in the dictionary is passed over here, whereas DropBunch pays it.
    /// </summary>
    public void DropFromEnemy(Dictionary<Currencies, float> dropDict, Vector3 position) =>
        DropGroup(dropDict, position, _enemyDropDelayBetweenCurrencies, _enemyDropCurrenciesRandomOffset, skipCash: true);

    public void DropBunch(Dictionary<Currencies, float> dropDict, Vector3 position, float delayBetween, float randomOffset) =>
        DropGroup(dropDict, position, delayBetween, randomOffset, skipCash: false);

    void DropGroup(Dictionary<Currencies, float> dropDict, Vector3 position, float delayBetween, float randomOffset, bool skipCash)
    {
        float delay = 0f;
        bool first = true;
        foreach (var (currency, amount) in dropDict)
        {
            // Skipped entries add no delay and don't count as the first, so the first payable
            // currency is still paid at once.
            if (amount <= 0f || (skipCash && currency == Currencies.Cash)) continue;
            var at = position + Rng.InsideUnitSphere * randomOffset;
            // Three payable currencies at a spacing of 0.15 are paid at 0, 0.15 and 0.3 seconds.
            if (first) Drop(currency, amount, at);
            else DropWithDelay(currency, amount, at, delay);
            first = false;
            delay += delayBetween;
        }
    }

    public void DropWithDelay(Currencies currency, float valueIn, Vector3 position, float delay) =>
        StartRoutine(Delay(delay, () => Drop(currency, valueIn, position)));

    /// <summary>Waits frames of game time until the delay is reached, then runs the action.</summary>
    public IEnumerator Delay(float delay, Action action)
    {
        float waited = 0f;
        // A delay of zero or less skips the loop, so the action runs without waiting a frame.
        while (waited < delay)
        {
            yield return null;
            waited += Engine.Time.DeltaTime;
        }
        action();
    }

    /// <summary>The older coin flight: out in an arc, a bounce, a rise, then to the cash point.</summary>
    public void DropCoin(Template coinTemplate, Vector3 position, Action? callback)
    {
        var pools = _poolManager.Alive() ? _poolManager : PoolManager.instance;
        if (pools is null) return;
        if (!pools.HasPoolOf(coinTemplate)) pools.CreateScenePool(coinTemplate, 5, Transform, true, 5);
        var coin = pools.ReuseGameObjectScenePool(coinTemplate, position, Quaternion.Identity);
        if (coin is null) return;
        var t = coin.Transform;
        // A reused coin still has the shrunken scale that the end of its last flight left on it.
        t.LocalScale = Vector3.One;
        var s = _settings;
        var landing = s.DropOnlyOnCircle ? GetRandomPointOnCircle(position, s.DropRadius) : GetRandomPointInCircle(position, s.DropRadius);
        // The halfway point is lifted by the drop height, which bends the path into an arc: from
        // ground to ground with height 1, the coin passes through a point 1 above the middle.
        var middle = (position + landing) * 0.5f + new Vector3(0f, s.DropHeight, 0f);
        // Append starts a new step and Join runs beside the latest one. With the default settings
        // the steps take 0.5, 0.5, 0.2, 0.3 and 0.5 seconds, 2 in all. The angles are read while
        // the sequence is built, so both turns are measured from the coin's starting rotation.
        Tweens.Sequence().TiedTo(coin)
            .Append(t.TweenPositionAlongPath([position, middle, landing], s.DropDuration).WithEase(Ease.Linear))
            .Join(t.TweenEulerAngles(t.EulerAngles + s.DropRotateAngle, s.DropDuration))
            .Join(t.TweenLocalScalePunch(s.DropPunchScaleForce, s.DropDuration, 2, 1f))
            .Append(t.TweenLocalPositionPunch(s.BounceForce, s.DropDuration, 3, 1f))
            .AppendInterval(s.BeforeTakeDelay)
            .Append(t.TweenPosition(landing + new Vector3(0f, s.TakeHeight, 0f), s.TakeDuration))
            .Join(t.TweenEulerAngles(t.EulerAngles + GetRandomAngle(s.TakeRandomAngle), s.TakeDuration))
            .Join(t.TweenLocalScale(s.TakeScale, s.TakeDuration))
            .Append(t.TweenPosition(_cashPoint?.Position ?? landing, s.FlyDuration))
            .AppendCallback(() =>
            {
                // The coin is hidden before the callback runs, so the caller's reaction follows
                // the end of the flight.
                coin.SetActive(false);
                callback?.Invoke();
            });
    }

    /// <summary>
    /// Dropping the height of a point on the unit sphere leaves a flat length between 0 and 1, so
    /// the result lies at most radius from the centre, at the centre's height.
    /// </summary>
    public static Vector3 GetRandomPointInCircle(Vector3 center, float radius)
    {
        var p = Rng.OnUnitSphere;
        return center + new Vector3(p.X, 0f, p.Z) * radius;
    }

    /// <summary>
    /// Only the angle is random; the distance from the centre is exactly the radius.
    /// </summary>
    public static Vector3 GetRandomPointOnCircle(Vector3 center, float radius)
    {
        float a = Rng.Range(0f, MathF.Tau);
        return center + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
    }

    /// <summary>
    /// Each axis draws its own angle: 45 gives three values, each between -45 and 45.
    /// </summary>
    public Vector3 GetRandomAngle(float takeRandomAngle) =>
        new(Rng.Range(-takeRandomAngle, takeRandomAngle), Rng.Range(-takeRandomAngle, takeRandomAngle), Rng.Range(-takeRandomAngle, takeRandomAngle));
}

/// <summary>The older coin animation of the game scene.</summary>
public sealed class GameLootAnimationSettingsSO
{
    /// <summary>
    /// When set, the coin lands on the rim at DropRadius; otherwise anywhere within it.
    /// </summary>
    public bool DropOnlyOnCircle;
    public float DropDuration = 0.5f;
    public float DropRadius = 1f;
    public float DropHeight = 1f;
    public Vector3 DropPunchScaleForce = new(0.3f, 0.3f, 0.3f);
    public Vector3 DropRotateAngle = new(0f, 180f, 0f);
    public float BounceDuration = 0.2f;
    public Vector3 BounceForce = new(0f, 0.3f, 0f);
    public float BeforeTakeDelay = 0.2f;
    public float TakeDuration = 0.3f;
    public float TakeHeight = 1f;
    public Vector3 TakeScale = new(0.6f, 0.6f, 0.6f);
    public float TakeRandomAngle = 45f;
    public float FlyDuration = 0.5f;
}

/// <summary>The menu's reward flight, read by the battle tab.</summary>
public sealed class MenuLootAnimationSettingsSO
{
    public float SpawnSingleLootDelay = 0.05f;
    public float SpawnLootGroupDelay = 0.2f;
    public float RotateSpeed = 180f;
    public bool DropOnlyOnCircle;
    public float DropDuration = 0.4f;
    public float DropRadius = 150f;
    public float FlyDuration = 0.6f;
    public float FlyRadius = 100f;
}
