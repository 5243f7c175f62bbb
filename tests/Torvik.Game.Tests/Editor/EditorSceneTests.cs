/*
 * Runs the course editor's scenes frame by frame in a headless host and checks what they show and
 * what they save. Each test puts a course file in its own temporary folder, has Host open it in
 * the world's EditorSession, then steps frames and compares the document, the built course and the
 * saves. EditorSession is the state that scenes share: the ride test sets it before loading a
 * scene and reads it again after coming back. Changes made through the editor or its input are
 * looked at after a Step.
 */
using System.Numerics;
using Torvik.Game.Courses;
using Torvik.Game.Editor;
using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Editor;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Editor;

/// <summary>The editor's scenes in a headless host: the view, the keys, the test ride and what the player's courses leave in the saves.</summary>
public class EditorSceneTests
{
    /// <summary>
    /// Builds the world for a test. The course is opened inside Setup, after GameSetup.Configure,
    /// so EditorSession holds it once the first Step is done; a null course leaves the session
    /// without a file.
    /// </summary>
    private static HeadlessHost Host(string data, string? course, string scene = EditorScenes.Editor, bool autopilot = false) => new(new HostOptions
    {
        DataDir = data,
        StartScene = scene,
        Setup = w =>
        {
            GameSetup.Configure(w);
            // The request is a service that is either present or absent. The saves test sets it
            // because it has to win rides with nobody pressing keys.
            if (autopilot) w.Services.Set(new AutopilotRequest());
            if (course != null) EditorSession.Of(w).OpenFile(course, out _);
        },
    });

    /// <summary>
    /// Puts a copy of a shipped course in the test's folder, "5.json" becoming courses/copy-5.json,
    /// so edits go to the copy. File.Copy does not overwrite, so asking for the same course twice
    /// in one folder throws.
    /// </summary>
    private static string CopyOf(TempFolder folder, string shipped)
    {
        string path = Path.Combine(folder.Path, "courses", "copy-" + shipped);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Copy(Path.Combine(CourseLibrary.Folder, shipped), path);
        return path;
    }

