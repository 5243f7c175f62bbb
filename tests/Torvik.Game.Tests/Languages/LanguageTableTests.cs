using System.Reflection;
using System.Text.RegularExpressions;
using Torvik.Game.Languages;

namespace Torvik.Game.Tests.Languages;

/// <summary>
/// The language tables against the code: every key the code reads (a field of <see cref="Tx"/>,
/// the one way to name a key) is in every table with the same placeholders, every table key is one
/// of them, every field is used somewhere, and no player-facing literal goes round the tables.
/// </summary>
public partial class LanguageTableTests
{
    /// <summary>Every key field of Tx with the name the code writes it by ("Tx.Menu.Play").</summary>
    internal static IReadOnlyList<(string Written, TextKey Key)> KeyFields()
    {
        var list = new List<(string, TextKey)>();
        foreach (var area in typeof(Tx).GetNestedTypes(BindingFlags.Public))
            foreach (var f in area.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (f.FieldType == typeof(TextKey)) list.Add(($"Tx.{area.Name}.{f.Name}", (TextKey)f.GetValue(null)!));
                if (f.FieldType == typeof(TextKey[])) list.AddRange(((TextKey[])f.GetValue(null)!).Select(k => ($"Tx.{area.Name}.{f.Name}", k)));
            }
        return list;
    }

    public static TheoryData<string> Languages => new(Lang.Codes);

    [Fact]
    public void KeysAreWellFormedAndNamedOnce()
    {
        var keys = KeyFields();
        Assert.NotEmpty(keys);
        Assert.All(keys, k => Assert.True(TextTable.IsKey(k.Key.Id), $"{k.Written} is \"{k.Key.Id}\""));
        var twice = keys.GroupBy(k => k.Key.Id).Where(g => g.Count() > 1).Select(g => g.Key + ": " + string.Join(", ", g.Select(k => k.Written)));
        Assert.Empty(twice);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTableHasEveryKeyTheCodeUsesAndNoOther(string code)
    {
        var table = TextTable.Of(code);
        Assert.Empty(table.Problems);
        var used = KeyFields().Select(k => k.Key.Id).ToHashSet();
        Assert.Empty(used.Where(k => !table.Texts.ContainsKey(k)).Order());
        Assert.Empty(table.Texts.Keys.Where(k => !used.Contains(k)).Order());
        Assert.Empty(table.Texts.Where(kv => kv.Value.Length == 0 && kv.Key != Tx.Number.Decimal.Id).Select(kv => kv.Key));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTextHasTheEnglishPlaceholders(string code)
    {
        var english = TextTable.Of(Lang.English);
        var table = TextTable.Of(code);
        var differ = english.Texts
            .Where(kv => table.Texts.TryGetValue(kv.Key, out var t) && !Placeholders(t).SetEquals(Placeholders(kv.Value)))
            .Select(kv => $"{kv.Key}: \"{table.Texts[kv.Key]}\"");
        Assert.Empty(differ);
    }

    [Fact]
    public void EveryKeyFieldIsUsedByTheCode()
    {
        var sources = SourceTree.GameSources().Where(s => !s.Path.EndsWith("/lang/Tx.cs", StringComparison.Ordinal)).Select(s => s.Text).ToList();
        var unused = KeyFields().Where(k => !sources.Any(t => Regex.IsMatch(t, Regex.Escape(k.Written) + @"\b"))).Select(k => k.Written).ToList();
        Assert.True(unused.Count == 0, "not used: " + string.Join(", ", unused));
    }

    [Fact]
    public void OnlyTheKeyListMakesKeys()
    {
        var makers = SourceTree.GameSources()
            .Where(s => !s.Path.EndsWith("/lang/Tx.cs", StringComparison.Ordinal) && !s.Path.EndsWith("/lang/TextKey.cs", StringComparison.Ordinal))
            .Where(s => Regex.IsMatch(s.Text, @"new\s+TextKey\s*\(|TextKey\s+\w+\s*=\s*new\s*\("))
            .Select(s => s.Path);
        Assert.Empty(makers);
    }

    /// <summary>
    /// The game writes what the player reads in capitals: a literal of two or more capital letters
    /// and no small ones is a label, and labels come from the tables. Key and scene names, saved
    /// keys and the like are written in mixed case, so they pass.
    /// </summary>
    [Fact]
    public void NoCapitalisedLiteralGoesRoundTheTables()
    {
        var found = new List<string>();
        foreach (var (path, text) in SourceTree.GameSources())
        {
            if (path.Contains("/lang/", StringComparison.Ordinal)) continue;
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i];
                var code = line.TrimStart();
                if (code.StartsWith("//", StringComparison.Ordinal) || code.StartsWith("///", StringComparison.Ordinal)) continue;
                foreach (Match m in Literal().Matches(line))
                {
                    var s = m.Groups[1].Value;
                    if (CapitalWord().IsMatch(s) && !s.Any(char.IsLower) && !Allowed.Contains(s)) found.Add($"{path}:{i + 1}: \"{s}\"");
                }
            }
        }
        Assert.True(found.Count == 0, found.Count + " literals:\n" + string.Join("\n", found));
    }

    /// <summary>Capitalised literals that are not words for the player: saved keys and names the game fixes, units of code, device names.</summary>
    private static readonly HashSet<string> Allowed = new(StringComparer.Ordinal)
    {
        "TORVIK",                                           // the game's name, the same in every language
        "TVRP", "COM",                                      // a file's magic, the centre-of-mass object
        "BMX",                                              // the bike's kind in its model and tuning
        "LB", "RB",                                         // gamepad buttons by their printed names
        "DISPLAY", "WAYLAND_DISPLAY", "SDL_GAMECONTROLLERCONFIG", "LIBGL_DRIVERS_PATH",   // environment variables
        "VAO: ",                                            // the start of raylib's lines about mesh buffers
    };

    private static HashSet<string> Placeholders(string text) =>
        Placeholder().Matches(text).Select(m => m.Value).ToHashSet();

    [GeneratedRegex(@"\{\d+[^}]*\}")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"(?<![@\w])\$?""((?:[^""\\]|\\.)*)""")]
    private static partial Regex Literal();

    [GeneratedRegex(@"[A-Z]{2,}")]
    private static partial Regex CapitalWord();
}
