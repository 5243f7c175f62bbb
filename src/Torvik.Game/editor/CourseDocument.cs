using System.Collections.Immutable;
using System.Text.Json;
using Torvik.Game.Courses;
using Torvik.Game.Records;

namespace Torvik.Game.Editor;

/// <summary>
/// A course file as the editor holds it: the file's JSON object, unchanged in place (every edit
/// makes a new document), with the track and props as lists of objects. What it says need not be
/// a playable course; <see cref="CourseProblems"/> says what is wrong and where.
/// </summary>
public sealed class CourseDocument
{
    private byte[]? _bytes;
    private ulong? _rideHash;

    public CourseDocument(DocObject root) => Root = root;

    private CourseDocument(DocObject root, byte[] bytes)
    {
        Root = root;
        _bytes = bytes;
    }

    public DocObject Root { get; }

    /// <summary>The file's pieces, in riding order.</summary>
    public ImmutableArray<DocObject> Track => Objects("track");

    public ImmutableArray<DocObject> Props => Objects("props");

    public bool IsArena => Root.Bool("arena") == true;

    public string Title => Root.Text("title") ?? "";

    public string Theme => Root.Text("theme") ?? "";

    /// <summary>The file's bytes: as they were read for a document read from a file, as <see cref="DocValue.ToUtf8"/> writes them otherwise.</summary>
    public byte[] Bytes => _bytes ??= Root.ToUtf8();

    /// <summary>
    /// A hash of what is ridden: the whole file but its title, medal times and check result (which
    /// a check does not depend on). A check result holds it; a change to the course changes it.
    /// </summary>
    public ulong RideHash => _rideHash ??= ReplayData.HashOf(Root.With("title", null).With("medals", null).With(CourseCheck.FieldName, null).ToUtf8());

    /// <summary>A new course: a start straight and the finish, on the first theme, with the course's default width and height.</summary>
    public static CourseDocument New(string title) => new(DocObject.Empty
        .With("title", DocValue.Of(title))
        .With("theme", DocValue.Of("meadow"))
        .With("pointSayisi", DocValue.Of(1))
        .With("width", DocValue.Of(6))
        .With("elevation", DocValue.Of(3))
        .With("floor", DocValue.Of("water"))
        .With("medals", DocObject.Empty.With("gold", DocValue.Of(20)).With("silver", DocValue.Of(30)).With("bronze", DocValue.Of(40)))
        .With("seed", DocValue.Of(1))
        .With("scenery", DocValue.Of(40))
        .With("track", new DocList(ImmutableArray.Create<DocValue>(CourseSchema.NewPiece("straight"), CourseSchema.NewPiece("checkpoint")))));

    /// <summary>Reads a course file for editing; null, with the reason, when it is not a JSON object.</summary>
    public static CourseDocument? Read(byte[] bytes, out string problem)
    {
        problem = "";
        DocValue value;
        try
        {
            if (!System.Text.Unicode.Utf8.IsValid(bytes)) { problem = "not a JSON file: the text is not valid UTF-8"; return null; }
            value = DocValue.Parse(bytes);
        }
        catch (JsonException e)
        {
            problem = "not a JSON file: " + e.Message.Split('\n')[0];
            return null;
        }
        catch (InvalidOperationException e)
        {
            problem = "a text cannot be read: " + e.Message.Split('\n')[0];
            return null;
        }
        if (value is not DocObject root) { problem = "the file must hold one JSON object"; return null; }
        return new CourseDocument(root, bytes);
    }

    /// <summary>The course the game would build from this document, or the loader's refusal.</summary>
    public CourseDefinition Load(string fileName) => CourseLoader.Parse(Bytes, fileName);

    // ---- Reading fields ----

    /// <summary>A course field by name; "medals.gold" reaches into the medals.</summary>
    public DocValue? CourseValue(string name)
    {
        int dot = name.IndexOf('.');
        if (dot < 0) return Root[name];
        return Root[name[..dot]] is DocObject inner ? inner[name[(dot + 1)..]] : null;
    }

    public DocObject? Piece(int index) => index >= 0 && index < Track.Length ? Track[index] : null;

    public DocObject? Prop(int index) => index >= 0 && index < Props.Length ? Props[index] : null;

    public string PieceType(int index) => Piece(index)?.Text("type") ?? "";

    private ImmutableArray<DocObject> Objects(string list)
    {
        if (Root[list] is not DocList items) return ImmutableArray<DocObject>.Empty;
        var b = ImmutableArray.CreateBuilder<DocObject>(items.Count);
        // An entry that is not an object stands as an empty one, so indices stay those of the file.
        foreach (var v in items.Items) b.Add(v as DocObject ?? DocObject.Empty);
        return b.MoveToImmutable();
    }

    // ---- Changing (each returns a new document) ----

    public CourseDocument WithRoot(DocObject root) => ReferenceEquals(root, Root) ? this : new CourseDocument(root);

    public CourseDocument WithCourseValue(string name, DocValue? value)
    {
        int dot = name.IndexOf('.');
        if (dot < 0) return WithRoot(Root.With(name, value));
        string outer = name[..dot];
        var inner = Root[outer] as DocObject ?? DocObject.Empty;
        return WithRoot(Root.With(outer, inner.With(name[(dot + 1)..], value)));
    }

    public CourseDocument WithTrack(ImmutableArray<DocObject> track) => WithList("track", track, after: "scenery");

    public CourseDocument WithProps(ImmutableArray<DocObject> props) => WithList("props", props, after: "track");

    private CourseDocument WithList(string name, ImmutableArray<DocObject> items, string after)
    {
        var list = new DocList(items.CastArray<DocValue>());
        return WithRoot(Root.Has(name) ? Root.With(name, list) : Root.WithAfter(after, name, list));
    }
}
