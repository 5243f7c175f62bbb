/*
 * Damages good course files and checks how the course loader, the scene system and the track
 * builder react. Write takes course 1's text, spoils it in the way a short phrase names and saves
 * it in a temporary folder; the phrases in Cases and in the scene test must match its switches.
 * The theory loads such a file directly, while the scene test loads four of them inside scene
 * builders of a headless host and then compares the log, the world and the preferences. The last
 * test bypasses Write and feeds cut or mutated bytes straight to the parser, and what still parses
 * to the geometry builder.
 */
using System.Text;
using Torvik.Game.Courses;
using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Reliability;

/// <summary>
/// Course files the game is fed, damaged or made up: each is refused with one message that names
/// the file and says what is wrong, never with any other exception; a course scene built from one
/// fails cleanly, and the game, its saves and its other courses carry on as before.
/// </summary>
public class BadCourseFileTests
{
    private const string Name = "damaged.json";

    /// <summary>
    /// The first value picks the damage in Write, the second is a part of the message the loader
    /// must give. 1e300 fits a double and is reported with its value, while 1e400 lies above the
    /// largest double, about 1.8e308, and is called unusable.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "cut off", "not a JSON file" },
        { "empty", "not a JSON file" },
        { "invalid UTF-8", "not a JSON file" },
        { "wrong types", "field \"title\": must be text, not number" },
        { "track of the wrong type", "field \"track\": must be an array" },
        { "huge whole number", "field \"pointSayisi\": must be a whole number in range" },
        { "huge number", "field \"length\": is 1E+300" },
        { "overflowing number", "field \"length\": is not a usable number" },
        { "NaN", "not a JSON file" },
        { "NaN as text", "field \"length\": must be a number, not text" },
        { "deep nesting", "not a JSON file" },
        { "thousands of pieces", "field \"track\": has 5000 pieces; at most 400" },
        { "a gigabyte", "the file is 1073741824 bytes; a course file may be at most 524288" },
        { "a folder", "course: it is a folder, not a course file" },
        { "lone surrogate in a name", "a field name holds an escaped half of a character (such as \\ud800), which is not text" },
        { "lone surrogate in a text", "course: \"title\" holds an escaped half of a character (such as \\ud800), which is not text" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABadCourseFileIsRefusedWithOneClearMessage(string how, string problem)
    {
        using var folder = new TempFolder();
        string path = Write(folder.Path, how);
        // Assert.Throws accepts exactly this type, so a JSON or I/O exception leaking out of the
        // loader fails the case.
        var e = Assert.Throws<CourseFileException>(() => CourseLoader.LoadFile(path));
        Assert.StartsWith(Name + ": ", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void ACourseSceneFromABadFileFailsCleanlyAndTheGameGoesOn()
    {
        using var folder = new TempFolder();
        string dir = folder.Path;
        // The scenes are loaded in this order, and the failures are later compared with it as a
        // sequence.
        string[] bad = ["cut off", "a gigabyte", "deep nesting", "wrong types"];
        var failures = new List<(Scene Scene, Exception Error)>();
        var errors = new List<string>();
        var log = new Log();
        log.AddSink(l => { if (l.Level >= LogLevel.Error) errors.Add(l.Text); });
        var host = new HeadlessHost(new HostOptions
        {
            DataDir = dir,
            StartScene = SceneNames.Course(1),
            Log = log,
            Setup = w =>
            {
                // Gives the preferences a value to lose, so the comparison after the failed scenes
                // has something to protect.
                w.Prefs.SetInt(SaveKeys.Money, 900);
                GameSetup.Configure(w);
                w.Services.Set(new AutopilotRequest());
                // A damaged course file is met as its scene loads, as the course library loads them.
                foreach (var how in bad)
                {
                    // The damaged files share one name, so each gets its own folder: "cut off"
                    // goes to courses/cut-off/damaged.json.
                    string path = Write(Path.Combine(dir, "courses", how.Replace(' ', '-')), how);
                    // LoadFile runs inside the builder, so the exception arises when the scene is
                    // built and not here in Setup.
                    w.Scenes.Add("damaged " + how, world => CourseScene.Build(world, CourseLoader.LoadFile(path)));
                }
                w.SceneBuildFailed += (scene, error) => failures.Add((scene, error));
            },
        });
        host.RunFrames(60);
        // Pending values must reach the disk before the bytes are read, or a late write of them
        // would look like a change made by a failed scene.
        host.Prefs.Flush();
        byte[] prefs = File.ReadAllBytes(host.Prefs.FilePath!);
        var values = host.Prefs.Snapshot();

        foreach (var how in bad)
        {
            host.World.Scenes.LoadScene("damaged " + how);
            host.RunFrames(30);
        }

        Assert.Equal(bad.Select(b => "damaged " + b), failures.Select(f => f.Scene.name));
        Assert.All(failures, f => Assert.IsType<CourseFileException>(f.Error));
        Assert.Equal(bad.Length, errors.Count);
        // Zip pairs errors and failures by position and stops at the shorter list, so the two
        // checks of their number above must come first.
        Assert.All(errors.Zip(failures), p => Assert.Equal($"Building scene '{p.Second.Scene.name}' failed: CourseFileException: {p.Second.Error.Message}", p.First));
        Assert.Equal(0, host.World.objectCount);   // nothing half-built
        Assert.Equal(values, host.Prefs.Snapshot());
        Assert.Equal(prefs, File.ReadAllBytes(host.Prefs.FilePath!));

        // Another course still plays.
        host.World.Scenes.LoadScene(SceneNames.Course(1));
        host.RunFrames(120);
        var bike = host.FindFirst<TorvikController>()!;
        Assert.True(bike.oyunaktif && bike.metre > 0f);
        Assert.Equal(bad.Length, errors.Count);
        host.Dispose();
    }

    /// <summary>
    /// Every course file of the game cut short at many points, with seeded bytes overwritten and
    /// with escapes put into its names and strings:
    /// the loader refuses each broken one with its own exception, and a mutant that still reads as
    /// a course builds its track or is refused the same way (the builder checks the floor clearance).
    /// </summary>
    [Fact]
    public void CutOrCorruptedCourseFilesNeverThrowAnythingElse()
    {
        // One seeded generator serves all files in turn, so the ordinal sort below is needed for
        // the same mutants to come up on each run.
        var random = new Random(20_250_301);
        int refused = 0, built = 0;
        foreach (var file in Directory.GetFiles(CourseLibrary.Folder, "*.json").Order(StringComparer.Ordinal))
        {
            byte[] good = File.ReadAllBytes(file);
            for (int i = 1; i <= 24; i++)
            {
                // Keeps 1/25 to 24/25 of the file, never the whole: 1000 bytes are cut to 40, 80
                // and so on up to 960. The closing brace is lost, so none of these may parse.
                byte[] cut = good[..(good.Length * i / 25)];
                Assert.Throws<CourseFileException>(() => CourseLoader.Parse(cut, "cut.json"));
                refused++;
            }
            var mutants = new List<byte[]>();
            for (int i = 0; i < 24; i++)
            {
                byte[] bytes = (byte[])good.Clone();
                // Overwrites one to three bytes and keeps the length. The 23 must equal the number
                // of characters in the string; they are mostly JSON syntax and digits, to hit the
                // grammar and the values, and 0xFF can never occur in valid UTF-8.
                for (int k = 1 + random.Next(3); k > 0; k--) bytes[random.Next(bytes.Length)] = (byte)" 0123456789-.,:{}[]\"eE\u00ff"[random.Next(23)];
                mutants.Add(bytes);
            }
            mutants.AddRange(JsonEscapes.Mutants(good, random.Next(), count: 12));
            foreach (byte[] bytes in mutants)
            {
                // Only the loader's own exception is caught; any other, from parsing or from
                // building, escapes and fails the test.
                try
                {
                    var course = CourseLoader.Parse(bytes, "mutant.json");
                    CourseGeometry.Build(new GameWorld(), course);
                    built++;
                }
                catch (CourseFileException)
                {
                    refused++;
                }
            }
        }
        // Guards against an empty run: without course files both counts stay 0, and without a
        // surviving mutant the builder was never tried.
        Assert.True(built > 0 && refused > 0, $"{built} built, {refused} refused");
    }

    /// <summary>Writes the damaged file as <see cref="Name"/> in <paramref name="dir"/>; returns its path.</summary>
    private static string Write(string dir, string how)
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, Name);
        // The replacements below rely on the exact wording of this file, such as "length": 45.
        // Replace leaves the text as it is when nothing matches, so after an edit to course 1 a
        // case may write an undamaged file and fail because nothing is thrown.
        string good = File.ReadAllText(CourseLibrary.PathOf(SceneNames.Course(1)));
        // These cases need raw bytes or a special file system entry and return early; the others
        // are plain text edits, written at the end.
        switch (how)
        {
            case "a gigabyte":
                using (var f = new FileStream(path, FileMode.Create, FileAccess.Write))
                {
                    f.Write(Encoding.UTF8.GetBytes(good));
                    f.SetLength(1L << 30); // sparse: the size without the bytes
                }
                return path;
            case "a folder":
                Directory.CreateDirectory(path);
                return path;
            case "invalid UTF-8":
                byte[] bytes = Encoding.UTF8.GetBytes(good);
                // A character index used as a byte index, which holds while the text before it is
                // ASCII. 0xC3 opens a two-byte sequence, and 0x28 cannot continue it.
                int at = good.IndexOf("First", StringComparison.Ordinal);
                bytes[at] = 0xC3;
                bytes[at + 1] = 0x28;
                File.WriteAllBytes(path, bytes);
                return path;
        }
        // The "track" cases drop everything from that field on and close the object themselves, so
        // the JSON stays valid and only the field is at fault. The doubled backslashes put the
        // escape itself into the file, not a character. An unknown phrase throws, so a misspelt
        // case cannot pass unnoticed.
        string text = how switch
        {
            "cut off" => good[..(good.Length / 2)],
            "empty" => "",
            "wrong types" => good.Replace("\"First Pedals\"", "5"),
            "lone surrogate in a name" => good.Replace("\"title\"", "\"ti\\ud800tle\""),
            "lone surrogate in a text" => good.Replace("\"First Pedals\"", "\"First \\udc00Pedals\""),
            "track of the wrong type" => good[..good.IndexOf("\"track\"", StringComparison.Ordinal)] + "\"track\": { \"type\": \"straight\" } }",
            "huge whole number" => good.Replace("\"pointSayisi\": 2", "\"pointSayisi\": 100000000000000000000"),
            "huge number" => good.Replace("\"length\": 45", "\"length\": 1e300"),
            "overflowing number" => good.Replace("\"length\": 45", "\"length\": 1e400"),
            "NaN" => good.Replace("\"length\": 45", "\"length\": NaN"),
            "NaN as text" => good.Replace("\"length\": 45", "\"length\": \"NaN\""),
            "deep nesting" => good.Replace("\"walls\": true", "\"walls\": " + new string('[', 10_000) + new string(']', 10_000)),
            "thousands of pieces" => good[..good.IndexOf("\"track\"", StringComparison.Ordinal)]
                + "\"track\": [" + string.Join(",", Enumerable.Repeat("{\"type\":\"checkpoint\"}", 5000)) + "] }",
            _ => throw new ArgumentException(how),
        };
        File.WriteAllText(path, text);
        return path;
    }
}
