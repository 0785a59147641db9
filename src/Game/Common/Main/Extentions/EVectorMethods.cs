using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Roadforge.Common;

/// <summary>Angle and vector helpers; angles are degrees unless the name says radian.</summary>
public static class EVectorMethods
{
    const float RAD_TO_DEG = 57.29578f;

    /// <summary>(cos, sin, 0) of an angle in radians.</summary>
    public static Vector3 GetVector3(float angle) => new(MathF.Cos(angle), MathF.Sin(angle), 0f);

    public static Vector2 GetVector2(float degrees)
    {
        float r = degrees / RAD_TO_DEG;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    public static float GetRadian(this Vector2 vector) => MathF.Atan2(vector.Y, vector.X);

    public static Vector2 GetVectorFromRadian(float radian) => new(MathF.Cos(radian), MathF.Sin(radian));

    public static float GetAngleFromDir(this Vector2 dir) => MathF.Atan2(dir.Y, dir.X) * RAD_TO_DEG;

    /// <summary>The angle of the direction in the x–z plane.</summary>
    public static float GetAngleFromDir(Vector3 position, Vector3 dir)
    {
        var d = position + dir - position;
        return MathF.Atan2(d.Z, d.X) * RAD_TO_DEG;
    }

    public static Vector3 Abs(this Vector3 v) => Vector3.Abs(v);

    /// <summary>The largest component.</summary>
    public static float Max(this Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    /// <summary>The smallest component.</summary>
    public static float Min(this Vector3 v) => MathF.Min(v.X, MathF.Min(v.Y, v.Z));

    /// <summary>Shows the sprite fitted into a box (keeping its proportions, times the coefficient), turned by
    /// −zRotation degrees about z.</summary>
    public static void SetSprite(this Image image, Sprite sprite, Vector2 maxSize, float scaleCoef, float zRotation)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var size = sprite.Rect.Size;
        float k = MathF.Min(maxSize.X / size.X, maxSize.Y / size.Y) * scaleCoef;
        var rect = image.RectTransform;
        rect.SetSizeWithCurrentAnchors(Axis.Horizontal, k * size.X);
        rect.SetSizeWithCurrentAnchors(Axis.Vertical, k * size.Y);
        rect.Rotation = MathUtil.AngleAxis(-zRotation, Vector3.UnitZ);
        image.Sprite = sprite;
    }
}
