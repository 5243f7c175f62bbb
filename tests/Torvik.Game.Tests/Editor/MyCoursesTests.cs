/*
 * Drives the real menu against a folder of course files and checks the MY COURSES page, CREATE and
 * the way back from a ride. The nested Menu class is the fixture: it fills the folder, starts the
 * host and then presses buttons by object name as a player would. Tests read the result from the
 * row texts, the active scene or the files on disk. Controls have to be pressed in the order the
 * pages reveal them, because Press accepts just active objects.
 */
using Torvik.Game.Editor;
using Torvik.Game.Progress;
using Torvik.Game.Scenes.Editor;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Editor;

/// <summary>MY COURSES and CREATE in the real menu, on a data folder of its own.</summary>
public class MyCoursesTests
{
    /// <summary>
    /// A valid course that tests vary by replacing text. Keep "Good One" and "length": 25 spelled
    /// exactly so: a Replace that finds nothing returns the valid course unchanged.
    /// </summary>
    private const string Good = """
        { "title": "Good One", "theme": "snow", "pointSayisi": 1, "medals": { "gold": 10, "silver": 20, "bronze": 30 },
          "track": [ { "type": "straight", "length": 25 }, { "type": "checkpoint" } ] }
        """;

    private sealed class Menu : IDisposable
    {
        public readonly TempFolder Folder = new();
        /// <summary>
        /// Collects each address the game asks to open, through the UrlOpener set in the
        /// constructor, so a test can read it.
        /// </summary>
        public readonly List<string> Opened = new();
        public readonly HeadlessHost Host;

        /// <summary>
        /// The course files are written before the host starts, so the menu finds them already
        /// there, and two frames run before a test presses anything.
        /// </summary>
        public Menu(Action<string>? files = null, string language = "")
        {
            // Comes first because the files callback writes straight into this folder.
            Directory.CreateDirectory(Courses);
            files?.Invoke(Courses);
            Host = new HeadlessHost(new HostOptions
            {
                DataDir = Folder.Path,
                StartScene = SceneNames.Menu,
                Setup = w =>
                {
                    // This service and the settings are registered before GameSetup.Configure, so
                    // they are already in place while it runs.
                    w.Services.Set(new UrlOpener(w.Log, Opened.Add));
                    w.Services.Set(new GameSettings { Language = language });
                    GameSetup.Configure(w);
                },
            }, 0.02f);
            Host.RunFrames(2);
        }

        /// <summary>
        /// Built from the temporary folder alone, so the constructor can use it before Host exists.
        /// </summary>
        public string Courses => Path.Combine(Folder.Path, PlayerCourses.FolderName);

        public GameWorld World => Host.World;

        /// <summary>
        /// Presses the first active object of that name, so a hidden one with the same name is
        /// passed over. A missing control throws with its name, a refused press fails the test, and
        /// five frames then let the result show.
        /// </summary>
        public void Press(string control)
        {
            var go = Host.World.FindObjectsByName(control).FirstOrDefault(o => o.activeInHierarchy) ?? throw new InvalidOperationException("no control " + control);
            Assert.True(go.GetComponent<Button>()!.Submit(), control + " did not take the press");
            Host.RunFrames(5);
        }

        public bool Live(string control) => Host.World.FindObjectsByName(control).Any(o => o.activeInHierarchy && o.GetComponent<Button>()!.isInteractable);

        /// <summary>The text shown in every active row of MY COURSES.</summary>
        public List<string> Rows() => Host.World.FindAll<Text>()
            .Where(t => t.gameObject.name is "Title" or "Line" && t.transform.parent!.gameObject.name.StartsWith("My Course Row", StringComparison.Ordinal))
            .Select(t => t.text).ToList();

        /// <summary>
        /// Each press uncovers the next control, so the order matters. It starts from the menu's
        /// opening screen.
        /// </summary>
        public void OpenMyCourses()
        {
            Press("Tap Area");
            Press("Play Button");
            Press("My Courses Button");
        }

        public void Dispose()
        {
            // The host goes first, so it is no longer running on the folder when that is deleted.
            Host.Dispose();
            Folder.Dispose();
        }
    }

    [Fact]
    public void The_page_lists_every_file_of_the_folder_a_bad_one_with_its_problem_and_a_dropped_one_appears()
    {
        // Three kinds of file: a playable one, one cut off in the middle of its JSON, and one that
        // parses but has a length out of range.
        using var m = new Menu(dir =>
        {
            File.WriteAllText(Path.Combine(dir, "good.json"), Good);
            File.WriteAllText(Path.Combine(dir, "broken.json"), "{ \"title\": ");
            File.WriteAllText(Path.Combine(dir, "draft.json"), Good.Replace("\"length\": 25", "\"length\": 9000"));
        });
        m.OpenMyCourses();
        var rows = m.Rows();
        Assert.Contains("GOOD ONE", rows);
        Assert.Contains(rows, r => r.Contains("SNOW") && r.Contains("NOT CHECKED") && r.Contains("good.json"));
        Assert.Contains(rows, r => r.Contains("CANNOT BE PLAYED: not a JSON file") && r.Contains("broken.json"));
        Assert.Contains(rows, r => r.Contains("CANNOT BE PLAYED: piece 0, field \"length\"") && r.Contains("draft.json"));
        // A bad file is the player's to mend and belongs in its row; it must not be logged as an
        // error.
        Assert.Empty(m.World.Log.Texts(LogLevel.Error));

        File.WriteAllText(Path.Combine(m.Courses, "dropped.json"), Good.Replace("Good One", "Dropped In"));
        // Nothing is pressed in these 150 frames, so the open page has to notice the new file by
        // itself.
        m.Host.RunFrames(150);
        Assert.Contains("DROPPED IN", m.Rows());
    }

