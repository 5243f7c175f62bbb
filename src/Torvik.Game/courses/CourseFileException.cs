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

    public string File { get; }
    /// <summary>Index of the piece in "track" (or in "props" for a prop field), −1 for the course itself.</summary>
    public int PieceIndex { get; }
    public string Field { get; }
    public string Problem { get; }

    private static string Format(string file, int piece, string field, string problem)
    {
        string where = piece >= 0 ? $"piece {piece}" : "course";
        if (field.StartsWith("props[", StringComparison.Ordinal)) where = "course";
        return string.IsNullOrEmpty(field) ? $"{file}: {where}: {problem}" : $"{file}: {where}, field \"{field}\": {problem}";
    }
}
