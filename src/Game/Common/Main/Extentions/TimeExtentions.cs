namespace Roadforge.Common;

public static class TimeExtentions
{
    /// <summary>A hook for a debug time-change input; nothing reads such input in this game.</summary>
    public static void UseTimeChangeInput()
    {
    }
}
