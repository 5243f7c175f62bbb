using Torvik.Platform.Services;

namespace Torvik.Game.Languages;

/// <summary>
/// One language's texts, read from a plain file in content/lang ("en.txt", "tr.txt"): one
/// <c>key = text</c> a line, blank lines and lines starting with # ignored, "\n" in a text a line
/// break. Tables are read once a process and shared by every world.
/// </summary>
public sealed class TextTable
{
    /// <summary>Larger than any table the game ships; a bigger file is not read.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly Dictionary<string, TextTable> Loaded = new(StringComparer.Ordinal);

    private readonly Dictionary<string, string> _texts;

    private TextTable(Dictionary<string, string> texts, IReadOnlyList<string> problems)
    {
        _texts = texts;
        Problems = problems;
    }

    /// <summary>content/lang beside the program, or in the source tree when run from a build folder.</summary>
    public static string Folder { get; } = FindFolder();

    private static string FindFolder()
    {
        var dir = AppContext.BaseDirectory;
        for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content", "lang");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(dir, "content", "lang");
    }

    public static string PathOf(string code) => Path.Combine(Folder, code + ".txt");

    /// <summary>The keys and their texts.</summary>
    public IReadOnlyDictionary<string, string> Texts => _texts;

    /// <summary>What was wrong with the file: lines that are not <c>key = text</c>, keys given twice, a file that could not be read.</summary>
    public IReadOnlyList<string> Problems { get; }

    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    /// <summary>The table of a language, read on first use; an unreadable file gives an empty table whose problem says why.</summary>
    public static TextTable Of(string code)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(code, out var t)) return t;
            var path = PathOf(code);
            var read = RegularFile.Read(path, MaxFileBytes);
            t = read.Ok ? Parse(System.Text.Encoding.UTF8.GetString(read.Data), code + ".txt")
                : new TextTable(new Dictionary<string, string>(), [$"{path}: {read.Problem("a megabyte") ?? read.Error ?? "it is missing"}"]);
            Loaded[code] = t;
            return t;
        }
    }

    /// <summary>Reads a table's text; <paramref name="label"/> names it in the problems.</summary>
    public static TextTable Parse(string content, string label)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var problems = new List<string>();
        var lines = content.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            int eq = line.IndexOf('=');
            var key = eq > 0 ? line[..eq].Trim() : "";
            if (!IsKey(key))
            {
                problems.Add($"{label}:{i + 1}: not a \"key = text\" line");
                continue;
            }
            var text = line[(eq + 1)..].Trim().Replace("\\n", "\n", StringComparison.Ordinal);
            if (!texts.TryAdd(key, text)) problems.Add($"{label}:{i + 1}: \"{key}\" is given twice");
        }
        return new TextTable(texts, problems);
    }

    /// <summary>Keys are lower-case letters, digits, dots and dashes.</summary>
    public static bool IsKey(string key)
    {
        if (key.Length == 0) return false;
        foreach (char c in key)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '.' or '-' or '_')) return false;
        return true;
    }
}
