using System.Globalization;

namespace Torvik.Game.Editor;

/// <summary>What a field of a course file holds.</summary>
public enum FieldKind
{
    Number,
    Whole,
    Switch,
    Choice,
    Text,
}

/// <summary>
/// One field the editor offers: its name in the file, what it holds, the range the checks accept,
/// whether a file must have it, the value a new piece starts with and the one the problem finder
/// puts in place of a bad value to look further, and a word or two on what it does.
/// </summary>
public sealed record FieldRule(string Name, FieldKind Kind, double Min = 0, double Max = 0, bool Required = false, double Start = 0, double Safe = double.NaN, string Hint = "")
{
    /// <summary>The choices of a <see cref="FieldKind.Choice"/> field, as the file writes them.</summary>
    public IReadOnlyList<string> Choices { get; init; } = Array.Empty<string>();

    /// <summary>Longest text of a <see cref="FieldKind.Text"/> field.</summary>
    public int MaxLength { get; init; } = 40;

    /// <summary>The value that stands in for a bad one when looking for further problems.</summary>
    public double SafeValue => double.IsNaN(Safe) ? Start : Safe;

    /// <summary>The range as the panel shows it: "1 – 500", "yes / no", "swing · rotate · slide · roll".</summary>
    public string RangeText => Kind switch
    {
        FieldKind.Number or FieldKind.Whole => $"{Format(Min)} – {Format(Max)}",
        FieldKind.Switch => "yes / no",
        FieldKind.Choice => Choices.Count <= 6 ? string.Join(" · ", Choices) : $"one of {Choices.Count} kinds",
        _ => $"1 – {MaxLength} letters",
    };

    public static string Format(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
