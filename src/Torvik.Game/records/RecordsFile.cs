/*
 * Turns the course records into the bytes of a JSON file and back, with the same limits in both
 * directions. Serialize writes the courses in a fixed order. TryParse checks the text, walks the
 * top-level fields and hands the courses to ReadCourses, which adds each finished course to the
 * caller's dictionary. The first problem stops the reading: Fail sets its text and the false
 * result passes up to RecordsStore, which then drops what was read and moves the file aside.
 * SplitsProblem lets the store test splits before it keeps them, so that one bad list cannot make
 * the whole file unreadable later.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Torvik.Platform.Services;

namespace Torvik.Game.Records;

/// <summary>
/// records.json: <c>{ "version": 1, "courses": { "1": { "time": 41.25, "medal": "Gold", "date": "2025-03-01T12:00:00Z", "splits": [20.5, 41.25] } } }</c>.
/// The time is the float the course timer had (written so that it reads back bit for bit), the date
/// is optional, and so are the splits (the best run's time at each checkpoint, floats written the
/// same way; files from before splits were kept have none). Anything else (other fields, wrong types, a time that is not a positive number,
/// an unknown medal or version, repeated names) makes the whole file broken.
/// </summary>
internal static class RecordsFile
{
    /// <summary>
    /// TryParse accepts exactly this number, so raising it without reading the old one too makes
    /// existing files count as broken.
    /// </summary>
    public const int Version = 1;
    private const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    /// <summary>
    /// Times must be finite, since the JSON writer throws on NaN and infinity; RecordsStore.Submit
    /// refuses such times beforehand.
    /// </summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, CourseRecord> records)
    {
        var keys = records.Keys.ToList();
        keys.Sort(CompareCourses);
        // The size is only a first guess; the buffer grows when the text is longer.
        var buffer = new ArrayBufferWriter<byte>(256 + 96 * keys.Count);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteStartObject("courses");
            foreach (string key in keys)
            {
                var r = records[key];
                json.WriteStartObject(key);
                json.WriteNumber("time", r.Time);
                json.WriteString("medal", r.Medal.ToString());
                if (r.DateUtc is { } date) json.WriteString("date", date.ToString(DateFormat, CultureInfo.InvariantCulture));
                // An empty list is left out, which reads back as null, just as an empty array in a
                // file does.
                if (r.Splits is { Count: > 0 } splits)
                {
                    json.WriteStartArray("splits");
                    foreach (float t in splits) json.WriteNumberValue(t);
                    json.WriteEndArray();
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        // Read only after the using block, because disposing the writer flushes its last bytes
        // into the buffer.
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Courses go into the dictionary as they are read, so after a false result it may hold some of
    /// them and the caller must clear it. It should start empty, as a name already there counts as
    /// a repeat.
    /// </summary>
    public static bool TryParse(byte[] data, Dictionary<string, CourseRecord> into, out string? problem)
    {
        problem = null;
        try
        {
            // The length of the byte order mark, found by difference: 103 bytes that shrink to 100
            // give 3. The check and the parser then both skip it without copying the array.
            int bom = data.Length - SaveFiles.WithoutBom(data).Length;
            // The parser leaves broken UTF-8 inside names and strings to whoever reads them, which would throw.
            if (!System.Text.Unicode.Utf8.IsValid(data.AsSpan(bom))) return Fail("the text is not valid UTF-8", out problem);
            // A valid file nests four deep (root, courses, course, splits); going past 8 throws a
            // JsonException, caught below.
            using var doc = JsonDocument.Parse(data.AsMemory(bom), new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("not a JSON object", out problem);
            if (JsonStrings.FirstInvalid(root) is { } where) return Fail(JsonStrings.Describe(where), out problem);
            bool sawVersion = false, sawCourses = false;
            foreach (var top in root.EnumerateObject())
            {
                switch (top.Name)
                {
                    // The guard sends a second "version" to the default case; the JSON document
                    // itself keeps repeated names without complaint.
                    case "version" when !sawVersion:
                        sawVersion = true;
                        // The kind is tested first because TryGetInt32 throws on anything but a
                        // number. Both 2 and 1.0 are refused.
                        if (top.Value.ValueKind != JsonValueKind.Number || !top.Value.TryGetInt32(out int v) || v != Version)
                            return Fail($"\"version\" is {top.Value.GetRawText()}, not {Version}", out problem);
                        break;
                    case "courses" when !sawCourses:
                        sawCourses = true;
                        if (!ReadCourses(top.Value, into, out problem)) return false;
                        break;
                    default:
                        return Fail($"unexpected or repeated field \"{top.Name}\"", out problem);
                }
            }
            if (!sawVersion) return Fail("\"version\" is missing", out problem);
            if (!sawCourses) return Fail("\"courses\" is missing", out problem);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return Fail(e.Message, out problem);
        }
    }

    private static bool ReadCourses(JsonElement courses, Dictionary<string, CourseRecord> into, out string? problem)
    {
        problem = null;
        if (courses.ValueKind != JsonValueKind.Object) return Fail("\"courses\" is not an object", out problem);
        foreach (var course in courses.EnumerateObject())
        {
            string name = course.Name;
            if (name.Length == 0) return Fail("a course has an empty name", out problem);
            if (into.ContainsKey(name)) return Fail($"course \"{name}\" appears twice", out problem);
            if (course.Value.ValueKind != JsonValueKind.Object) return Fail($"course \"{name}\" is not an object", out problem);
            // These four also serve as "already seen" marks: null lets the field in once, and a
            // repeat falls to the default case.
            float? time = null;
            Medal? medal = null;
            DateTime? date = null;
            float[]? splits = null;
            foreach (var field in course.Value.EnumerateObject())
            {
                var value = field.Value;
                switch (field.Name)
                {
                    case "time" when time is null:
                        // A huge number such as 1e999 can read as infinity, and a tiny one such as
                        // 1e-60 rounds to 0, so the range is checked on the float itself.
                        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float t) || !float.IsFinite(t) || t <= 0f)
                            return Fail($"the time of course \"{name}\" is not a positive number of seconds", out problem);
                        time = t;
                        break;
                    case "medal" when medal is null:
                        if (value.ValueKind != JsonValueKind.String || !TryMedal(value.GetString(), out var m))
                            return Fail($"the medal of course \"{name}\" is not None, Bronze, Silver or Gold", out problem);
                        medal = m;
                        break;
                    case "date" when date is null:
                        if (value.ValueKind != JsonValueKind.String
                            || !DateTime.TryParseExact(value.GetString(), DateFormat, CultureInfo.InvariantCulture,
                                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var d))
                            return Fail($"the date of course \"{name}\" is not a UTC time like 2025-03-01T12:00:00Z", out problem);
                        date = d;
                        break;
                    case "splits" when splits is null:
                        // An empty array comes back non-null, so a repeated "splits" is still
                        // noticed; it becomes null only when the record is built.
                        if (!ReadSplits(value, out splits))
                            return Fail($"the splits of course \"{name}\" are not a list of up to {CourseRecord.MaxSplits} numbers of seconds, 0 or more", out problem);
                        break;
                    default:
                        return Fail($"course \"{name}\" has an unexpected or repeated field \"{field.Name}\"", out problem);
                }
            }
            if (time is null) return Fail($"course \"{name}\" has no time", out problem);
            if (medal is null) return Fail($"course \"{name}\" has no medal", out problem);
            into[name] = new CourseRecord(time.Value, medal.Value, date, splits is { Length: > 0 } ? splits : null);
        }
        return true;
    }

    private static bool ReadSplits(JsonElement value, out float[]? splits)
    {
        splits = null;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() > CourseRecord.MaxSplits) return false;
        var list = new float[value.GetArrayLength()];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // Zero is allowed here, unlike for the course time.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out float t) || !(t >= 0f && float.IsFinite(t))) return false;
            list[i++] = t;
        }
        // Set only once every entry has passed, so a refused list leaves null.
        splits = list;
        return true;
    }

    /// <summary>What keeps a list of splits out of a file, or null when it fits.</summary>
    public static string? SplitsProblem(IReadOnlyList<float> splits)
    {
        // Keep these limits the same as in ReadSplits: a looser test here would let the store
        // write a file that TryParse refuses, with every record in it.
        if (splits.Count > CourseRecord.MaxSplits) return $"{splits.Count} entries, more than {CourseRecord.MaxSplits}";
        foreach (float t in splits)
            if (!(t >= 0f && float.IsFinite(t))) return $"a time of {t:R} s";
        return null;
    }

    private static bool TryMedal(string? text, out Medal medal)
    {
        // Only the exact names that Serialize writes match; Enum.TryParse would also take numbers
        // such as "1". Other text becomes -1, which IsDefined turns down as long as no medal has
        // that value.
        medal = text switch
        {
            nameof(Medal.None) => Medal.None,
            nameof(Medal.Bronze) => Medal.Bronze,
            nameof(Medal.Silver) => Medal.Silver,
            nameof(Medal.Gold) => Medal.Gold,
            _ => (Medal)(-1),
        };
        return Enum.IsDefined(medal);
    }

    /// <summary>Courses in number order ("2" before "10"), then other scene names.</summary>
    private static int CompareCourses(string a, string b)
    {
        // Digits only: a sign, a space or a number too big for an int makes the name count as a
        // scene name.
        bool na = int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int ia);
        bool nb = int.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out int ib);
        // Equal numbers such as "07" and "7" fall through to the ordinal comparison, so different
        // names never tie and the file order stays fixed.
        if (na && nb && ia != ib) return ia.CompareTo(ib);
        if (na != nb) return na ? -1 : 1;
        return string.CompareOrdinal(a, b);
    }

    /// <summary>
    /// The result is false every time, so a caller can set the problem and leave in one statement.
    /// </summary>
    private static bool Fail(string text, out string? problem)
    {
        problem = text;
        return false;
    }
}
