namespace Engine.Splines;

/// <summary>A spline on a scene object: its points are in the object's local space, and it rebuilds itself
/// on the first query after the object (or any ancestor) moved or its points changed.</summary>
public sealed class SplinePath : Component
{
    Spline? _spline;

    public Spline Spline => _spline ??= new Spline(Transform);
}
