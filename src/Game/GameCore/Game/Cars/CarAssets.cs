/*
 * Data for the car catalogue, with the lookups, checks and set-up aid that go with it. Models sit
 * in the catalogue's list, and lookups hand out those same instances, so a change to a returned
 * model is seen by all its users. A model's template and the catalogue's body materials are made
 * on first read and kept, so the loaded fields must be filled before then. The validation methods
 * add findings to the report they are given and carry on, so one pass can list several problems.
 * The copying component stands apart and matches parts by child name.
 */
using Engine;
using Engine.Content;
using Engine.Rendering;
using Newtonsoft.Json;
using Roadforge.Common;

namespace Roadforge.Game;

/// <summary>The body shapes of the catalogue's models.</summary>
public enum CarBodyStyles
{
    Hatch = 0,
    Pickup = 1,
    Coupe = 2,
    Van = 3,
    Buggy = 4,
    Muscle = 5,
    Rally = 6,
}

/// <summary>One car model: its key, texts, body look and base parameters. Its template builds the car.</summary>
public sealed class CarSO : IValidated
{
    [JsonProperty] string _uniqueKey = "";
    public string ModelName = "";
    public string Description = "";
    public Sprite? UISprite;
    public float InformationSpriteRotation;
    public float InformationSpriteScaleCoef = 1f;

    public CarBodyStyles BodyStyle;
    public Color BodyColor = new(0.9f, 0.2f, 0.2f);

    /// <summary>The model's own parameters: Armor, Speed, Control and AccelerationUp.</summary>
    public OrderedDictionary<MainParameterType, float> BaseParameters = new();

    public CarSharedSO? SharedSettings;

    /// <summary>
    /// Stays null until CarPrefab is first read, then holds that one template. The template's name
    /// is fixed at that moment, so a later change of _uniqueKey does not reach it.
    /// </summary>
    Template? _template;

    public string UniqueKey => _uniqueKey;

    /// <summary>The car's template: a <see cref="CarController"/> at its root.</summary>
    [JsonIgnore] public Template CarPrefab => _template ??= new Template("Car " + _uniqueKey, root => CarArt.BuildCar(root, this));

    public void Validate(ValidationReport report)
    {
        if (string.IsNullOrWhiteSpace(_uniqueKey)) report.Error(nameof(_uniqueKey), "must not be empty");
        foreach (var parameter in new[] { MainParameterType.Armor, MainParameterType.Speed, MainParameterType.Control, MainParameterType.AccelerationUp })
        {
            // A missing parameter and a bad value get separate messages. The test is written as
            // !(value > 0f), not value <= 0f, so that NaN is rejected along with 0 and negatives.
            if (!BaseParameters.TryGetValue(parameter, out float value)) report.Error($"{nameof(BaseParameters)}.{parameter}", "is missing");
            else if (!(value > 0f)) report.Error($"{nameof(BaseParameters)}.{parameter}", $"is {value}, must be above 0");
        }
        report.InRange(nameof(InformationSpriteScaleCoef), InformationSpriteScaleCoef, 0.2f, 1f);
    }
}

/// <summary>The car catalogue: every model, the default player car and the bots' body colours.</summary>
public sealed class GlobalCarsSettingsSO : IValidated
{
    [JsonProperty] CarSO? _defaultPlayerCar = null;
    [JsonProperty] List<CarSO> _cars = new();

    /// <summary>The bots' body colours; each becomes one shared body material.</summary>
    [JsonProperty] List<Color> _bodyColors = new();

    /// <summary>
    /// Null means not built yet. Once built it is not refreshed, so colours added to _bodyColors
    /// afterwards get no material.
    /// </summary>
    List<Material>? _bodyMaterials;

    public CarSO? DefaultPlayerCar => _defaultPlayerCar;
    public IReadOnlyList<CarSO> Cars => _cars;

