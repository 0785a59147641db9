using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Base of everything a canvas draws. Its rect is the area it draws in and the area pointers hit.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/> when drawn; colour transitions of controls drive it, so they never
    /// overwrite the colour the game gave the graphic.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether pointers can hit this graphic (and so are stopped by it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Grows the hit area beyond the rect on each side (left, bottom, right, top); negative values shrink it.</summary>
    public Vector4 RaycastPadding { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas above (or on) this graphic's object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) return c;
            return null;
        }
    }

    /// <summary>Appends this graphic's triangles to the draw list.</summary>
    internal abstract void Draw(UIDrawList list, in UIWalkState state);

    internal Color FinalColor(in UIWalkState state)
    {
        var c = Color * Tint;
        return c with { A = c.A * state.Alpha };
    }

    internal bool HitTest(Vector2 screenPoint, Camera? camera)
    {
        if (!UIGeometry.ContainsScreenPoint(RectTransform, screenPoint, camera, RaycastPadding)) return false;
        return GetComponent<InvertedMask>() is not { Enabled: true, PointersPassThroughHoles: true } mask || !mask.HoleContains(screenPoint);
    }

    protected void MarkLayoutDirty()
    {
        if (Transform is RectTransform rect) UILayout.MarkDirty(rect);
    }

    protected internal override void WhenCreated()
    {
        if (Transform is not global::Engine.UI.RectTransform)
            Logger.Error($"{GetType().Name} on '{Name}' needs a UI object (SceneObject.CreateUI); it is not drawn.");
    }

    protected internal override void WhenEnabled() => MarkLayoutDirty();
    protected internal override void WhenDisabled() => MarkLayoutDirty();
}
