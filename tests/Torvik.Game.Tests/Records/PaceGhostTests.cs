using Torvik.Game.Courses;
using Torvik.Game.Options;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Scenes.Course;
using Torvik.Game.Session;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Records;

/// <summary>Pace ghosts: ridden headless when first asked for, kept with the course file's hash, ridden again when the file changes.</summary>
public class PaceGhostTests
{
    private const string Short = """
        {
          "title": "Short", "theme": "meadow", "pointSayisi": 1, "width": 7, "elevation": 3, "floor": "water",
          "medals": { "gold": 20, "silver": 25, "bronze": 30 },
          "track": [ { "type": "straight", "length": 26 }, { "type": "checkpoint" } ]
        }
        """;

    /// <summary>A scene of its own for the course file, so no other test's course is touched.</summary>
    private static (string Scene, string File, Action<GameWorld> Setup) Course(TempFolder folder, string name)
    {
        string file = Path.Combine(folder.Path, name + ".json");
        File.WriteAllText(file, Short);
        CourseLibrary.Override(name, file);
        return (name, file, w =>
        {
            GameSetup.Configure(w);
            w.Scenes.Add(name, x => CourseScene.Build(x, name));
        }
        );
    }

    /// <param name="background">The rides' files written on the disk's lane, as the game's window writes them.</param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pace_ghost_is_kept_while_the_course_file_is_unchanged_and_ridden_again_when_it_changes(bool background)
    {
        using var folder = new TempFolder();
        var (scene, file, setup) = Course(folder, "pace-kept");
        var data = Path.Combine(folder.Path, "data");
        var log = new Log();

        var pace = new PaceGhosts(data, log) { configure = setup, InBackground = background };
        var ride = pace.Ride(scene, PaceKind.Autopilot);
        Assert.NotNull(ride);
        pace.WaitAll();
        Assert.Equal(1, pace.ridden);
        Assert.Equal(CourseLibrary.FileHash(scene), ride.CourseHash);
        Assert.True(File.Exists(pace.PathOf(scene, PaceKind.Autopilot)));
        // The ride is the autopilot's win: played again, it wins.
        var ghost = new GhostRun(ride, setup);
        ghost.PlayToEnd();
        Assert.True(ghost.bike.kazandi);

        // Another start of the game: the kept ride is read, not ridden.
        var again = new PaceGhosts(data, log) { configure = setup, InBackground = background };
        var kept = again.Ride(scene, PaceKind.Autopilot);
        Assert.Equal(0, again.ridden);
        Assert.Equal(ride.ToArray(), kept!.ToArray());

        // The course file changes: the kept ride no longer fits and is ridden again.
        File.WriteAllText(file, Short.Replace("\"length\": 26", "\"length\": 34"));
        Assert.Null(again.Kept(scene, PaceKind.Autopilot));
        var fresh = again.Ride(scene, PaceKind.Autopilot);
        Assert.Equal(1, again.ridden);
        Assert.Equal(CourseLibrary.FileHash(scene), fresh!.CourseHash);
        Assert.NotEqual(ride.CourseHash, fresh.CourseHash);
        Assert.True(fresh.FrameCount > ride.FrameCount, "the longer track takes longer");
        Assert.Equal(fresh.ToArray(), new PaceGhosts(data, log).Kept(scene, PaceKind.Autopilot)!.ToArray());
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void The_gold_pace_ghost_is_ridden_when_chosen_and_rides_beside_the_player_with_its_name_over_it()
    {
        using var folder = new TempFolder();
        var (scene, _, setup) = Course(folder, "pace-gold");
        using var host = new HeadlessHost(new HostOptions
        {
            StartScene = scene,
            Setup = w =>
            {
                w.Prefs.SetInt(SaveKeys.Selected, 1);
                setup(w);
                w.Services.Set(new GhostSetup { Configure = setup });
                PlayerOptions.Of(w).Current.GhostPace = GhostPace.Gold;
            },
        });
        var session = RunSession.Of(host.World);
        Assert.Equal(PaceKind.Gold, session.pendingPace);
        host.RunFrames(20);   // the player waits at the start meanwhile
        PaceGhosts.Of(host.World).WaitAll();
        host.Step();
        var ghost = session.ghost;
        Assert.NotNull(ghost);
        Assert.Null(session.pendingPace);
        Assert.Equal("GOLD PACE", ghost.label!.text);
        // It joined the run where the run had got to, and rides on from there.
        Assert.Equal(21, ghost.run!.World.Time.frameCount);
        var from = ghost.run.bike.transform.position.Z;
        host.RunFrames(120);
        Assert.True(ghost.run.bike.transform.position.Z > from + 3f);
        var ride = ghost.run.Data;
        Assert.Equal(1, ride.BikeNumber);
        var def = CourseLibrary.Load(scene);
        var played = new GhostRun(ride, setup);
        played.PlayToEnd();
        Assert.Equal(Medal.Gold, MedalRules.For(played.bike.zaman, def.Gold, def.Silver, def.Bronze));
        Assert.Empty(host.World.Log.Texts(LogLevel.Error));
    }
}