    List<Material> BodyMaterials
    {
        get
        {
            if (_bodyMaterials is null)
            {
                _bodyMaterials = new List<Material>(_bodyColors.Count);
                foreach (var color in _bodyColors) _bodyMaterials.Add(new Material("Body " + color.ToHex()) { Color = color });
            }
            return _bodyMaterials;
        }
    }

    /// <summary>
    /// Scans in list order with an exact, case-sensitive comparison and gives null for an unknown
    /// key. With duplicate keys the first model wins, which hides the later one; Validate reports
    /// such repeats.
    /// </summary>
    public CarSO? Get(string carKey)
    {
        foreach (var car in _cars) if (car.UniqueKey == carKey) return car;
        return null;
    }

    public bool IsExists(string carKey) => Get(carKey) is not null;

    public CarSO? GetFirst() => _cars.Count > 0 ? _cars[0] : null;

    /// <summary>
    /// The count check keeps an empty catalogue from being indexed and yields null instead.
    /// </summary>
    public CarSO? GetRandom() => _cars.Count > 0 ? _cars[Rng.Range(0, _cars.Count)] : null;

    /// <summary>
    /// Turns keys into models, then leaves the filtering to the other overload. Keys that match no
    /// model are dropped silently, so an outdated key excludes nothing.
    /// </summary>
    public List<CarSO> GetCars(string[] excludeIds)
    {
        var exclude = new List<CarSO>();
        foreach (var id in excludeIds)
            if (Get(id) is { } car) exclude.Add(car);
        return GetCars(exclude.ToArray());
    }

    /// <summary>
    /// Works on a copy, so the catalogue keeps its models and the result keeps their order. With
    /// models A, B, C and B excluded the result is A, C; excluding a model that is not listed
    /// changes nothing, and excluding all gives an empty list.
    /// </summary>
    public List<CarSO> GetCars(CarSO[] exclude)
    {
        var list = new List<CarSO>(_cars);
        foreach (var car in exclude) list.Remove(car);
        return list;
    }

    /// <summary>
    /// The list is new for each caller, who may remove entries freely, but the materials in it are
    /// shared: recolouring one affects everything that uses it.
    /// </summary>
    public List<Material> GetBodyMaterialsListCopy() => new(BodyMaterials);

    public void Validate(ValidationReport report)
    {
        if (_defaultPlayerCar is null) report.Error(nameof(_defaultPlayerCar), "must name a car");
        report.NotEmpty(nameof(_cars), _cars);
        report.NotEmpty(nameof(_bodyColors), _bodyColors);
        var keys = new HashSet<string>();
        // Add returns false for a key already seen, so the later entry is the one reported: keys
        // a, b, a give an error at index 2. Null entries are skipped.
        for (int i = 0; i < _cars.Count; i++)
            if (_cars[i] is { } car && !keys.Add(car.UniqueKey)) report.Error($"{nameof(_cars)}[{i}]", $"repeats the key '{car.UniqueKey}'");
    }
}

/// <summary>Settings of the car views.</summary>
public sealed class CarSharedSO : IValidated
{
    public float ShowHealthbarIfHpPercentLess = 0.2f;
    public float ShowHideHealthbarDuration = 0.25f;
    /// <summary>
    /// Paired by index with SpeedCoefsByEachPercent: stage 1 has threshold 0.5 and factor 0.7. Add
    /// or remove a stage in both arrays together.
    /// </summary>
    public float[] ApplyHpEffectsPercentsLess = [0.75f, 0.5f, 0.25f];
    public float[] SpeedCoefsByEachPercent = [0.85f, 0.7f, 0.5f];
    public float TireControlTrailsOffDelay = 1.5f;
    public float TireControlTrailsActiveFromSpeed = 25f;
    public float TireControlTrailsDotValueToActivate = 0.99f;

