using System.Collections.Immutable;
using System.Globalization;

namespace Torvik.Game.Editor;

/// <summary>
/// What a CHECK found, as the course file keeps it in its "check" field: the hash of what was
/// ridden (<see cref="CourseDocument.RideHash"/>), whether the course was proven winnable, how many
/// runs were made and won, the pieces where the lost ones ended and the medal times the human
/// rider's runs suggest. It stands only while the hash matches; an edit to the course drops it.
/// </summary>
public sealed record CourseCheck(ulong Hash, bool Winnable, int Runs, int Won, IReadOnlyList<int> FailedAt, int Gold, int Silver, int Bronze)
{
    public const string FieldName = "check";

    /// <summary>The check a document carries, or null when it has none that can be read.</summary>
    public static CourseCheck? Of(CourseDocument doc)
    {
        if (doc.Root[FieldName] is not DocObject o) return null;
        if (o.Text("hash") is not { } text || !ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong hash)) return null;
        var failed = new List<int>();
        if (o["failedAt"] is DocList list)
            foreach (var v in list.Items) if (v is DocNumber n) failed.Add((int)n.Value);
        var medals = o["medals"] as DocObject;
        return new CourseCheck(hash, o.Bool("winnable") == true, (int)(o.Number("runs") ?? 0), (int)(o.Number("won") ?? 0), failed,
            (int)(medals?.Number("gold") ?? 0), (int)(medals?.Number("silver") ?? 0), (int)(medals?.Number("bronze") ?? 0));
    }

    /// <summary>Whether the document carries a check that proved this very course winnable.</summary>
    public static bool Proven(CourseDocument doc) => Of(doc) is { Winnable: true } c && c.Hash == doc.RideHash;

    public DocObject ToDoc()
    {
        var o = DocObject.Empty
            .With("hash", DocValue.Of(Hash.ToString("x16", CultureInfo.InvariantCulture)))
            .With("winnable", DocValue.Of(Winnable))
            .With("runs", DocValue.Of(Runs))
            .With("won", DocValue.Of(Won))
            .With("failedAt", new DocList(FailedAt.Select(i => (DocValue)DocValue.Of(i)).ToImmutableArray()));
        if (Gold > 0) o = o.With("medals", DocObject.Empty.With("gold", DocValue.Of(Gold)).With("silver", DocValue.Of(Silver)).With("bronze", DocValue.Of(Bronze)));
        return o;
    }
}
