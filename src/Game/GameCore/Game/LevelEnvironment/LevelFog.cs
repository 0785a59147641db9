using System.Numerics;
using Engine;
using Engine.Rendering;
using Roadforge.Common;

namespace Roadforge.Game;

/// <summary>A wide plane in the fog colour that stays under the camera at its own height, so the far ground melts into the sky.</summary>
public sealed class LevelFog : Component
{
    float _initY;
    CameraFollower? _follower;

    protected override void WhenCreated() => _initY = Transform.Position.Y;

    protected override void WhenStarted() => _follower = CameraFollower.instance;

    protected override void EveryFrame()
    {
        if (_follower is null || !_follower.IsAlive) return;
        var at = _follower.Transform.Position;
        Transform.Position = new Vector3(at.X, _initY, at.Z);
    }

    public void SetMaterial(Material material)
    {
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.SharedMaterial = material;
    }

    internal static LevelFog Build(Transform parent, Color color)
    {
        var obj = new SceneObject("LevelFog", parent);
        obj.Transform.Position = new Vector3(0f, -0.3f, 0f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Plane(1200f, 1200f);
        var fog = obj.AddComponent<LevelFog>();
        fog.SetMaterial(new Material("Fog") { Color = color });
        return fog;
    }
}
