/*
 * Connects the road and car classes to the content system and supplies one road template per
 * environment. Register names the types first, then requires the shared car settings and each
 * environment's asset, and finally registers the templates. EnvironmentTemplate only prepares a
 * build callback; the asset is read when a template is instantiated, so the library must hold it
 * by then.
 */
using Engine;
using Engine.Content;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>Makes the road's and the cars' types nameable in content files, and the levels' road templates
/// ("LevelEnvironment.Meadow", ...), each built from its "RoadEnvironment.*" asset when instantiated.</summary>
public static class RoadContent
{
    public const string CARS_SETTINGS = "GlobalCarsSettings";
    public const string CAR_SHARED = "CarShared";
    public const string CAMERA_EFFECTS = "CameraEffects";
    public const string ROAD_SHARED = "RoadShared";

    /// <summary>The environments of the arenas; each has a template id and an asset id.</summary>
    public static readonly string[] Environments = ["Meadow", "Desert", "Snow", "City"];

    public static string EnvironmentTemplateId(string name) => "LevelEnvironment." + name;

    public static string EnvironmentAssetId(string name) => "RoadEnvironment." + name;

    /// <summary>
    /// Shared by Register and RoadSceneParts.Environment, so both work with the same Template
    /// object for a name.
    /// </summary>
    static readonly Dictionary<string, Template> s_templates = new();

    public static void Register()
    {
        // Content files refer to types by these strings, so renaming a class must leave its string
        // unchanged.
        ContentTypes.Register<RoadSegmentSO>("RoadSegmentSO");
        ContentTypes.Register<LevelEnvironmentSharedSO>("LevelEnvironmentSharedSO");
        ContentTypes.Register<LevelEnvironmentSO>("LevelEnvironmentSO");
        ContentTypes.Register<PropSO>("PropSO");
        ContentTypes.Register<PropsPlacementSO>("PropsPlacementSO");
        ContentTypes.Register<StopPointSO>("StopPointSO");
        ContentTypes.Register<CarSO>("CarSO");
        ContentTypes.Register<GlobalCarsSettingsSO>("GlobalCarsSettingsSO");
        ContentTypes.Register<CarSharedSO>("CarSharedSO");
        ContentTypes.Register<CameraEffectsSO>("CameraEffectsSO");
        ContentTypes.Register<ActiveSkillSO>("ActiveSkillSO");
        ContentTypes.Register<NitroSkillData>("NitroSkillData");
        ContentTypes.Register<BombSkillData>("BombSkillData");
        ContentTypes.Register<OilSpawnSkillData>("OilSpawnSkillData");
        ContentTypes.Register<GunSkillData>("GunSkillData");
        GameContent.Require<GlobalCarsSettingsSO>(CARS_SETTINGS);
        foreach (var name in Environments)
        {
            GameContent.Require<LevelEnvironmentSO>(EnvironmentAssetId(name));
            var id = EnvironmentTemplateId(name);
            // Skips ids already present, so an environment's template is not registered a second
            // time.
            if (ContentObjects.IsRegistered(id)) continue;
            ContentObjects.Register(id, EnvironmentTemplate(name));
        }
    }

    /// <summary>The road template of an environment: a <see cref="LevelEnvironment"/> with its authored values and its fog plane.</summary>
    public static Template EnvironmentTemplate(string name)
    {
        // The name is not checked against Environments here; it only forms the two ids, and the
        // asset id is first looked up on instantiation.
        if (s_templates.TryGetValue(name, out var template)) return template;
        template = new Template(EnvironmentTemplateId(name), root =>
        {
            // Runs once per instantiated road, not when the template is made.
            var settings = GameContent.Library.Get<LevelEnvironmentSO>(EnvironmentAssetId(name));
            // Must sit on the root object: RoadSceneParts.Environment looks for it there and
            // throws when it is missing.
            root.AddComponent<LevelEnvironment>().Apply(settings);
            LevelFog.Build(root.Transform, settings.BackgroundColor);
        });
        s_templates[name] = template;
        return template;
    }

    /// <summary>
    /// Looked up on each access rather than kept, so it follows whatever the library currently
    /// returns.
    /// </summary>
    public static GlobalCarsSettingsSO CarsSettings => GameContent.Library.Get<GlobalCarsSettingsSO>(CARS_SETTINGS);
}
