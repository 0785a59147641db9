using System.Collections;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Diagnostics;

namespace Roadforge.Common;

/// <summary>List and array helpers. Random draws use the game's one generator.</summary>
public static class ListExtensions
{
    /// <summary>An element at a uniformly random index; the default value (with a logged error) for an empty list.</summary>
    public static T? GetRandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0)
        {
            Logger.Exception(new InvalidOperationException("List was empty."));
            return default;
        }
        return list[Rng.Range(0, list.Count)];
    }

    public static void Swap<T>(this IList<T> list, int indexA, int indexB) =>
        (list[indexA], list[indexB]) = (list[indexB], list[indexA]);

    /// <summary>In place, from the end; a list of one element draws nothing.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int j = Rng.Range(0, n);
            n--;
            list.Swap(j, n);
        }
    }

    public static void Shuffle<T>(this T[] array) => Shuffle((IList<T>)array);

    /// <summary>0, 1, …, length − 1; null (with a logged error) for a negative length.</summary>
    public static int[]? ArrayOfIndices(int length)
    {
        if (length < 0)
        {
            Logger.Exception(new ArgumentException("Length cannot be negative.", nameof(length)));
            return null;
        }
        var indices = new int[length];
        for (int i = 0; i < length; i++) indices[i] = i;
        return indices;
    }

    public static int[]? GetArrayOfIndices(IList list) => ArrayOfIndices(list.Count);

    // Lists and arrays are both kinds of list; the typed form wins the overload.
    [OverloadResolutionPriority(1)]
    public static int[]? GetArrayOfIndices<T>(IList<T> list) => ArrayOfIndices(list.Count);

    /// <summary>A new array: the old elements in order, then the element.</summary>
    public static T[] Append<T>(this T[] array, T element)
    {
        var result = new T[array.Length + 1];
        Array.Copy(array, result, array.Length);
        result[^1] = element;
        return result;
    }
}
