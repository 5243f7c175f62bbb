using Torvik.Game.Languages;

namespace Torvik.Game.Courses;

/// <summary>A course file that cannot be played: the message names the file, the piece and the field.</summary>
public sealed class CourseFileException : Exception
{
    public CourseFileException(string file, int pieceIndex, string field, string problem)
        : base(Format(file, pieceIndex, field, problem))
    {
        File = file;
        PieceIndex = pieceIndex;
        Field = field;
        Problem = problem;
    }

    /// <summary>The same refusal, with the language table's text of it for the player.</summary>
    public CourseFileException(string file, int pieceIndex, string field, string problem, TextKey key, params object[] args)
        : this(file, pieceIndex, field, problem)
    {
        Key = key;
        Args = args;
    }

    public string File { get; }
    /// <summary>Index of the piece in "track" (or in "props" for a prop field), −1 for the course itself.</summary>
    public int PieceIndex { get; }
    public string Field { get; }
    public string Problem { get; }
    /// <summary>The player's text of <see cref="Problem"/> (filled with <see cref="Args"/>), or null when it is English only.</summary>
    public TextKey? Key { get; }
    public object[] Args { get; } = [];

    /// <summary>The problem alone in the player's language (<see cref="Problem"/> where the tables have no text of it).</summary>
    public string Text(Lang lang) => Key is { } key ? lang.Format(key, Args) : Problem;

    /// <summary>The refusal without the file's name, in the player's language: <c>piece 3, field "length": is 600; …</c> (the problem in English where the tables have no text of it, the place still told).</summary>
    public string Where(Lang lang)
    {
        string text = Text(lang);
        bool piece = PieceIndex >= 0 && !Field.StartsWith("props[", StringComparison.Ordinal);
        if (Field.Length == 0) return piece ? lang.Format(Tx.CourseFile.AtPieceOnly, PieceIndex, text) : lang.Format(Tx.CourseFile.AtCourseOnly, text);
        return piece ? lang.Format(Tx.CourseFile.AtPiece, PieceIndex, Field, text) : lang.Format(Tx.CourseFile.AtCourse, Field, text);
    }

    private static string Format(string file, int piece, string field, string problem)
    {
        string where = piece >= 0 ? $"piece {piece}" : "course";
        if (field.StartsWith("props[", StringComparison.Ordinal)) where = "course";
        return string.IsNullOrEmpty(field) ? $"{file}: {where}: {problem}" : $"{file}: {where}, field \"{field}\": {problem}";
    }
}
