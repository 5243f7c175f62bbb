namespace Torvik.Platform.Services;

/// <summary>
/// A setting a game adds to settings.json beside the engine's own: a number in a range or a flag,
/// with its default. A store that knows it reads it with the engine's fields (a bad value falls
/// back to the default with one log line) and writes it back under its name, kept in its range.
/// </summary>
public sealed class ExtraSetting
{
    private ExtraSetting(string name, bool isFlag, double min, double max, double fallback)
    {
        Name = name;
        IsFlag = isFlag;
        Min = min;
        Max = max;
        Default = fallback;
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static ExtraSetting Number(string name, double min, double max, double fallback) => new(name, false, min, max, fallback);

    /// <summary>A flag, true or false.</summary>
    public static ExtraSetting Flag(string name, bool fallback) => new(name, true, 0, 1, fallback ? 1 : 0);

    /// <summary>Its name in settings.json.</summary>
    public string Name { get; }

    public bool IsFlag { get; }
    public double Min { get; }
    public double Max { get; }

    /// <summary>The default; a flag's is 1 for true, 0 for false.</summary>
    public double Default { get; }

    /// <summary>A value as it may be kept: a number in the range (NaN as the default), a flag as 0 or 1.</summary>
    internal double Fit(double value) => IsFlag ? (value != 0 ? 1 : 0) : double.IsNaN(value) ? Default : Math.Clamp(value, Min, Max);
}
