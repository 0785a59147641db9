using Xunit;

namespace Window.Tests;

/// <summary>Whether a window can be opened here: on Linux only with an X display (CI runs under Xvfb).</summary>
internal static class Display
{
    public static bool Available => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public const string SkipReason = "No display (DISPLAY is unset); run under xvfb-run, as .ci/run does.";
}

/// <summary>A test that opens a real window; skipped without a display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Available) Skip = Display.SkipReason;
    }
}

/// <summary>A table of cases that open a real window; skipped without a display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Display.Available) Skip = Display.SkipReason;
    }
}
