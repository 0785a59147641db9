using System.Globalization;

namespace Engine.Content;

/// <summary>Implemented by asset types (and records inside them) that can tell authoring mistakes the file
/// format cannot: an empty table, a negative price. The loader calls it once the asset is read.</summary>
public interface IValidated
{
    void Validate(ValidationReport report);
}

/// <summary>Collects the problems one asset reports, each with the path of the field it concerns.</summary>
public sealed class ValidationReport
{
    readonly Action<string, string> _add;
    readonly string _prefix;

    internal ValidationReport(Action<string, string> add, string prefix = "")
    {
        _add = add;
        _prefix = prefix;
    }

    public void Error(string fieldPath, string message) => _add(Join(_prefix, fieldPath), message);

    public void NotEmpty<T>(string fieldPath, IReadOnlyCollection<T>? items)
    {
        if (items is null || items.Count == 0) Error(fieldPath, "must not be empty");
    }

    public void AtLeast(string fieldPath, float value, float min)
    {
        if (float.IsInfinity(value)) Error(fieldPath, string.Create(CultureInfo.InvariantCulture, $"is {value}, must be a finite number"));
        else if (!(value >= min)) Error(fieldPath, string.Create(CultureInfo.InvariantCulture, $"is {value}, must be at least {min}"));
    }

    public void Above(string fieldPath, float value, float min)
    {
        if (float.IsInfinity(value)) Error(fieldPath, string.Create(CultureInfo.InvariantCulture, $"is {value}, must be a finite number"));
        else if (!(value > min)) Error(fieldPath, string.Create(CultureInfo.InvariantCulture, $"is {value}, must be above {min}"));
    }

    /// <summary>A from-to pair: from at least <paramref name="min"/>, to not below from.</summary>
    public void Span(string fieldPath, float from, float to, float min = 0)
    {
        if (!(from >= min) || float.IsInfinity(to)) Error(fieldPath, string.Create(CultureInfo.InvariantCulture, $"is [{from}, {to}], must start at {min} or more and be finite"));
        else if (!(to >= from)) Error(fieldPath, string.Create(CultureInfo.InvariantCulture, $"is [{from}, {to}], its end must not be below its start"));
    }

    /// <summary>Every entry of a table at least <paramref name="min"/>.</summary>
    public void AllAtLeast(string fieldPath, IReadOnlyList<float>? values, float min)
    {
        if (values is null) return;
        for (int i = 0; i < values.Count; i++) AtLeast(string.Create(CultureInfo.InvariantCulture, $"{fieldPath}[{i}]"), values[i], min);
    }

    public void InRange(string fieldPath, float value, float min, float max)
    {
        if (!(value >= min && value <= max))
            Error(fieldPath, string.Create(CultureInfo.InvariantCulture, $"is {value}, must be from {min} to {max}"));
    }

    /// <summary>Validates a nested record, its paths prefixed with <paramref name="fieldPath"/>.</summary>
    public void Include(string fieldPath, IValidated? child) =>
        child?.Validate(new ValidationReport(_add, Join(_prefix, fieldPath)));

    static string Join(string prefix, string path) =>
        prefix.Length == 0 ? path : path.Length == 0 ? prefix : path[0] == '[' ? prefix + path : prefix + "." + path;
}
