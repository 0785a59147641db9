using System.Globalization;
using System.Text;

namespace Engine.Content;

/// <summary>One authoring problem: where it is (file, asset, field, line) and what is wrong.</summary>
/// <param name="AssetId">Null when the problem is outside any identified asset.</param>
/// <param name="FieldPath">Relative to the asset ("Prices[2].Value"); null when the whole asset or file is meant.</param>
public sealed record ContentError(string File, string? AssetId, string? FieldPath, int? Line, string Message)
{
    public override string ToString()
    {
        var text = new StringBuilder(File);
        if (Line is { } line) text.Append(CultureInfo.InvariantCulture, $"({line})");
        if (AssetId is not null || !string.IsNullOrEmpty(FieldPath)) text.Append(':');
        if (AssetId is not null) text.Append(CultureInfo.InvariantCulture, $" asset '{AssetId}'");
        if (!string.IsNullOrEmpty(FieldPath)) text.Append(CultureInfo.InvariantCulture, $" field '{FieldPath}'");
        text.Append(": ").Append(Message);
        return text.ToString();
    }
}

/// <summary>Content did not load; <see cref="Errors"/> lists every problem found, not just the first.</summary>
public sealed class ContentLoadException : Exception
{
    public ContentLoadException(IReadOnlyList<ContentError> errors) : base(Describe(errors)) => Errors = errors;

    public IReadOnlyList<ContentError> Errors { get; }

    static string Describe(IReadOnlyList<ContentError> errors)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Content failed to load with {errors.Count} error(s):");
        foreach (var e in errors) text.Append("\n  ").Append(e);
        return text.ToString();
    }
}
