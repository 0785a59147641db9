using Engine;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>The start and the end that both canvas transitions share.</summary>
internal static class CanvasFade
{
    /// <summary>Shorter fades are not animated.</summary>
    public const float INSTANT_BELOW = 0.05f;

    /// <summary>Puts the group at the start of the fade and activates a canvas that shows. Returns false when
    /// the fade is too short to animate, after jumping to its end.</summary>
    public static bool Begin(SceneObject canvas, CanvasGroup group, bool active, float fadeDuration)
    {
        group.Alpha = active ? 0f : 1f;
        // A disabled group has no effect, so an instant change leaves the canvas at full alpha.
        group.Enabled = fadeDuration > 0f;
        if (active && !canvas.ActiveSelf) canvas.SetActive(true);
        if (fadeDuration >= INSTANT_BELOW) return true;
        End(canvas, group, active);
        return false;
    }

    public static void End(SceneObject canvas, CanvasGroup group, bool active)
    {
        group.Alpha = active ? 1f : 0f;
        group.Enabled = false;
        if (!active) canvas.SetActive(false);
    }
}
