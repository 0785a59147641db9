using System.Numerics;

namespace Engine.Rendering;

/// <summary>What a camera does with the view before it draws.</summary>
public enum CameraClear
{
    Color,
    DepthOnly,
    Nothing,
}

/// <summary>Looks along its object's +z. Perspective (vertical field of view) or orthographic (half the view height
/// in world units). Conversions use the game's screen in pixels, origin bottom left, y up; a viewport point is the
/// same in the range [0, 1], and its z is the depth along the camera's forward axis.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    static readonly List<Camera> s_enabled = new();

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public CameraClear Clear { get; set; } = CameraClear.Color;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>One bit per object layer (0..31); renderers on other layers are not drawn.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>Cameras that are enabled and active, in the order they became so.</summary>
    public static IReadOnlyList<Camera> AllEnabled => s_enabled;

    /// <summary>The enabled camera tagged <see cref="MainCameraTag"/>, else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in s_enabled)
                if (c.SceneObject.CompareTag(MainCameraTag)) return c;
            return s_enabled.Count > 0 ? s_enabled[0] : null;
        }
    }

    /// <summary>Fills the list with the enabled cameras by increasing depth; equal depths keep their enabling order.</summary>
    public static void GetDrawOrder(List<Camera> into)
    {
        into.Clear();
        foreach (var c in s_enabled)
        {
            int i = into.Count;
            while (i > 0 && into[i - 1].Depth > c.Depth) i--;
            into.Insert(i, c);
        }
    }

    internal static void ResetRegistry() => s_enabled.Clear();

    protected internal override void WhenEnabled() => s_enabled.Add(this);
    protected internal override void WhenDisabled() => s_enabled.Remove(this);

    public float Aspect => (float)Screen.Width / Screen.Height;

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    // ---- matrices (row vectors, as System.Numerics) ------------------------------------------

    /// <summary>World to camera space: the camera at the origin looking along +z. Scale is ignored.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>Camera space to clip space with x, y and z in [-w, w]; near maps to -1, far to +1.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip, f = FarClip;
            if (Orthographic)
            {
                float h = OrthographicSize;
                return new Matrix4x4(
                    1f / (h * Aspect), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float y = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
            return new Matrix4x4(
                y / Aspect, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Frustum Frustum => Frustum.FromViewProjection(ViewProjectionMatrix);

    // ---- conversions -------------------------------------------------------------------------

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        // A point in the camera's plane has no projection; keep the sign so it lands far off screen.
        float w = MathF.Abs(clip.W) < 1e-7f ? MathF.CopySign(1e-7f, clip.W) : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        Transform.Position + Vector3.Transform(ViewportToLocal(viewport), Transform.Rotation);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>From the near plane through the point; along the camera's forward when orthographic.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport, NearClip));
        var direction = Orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / Screen.Width, screen.Y / Screen.Height));

    public static Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Screen.Width, screen.Y / Screen.Height, screen.Z);

    public static Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z);

    Vector3 ViewportToLocal(Vector3 v)
    {
        float halfHeight = Orthographic ? OrthographicSize : v.Z * MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float halfWidth = halfHeight * Aspect;
        return new Vector3((v.X * 2f - 1f) * halfWidth, (v.Y * 2f - 1f) * halfHeight, v.Z);
    }
}
