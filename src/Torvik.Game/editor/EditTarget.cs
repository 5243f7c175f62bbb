using Torvik.Game.Languages;

namespace Torvik.Game.Editor;

public enum TargetKind
{
    Course,
    Piece,
    Prop,
}

/// <summary>What an edit, a selection or a problem is about: the course itself, a piece of the track or a prop, by index.</summary>
public readonly record struct EditTarget(TargetKind Kind, int Index)
{
    public static readonly EditTarget Course = new(TargetKind.Course, -1);

    public static EditTarget Piece(int index) => new(TargetKind.Piece, index);

    public static EditTarget Prop(int index) => new(TargetKind.Prop, index);

    public override string ToString() => Kind switch
    {
        TargetKind.Piece => $"piece {Index}",
        TargetKind.Prop => $"prop {Index}",
        _ => "course",
    };
}

/// <summary>One thing the course checks refuse, where it is and which field: <c>length is 600; it must be from 1 to 500</c>.</summary>
public sealed record Problem(EditTarget Target, string Field, string Message, TextKey? Key = null, object[]? Args = null)
{
    /// <summary>The field's name, then what is wrong, in the loader's English.</summary>
    public string Line => Field.Length == 0 ? Message : $"{Field} {Message}";

    /// <summary>What is wrong in the player's language (the English message where the tables have no text of it).</summary>
    public string Text(Lang lang) => Key is { } key ? lang.Format(key, Args ?? []) : Message;

    /// <summary>The line the panel shows beside the field, in the player's language.</summary>
    public string LineIn(Lang lang) => Field.Length == 0 ? Text(lang) : $"{Field} {Text(lang)}";
}
