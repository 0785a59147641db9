namespace Engine.Physics;

/// <summary>The flat shapes in creation order; the physics world owns it and clears it on boot.</summary>
internal sealed class FlatShapes
{
    readonly List<FlatShape> _shapes = new();
    int _nextCreationIndex;

    public IReadOnlyList<FlatShape> All => _shapes;

    public void Clear()
    {
        _shapes.Clear();
        _nextCreationIndex = 0;
    }

    public void Add(FlatShape shape)
    {
        shape.creationIndex = _nextCreationIndex++;
        _shapes.Add(shape);
    }

    public void Remove(FlatShape shape) => _shapes.Remove(shape);
}
