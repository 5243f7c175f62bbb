using System.Collections.Immutable;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Torvik.Game.Editor;

/// <summary>
/// A JSON value the editor holds as it is, never changed in place: an edit makes a new value that
/// shares what it did not touch, so every state the history keeps stays exactly as it was. Objects
/// keep their members in order, so a file written out again lists its fields where they stood.
/// </summary>
public abstract record DocValue
{
    public static DocValue Of(double value) => new DocNumber(value);
    public static DocValue Of(string value) => new DocText(value);
    public static DocValue Of(bool value) => value ? DocBool.True : DocBool.False;

    /// <summary>Reads a JSON document; throws <see cref="JsonException"/> when it is not one.</summary>
    public static DocValue Parse(ReadOnlySpan<byte> utf8)
    {
        using var doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 });
        return From(doc.RootElement);
    }

    private static DocValue From(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => new DocObject(e.EnumerateObject().Select(p => new KeyValuePair<string, DocValue>(p.Name, From(p.Value))).ToImmutableArray()),
        JsonValueKind.Array => new DocList(e.EnumerateArray().Select(From).ToImmutableArray()),
        JsonValueKind.String => new DocText(e.GetString() ?? ""),
        JsonValueKind.Number => e.TryGetDouble(out double d) && double.IsFinite(d) ? new DocNumber(d) : new DocRawNumber(e.GetRawText()),
        JsonValueKind.True => DocBool.True,
        JsonValueKind.False => DocBool.False,
        _ => DocNull.Instance,
    };

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>The value as a file: indented by two spaces, as the game's own courses are, with a newline at the end.</summary>
    public byte[] ToUtf8()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions)) Write(w);
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    public string ToJson() => System.Text.Encoding.UTF8.GetString(ToUtf8());

    internal abstract void Write(Utf8JsonWriter w);
}

public sealed record DocNumber(double Value) : DocValue
{
    internal override void Write(Utf8JsonWriter w)
    {
        // Whole numbers without a fraction ("27", not "27.0"); others as short as they read back.
        if (Value == Math.Floor(Value) && Math.Abs(Value) < 1e15) w.WriteNumberValue((long)Value);
        else w.WriteNumberValue(Value);
    }

    public override string ToString() => Value.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>A number no double holds (1e400): kept as it was written, for the checks to refuse.</summary>
public sealed record DocRawNumber(string Text) : DocValue
{
    internal override void Write(Utf8JsonWriter w) => w.WriteRawValue(Text);

    public override string ToString() => Text;
}

public sealed record DocText(string Value) : DocValue
{
    internal override void Write(Utf8JsonWriter w) => w.WriteStringValue(Value);
}

public sealed record DocBool(bool Value) : DocValue
{
    public static readonly DocBool True = new(true);
    public static readonly DocBool False = new(false);

    internal override void Write(Utf8JsonWriter w) => w.WriteBooleanValue(Value);
}

public sealed record DocNull : DocValue
{
    public static readonly DocNull Instance = new();

    internal override void Write(Utf8JsonWriter w) => w.WriteNullValue();
}

/// <summary>An object: named members in the order they were written.</summary>
public sealed record DocObject(ImmutableArray<KeyValuePair<string, DocValue>> Members) : DocValue
{
    public static readonly DocObject Empty = new(ImmutableArray<KeyValuePair<string, DocValue>>.Empty);

    public DocValue? this[string name]
    {
        get
        {
            foreach (var m in Members) if (m.Key == name) return m.Value;
            return null;
        }
    }

    public bool Has(string name) => this[name] != null;

    /// <summary>A copy with the member set: in its place when it is there, last otherwise; null removes it.</summary>
    public DocObject With(string name, DocValue? value)
    {
        for (int i = 0; i < Members.Length; i++)
        {
            if (Members[i].Key != name) continue;
            return new DocObject(value == null ? Members.RemoveAt(i) : Members.SetItem(i, new(name, value)));
        }
        return value == null ? this : new DocObject(Members.Add(new(name, value)));
    }

    /// <summary>A copy with the member placed right after another (or last when that one is missing), replacing any of that name.</summary>
    public DocObject WithAfter(string after, string name, DocValue value)
    {
        if (Has(name)) return With(name, value);
        int at = Members.Length;
        for (int i = 0; i < Members.Length; i++) if (Members[i].Key == after) at = i + 1;
        return new DocObject(Members.Insert(at, new(name, value)));
    }

    public double? Number(string name) => this[name] is DocNumber n ? n.Value : null;
    public string? Text(string name) => this[name] is DocText t ? t.Value : null;
    public bool? Bool(string name) => this[name] is DocBool b ? b.Value : null;

    internal override void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        foreach (var (name, value) in Members)
        {
            w.WritePropertyName(name);
            value.Write(w);
        }
        w.WriteEndObject();
    }

    public bool Equals(DocObject? other) => other is not null && Members.SequenceEqual(other.Members);
    public override int GetHashCode() => Members.Length;
}

/// <summary>A list of values.</summary>
public sealed record DocList(ImmutableArray<DocValue> Items) : DocValue
{
    public static readonly DocList Empty = new(ImmutableArray<DocValue>.Empty);

    public int Count => Items.Length;
    public DocValue this[int i] => Items[i];

    internal override void Write(Utf8JsonWriter w)
    {
        w.WriteStartArray();
        foreach (var v in Items) v.Write(w);
        w.WriteEndArray();
    }

    public bool Equals(DocList? other) => other is not null && Items.SequenceEqual(other.Items);
    public override int GetHashCode() => Items.Length;
}
