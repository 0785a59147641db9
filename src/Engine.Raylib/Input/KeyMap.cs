using Raylib_cs;

namespace Engine.Raylib;

/// <summary>The window's key codes for the engine's keys.</summary>
internal static class KeyMap
{
    static readonly string[] s_digitNames = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };

    /// <summary>Every engine key but <see cref="Key.None"/>, with its window key.</summary>
    public static readonly (Key Key, KeyboardKey WindowKey)[] Pairs = Build();

    static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            // The two enums spell keys alike except the digits.
            var name = key.ToString();
            if (name.StartsWith("Digit", StringComparison.Ordinal)) name = s_digitNames[name[5] - '0'];
            if (!Enum.TryParse<KeyboardKey>(name, out var windowKey))
                throw new InvalidOperationException($"The window has no key for {key}.");
            pairs.Add((key, windowKey));
        }
        return pairs.ToArray();
    }
}
