namespace Engine.UI;

/// <summary>Space kept free inside a layout group's rect, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;

    internal float Along(int axis) => axis == 0 ? Horizontal : Vertical;

    /// <summary>The padding at the start of an axis: the left edge, or the top edge (layouts run top down).</summary>
    internal float Start(int axis) => axis == 0 ? Left : Top;
}

/// <summary>Something with a natural size that layouts can ask for (images, texts, layout groups).</summary>
internal interface ILayoutSizeSource
{
    void GetLayoutSize(int axis, out float min, out float preferred, out float flexible);
}
