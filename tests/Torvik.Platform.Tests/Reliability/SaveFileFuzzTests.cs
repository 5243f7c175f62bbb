using System.Text;
using Torvik.Platform.Services;

namespace Torvik.Platform.Tests.Reliability;

/// <summary>
/// A good prefs.json and settings.json cut short at every length, with seeded bytes overwritten
/// (broken UTF-8 among them) and with escapes put into its names and strings (halves of a
/// character among them): the readers never throw. prefs.json reads whole or is refused with a
/// reason; settings.json is refused with a reason or gives settings inside every allowed range, and
/// the store's Load puts a refused file aside with one warning and carries on with the defaults.
/// </summary>
public class SaveFileFuzzTests
{
    private static readonly byte[] Alphabet = Encoding.Latin1.GetBytes(" 0123456789-.,:{}[]\"eEtn\\/");

    public static TheoryData<string> Files => new() { PreferencesStore.FileName, SettingsStore.FileName };

    [Theory]
    [MemberData(nameof(Files))]
    public void CutOrCorruptedSaveFilesAreReadOrRefusedNeverThrown(string file)
    {
        byte[] good = Good(file);
        var random = new Random(file.Length * 7_919);
        var cases = new List<byte[]>();
        for (int n = 0; n < good.Length; n++) cases.Add(good[..n]);
        for (int i = 0; i < 600; i++)
        {
            byte[] bytes = (byte[])good.Clone();
            for (int k = 1 + random.Next(3); k > 0; k--)
                bytes[random.Next(bytes.Length)] = random.Next(5) == 0 ? (byte)random.Next(0x80, 0x100) : Alphabet[random.Next(Alphabet.Length)];
            cases.Add(bytes);
        }
        cases.AddRange(JsonEscapes.Mutants(good, seed: file.Length * 104_729));

        int refused = 0;
        foreach (byte[] bytes in cases)
        {
            if (file == PreferencesStore.FileName)
            {
                bool read = PreferencesStore.TryParse(bytes, new Dictionary<string, int>(), out string? problem);
                Assert.True(read || !string.IsNullOrEmpty(problem));
                if (!read) refused++;
                continue;
            }
            var settings = SettingsStore.Parse(bytes, file, new Log(), out string? why, [Distance, Shown]);
            if (settings is null)
            {
                Assert.False(string.IsNullOrEmpty(why));
                refused++;
                continue;
            }
            Assert.InRange(settings.MasterVolume, GameSettings.MinVolume, GameSettings.MaxVolume);
            Assert.InRange(settings.EffectsVolume, GameSettings.MinVolume, GameSettings.MaxVolume);
            Assert.InRange(settings.WindowWidth, GameSettings.MinWindowWidth, GameSettings.MaxWindowWidth);
            Assert.InRange(settings.WindowHeight, GameSettings.MinWindowHeight, GameSettings.MaxWindowHeight);
            Assert.InRange(settings.Get(Distance), Distance.Min, Distance.Max);
            Assert.InRange(settings.Get(Shown), 0, 1);
            Assert.True(GameSettings.IsValidAdGameId(settings.AdGameId));
            Assert.All(settings.Bindings.Keys.Values.Concat(settings.Bindings.Gamepad.Values), names => Assert.All(names, n => Assert.True(InputBindings.IsValidName(n))));
        }
        Assert.InRange(refused, good.Length / 2, cases.Count - 1);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void ABrokenUtf8SaveIsPutAsideAndTheDefaultsServe(string file)
    {
        using var temp = new TempFolder();
        byte[] bytes = Good(file);
        int at = Array.IndexOf(bytes, (byte)'"') + 1; // the first letter of the first name
        bytes[at] = 0xC3;
        bytes[at + 1] = 0x28;
        File.WriteAllBytes(temp.File(file), bytes);
        var log = new Log();

        if (file == PreferencesStore.FileName) Assert.Equal(0, new PreferencesStore(temp.Path, log).Count);
        else Assert.Equal(new GameSettings().MasterVolume, new SettingsStore(temp.Path, log).Load().MasterVolume);

        Assert.StartsWith(temp.File(file) + " is ", Assert.Single(log.Texts(LogLevel.Warning)));
        string aside = Assert.Single(temp.Names());
        Assert.StartsWith(file + ".corrupt-", aside);
        Assert.Equal(bytes, File.ReadAllBytes(temp.File(aside)));
    }

    // A game's own settings, a number in a range and a flag, as a game adds them.
    private static readonly ExtraSetting Distance = ExtraSetting.Number("cameraDistance", 0.5, 2, 1);
    private static readonly ExtraSetting Shown = ExtraSetting.Flag("ghosts", true);

    /// <summary>A file as the game writes it, with every field set.</summary>
    private static byte[] Good(string file)
    {
        if (file == SettingsStore.FileName)
        {
            var s = new GameSettings { AdGameId = "0099999", MasterVolume = 0.25, WindowWidth = 1920, WindowHeight = 1080 };
            s.Set(Distance, 1.5);
            s.SetFlag(Shown, false);
            s.Bindings.Keys[InputBindings.Pedal] = ["Space", "W"];
            return SettingsStore.Serialize(s);
        }
        var prefs = new PreferencesStore(null, new Log());
        foreach (var (key, value) in new[] { ("secilen", 2), ("para", 12_345), ("1", 1), ("Lead", -7), ("market2", 1) }) prefs.SetInt(key, value);
        return Encoding.UTF8.GetBytes("{\n" + string.Join(",\n", prefs.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"  \"{p.Key}\": {p.Value}")) + "\n}");
    }
}
