using System.Numerics;
using Engine;
using Engine.Effects;
using Roadforge.Common;

namespace Roadforge.Game;

/// <summary>The arrow floating over the player's car: it faces the screen and bobs gently. A camera looking steeply
/// down (the shop's) would see it over the car's front parts, so there it hides and the ring on the road marks the car.</summary>
public sealed class PlayerMarkerArrow : Component
{
    public SpriteRenderer? _sprite;
    public float _height = 3f;
    public float _bobHeight = 0.1f;
    public float _bobSpeed = 4f;
    /// <summary>Hidden from cameras looking down more steeply than this many degrees.</summary>
    public float _hideFromPitch = 45f;

    Transform? _cameraTransform;

    protected override void EveryFrame()
    {
        if (_sprite is null || !MainCamera.Find(ref _cameraTransform)) return;
        var forward = _cameraTransform.Forward;
        bool shown = -forward.Y < MathF.Sin(_hideFromPitch * (MathF.PI / 180f));
        if (_sprite.Enabled != shown) _sprite.Enabled = shown;
        if (!shown) return;
        Transform.Rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
        float bob = _bobHeight * MathF.Sin((float)(Time.TimeSinceStart * _bobSpeed));
        Transform.LocalPosition = new Vector3(0f, _height + bob, 0f);
    }
}