    public void Validate(ValidationReport report)
    {
        if (ApplyHpEffectsPercentsLess.Length != SpeedCoefsByEachPercent.Length)
            report.Error(nameof(SpeedCoefsByEachPercent), "needs one factor per damage stage");
        // Starts at 1 because each threshold is compared with the one before it, so empty and
        // single-entry arrays pass. Equal neighbours fail too: 0.75, 0.75, 0.25 is reported at
        // index 1.
        for (int i = 1; i < ApplyHpEffectsPercentsLess.Length; i++)
            if (!(ApplyHpEffectsPercentsLess[i] < ApplyHpEffectsPercentsLess[i - 1]))
                report.Error($"{nameof(ApplyHpEffectsPercentsLess)}[{i}]", "must fall from stage to stage");
        report.AtLeast(nameof(TireControlTrailsOffDelay), TireControlTrailsOffDelay, 0f);
    }
}

/// <summary>Camera effects of the race.</summary>
public sealed class CameraEffectsSO
{
    public float NitroActiveFOV_Add = 5f;
    public float NitroFOVTransitionInTime = 0.2f;
    public float NitroFOVTransitionOutTime = 0.5f;
    public ShakeSnapshoot BombTrappedShake;
}

/// <summary>Copies part positions and meshes from one car model to another (a set-up aid).</summary>
public sealed class CarSetupCopy : Component
{
    public SceneObject? _source;
    public Transform? _muffler, _radiator, _airIntake, _bumper, _armor, _spoiler, _n2o, _oilSpawner, _bombSpawner, _machineGun;
    public Transform? _wheelFrontLeft, _wheelFrontRight, _wheelRearLeft, _wheelRearRight;

    /// <summary>
    /// The order is a contract with Copy, which assigns fields by position: 0 to 9 are the parts,
    /// 10 to 13 the wheels. Inserting a name means shifting those indices as well.
    /// </summary>
    static readonly string[] s_names =
    [
        "Muffler", "Radiator", "Air Intake", "Bumper", "Armor", "Spoiler", "N2O", "Oil Spawner", "Bomb Spawner", "Machine Gun",
        "wheel front left", "wheel front right", "wheel rear left", "wheel rear right",
    ];

    public void Copy()
    {
        if (_source is null) return;
        // A child not found on this car leaves its entry null, and the assignments after the loop
        // then overwrite the matching field with null.
        var mine = new Transform?[s_names.Length];
        for (int i = 0; i < s_names.Length; i++)
        {
            mine[i] = Transform.Find(s_names[i], true);
            var from = _source.Transform.Find(s_names[i], true);
            if (mine[i] is { } to && from is not null)
            {
                CopyTransformLocal(to, from);
                // Only wheels, from index 10 on, also take over the mesh; the other parts copy
                // their placement alone. Both sides need a renderer, otherwise the wheel keeps its
                // mesh.
                if (i >= 10 && to.SceneObject.GetComponentInChildren<MeshRenderer>(true) is { } wheel
                    && from.SceneObject.GetComponentInChildren<MeshRenderer>(true) is { } sourceWheel)
                    wheel.Mesh = sourceWheel.Mesh;
            }
        }
        (_muffler, _radiator, _airIntake, _bumper, _armor, _spoiler, _n2o, _oilSpawner, _bombSpawner, _machineGun) =
            (mine[0], mine[1], mine[2], mine[3], mine[4], mine[5], mine[6], mine[7], mine[8], mine[9]);
        (_wheelFrontLeft, _wheelFrontRight, _wheelRearLeft, _wheelRearRight) = (mine[10], mine[11], mine[12], mine[13]);
        if (Transform.Find("Body", true)?.SceneObject.GetComponent<MeshRenderer>() is { } body
            && _source.GetComponentInChildren<MeshRenderer>(true) is { } sourceBody)
            body.Mesh = sourceBody.Mesh;
        SceneObject.Name = _source.Name;
    }

    /// <summary>
    /// Copies values relative to the parent, so the part lands in the same place on its own car
    /// wherever the two cars stand.
    /// </summary>
    public static void CopyTransformLocal(Transform to, Transform from)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }
}