    [Fact]
    public void The_view_is_the_course_builders_and_an_edit_shows_in_the_next_frame()
    {
        // Locals are disposed in reverse order, so the host is gone before its data folder is.
        // Keep the folder declared first.
        using var folder = new TempFolder();
        using var host = Host(folder.Path, CopyOf(folder, "5.json"));
        host.Step();
        var view = host.FindFirst<EditorView>()!;
        var editor = EditorSession.Of(host.World).Editor!;
        Assert.Equal(editor.Document.Track.Length, view.Build!.Course.Pieces.Count);
        // Kept as a plain number because view.Build is a different build after the edit.
        float length = view.Build.Layout.Length;

        editor.InsertPiece(0, "straight");
        host.Step();
        Assert.Equal(editor.Document.Track.Length, view.Build!.Course.Pieces.Count);
        // A newly inserted straight is expected to be 20 long, so the layout grows by that much,
        // compared to two decimals because the lengths are floats.
        Assert.Equal(length + 20f, view.Build.Layout.Length, 2);
        // One course in the scene: the old build went as the new one came.
        Assert.Single(host.World.FindObjectsByName("Course"));
        Assert.Empty(host.World.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Keys_add_a_piece_type_into_its_field_and_undo_it_all()
    {
        using var folder = new TempFolder();
        using var host = Host(folder.Path, CopyOf(folder, "1.json"));
        host.Step();
        var editor = EditorSession.Of(host.World).Editor!;
        var input = EditorInput.Of(host.World);
        // The whole document is kept as bytes, so the undo check below catches any leftover and
        // not just a wrong field.
        var start = editor.Document.Bytes;
        // Sends one key and gives it one frame. The modifiers are set before the press and cleared
        // after the frame, so a Ctrl does not leak into the next key.
        void Key(string key, bool ctrl = false)
        {
            input.Modifiers(ctrl, false, false);
            input.Press(key);
            host.Step();
            input.Modifiers(false, false, false);
        }
        // Steps a frame after each piece of text, so "4" then "5" reaches the field as 4 and then
        // 45.
        void Type(string text)
        {
            input.Type(text);
            host.Step();
        }

        Key("Two");                      // a turn after piece 0
        Assert.Equal(EditTarget.Piece(1), editor.Selection);
        Assert.Equal("turn", editor.Document.PieceType(1));
        Key("Tab");                      // into the fields: type, angle, …
        Key("Down");
        Key("Enter");
        Type("4");
        Type("5");
        // Read before Enter is pressed: the typing itself must already have changed the document.
        Assert.Equal(45, editor.Document.Piece(1)!.Number("angle"));
        Key("Enter");
        Key("Down");                     // radius, typed out of range
        Type("2");
        // Single throws unless there is exactly one problem, so this also proves that the 2 upsets
        // no other field.
        Assert.Equal(("radius", EditTarget.Piece(1)), (editor.Problems.All.Single().Field, editor.Problems.All.Single().Target));
        Key("Escape");                   // gives the typing up, for good
        Assert.True(editor.Problems.Clean);
        Assert.False(editor.History.CanRedo);
        Key("Escape");                   // back to the list
        // Two undos must cover everything: one for the 45, whose two digits count as one step, and
        // one for the added turn. The abandoned radius must not take a step of its own.
        Key("Z", ctrl: true);
        Key("Z", ctrl: true);
        Assert.Equal(start, editor.Document.Bytes);
        Key("Y", ctrl: true);
        Assert.Equal("turn", editor.Document.PieceType(1));
    }

    [Fact]
    public void A_test_ride_from_a_piece_starts_there_at_rest_with_the_checkpoints_before_it_passed_and_escape_comes_back()
    {
        using var folder = new TempFolder();
        using var host = Host(folder.Path, CopyOf(folder, "3.json"));
        host.Step();
        var session = EditorSession.Of(host.World);
        var editor = session.Editor!;
        // Looks past piece 4 so that there is track, and possibly checkpoints, before the start.
        // First throws if the course has no such straight.
        int piece = Enumerable.Range(0, editor.Document.Track.Length).First(i => i > 4 && editor.Document.PieceType(i) == "straight");
        editor.Select(EditTarget.Piece(piece));
        // An arbitrary angle, set so that its survival through the ride can be recognised at the
        // end.
        session.Yaw = 123f;
        session.RideFrom = piece;
        host.World.Scenes.LoadScene(EditorScenes.TestRide);
        host.Step();
        host.Step();

        var bike = host.FindFirst<TorvikController>()!;
        var layout = host.World.Services.Get<Torvik.Game.Scenes.Course.CourseBuild>()!.Layout;
        var start = TestRideScene.StartOf(layout, piece)!.Value;
        // The bike has already been through simulated frames, so position and speed are given some
        // slack instead of an exact match.
        Assert.True(Vector3.Distance(start.Position, bike.transform.position) < 0.5f);
        Assert.True(bike.Speed < 1f);
        // Take(piece) leaves out the start piece itself: for a ride from piece 6, the checkpoints
        // among pieces 0 to 5 count as passed.
        Assert.Equal(editor.Document.Track.Take(piece).Count(p => p.Text("type") == "checkpoint"), bike.gecilenpointSayisi);

        host.Press("Escape");
        host.Step();
        host.Release("Escape");
        host.Step();
        Assert.Equal(EditorScenes.Editor, host.World.Scenes.activeScene.name);
        Assert.Equal(EditTarget.Piece(piece), editor.Selection);
        Assert.Equal(123f, session.Yaw);
    }

    /// <summary>What the saves hold of the game's own courses and money.</summary>
    private static Dictionary<string, int> Protected(PreferencesStore prefs) =>
        prefs.Snapshot().Where(kv => SceneNames.IsCourse(kv.Key) || kv.Key == SaveKeys.Money || kv.Key == SaveKeys.Lead).ToDictionary(kv => kv.Key, kv => kv.Value);

    [Fact]
    public void Player_courses_test_rides_and_their_records_never_touch_the_saved_keys_of_the_24_or_the_money()
    {
        using var folder = new TempFolder();
        string course = Path.Combine(folder.Path, "courses", "short.json");
        Directory.CreateDirectory(Path.GetDirectoryName(course)!);
        File.WriteAllText(course, """
            { "title": "Short", "theme": "autumn", "pointSayisi": 1, "medals": { "gold": 10, "silver": 20, "bronze": 30 },
              "track": [ { "type": "straight", "length": 25 }, { "type": "checkpoint" } ] }
            """);
        using var host = Host(folder.Path, course, SceneNames.Menu, autopilot: true);
        var world = host.World;
        // Gives the saves something to lose; comparing empty saves before and after would prove
        // little.
        world.Prefs.SetInt(SaveKeys.Completed(1), 1);
        world.Prefs.SetInt(SaveKeys.Money, 500);
        host.RunFrames(3);
        // Flushed so that the file exists and holds the seeded values before its bytes are taken
        // as the baseline.
        world.Prefs.Flush();
        string prefsFile = Path.Combine(folder.Path, PreferencesStore.FileName);
        var prefsBefore = File.ReadAllBytes(prefsFile);
        var before = Protected(world.Prefs);
        string records = Path.Combine(folder.Path, RecordsStore.FileName);

        foreach (var scene in new[] { EditorScenes.TestRide, EditorScenes.Play })
        {
            // Play is told which file to ride, while the test ride takes the course that Host
            // opened in the session.
            if (scene == EditorScenes.Play) EditorScenes.PlayFile(world, course);
            else world.Scenes.LoadScene(scene);
            host.Step();
            var bike = host.FindFirst<TorvikController>()!;
            // Gives up after 3,600 frames, so a ride that gets stuck fails with the scene's name
            // instead of hanging.
            Assert.True(host.RunUntil(() => bike.finalmenu.activeSelf, 60 * 60), scene + ": the results never came up");
            Assert.True(bike.kazandi, scene + ": the autopilot did not win");
            host.RunFrames(5);
            if (scene == EditorScenes.TestRide)
            {
                // The results of a test ride offer REPLAY and EDITOR (MENU's place), which goes back to the editor.
                var card = world.FindAll<Button>().Where(b => b.transform.parent!.gameObject.name == "Card").ToList();
                // Next is in the filter so that its absence is checked too; the list must be
                // exactly Replay, then Menu.
                Assert.Equal(["Replay", "Menu"], card.Where(b => b.gameObject.name is "Replay" or "Menu" or "Next").Select(b => b.gameObject.name));
                var menu = card.Single(b => b.gameObject.name == "Menu");
                Assert.Equal("EDITOR", menu.GetComponentInChildren<Text>()!.text);
                Assert.True(menu.Submit());
                host.Step();
                Assert.Equal(EditorScenes.Editor, world.Scenes.activeScene.name);
            }
            world.Scenes.LoadScene(SceneNames.Menu);
            host.RunFrames(3);
            Assert.Equal(before, Protected(world.Prefs));
            // Protected keeps just course names, money and lead, so a key saved under the editor
            // scene's own name would slip past it and is looked for here.
            Assert.False(world.Prefs.Snapshot().ContainsKey(scene));
        }
        // Anything still waiting in memory is written out first; otherwise the file checks below
        // could pass on a change not yet saved.
        world.Prefs.FlushIfDirty();
        CourseRecords.FlushIfDirty(world);
        Assert.Equal(prefsBefore, File.ReadAllBytes(prefsFile));
        Assert.False(File.Exists(records));
        // The played course's best time is its own, by its file's hash.
        var entry = PlayerCourses.Read(course);
        // Shows that the ride did leave a record, so the checks above did not pass merely because
        // nothing was saved.
        Assert.NotNull(PlayerCourses.Best(world, entry));
    }
}