    /// <summary>
    /// The extra braces in the third case break the JSON itself. Its expected text stops at the
    /// colon, which leaves the parser's own message out of the comparison.
    /// </summary>
    [Theory]
    [InlineData("en", "\"length\": 9000", "CANNOT BE PLAYED: piece 0, field \"length\": is 9000; it must be from 1 to 500")]
    [InlineData("tr", "\"length\": 9000", "OYNANAMAZ: parça 0, alan \"length\": 9000; 1 ile 500 arasında olmalı")]
    [InlineData("tr", "\"length\": 25 }}}", "OYNANAMAZ: JSON dosyası değil: ")]
    [InlineData("tr", null, "OYNANAMAZ: dosya 524289 bayt")]
    [InlineData("en", null, "CANNOT BE PLAYED: the file is 524289 bytes")]
    public void A_courses_problem_is_told_in_the_players_language(string language, string? length, string shown)
    {
        // No length: a file too big to be read at all.
        string text = length == null ? new string(' ', Torvik.Game.Courses.CourseLoader.MaxFileBytes + 1) : Good.Replace("\"length\": 25", length);
        // Without a length the text is MaxFileBytes + 1 spaces. A space is one byte in UTF-8, so
        // the file has 524289 bytes, one over the limit of 524288, as the expected texts say.
        using var m = new Menu(dir => File.WriteAllText(Path.Combine(dir, "draft.json"), text), language);
        m.OpenMyCourses();
        Assert.Contains(m.Rows(), r => r.Contains(shown, StringComparison.Ordinal));
    }

    [Fact]
    public void Delete_asks_first_keep_keeps_the_file_and_delete_takes_it_away()
    {
        // With a single file in the folder there is one row, so Press, which takes the first
        // match, cannot hit another course's button.
        using var m = new Menu(dir => File.WriteAllText(Path.Combine(dir, "good.json"), Good));
        m.OpenMyCourses();
        m.Press("My Course Delete Button");
        m.Press("My Course Delete Keep Button");
        Assert.True(File.Exists(Path.Combine(m.Courses, "good.json")));
        m.Press("My Course Delete Button");
        m.Press("My Course Delete Confirm Button");
        Assert.False(File.Exists(Path.Combine(m.Courses, "good.json")));
        Assert.DoesNotContain("GOOD ONE", m.Rows());
    }

    [Fact]
    public void Open_folder_hands_the_courses_folder_to_the_system_as_one_file_address()
    {
        using var m = new Menu();
        m.OpenMyCourses();
        m.Press("My Courses Folder Button");
        var url = Assert.Single(m.Opened);
        // Going through Uri undoes any escaping in the address, so a folder with a space in its
        // path still compares equal. The trailing separator is part of what is expected.
        Assert.Equal(m.Courses + Path.DirectorySeparatorChar, new Uri(url).LocalPath);
    }

    [Fact]
    public void Create_opens_a_new_course_in_the_editor_and_leaving_keeps_it_in_the_folder_where_the_list_finds_it()
    {
        using var m = new Menu();
        m.Press("Tap Area");
        m.Press("Create Button");
        Assert.Equal(EditorScenes.Editor, m.World.Scenes.activeScene.name);
        // Kept in a local so that its Path can still be read after the editor scene has been left.
        var editor = EditorSession.Of(m.World).Editor!;
        Assert.Equal(m.Courses, Path.GetDirectoryName(editor.Path));
        editor.AddPiece("checkpoint");
        // Nothing here saves explicitly; leaving through the button has to write the file.
        m.Press("Menu Button");
        Assert.Equal(SceneNames.Menu, m.World.Scenes.activeScene.name);
        Assert.True(File.Exists(editor.Path));
        m.OpenMyCourses();
        Assert.Contains("MY COURSE", m.Rows());
    }

    [Fact]
    public void A_course_played_from_the_page_comes_back_to_the_page()
    {
        using var m = new Menu(dir => File.WriteAllText(Path.Combine(dir, "good.json"), Good));
        m.OpenMyCourses();
        m.Press("My Course Play Button");
        Assert.Equal(EditorScenes.Play, m.World.Scenes.activeScene.name);
        // Goes back without finishing the ride. Unlike the other tests, no buttons are pressed
        // afterwards: the page must already be open.
        m.World.Scenes.LoadScene(SceneNames.Menu);
        m.Host.RunFrames(5);
        Assert.True(m.World.Find("My Courses")!.activeSelf);
        Assert.Contains("GOOD ONE", m.Rows());
    }
}
