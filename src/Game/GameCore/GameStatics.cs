using System.Runtime.CompilerServices;
using Engine;
using Roadforge.Common;

namespace Roadforge.GameCore;

/// <summary>The game's statics that are not scene objects: put back as at process start by every engine reset
/// (each host's start), so nothing of one headless run reaches the next. The engine empties static signals
/// itself; singletons on scene objects read as absent once their object is gone.</summary>
public static class GameStatics
{
    // Registered as soon as the game's code is loaded, before any of its statics can be set.
#pragma warning disable CA2255 // the reset must be in place for every host, whichever piece of the game runs first
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => EngineRuntime.AddResetStep(Reset);

    /// <summary>One step per static; a class with a new plain static adds its line here.</summary>
    public static void Reset()
    {
        VersionValidator.ResetStatics();
        VibrationsManager.DeleteInstance();
        NotificationManager.DeleteInstance();
        SceneSystem.ResetStatics();
        PlayerInput.ResetStatics();
    }
}
