/*
 * Checks how the W key and the bike's speed choose between the pedalling clip, "pedal", and the
 * coasting clip, "bosta". The tests press or release W on the host, write Speed directly, run
 * frames and read the audio source on the bike's "Ses" object. Key edges count per frame, so a
 * press or release must be followed by a frame before its effect can be read.
 */
using Torvik.Game.Ride;

namespace Torvik.Game.Tests.Ride;

public class PedalSoundTests
{
    /// <summary>
    /// Pressing or holding W plays "pedal" at 0.55 even at speed 0, while letting go switches to
    /// "bosta" at full volume. Coasting is silent below 1: 0.99 stops it and 1 does not. When W
    /// goes down and up within one frame the release wins, so the last row ends with "bosta",
    /// stopped at speed 0.5.
    /// </summary>
    [Theory]
    // speed, W goes down, W goes up, W held from before, clip, volume, playing, ok
    [InlineData(0.99f, false, false, false, "bosta", 1f, false, false)]
    [InlineData(1f, false, false, false, "bosta", 1f, true, false)]
    [InlineData(0f, true, false, false, "pedal", 0.55f, true, true)]
    [InlineData(0f, false, false, true, "pedal", 0.55f, true, true)]
    [InlineData(20f, false, true, true, "bosta", 1f, true, false)]
    [InlineData(20f, true, false, false, "pedal", 0.55f, true, true)]
    [InlineData(0.5f, true, true, false, "bosta", 1f, false, false)]
    public void Pedal_key_and_speed_pick_the_sound(float speed, bool down, bool up, bool held, string clip, float volume, bool playing, bool ok)
    {
        var rig = RideRig.Start();
        var c = rig.Bike;
        var source = rig.PedalSource;
        var pk = c.ses.GetComponent<pedalkontrol>()!;
        if (held)
        {
            // The press gets a frame of its own, so that in the frame under test W is merely held
            // and not newly pressed.
            rig.Host.Press("W");
            c.Speed = 5f;
            rig.Frames(1);
        }
        else
        {
            // Coasting sound under way.
            source.clip = pk.bosta;
            source.volume = 1f;
            source.Play();
        }

        c.Speed = speed;
        if (down) rig.Host.Press("W");
        if (up) rig.Host.Release("W");
        rig.Frames(1);

        Assert.Equal(clip, source.clip!.name);
        Assert.Equal(volume, source.volume);
        Assert.Equal(playing, source.isPlaying);
        Assert.Equal(ok, c.ok);
    }

    [Fact]
    public void Coasting_plays_until_the_bike_slows_below_one_km_per_hour()
    {
        var rig = RideRig.Start();
        var c = rig.Bike;
        var source = rig.PedalSource;
        rig.Host.Press("W");
        c.Speed = 20f;
        rig.Frames(1);
        rig.Host.Release("W");
        rig.Frames(1);
        Assert.Equal("bosta", source.clip!.name);

        // Every speed here is at or above 1, so the same clip has to keep sounding from frame to
        // frame.
        foreach (float speed in new[] { 10f, 3f, 1.2f })
        {
            c.Speed = speed;
            rig.Frames(1);
            Assert.True(source.isPlaying);
        }
        c.Speed = 0.8f;
        rig.Frames(1);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Pressing_restarts_the_pedalling_clip_from_its_start()
    {
        var rig = RideRig.Start();
        var c = rig.Bike;
        var source = rig.PedalSource;
        c.Speed = 20f;
        rig.Host.Press("W");
        // Thirty frames of 1/60 s are about half a second, well inside the 2 s clip, so its
        // position is above zero and has not looped back.
        rig.Frames(30);
        Assert.True(source.time > 0f);
        rig.Host.Release("W");
        rig.Frames(1);
        rig.Host.Press("W");
        rig.Frames(1);
        Assert.Equal("pedal", source.clip!.name);
        // One frame after the restart the position is about 0.017 s; had the clip carried on it
        // would be near 0.5 s.
        Assert.True(source.time < 0.05f);
    }

    [Fact]
    public void A_course_that_starts_at_rest_is_silent_from_the_first_frame()
    {
        // Create is used instead of Start so that the very first frame is the one checked. The
        // source is set to play on awake, so silence has to come from the game's own code.
        var rig = RideRig.Create(o => o.Configure = c => c.ses.GetComponent<Torvik.Platform.Audio.AudioSource>()!.playOnAwake = true);
        rig.Host.Step();
        Assert.False(rig.PedalSource.isPlaying);
        Assert.Equal(1f, rig.PedalSource.volume);
    }
}
