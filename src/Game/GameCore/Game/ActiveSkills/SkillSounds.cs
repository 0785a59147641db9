using System.Numerics;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>The skills' generated sounds, played where they happen when the game's audio is up.</summary>
internal static class SkillSounds
{
    public static void Play(string name, Vector3 at)
    {
        if (!AudioManager.IsCreated) return;
        AudioManager.Instance.PlaySingleShotAt(GameSounds.Sound(name), at);
    }
}
