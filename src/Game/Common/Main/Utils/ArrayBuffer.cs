/*
 * Hands out the elements of an array in endless rotation, and also allows indexed access and
 * growth. GetNext and GetCurrentIndexAndIncrement read at a shared cursor and advance it, Peak
 * reads without advancing, and SkipCurrent advances without reading. Enumeration and the indexer
 * leave the cursor alone.
 */
using System.Collections;

namespace Roadforge.Common;

/// <summary>A ring over an array with a cursor that wraps to the start after the last element.</summary>
public class ArrayBuffer<T> : IEnumerable<T>
{
    int _curIndex;
    T[] _array;
    int _arrayLength;

    /// <summary>Uses the given array directly until the first <see cref="Add(T[])"/>.</summary>
    public ArrayBuffer(T[] objects)
    {
        // No copy is made, so until an append, indexer writes also change the caller's array.
        _array = objects;
        _arrayLength = objects.Length;
    }

    public int Length => _arrayLength;

    public T this[int index]
    {
        get
        {
            CheckIndex(index);
            return _array[index];
        }
        set
        {
            CheckIndex(index);
            _array[index] = value;
        }
    }

    public T GetNext() => _array[GetCurrentIndexAndIncrement()];

    public int GetCurrentIndexAndIncrement()
    {
        CheckNotEmpty();
        int i = _curIndex;
        // With three elements and the cursor at 2, this returns 2 and leaves the cursor at 0.
        if (i + 1 >= _arrayLength)
        {
            _curIndex = 0;
            return _arrayLength - 1;
        }
        _curIndex = i + 1;
        return i;
    }

    public void SkipCurrent()
    {
        // An empty buffer is accepted here, where reading would throw.
        if (_arrayLength == 0) return;
        _curIndex = _curIndex + 1 == _arrayLength ? 0 : _curIndex + 1;
    }

    public T Peak()
    {
        CheckNotEmpty();
        return _array[_curIndex];
    }

    public void Add(T[] objects)
    {
        var next = new T[_arrayLength + objects.Length];
        Array.Copy(_array, next, _arrayLength);
        Array.Copy(objects, 0, next, _arrayLength, objects.Length);
        // The cursor keeps its place, so appended elements come up before the next wrap.
        _array = next;
        _arrayLength = next.Length;
    }

    public void Add(T newObject) => Add(new[] { newObject });

    public IEnumerator<T> GetEnumerator()
    {
        // Reads the current array at every step, so elements appended meanwhile are visited too.
        for (int i = 0; i < _arrayLength; i++) yield return _array[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    void CheckIndex(int index)
    {
        // A negative index casts to a huge unsigned value (-1 gives 4294967295), so one comparison
        // rejects both ends.
        if ((uint)index >= (uint)_arrayLength)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Index must be in 0..{_arrayLength - 1}.");
    }

    void CheckNotEmpty()
    {
        if (_arrayLength == 0) throw new ArgumentOutOfRangeException("index", "The buffer is empty.");
    }
}
