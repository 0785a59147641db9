/*
 * Extension helpers that search a transform's tree by name and change a transform's placement. The
 * search calls itself on each child in turn and stops at the first match, while the setters
 * replace one coordinate and keep the other two.
 */
using System.Numerics;
using Engine;

namespace Roadforge.Common;

public static class ETransformMethods
{
    /// <summary>Depth first, the parent itself included; without inactive objects an inactive subtree is skipped.</summary>
    public static Transform? Find(this Transform parent, string name, bool includeInactive)
    {
        // Activity counts the ancestors too, so a search started below an inactive object finds
        // nothing.
        if (!includeInactive && !parent.SceneObject.ActiveInHierarchy) return null;
        if (string.Equals(parent.SceneObject.Name, name, StringComparison.Ordinal)) return parent;
        foreach (var child in parent.Children)
        {
            // A match deep under an earlier child wins over a later direct child.
            var found = child.Find(name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>World position zero and world rotation identity; the scale stays.</summary>
    public static void Reset(this Transform transform) => transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Position is a struct returned by a property, so a changed copy has to be assigned back
    /// whole.
    /// </summary>
    public static void SetX(this Transform transform, float value) => transform.Position = transform.Position with { X = value };
    public static void SetY(this Transform transform, float value) => transform.Position = transform.Position with { Y = value };
    public static void SetZ(this Transform transform, float value) => transform.Position = transform.Position with { Z = value };

    public static void SetXLocal(this Transform transform, float value) => transform.LocalPosition = transform.LocalPosition with { X = value };
    public static void SetYLocal(this Transform transform, float value) => transform.LocalPosition = transform.LocalPosition with { Y = value };
    public static void SetZLocal(this Transform transform, float value) => transform.LocalPosition = transform.LocalPosition with { Z = value };
}
