using Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Drawing;

/// <summary>Draws the <see cref="DebugDraw"/> lines and spheres while it is enabled, depth-tested against the scene.
/// It runs last, so the shapes show over the effects too.</summary>
internal sealed class DebugDrawPass : ICameraPass
{
    const int SphereRings = 12, SphereSlices = 16;

    readonly GpuResources _resources;

    public DebugDrawPass(GpuResources resources) => _resources = resources;

    public void Draw(in CameraView view)
    {
        if (!DebugDraw.Enabled) return;
        var lines = DebugDraw.Lines;
        var spheres = DebugDraw.Spheres;
        if (lines.Count == 0 && spheres.Count == 0) return;

        // The camera's matrices are already the drawing library's, so world points go in as they are.
        foreach (var line in lines)
            Rl.DrawLine3D(line.From, line.To, GpuResources.ToRaylib(line.Color));
        _resources.Counter.LookAtBatch();

        // The library's sphere winds its faces for the other handedness: with culling on only the far side would
        // show. Depth testing alone keeps the near side in front.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var sphere in spheres)
        {
            var color = GpuResources.ToRaylib(sphere.Color);
            if (sphere.Solid) Rl.DrawSphereEx(sphere.Center, sphere.Radius, SphereRings, SphereSlices, color);
            else Rl.DrawSphereWires(sphere.Center, sphere.Radius, SphereRings, SphereSlices, color);
            _resources.Counter.LookAtBatch();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
