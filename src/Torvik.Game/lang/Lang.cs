using System.Globalization;
using Torvik.Platform;
using Torvik.Platform.Services;

namespace Torvik.Game.Languages;

/// <summary>
/// The world's language: every text the player reads is looked up here by its <see cref="TextKey"/>
/// in the table of the language in use, and numbers are written with that language's decimal mark.
/// A key the table lacks is taken from the English table, and said in the log once. Switching
/// (<see cref="Use"/>) relabels everything on screen at once: every <see cref="LocalText"/> and every
/// <see cref="ITextsChanged"/> component of the scene is told.
/// </summary>
public sealed class Lang
{
    public const string English = "en";
    public const string Turkish = "tr";

    /// <summary>The languages the game has tables for, in the order the options step through them.</summary>
    public static IReadOnlyList<string> Codes { get; } = [English, Turkish];

    private readonly GameWorld? _world;
    private readonly Log _log;
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);
    private TextTable _table;
    private readonly TextTable _english;
    private NumberFormatInfo _numbers;

    private Lang(GameWorld? world, Log log, string code, TextTable english, TextTable table)
    {
        _world = world;
        _log = log;
        _english = english;
        Code = code;
        _table = table;
        _numbers = NumbersOf(table, english);
        ReportProblems(english, English);
        if (!ReferenceEquals(table, english)) ReportProblems(table, code);
    }

    /// <summary>A language on its own (tests, tools): the given tables, no world to relabel.</summary>
    internal static Lang Standalone(string code, TextTable table, TextTable english, Log? log = null) =>
        new(null, log ?? new Log(), code, english, table);

    /// <summary>A language with the game's tables, on its own.</summary>
    internal static Lang Standalone(string code) => new(null, new Log(), code, TextTable.Of(English), TextTable.Of(code));

    /// <summary>
    /// The world's language, made on first use from the settings: the language they name, or for
    /// "" the system's (<see cref="SystemLanguage"/>, English without one).
    /// </summary>
    public static Lang Of(GameWorld world)
    {
        var lang = world.Services.Get<Lang>();
        if (lang != null) return lang;
        var code = Resolve(GameSettings.Of(world).Language, world.Services.Get<SystemLanguage>());
        lang = new Lang(world, world.Log, code, TextTable.Of(English), TextTable.Of(code));
        world.Services.Set(lang);
        return lang;
    }

    /// <summary>The language a setting means: itself when the game has it, the system's for "" (and anything else).</summary>
    public static string Resolve(string? setting, SystemLanguage? system)
    {
        if (setting != null && Codes.Contains(setting)) return setting;
        var s = system?.Code;
        return s != null && Codes.Contains(s) ? s : English;
    }

    /// <summary>"en" or "tr".</summary>
    public string Code { get; private set; }

    /// <summary>Counts the switches, so a text worked out once can tell it is out of date.</summary>
    public int Version { get; private set; }

    /// <summary>How numbers are written: the decimal mark of the language, no grouping.</summary>
    public NumberFormatInfo Numbers => _numbers;

    public char DecimalMark => _numbers.NumberDecimalSeparator[0];

    /// <summary>The text of a key in the language in use.</summary>
    public string this[TextKey key] => Get(key);

    public string Get(TextKey key)
    {
        var id = key.Id ?? "";
        if (_table.TryGet(id, out var text)) return text;
        if (!ReferenceEquals(_table, _english) && _english.TryGet(id, out text))
        {
            if (_told.Add(id)) _log.Warn($"The {Code} language table has no \"{id}\"; showing the English text.");
            return text;
        }
        if (_told.Add("!" + id)) _log.Warn($"No language table has \"{id}\"; showing the key.");
        return id;
    }

    /// <summary>A key's text with its {0}, {1} … filled in, numbers in the language's way (a key given as one is filled in as its own text).</summary>
    public string Format(TextKey key, params object?[] args)
    {
        var template = Get(key);
        if (Array.Exists(args, a => a is TextKey))
        {
            args = (object?[])args.Clone();
            for (int i = 0; i < args.Length; i++) if (args[i] is TextKey inner) args[i] = Get(inner);
        }
        try { return string.Format(_numbers, template, args); }
        catch (FormatException)
        {
            if (_told.Add("{" + key.Id)) _log.Warn($"The {Code} text of \"{key.Id}\" has a placeholder it is not given; showing it as it is.");
            return template;
        }
    }

    /// <summary>A number with a fixed count of decimals: 27.56 in English, 27,56 in Turkish.</summary>
    public string Decimal(double value, int decimals) =>
        value.ToString(decimals switch { 0 => "0", 1 => "0.0", 2 => "0.00", _ => "0." + new string('0', decimals) }, _numbers);

    /// <summary>Capitals as the language writes them: Turkish makes i İ and ı I.</summary>
    public string Upper(string text)
    {
        if (Code != Turkish) return text.ToUpperInvariant();
        return text.Replace('i', 'İ').Replace('ı', 'I').ToUpperInvariant();
    }

    /// <summary>A whole number (no grouping).</summary>
    public string Whole(long value) => value.ToString(_numbers);

    /// <summary>
    /// Switches to another language (one of <see cref="Codes"/>) and relabels the scene. False when
    /// the language is the one in use or not one the game has.
    /// </summary>
    public bool Use(string code)
    {
        if (code == Code || !Codes.Contains(code)) return false;
        var table = TextTable.Of(code);
        ReportProblems(table, code);
        Code = code;
        _table = table;
        _numbers = NumbersOf(table, _english);
        Version++;
        Relabel();
        Switched?.Invoke();
        return true;
    }

    /// <summary>Raised after a switch, for what holds texts outside the scene (the world's services).</summary>
    public event Action? Switched;

    /// <summary>Tells every text of the scene that the language changed.</summary>
    public void Relabel()
    {
        if (_world == null) return;
        foreach (var t in _world.FindAll<ITextsChanged>(includeInactive: true))
        {
            try { t.TextsChanged(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _log.Error($"Relabelling failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void ReportProblems(TextTable table, string code)
    {
        if (table.Problems.Count == 0 || !_told.Add("file:" + code)) return;
        foreach (var p in table.Problems.Take(5)) _log.Warn($"Language table: {p}");
    }

    /// <summary>The decimal mark the table gives (key number.decimal), "." when it gives none.</summary>
    private static NumberFormatInfo NumbersOf(TextTable table, TextTable english)
    {
        string mark = table.TryGet(Tx.Number.Decimal.Id, out var m) && m.Length > 0 ? m
            : english.TryGet(Tx.Number.Decimal.Id, out m) && m.Length > 0 ? m : ".";
        var numbers = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        numbers.NumberDecimalSeparator = mark;
        numbers.PercentDecimalSeparator = mark;
        numbers.CurrencyDecimalSeparator = mark;
        numbers.NumberGroupSeparator = "";
        return NumberFormatInfo.ReadOnly(numbers);
    }
}

/// <summary>A component that sets texts itself and redoes them when the language changes.</summary>
public interface ITextsChanged
{
    void TextsChanged();
}
