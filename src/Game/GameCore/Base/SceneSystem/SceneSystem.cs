using Engine;

namespace Roadforge.GameCore;

/// <summary>Switches between the game's scenes. For now it carries the switch's start event, on which the
/// pools forget the scene's pools; the switching itself joins it with the load screens.</summary>
public sealed class SceneSystem : Component
{
    /// <summary>A switch starts loading the next scene.</summary>
    public static readonly Signal OnSceneStartLoading = new();
}
