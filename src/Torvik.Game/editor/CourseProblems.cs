using System.Collections.Immutable;
using System.Globalization;
using Torvik.Game.Courses;

namespace Torvik.Game.Editor;

/// <summary>
/// Everything the course loader refuses in a document, each on the piece, prop or course field it
/// names. The loader stops at the first problem; to find the next, the finder puts a harmless
/// value where the bad one was (in a copy) and asks again, until the copy loads or a problem
/// cannot be set aside (a track too long, too many pieces). The copy that loads is what the view
/// shows while the real document still has problems.
/// </summary>
public static class CourseProblems
{
    /// <summary>Most problems looked for in one document.</summary>
    public const int MaxProblems = 64;

    public static ProblemReport Find(CourseDocument document, string fileName = "course.json")
    {
        var problems = new List<Problem>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var doc = document;
        CourseDefinition? loaded = null;
        while (problems.Count < MaxProblems)
        {
            try
            {
                loaded = doc.Load(fileName);
                break;
            }
            catch (CourseFileException e)
            {
                var problem = Place(doc, e);
                // The same problem again means the stand-in did not help: stop looking.
                if (!seen.Add(problem.Target + "|" + problem.Field + "|" + problem.Message)) break;
                problems.Add(problem);
                var next = SetAside(doc, problem, e.Problem);
                if (next == null) break;
                doc = next;
            }
        }
        return new ProblemReport(problems, loaded);
    }

    /// <summary>Where a refusal points: a prop ("props[3].x"), a piece (by index) or the course.</summary>
    private static Problem Place(CourseDocument doc, CourseFileException e)
    {
        string field = e.Field;
        if (field.StartsWith("props[", StringComparison.Ordinal))
        {
            int close = field.IndexOf(']');
            if (close > 6 && int.TryParse(field.AsSpan(6, close - 6), NumberStyles.None, CultureInfo.InvariantCulture, out int prop))
            {
                string rest = close + 1 < field.Length && field[close + 1] == '.' ? field[(close + 2)..] : "";
                return new Problem(EditTarget.Prop(prop), rest, e.Problem, e.Key, e.Args);
            }
        }
        if (e.PieceIndex >= 0 && e.PieceIndex < doc.Track.Length) return new Problem(EditTarget.Piece(e.PieceIndex), field, e.Problem, e.Key, e.Args);
        return new Problem(EditTarget.Course, field, e.Problem, e.Key, e.Args);
    }

    /// <summary>A copy of the document with a harmless value in place of the one refused, or null when there is none.</summary>
    private static CourseDocument? SetAside(CourseDocument doc, Problem p, string message)
    {
        switch (p.Target.Kind)
        {
            case TargetKind.Prop:
            {
                var props = doc.Props;
                if (p.Target.Index >= props.Length) return null;
                var prop = props[p.Target.Index];
                var rule = CourseSchema.PropFields(CourseSchema.TrackPropLimit).FirstOrDefault(f => f.Name == p.Field);
                prop = p.Field.Length == 0 ? CourseSchema.NewProp("rock", 0, 0) : prop.With(p.Field, rule is { Required: true } ? StandIn(rule) : null);
                return doc.WithProps(props.SetItem(p.Target.Index, prop));
            }
            case TargetKind.Piece:
            {
                var track = doc.Track;
                var piece = track[p.Target.Index];
                string type = piece.Text("type") ?? "";
                if (p.Field == "floor") return doc.WithCourseValue("floor", DocValue.Of("water"));
                var rule = CourseSchema.PieceFields(type).FirstOrDefault(f => f.Name == p.Field);
                if (p.Field.Length == 0 || p.Field == "type") piece = CourseSchema.NewPiece("straight").With("length", DocValue.Of(10));
                else if (rule != null) piece = piece.With(p.Field, rule.Required ? StandIn(rule) : null);
                else if (piece.Has(p.Field)) piece = piece.With(p.Field, null);
                else return null;
                return doc.WithTrack(track.SetItem(p.Target.Index, piece));
            }
            default:
                return SetAsideCourse(doc, p.Field, message);
        }
    }

    private static CourseDocument? SetAsideCourse(CourseDocument doc, string field, string message)
    {
        switch (field)
        {
            case "pointSayisi":
            {
                int checkpoints = CheckpointCount(doc.Track);
                if (checkpoints == 0 && !doc.IsArena) return WithFinish(doc);
                return doc.WithCourseValue("pointSayisi", DocValue.Of(checkpoints));
            }
            case "track":
                if (message.Contains("checkpoint", StringComparison.Ordinal) || message.Contains("no pieces", StringComparison.Ordinal) || message == "is missing")
                    return WithFinish(doc);
                if (message.StartsWith("must be", StringComparison.Ordinal)) return WithFinish(doc.WithTrack(ImmutableArray<DocObject>.Empty));
                return null;
            case "props":
                return message.StartsWith("must be", StringComparison.Ordinal) ? doc.WithProps(ImmutableArray<DocObject>.Empty) : null;
            case "medals":
                return doc.WithCourseValue("medals", DocObject.Empty.With("gold", DocValue.Of(60)).With("silver", DocValue.Of(80)).With("bronze", DocValue.Of(100)));
            case "":
                return null;
        }
        var rule = CourseSchema.CourseField(field);
        if (rule != null) return doc.WithCourseValue(field, rule.Required || field.StartsWith("medals.", StringComparison.Ordinal) ? StandIn(rule) : null);
        if (field.StartsWith("medals.", StringComparison.Ordinal)) return doc.WithCourseValue(field, null);
        return doc.Root.Has(field) ? doc.WithRoot(doc.Root.With(field, null)) : null;
    }

    /// <summary>The document with a finish at the end of its track, counted.</summary>
    private static CourseDocument WithFinish(CourseDocument doc)
    {
        var track = doc.Track.Add(CourseSchema.NewPiece("checkpoint"));
        return doc.WithTrack(track).WithCourseValue("pointSayisi", DocValue.Of(CheckpointCount(track)));
    }

    internal static int CheckpointCount(ImmutableArray<DocObject> track) => track.Count(p => p.Text("type") == "checkpoint");

    private static DocValue StandIn(FieldRule rule) => rule.Kind switch
    {
        FieldKind.Choice => DocValue.Of(rule.Choices[0]),
        FieldKind.Switch => DocValue.Of(false),
        FieldKind.Text => DocValue.Of("Course"),
        _ => DocValue.Of(rule.SafeValue),
    };
}

/// <summary>The problems of a document, and the course that a copy with them set aside builds (null when none loads).</summary>
public sealed class ProblemReport
{
    public ProblemReport(IReadOnlyList<Problem> problems, CourseDefinition? viewable)
    {
        All = problems;
        Viewable = viewable;
    }

    public IReadOnlyList<Problem> All { get; }

    /// <summary>The course as near to the document as loads: itself when it has no problems.</summary>
    public CourseDefinition? Viewable { get; }

    public bool Clean => All.Count == 0;

    public IEnumerable<Problem> For(EditTarget target) => All.Where(p => p.Target == target);

    public Problem? For(EditTarget target, string field) => All.FirstOrDefault(p => p.Target == target && p.Field == field);
}
