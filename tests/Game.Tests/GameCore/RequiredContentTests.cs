/*
 * Copies the real content folder without one file, loads the copy, and compares the reported
 * errors with the required ids that file held. GameContent keeps its registrations in static
 * state, so Dispose resets it as well as deleting the copy.
 */
using Engine.Content;
using Newtonsoft.Json.Linq;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.GameCore;

/// <summary>Every asset the game fetches must be there at load, or the load fails naming each missing one.</summary>
public sealed class RequiredContentTests : IDisposable
{
    /// <summary>
    /// A fresh name per test instance keeps runs from meeting each other's files.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "roadforge-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameContent.Reset();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The game's content folder, copied without one file.</summary>
    string ContentWithout(string file)
    {
        foreach (var path in Directory.GetFiles(ContentLibrary.DefaultFolder, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(ContentLibrary.DefaultFolder, path);
            // The path relative to the root is compared, so a file of the same name in a subfolder
            // is still copied.
            if (relative == file) continue;
            var target = Path.Combine(_folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy throws if the target exists, so call this once per test instance.
            File.Copy(path, target);
        }
        return _folder;
    }

    [Theory]
    [InlineData("economy.json")]
    [InlineData("users.json")]
    [InlineData("audio.json")]
    [InlineData("joystick.json")]
    public void Without_a_file_of_needed_assets_the_load_fails_with_one_error_per_missing_asset(string file)
    {
        GameContent.Register();
        var ids = JObject.Parse(File.ReadAllText(Path.Combine(ContentLibrary.DefaultFolder, file)))["assets"]!
            .Select(a => (string)a["id"]!).ToHashSet();
        // Expectations come from the content itself, so assets added to these files need no change
        // here.
        var expected = GameContent.Required.Where(r => ids.Contains(r.Id)).ToArray();
        // Without this, a file holding no required asset would let the test pass while checking
        // nothing.
        Assert.NotEmpty(expected);

        var failure = Assert.Throws<ContentLoadException>(() => GameContent.Load(ContentWithout(file)));

        // Assets that refer to the missing ones report that too; each missing one is one error of its own.
        var missing = failure.Errors.Where(e => e.Message.StartsWith("missing:", StringComparison.Ordinal)).ToArray();
        // Both sides are sorted, so the order of the errors does not matter.
        Assert.Equal(expected.Select(r => r.Id).Order(StringComparer.Ordinal), missing.Select(e => e.AssetId!).Order(StringComparer.Ordinal));
        // No file holds the asset, so the error names the content folder in place of a file.
        Assert.All(missing, e => Assert.Equal(
            (Path.GetFileName(_folder), $"missing: the game needs a {expected.Single(r => r.Id == e.AssetId).Type.Name} with this id, and no content file has one"),
            (e.File, e.Message)));
    }

    [Fact]
    public void An_id_is_required_as_one_type_only()
    {
        GameContent.Require<CostsSharedSO>(GameContent.COSTS_SHARED);
        // The clash of types is refused at registration, before anything is loaded.
        Assert.Throws<InvalidOperationException>(() => GameContent.Require<UsersConfigSO>(GameContent.COSTS_SHARED));
    }
}
