/*
 * Runs real courses headless and checks what they play. Event sounds are read from the played list
 * of the RunSounds on the bike's controller, the button click from the mixer's voice count, and
 * the ambience from the AudioSource on the "Ambience" object. A test starts a CourseRun and steps
 * its host before it looks.
 */
using System.Numerics;
using Torvik.Game.Scenes.Course;
using Torvik.Game.Sounds;
using Torvik.Game.Tests.Courses;
using Torvik.Platform.Audio;

namespace Torvik.Game.Tests.Scenes;

/// <summary>What a course run sounds like: its events, its place's ambience, and nothing of it in a ghost's world.</summary>
public class CourseSoundsTests
{
    [Fact]
    public void A_won_run_chimes_at_each_checkpoint_but_the_last_and_plays_the_finish_there()
    {
        var run = CourseRun.Start("1");
        Assert.True(run.RideUntilEnd(90f));
        run.Host.RunFrames(2);
        var c = run.Controller;
        Assert.True(c.kazandi);
        var sounds = c.GetComponent<RunSounds>()!;
        // With three points the list must be checkpoint, checkpoint, finish: the last point gives
        // the finish sound in place of a chime.
        var expected = Enumerable.Repeat("checkpoint", c.pointSayisi - 1).Append("finish");
        Assert.Equal(expected, sounds.played);
    }

    [Theory]
    [InlineData("1", "splash")]   // meadow over water
    [InlineData("7", "thud")]     // desert over a pit
    public void Falling_off_the_track_makes_the_floor_s_sound_once(string course, string sound)
    {
        var run = CourseRun.Start(course);
        run.Host.RunFrames(2);
        var c = run.Controller;
        var build = run.Host.World.Services.Get<CourseBuild>()!;
        // Well off the side of the track, just above the top of what lies under it.
        var beside = c.transform.position + c.transform.right * 15f;
        // Moving the body here skips the ride off the edge; it starts 0.6 above KillTop and only
        // has to drop.
        c.rigid.position = new Vector3(beside.X, build.KillTop + 0.6f, beside.Z);
        Assert.True(run.Host.RunUntil(() => !c.oyunaktif, 120), "the bike never fell in");
        // The extra frames give a repeated sound time to appear; the list must still hold exactly
        // one entry.
        run.Host.RunFrames(30);
        Assert.False(c.kazandi);
        Assert.Equal([sound], c.GetComponent<RunSounds>()!.played);
    }

    [Fact]
    public void The_pause_overlay_s_buttons_click_in_a_course_started_on_its_own()
    {
        var run = CourseRun.Start("3");
        run.Host.RunFrames(2);
        var session = Torvik.Game.Session.RunSession.Of(run.Host.World);
        session.Pause(false);
        var mixer = AudioMixer.Of(run.Host.World);
        // Counted after Pause, so voices already playing then are left out and the one added is
        // the click.
        int before = mixer.voiceCount;
        Assert.True(session.screen!.resume.Submit());
        Assert.Equal(before + 1, mixer.voiceCount);
    }

    [Theory]
    [InlineData("1", "birds")]
    [InlineData("7", "wind")]
    [InlineData("22", "insects")]
    [InlineData("Free", "birds")]
    public void Every_course_plays_its_theme_s_ambience_quietly_on_the_ambience_volume(string course, string clip)
    {
        var run = CourseRun.Start(course);
        run.Host.RunFrames(2);
        var ambience = run.Host.World.Find("Ambience")!.GetComponent<AudioSource>()!;
        Assert.Equal(clip, ambience.clip!.name);
        Assert.True(ambience.isPlaying && ambience.loop);
        Assert.Equal(AudioBus.Ambience, ambience.bus);
        // A blend of 0 makes the sound flat, equally loud wherever the bike is on the course.
        Assert.Equal(0f, ambience.spatialBlend);
        Assert.True(ambience.volume < 0.5f);
    }
}
