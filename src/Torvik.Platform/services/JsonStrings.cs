using System.Text.Json;

namespace Torvik.Platform.Services;

/// <summary>
/// JSON can escape half of a character (<c>"\ud800"</c>, a lone surrogate): the parser accepts it,
/// but reading that name or string as text throws. The readers check a whole document with this
/// first, so such a file is refused as broken like any other.
/// </summary>
public static class JsonStrings
{
    /// <summary>Where the first name or string that is not valid text sits (e.g. <c>"track[3].type"</c>), or null when all are valid.</summary>
    public static string? FirstInvalid(JsonElement element) => Walk(element, "") is { } where ? Printable(where) : null;

    /// <summary>What is wrong with such a name or string.</summary>
    public const string Problem = "holds an escaped half of a character (such as \\ud800), which is not text";

    /// <summary>The problem phrase for a file whose text at <paramref name="where"/> is not valid.</summary>
    public static string Describe(string where) => Place(where) + " " + Problem;

    /// <summary>The place as the problem phrase names it: a quoted path, or "a field name …" as it is.</summary>
    public static string Place(string where) => where.StartsWith(NameAt, StringComparison.Ordinal) ? where : $"\"{where}\"";

    private const string NameAt = "a field name";

    private static string? Walk(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return Readable(e) ? null : path;
            case JsonValueKind.Array:
            {
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (Walk(item, $"{path}[{i}]") is { } bad) return bad;
                    i++;
                }
                return null;
            }
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException) { return path.Length == 0 ? NameAt : $"{NameAt} in \"{path}\""; }
                    if (Walk(p.Value, path.Length == 0 ? name : $"{path}.{name}") is { } bad) return bad;
                }
                return null;
            default:
                return null;
        }
    }

    /// <summary>The place as one short line: names may hold anything.</summary>
    private static string Printable(string where)
    {
        var chars = where.Length > 60 ? (where[..57] + "...").ToCharArray() : where.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    private static bool Readable(JsonElement e)
    {
        try
        {
            e.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
