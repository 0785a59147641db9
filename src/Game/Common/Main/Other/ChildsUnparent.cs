using Engine;

namespace Roadforge.Common;

/// <summary>Moves all its children to the scene root, keeping their world poses, then removes its own object.</summary>
public sealed class ChildsUnparent : Component
{
    public bool _destroyOnComplete = true;

    protected override void WhenCreated()
    {
        int count = Transform.ChildCount;
        for (int i = 0; i < count; i++) Transform.GetChild(0).SetParent(null, keepWorldPose: true);
        if (_destroyOnComplete) SceneObject.Destroy();
    }
}
