using Engine;

namespace Roadforge.Common;

public static class EnumExtention
{
    /// <summary>One of the enumeration's declared values, uniformly.</summary>
    public static T RandomEnumValue<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[Rng.Range(0, values.Length)];
    }
}
