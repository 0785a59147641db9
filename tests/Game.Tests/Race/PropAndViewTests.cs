/*
 * Checks what happens to props, to a damaged car's view and to car materials once they stand on a
 * built road. xUnit makes a new instance for each test, so the constructor builds a fresh fixture
 * and road, and Dispose shuts the host down again. PlaceProp puts a pooled prop on the first
 * segment, after which a test either shoots it directly or lets a car drive into it. Rewards end
 * up in an Owner, which the tests read back. The remaining tests change health, materials or
 * catalogue queries directly and inspect the resulting state.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Roadforge.Game;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Race;

public sealed class PropAndViewTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, which is why the constructor can already
    /// build a road with this fixture.
    /// </summary>
    readonly RaceFixture _f = new();
    readonly LevelEnvironment _road;

    // A road without its own random props, so that only the props a test places meet the cars.
    public PropAndViewTests() => _road = _f.Road(r =>
    {
        // Slots 2 and 3 are the marked ones, and the tests that place cars use those two indices.
        r._spawnPositionsCar = [false, false, true, true];
        r._defaultPropsPlacements = [];
        // With the reward chance at zero, the payments seen in a test come from its own
        // SetRewardCurrency call and not from a random draw.
        r._costsShared = new CostsSharedSO { PropsChanceToGiveCurrencyReward = 0f };
    });

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Collects rewards in the order they are paid, so a double payment shows up as a second entry.
    /// </summary>
    sealed class Owner : ICarOwner
    {
        /// <summary>
        /// Set after construction, because the car takes its owner as an argument and so the owner
        /// must exist first.
        /// </summary>
        public CarController Car { get; set; } = null!;
        public readonly List<Reward> Rewards = new();
        public void OnFinishLinePassed(Finish finish) { }
        public void OnPropDestroyedGainReward(Reward reward) => Rewards.Add(reward);
    }

    /// <summary>
    /// Creates a prop on the first segment at a distance from that segment's start, making its
    /// pools on first use. The distance must lie within the segment's length.
    /// </summary>
    DisappearOnCollisionProp PlaceProp(string id, float along)
    {
        var so = GameContent.Library.Get<PropSO>(id);
        // The pools have to exist before CreateProp is called. The check keeps a second prop with
        // the same template from creating them again.
        if (!_f.Pools.HasPoolOf(so.Template))
        {
            _f.Pools.CreateScenePool(so.Template, 2, _road.Transform, true, 1);
            DisappearOnCollisionProp.CreateTargetPools(so, _f.Pools, _road.Transform);
        }
        var segment = _road.CreatedRoadSegments[0]!;
        // Evaluate takes a fraction of the spline, so the distance is divided by the length: 80 on
        // a segment of 200 would give 0.4.
        var sample = segment.Spline.Evaluate(along / segment.GetLength());
        return _road.CreateProp(so.Template, segment, sample, 0f)!;
    }

    [Fact]
    public void A_shot_weaker_than_a_prop_leaves_it_standing_and_one_that_empties_it_pays_its_reward_once()
    {
        var prop = PlaceProp("Prop.Token", 80f);
        ((PropRewardDrop)prop.DisappearLogic!).SetRewardCurrency(Currencies.Token, 3f);
        var owner = new Owner();
        // A known health makes the steps exact: 1 less 0.4 leaves 0.6, and the next hit of 1 is
        // more than enough to empty it.
        prop._health = 1f;
        prop.Hit(0.4f, owner);
        Assert.Equal(0.6f, prop.Health, 4);
        Assert.True(prop.SceneObject.ActiveSelf);
        Assert.False(prop.IgnoreBullets);
        prop.Hit(1f, owner);
        // This shot lands on a prop that is already gone and must not pay a second time.
        prop.Hit(1f, owner);
        Assert.False(prop.SceneObject.ActiveSelf);
        Assert.Single(owner.Rewards);
        Assert.Equal((Currencies.Token, 3f), (owner.Rewards[0].Currency, owner.Rewards[0].ValueCurrency));
        // The segment must also let go of the destroyed prop, not just hide it.
        Assert.DoesNotContain(prop.SceneObject, _road.CreatedRoadSegments[0]!.ConnectedProps);
        // A shot of nobody destroys without paying.
        var other = PlaceProp("Prop.Coin", 90f);
        other.Hit(5f, null);
        Assert.Single(owner.Rewards);
    }

    [Fact]
    public void A_car_driving_into_a_prop_breaks_it_whatever_its_health_slows_down_and_its_owner_is_paid()
    {
        var owner = new Owner();
        var car = RoadSceneParts.Car(RaceFixture.Model(), _road, 2, owner);
        owner.Car = car;
        var barrel = PlaceProp("Prop.Barrel", 70f);
        // Overrides the place PlaceProp chose. Measured from the car, the barrel is 20 ahead and
        // the token 30, so the car reaches the barrel first.
        barrel.Transform.Position = car.Position + car.Transform.Forward * 20f;
        var token = PlaceProp("Prop.Token", 75f);
        ((PropRewardDrop)token.DisappearLogic!).SetRewardCurrency(Currencies.Cash, 5f);
        token.Transform.Position = car.Position + car.Transform.Forward * 30f;
        car.ContinueRace();
        // The value 1 doubles as "nothing recorded yet": the callback stores the coefficient once
        // the barrel is gone and stops updating after it differs from 1.
        float boostAtHit = 1f;
        Assert.True(_f.RunUntil(() =>
        {
            if (!barrel.SceneObject.ActiveSelf && boostAtHit == 1f) boostAtHit = car.TargetBoostCoef;
            return !token.SceneObject.ActiveSelf;
        }, 10f));
        // Breaking the barrel takes a quarter off the target boost, leaving 0.75.
        Assert.Equal(1f - 0.25f, boostAtHit, 3);
        // No shot was fired, so the collision itself brought the health to zero.
        Assert.Equal(0f, barrel.Health);
        // Both props were broken, yet the single reward carries the token's values, so the barrel
        // paid nothing.
        Assert.Single(owner.Rewards);
        Assert.Equal((Currencies.Cash, 5f), (owner.Rewards[0].Currency, owner.Rewards[0].ValueCurrency));
    }

    [Fact]
    public void Damage_shows_smoke_by_stage_slows_the_car_and_brings_up_the_health_bar_below_a_fifth()
    {
        var car = RoadSceneParts.Car(RaceFixture.Model(), _road, 2);
        var view = car.View!;
        var health = car.HealthComponent;
        Assert.False(view._healthBar!.SceneObject.ActiveSelf);
        // Taking nine tenths leaves 10%, which is in the worst stage: smoke index 2, half speed,
        // and a health bar filled to 0.1.
        health.Hit(health.MaxHealth * 0.9f);
        Assert.Equal((2, 0.5f, true), (view.LastActiveSmokeParticle, car.HPSpeedCoef, view.IsBarActive));
        Assert.True(view._damagedSmokeParticles[2].IsPlaying);
        Assert.True(view._healthBar.SceneObject.ActiveSelf);
        Assert.Equal(0.1f, view._healthBar._fillMain!.FillAmount, 3);

        // At 30% the car is back above a fifth, so the bar goes away while smoke stage 1 and a
        // speed factor of 0.7 remain.
        health.Set(health.MaxHealth * 0.3f, health.MaxHealth);
        Assert.Equal((1, 0.7f, false), (view.LastActiveSmokeParticle, car.HPSpeedCoef, view.IsBarActive));
        health.Set(health.MaxHealth * 0.6f, health.MaxHealth);
        Assert.Equal((0, 0.85f), (view.LastActiveSmokeParticle, car.HPSpeedCoef));
        health.Set(health.MaxHealth * 0.8f, health.MaxHealth);
        Assert.Equal((-1, 1f), (view.LastActiveSmokeParticle, car.HPSpeedCoef));
        // Exactly 75% still counts as undamaged. The first smoke stage begins only below that
        // value, and -1 means no smoke.
        health.Set(health.MaxHealth * 0.75f, health.MaxHealth);
        Assert.Equal(-1, view.LastActiveSmokeParticle);
        // An empty maximum shows as empty health rather than dividing by zero.
        health.Set(0f, 0f);
        Assert.Equal(2, view.LastActiveSmokeParticle);
    }

    [Fact]
    public void Every_part_of_every_car_draws_with_its_own_material_so_a_bot_colour_or_texture_touches_no_other_car()
    {
        var a = RoadSceneParts.Car(RaceFixture.Model(), _road, 2);
        var b = RoadSceneParts.Car(RaceFixture.Model(), _road, 3);
        var bodyA = a.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        var bodyB = b.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.NotSame(bodyA.SharedMaterial, bodyB.SharedMaterial);
        var shared = RoadContent.CarsSettings.GetBodyMaterialsListCopy()[1];
        // The colour is taken over into the car's own material. Assigning the catalogue's material
        // itself would tie every car using it together.
        b.SetBodyMaterial(shared);
        Assert.Equal(shared.Color, bodyB.SharedMaterial!.Color);
        Assert.NotSame(shared, bodyB.SharedMaterial);
        Assert.NotEqual(shared.Color, bodyA.SharedMaterial!.Color);

        var texture = new Texture(2, 2, "Stripes");
        a.View!.SetItem(EquipmentType.Spoiler, new CarViewItemData { Texture = texture });
        var spoilerA = a.Transform.Find("Spoiler")!.SceneObject.GetComponent<MeshRenderer>()!;
        var spoilerB = b.Transform.Find("Spoiler")!.SceneObject.GetComponent<MeshRenderer>()!;
        // The texture object is shared by reference; it is the material holding it that belongs to
        // one car.
        Assert.Same(texture, spoilerA.SharedMaterial!.MainTexture);
        Assert.NotSame(texture, spoilerB.SharedMaterial!.MainTexture);
    }

    [Fact]
    public void The_catalogue_has_a_model_more_than_the_largest_grid_has_bots_and_a_body_colour_per_bot()
    {
        var catalogue = RoadContent.CarsSettings;
        // Counts the marked start slots of each environment and takes the largest. With four
        // marked slots there would be 3 bots, needing at least 4 models and 3 body colours.
        int largestGrid = RoadContent.Environments.Max(n => GameContent.Library.Get<LevelEnvironmentSO>(RoadContent.EnvironmentAssetId(n)).SpawnPositionsCar.Count(s => s));
        int bots = largestGrid - 1;
        Assert.True(catalogue.Cars.Count >= bots + 1);
        Assert.True(catalogue.GetBodyMaterialsListCopy().Count >= bots);
        Assert.Same(catalogue.GetFirst(), catalogue.Get("hatch"));
        Assert.Null(catalogue.Get("nope"));
        // The keys passed in are the ones to leave out. "hatch" removes one model and the unknown
        // key removes none.
        Assert.Equal(catalogue.Cars.Count - 1, catalogue.GetCars(["hatch", "nope"]).Count);
        foreach (var model in catalogue.Cars)
        {
            var car = model.CarPrefab.Instantiate();
            // Parts are looked up by child name, so a renamed or missing child in a prefab would
            // only show up here as null.
            foreach (var (_, name) in CarArt.PartSlots) Assert.NotNull(car.Transform.Find(name));
            car.Destroy();
        }
    }
}
