using Engine;

namespace Roadforge.Common;

/// <summary>Pumps <see cref="PlayerInput"/> once per frame, before other components read it. One per scene.</summary>
[ExecutionOrder(-1000)]
public sealed class InputUpdater : Component
{
    static InputUpdater? _instance;

    public static InputUpdater? instance => _instance.Alive() ? _instance : null;

    protected override void WhenCreated()
    {
        if (_instance.Alive() && _instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        _instance = this;
    }

    protected override void EveryFrame() => PlayerInput.Update();
}
