using Engine.Content;

namespace Roadforge.GameCore;

/// <summary>The game's content: registers its asset types, generated art and sounds, and loads the content folder once
/// per process.</summary>
public static class GameContent
{
    // Ids of the assets of which the game has one.
    public const string CURRENCIES_SETTINGS = "CurrenciesSettings";
    public const string COSTS_SHARED = "CostsShared";
    public const string USERS_CONFIG = "UsersConfig";
    public const string AUDIO_MIXER_SETTINGS = "AudioMixerSettings";
    public const string JOYSTICK_SETTINGS = "JoystickSettings";

    static bool s_loaded;
    static readonly Dictionary<string, RequiredAsset> s_required = new(StringComparer.Ordinal);

    /// <summary>The loaded library; the first use loads it from the content folder.</summary>
    /// <exception cref="ContentLoadException">The content has errors.</exception>
    public static ContentLibrary Library
    {
        get
        {
            if (!s_loaded) Load();
            return ContentLibrary.Current;
        }
    }

    public static CurrenciesSettingsSO CurrenciesSettings => Library.Get<CurrenciesSettingsSO>(CURRENCIES_SETTINGS);

    public static AudioMixerSettingsSO AudioMixerSettings => Library.Get<AudioMixerSettingsSO>(AUDIO_MIXER_SETTINGS);

    public static JoystickSettingsSO JoystickSettings => Library.Get<JoystickSettingsSO>(JOYSTICK_SETTINGS);

    /// <summary>Loads the folder (the content next to the binaries by default) and makes it the library.</summary>
    /// <exception cref="ContentLoadException">The content has errors.</exception>
    public static ContentLibrary Load(string? folder = null)
    {
        Register();
        var library = ContentLibrary.FromFolder(folder ?? ContentLibrary.DefaultFolder, s_required.Values);
        ContentLibrary.Use(library);
        s_loaded = true;
        return library;
    }

    /// <summary>Makes the game's types and art nameable in content files; safe to call again.</summary>
    public static void Register()
    {
        RequireCoreAssets();
        ContentTypes.Register<CurrenciesSettingsSO>("CurrenciesSettingsSO");
        ContentTypes.Register<CostsSharedSO>("CostsSharedSO");
        ContentTypes.Register<BotSharedSettingsSO>("BotSharedSettingsSO");
        ContentTypes.Register<BotSettingsSO>("BotSettingsSO");
        ContentTypes.Register<LevelSettingsSO>("LevelSettingsSO");
        ContentTypes.Register<GlobalLevelsSettingsSO>("GlobalLevelsSettingsSO");
        ContentTypes.Register<UsersConfigSO>("UsersConfigSO");
        ContentTypes.Register<SoundAudioClip>("SoundAudioClip");
        ContentTypes.Register<AudioMixerSettingsSO>("AudioMixerSettingsSO");
        ContentTypes.Register<JoystickSettingsSO>("JoystickSettingsSO");
        Roadforge.Addons.AddonsContent.Register();
        Roadforge.Addons.TutorialsContent.Register();
        Roadforge.Screens.ScreensContent.Register();
        Roadforge.Game.MatchContent.Register();
        GameArt.RegisterForContent();
        GameSounds.RegisterForContent();
        Roadforge.Game.ItemsContent.Register();
        Roadforge.Game.RoadContent.Register();
        Roadforge.Game.SkillsContent.Register();
    }

    /// <summary>Forgets the library; the next use loads it again.</summary>
    public static void Reset()
    {
        ContentLibrary.Reset();
        s_loaded = false;
    }

    /// <summary>Declares an asset the game fetches by id: loading fails, naming it, unless the content holds a
    /// <typeparamref name="T"/> with that id. Call it from the registration of the code that fetches it.</summary>
    public static void Require<T>(string id) where T : class => Require(id, typeof(T));

    /// <inheritdoc cref="Require{T}(string)"/>
    /// <exception cref="InvalidOperationException">The id is already required as another type.</exception>
    public static void Require(string id, Type type)
    {
        if (s_required.TryGetValue(id, out var known) && known.Type != type)
            throw new InvalidOperationException($"The content id '{id}' is already required as a {known.Type.Name}, not a {type.Name}.");
        s_required[id] = new RequiredAsset(id, type);
    }

    /// <summary>Every asset the game requires.</summary>
    public static IReadOnlyCollection<RequiredAsset> Required => s_required.Values;

    /// <summary>The assets the game core and its sounds fetch by id.</summary>
    static void RequireCoreAssets()
    {
        Require<CurrenciesSettingsSO>(CURRENCIES_SETTINGS);
        Require<CostsSharedSO>(COSTS_SHARED);
        Require<UsersConfigSO>(USERS_CONFIG);
        Require<AudioMixerSettingsSO>(AUDIO_MIXER_SETTINGS);
        Require<JoystickSettingsSO>(JOYSTICK_SETTINGS);
        foreach (var name in GameSounds.Names) Require<SoundAudioClip>(GameSounds.SoundId(name));
    }
}
