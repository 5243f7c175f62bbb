using System.Text;
using Torvik.Platform.Services;
using RL = Raylib_cs;

namespace Torvik.Desktop.Input;

/// <summary>
/// Extra gamepad mappings in SDL's gamecontrollerdb format (one "GUID,name,a:b0,b:b1,...,platform:Linux,"
/// line per pad): from gamecontrollerdb.txt in the config folder, then from the SDL_GAMECONTROLLERCONFIG
/// variable (which wins for a pad both name, as in SDL). Handed to raylib once the window is open;
/// lines raylib cannot read are skipped by it.
/// </summary>
internal static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";
    public const string EnvironmentVariable = "SDL_GAMECONTROLLERCONFIG";

    /// <summary>The community file is well under a megabyte; anything far larger is not one.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>Reads both sources and gives raylib what they hold. Logs what was added, or why nothing was.</summary>
    public static void Apply(string configFolder, Func<string, string?> environment, Log log)
    {
        string? text = Collect(configFolder, environment, log, out string summary);
        if (text == null) return;
        if (RL.Raylib.SetGamepadMappings(text) == 0) log.Warn($"raylib did not take the gamepad mappings ({summary}).");
        else log.Info($"Gamepad mappings added: {summary}.");
    }

    /// <summary>The mapping lines of the file and the variable joined, or null when neither has any.</summary>
    internal static string? Collect(string configFolder, Func<string, string?> environment, Log log, out string summary)
    {
        var text = new StringBuilder();
        var parts = new List<string>();
        string path = Path.Combine(configFolder, FileName);
        if (ReadFile(path, log) is { } file && Add(text, file) is var fromFile and > 0) parts.Add($"{fromFile} from {path}");
        if (environment(EnvironmentVariable) is { Length: > 0 } variable && Add(text, variable) is var fromVariable and > 0)
            parts.Add($"{fromVariable} from {EnvironmentVariable}");
        summary = string.Join(", ", parts);
        return parts.Count > 0 ? text.ToString() : null;
    }

    private static string? ReadFile(string path, Log log)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxBytes)
            {
                log.Warn($"{path} is {info.Length} bytes, more than a gamepad mappings file holds; it is not read.");
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Could not read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Appends the lines that look like mappings; returns how many.</summary>
    private static int Add(StringBuilder into, string text)
    {
        int count = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim().Replace("\0", "", StringComparison.Ordinal);
            if (!IsMapping(line)) continue;
            into.Append(line).Append('\n');
            count++;
        }
        return count;
    }

    /// <summary>A 32-digit hexadecimal GUID, a comma, a name and at least one binding.</summary>
    internal static bool IsMapping(string line)
    {
        if (line.Length < 36 || line[32] != ',') return false;
        for (int i = 0; i < 32; i++) if (!char.IsAsciiHexDigit(line[i])) return false;
        int nameEnd = line.IndexOf(',', 33);
        return nameEnd > 33 && line.IndexOf(':', nameEnd) > nameEnd;
    }
}
