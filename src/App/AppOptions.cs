/*
 * Turns the command line into an immutable record of options. Each recognised argument replaces
 * the record with a changed copy, so a repeated option keeps its last value, and parsing stops at
 * the first argument it cannot use.
 */
using System.Globalization;

namespace Roadforge.App;

/// <summary>Command-line options: by default the game runs until its window is closed.</summary>
public sealed record AppOptions(int Frames, string? ScreenshotPath, bool DebugDraw = false, string? Scene = null)
{
    public const string Usage = "Usage: Roadforge [--frames N] [--screenshot FILE.png] [--debug-draw] [--scene DEV_SCENE]";

    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        options = new AppOptions(0, null);
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            // Only a peek, null after the last argument: a case that uses the value must also
            // advance i, or it would be parsed as an option next.
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                // NumberStyles.None admits digits only, so "-5", "+5" and " 5" fall to the default
                // case, as does 0, which stays reserved for running without a limit.
                case "--frames" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0:
                    options = options with { Frames = frames };
                    i++;
                    break;
                case "--screenshot" when !string.IsNullOrWhiteSpace(value):
                    options = options with { ScreenshotPath = value };
                    i++;
                    break;
                // Development scenes only; the shipped game always starts from its loader.
                case "--scene" when !string.IsNullOrWhiteSpace(value):
                    options = options with { Scene = value };
                    i++;
                    break;
                case "--debug-draw":
                    options = options with { DebugDraw = true };
                    break;
                default:
                    // "--frames 0" gives "Cannot use the argument '--frames' with '0'."
                    error = $"Cannot use the argument '{args[i]}'" + (value is null ? "." : $" with '{value}'.");
                    return false;
            }
        }
        return true;
    }
}
