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
public sealed record Problem(EditTarget Target, string Field, string Message)
{
    /// <summary>The line the panel shows beside the field: the field's name, then what is wrong.</summary>
    public string Line => Field.Length == 0 ? Message : $"{Field} {Message}";
}
