/*
 * Starts a headless host in a scene whose builder throws, then checks that "menu" is the active
 * scene and that a banner there gives the reason. The wording depends on the exception: a
 * CourseFileException yields file, piece and field, while the InvalidOperationException is
 * reported with the scene's name.
 */
using Torvik.Desktop.Window;
using Torvik.Game.Courses;
using Torvik.Platform.Hosting;
using Torvik.Platform.UI;

namespace Torvik.Desktop.Tests.Window;

public class SceneFailureNoticeTests
{
    [Theory]
    [InlineData("course", "menu", "This course cannot be played. c.json: piece 2, field \"length\": is missing")]
    [InlineData("other", "menu", "Scene other could not be built: no floor")]
    [InlineData("menu", "menu", "Scene menu could not be built: no floor")]
    public void AFailedSceneGoesBackToTheFirstSceneWhichSaysWhy(string start, string endsIn, string message)
    {
        bool menuFails = start == "menu";
        using var host = new HeadlessHost(new HostOptions
        {
            StartScene = start,
            Setup = w =>
            {
                // The menu's builder throws only in the row that starts there, where the failing
                // scene is also the one to go back to.
                w.Scenes.Add("menu", _ => { if (menuFails) throw new InvalidOperationException("no floor"); });
                w.Scenes.Add("course", _ => throw new CourseFileException("c.json", 2, "length", "is missing"));
                w.Scenes.Add("other", _ => throw new InvalidOperationException("no floor"));
                SceneFailureNotice.Install(w);
            },
        });
        host.RunFrames(2);
        Assert.Equal(endsIn, host.World.Scenes.activeScene.name);
        var banner = host.Find(SceneFailureNotice.ObjectName);
        Assert.NotNull(banner);
        Assert.Equal(message, banner.transform.Find("Banner/Message")!.gameObject.GetComponent<Text>()!.text);

        // At 60 frames a second this outlasts ShowSeconds by two frames, and the banner must then
        // be gone.
        host.RunFrames((int)(SceneFailureNotice.ShowSeconds * 60) + 2);
        Assert.Null(host.Find(SceneFailureNotice.ObjectName));
    }
}
