using Engine;
using Roadforge.Common;

namespace Roadforge.GameCore;

/// <summary>The copies of one pool in a ring, with the pool's settings and the object they hang under.</summary>
public sealed class PoolArrayBuffer<T> : ArrayBuffer<T>
{
    public PoolArrayBuffer(T[] objects, Template prefab, Transform holder, int size, bool autoFill, int autoFillCount) : base(objects)
    {
        PrefabIn = prefab;
        HolderTransform = holder;
        Size = size;
        AutoFillBuffer = autoFill;
        AutoFillCount = autoFillCount;
    }

    /// <summary>The copies created with the pool.</summary>
    public int Size { get; }

    public Transform HolderTransform { get; }

    /// <summary>The pool grows when every copy is out.</summary>
    public bool AutoFillBuffer { get; }

    /// <summary>Copies added per growth.</summary>
    public int AutoFillCount { get; }

    public Template PrefabIn { get; }
}
