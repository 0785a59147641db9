/*
 * Reads the C# files under src/Game line by line and fails with a list of places that use the
 * system clock, random generator or console directly, each with its replacement. GameSourceFolder
 * locates the sources on disk, WithoutComment cuts off line comments, and the patterns in s_banned
 * are matched against the rest. The second test puts sample lines through the same cutting and
 * patterns, so a change to either is checked without touching the sources.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Roadforge.Tests;

/// <summary>Game code reads the time from the platform clock, draws from the game's generator and writes to the
/// log; a direct call past them fails here, with the file and line.</summary>
public sealed class BannedCallTests
{
    /// <summary>
    /// Spaces around the dot are allowed, so "DateTime . Now" is caught. The bracket required right
    /// after Random lets "new RandomGenerator(1)" pass, and "new DateTime(2030, 1, 1)" passes
    /// because it reads no clock.
    /// </summary>
    static readonly (Regex Call, string Instead)[] s_banned =
    [
        (new(@"\bDateTime(Offset)?\s*\.\s*(Now|UtcNow)\b"), "Platform.Clock"),
        (new(@"\bnew\s+(System\s*\.\s*)?Random\s*\(|\bRandom\s*\.\s*Shared\b"), "Rng"),
        (new(@"\bConsole\s*\."), "Logger"),
    ];

    static string GameSourceFolder()
    {
        // Climbs from the test's output folder towards the drive root. The solution file and
        // src/Game must sit in the same folder, so a src/Game elsewhere on the way up is not
        // taken.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var src = Path.Combine(dir.FullName, "src", "Game");
            if (File.Exists(Path.Combine(dir.FullName, "Roadforge.slnx")) && Directory.Exists(src)) return src;
        }
        throw new DirectoryNotFoundException("The repository's src/Game folder was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Game_code_calls_neither_the_wall_clock_nor_its_own_random_nor_the_console()
    {
        var folder = GameSourceFolder();
        var found = new List<string>();
        int scanned = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(folder, file);
            // Compares just the first folder of the relative path, which skips build output
            // directly under src/Game.
            if (relative.Split(Path.DirectorySeparatorChar)[0] is "bin" or "obj") continue;
            scanned++;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                var code = WithoutComment(lines[i]);
                // Match yields the first hit, so a line is reported at most once for each pattern.
                foreach (var (call, instead) in s_banned)
                    if (call.Match(code) is { Success: true } match)
                        found.Add($"src/Game/{relative.Replace('\\', '/')}({i + 1}): '{match.Value.Trim()}'; use {instead}");
            }
        }
        // Without this floor, a wrong or nearly empty folder would pass because nothing banned was
        // found in it.
        Assert.True(scanned > 100, $"only {scanned} game source files were found under {folder}");
        Assert.True(found.Count == 0, "Banned calls in game code:\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData("var t = DateTime.UtcNow;", true)]
    [InlineData("Rng.Seed((int)DateTime . Now.Ticks);", true)]
    [InlineData("var r = new System.Random(3);", true)]
    [InlineData("Console.Error.WriteLine(x);", true)]
    [InlineData("var t = Platform.Clock.GetUtcNow(); // not DateTime.UtcNow", false)]
    [InlineData("var d = new DateTime(2030, 1, 1);", false)]
    [InlineData("var r = new RandomGenerator(1);", false)]
    public void The_check_sees_the_calls_and_not_their_mentions_in_comments(string line, bool banned)
    {
        var code = WithoutComment(line);
        Assert.Equal(banned, s_banned.Any(b => b.Call.IsMatch(code)));
    }

    // Line comments only: the game's code keeps no banned names inside block comments or texts.
    static string WithoutComment(string line)
    {
        var at = line.IndexOf("//", StringComparison.Ordinal);
        return at < 0 ? line : line[..at];
    }
}
