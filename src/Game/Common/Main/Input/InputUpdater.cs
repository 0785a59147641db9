using Engine;

namespace Roadforge.Common;

/// <summary>Pumps <see cref="PlayerInput"/> once per frame, before other components read it. One per scene.</summary>
[ExecutionOrder(-1000)]
public sealed class InputUpdater : Component
{
    static InputUpdater? _instance;

    public static InputUpdater? instance => _instance.Alive() ? _instance : null;

    // The updater lives with its scene: touch events flow while a loaded scene holds one.
    protected override void WhenCreated() => SingleInstance.Claim(ref _instance, this, keepAcrossScenes: false);

    protected override void EveryFrame() => PlayerInput.Update();
}
