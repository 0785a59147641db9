namespace Engine.UI;

/// <summary>Alpha and pointer settings for a whole subtree. Alphas multiply down the hierarchy; a group that
/// ignores its parents starts afresh. A disabled group has no effect.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>Controls below answer pointers only while every group above them is interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When off, the graphics below are invisible to pointers, which pass through to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>Folds this group into the settings inherited from above.</summary>
    internal void Apply(ref float alpha, ref bool interactable, ref bool blocksRaycasts)
    {
        if (IgnoreParentGroups)
        {
            alpha = Alpha;
            interactable = Interactable;
            blocksRaycasts = BlocksRaycasts;
            return;
        }
        alpha *= Alpha;
        interactable &= Interactable;
        blocksRaycasts &= BlocksRaycasts;
    }

    /// <summary>Whether every enabled group from the transform upward lets controls be used.</summary>
    public static bool AllowsInteraction(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is not { Enabled: true } g) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }
}
