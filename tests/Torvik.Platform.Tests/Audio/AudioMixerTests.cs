/*
 * Checks playback state and mixed samples of AudioMixer and AudioSource through an AudioRig. A
 * test adds sources, calls Play, then reads the interleaved stereo output with Left, Right and
 * Peak. Rig.Mix produces sound without moving game time, Rig.Frame moves game time without
 * producing sound, and FrameAndMix does both in that order. Since stopping or restarting leaves a
 * fade in the next buffer, several tests discard one buffer before they compare exact values.
 */
using System.Numerics;
using Torvik.Platform.Audio;
using Torvik.Platform.Services;
using static Torvik.Platform.Tests.Audio.AudioRig;

namespace Torvik.Platform.Tests.Audio;

public class AudioMixerTests
{
    [Theory]
    [InlineData(44100)]
    [InlineData(22050)]
    public void A_playing_source_yields_its_samples_at_the_output_rate(int clipRate)
    {
        var rig = new AudioRig();
        var clip = Ramp(2000, clipRate);
        var source = rig.AddSource(clip);
        source.Play();

        var mix = rig.Mix(512);

        Assert.True(source.isPlaying);
        // The ratio is 1 or 2 output frames per clip sample. At 22050 Hz, output frame 5 gives k =
        // 2 and t = 0.5, so the expected value lies halfway between clip samples 2 and 3.
        int ratio = Rate / clipRate;
        for (int i = 0; i < 512; i++)
        {
            int k = i / ratio;
            float t = (float)(i % ratio) / ratio;
            float expected = clip.samples[k] + (clip.samples[k + 1] - clip.samples[k]) * t;
            Assert.Equal(expected, Left(mix, i), 6);
            Assert.Equal(Left(mix, i), Right(mix, i));
        }
    }

    [Fact]
    public void Stop_silences_after_a_one_buffer_fade_and_is_a_no_op_when_silent()
    {
        var rig = new AudioRig();
        var idle = rig.AddSource(Ramp(1000));
        // A source that was never played must not gain a voice just to fade it out.
        idle.Stop();
        Assert.Equal(0, rig.Mixer.voiceCount);

        var source = rig.AddSource(Constant(0.5f, Rate), loop: true);
        source.Play();
        Assert.Equal(0.5f, Peak(rig.FrameAndMix()));
        source.Stop();

        // The source reports stopped and rewound at once, although its voice still sounds for one
        // more buffer.
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        var fade = rig.FrameAndMix();
        // The fade must fall to near zero within this buffer, so that the next one is exactly
        // silent and the voice can be released.
        Assert.True(Left(fade, 0) > Left(fade, FrameSamples - 1));
        Assert.True(Left(fade, FrameSamples - 1) < 0.001f);
        Assert.All(rig.FrameAndMix(), x => Assert.Equal(0f, x));
        Assert.Equal(0, rig.Mixer.voiceCount);
    }

    [Fact]
    public void Play_restarts_from_the_beginning_when_already_playing()
    {
        var rig = new AudioRig();
        var clip = Ramp(4410);
        var source = rig.AddSource(clip, loop: true);
        source.Play();
        for (int i = 0; i < 3; i++) rig.FrameAndMix();
        // Three frames are 0.05 s, or 2205 samples, about the middle of the 4410-sample clip, so a
        // restart is clearly different from carrying on.
        Assert.Equal(3 * FrameTime, source.time, 4);

        source.Play();

        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);
        rig.Mix(512); // the old position fades out under the new start
        // The restarted voice used samples 0 to 511 in the discarded buffer, so this one begins at
        // 512. Exact equality also shows that nothing of the old position is left.
        var mix = rig.Mix(512);
        for (int i = 0; i < 512; i++) Assert.Equal(clip.samples[512 + i], Left(mix, i));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_loop_repeats_past_the_clip_end_and_a_one_shot_falls_silent(bool loop)
    {
        var rig = new AudioRig();
        var clip = Ramp(1000);
        var source = rig.AddSource(clip, loop: loop);
        source.Play();

        var mix = rig.Mix(3000);

        // Output frame 2500 is clip sample 500 when looping and zero otherwise. The exact
        // comparison allows no gap or fade at the seam or at the end.
        for (int i = 0; i < 3000; i++)
            Assert.Equal(loop || i < 1000 ? clip.samples[i % 1000] : 0f, Left(mix, i));
    }

    [Theory]
    [InlineData(0.26f, 1f, true)]
    [InlineData(1.01f, 1f, true)]
    [InlineData(1.01f, 2f, true)]
    [InlineData(0.26f, 1f, false)]
    [InlineData(0.51f, 1f, false)]
    public void A_one_shot_ends_after_its_length_in_game_time_and_a_loop_does_not(float seconds, float pitch, bool mixing)
    {
        var rig = new AudioRig();
        var once = rig.AddSource(Seconds(seconds));
        var looped = rig.AddSource(Seconds(seconds), loop: true);
        once.pitch = looped.pitch = pitch;
        once.Play();
        looped.Play();
        // Whole frames that fit before the end: 0.26 s is 15.6 frames, so the source still plays
        // after 15 and has ended after 16. At pitch 2, 1.01 s lasts 30.3 frames. The lengths avoid
        // exact frame multiples, where rounding could shift the result.
        int frames = (int)MathF.Floor(seconds / pitch / FrameTime);

        // Without mixing, no samples are consumed, so the end has to come from game time alone.
        for (int i = 0; i < frames; i++) { if (mixing) rig.FrameAndMix(); else rig.Frame(); }
        Assert.True(once.isPlaying);
        rig.Frame();

        Assert.False(once.isPlaying);
        Assert.True(looped.isPlaying);
        // A looping source's time wraps within the clip instead of growing with the elapsed time.
        Assert.InRange(looped.time, 0f, seconds);
    }

    [Theory]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(4f, 1f, 0.25f)]
    [InlineData(8f, 2f, 0.25f)]
    [InlineData(1000f, 1f, 1f / 500f)]
    public void Volume_falls_with_distance_beyond_min_distance_and_not_within_it(float distance, float minDistance, float gain)
    {
        var rig = new AudioRig();
        rig.AddListener(new Vector3(1, 2, 3));
        // The source sits straight ahead of a listener away from the origin. Both channels
        // therefore get the same gain, and the distance must be taken relative to the listener.
        var source = rig.AddSource(Constant(0.5f, Rate), new Vector3(1, 2, 3 + distance), spatialBlend: 1f);
        source.minDistance = minDistance;
        source.Play();

        var mix = rig.Mix(256);

        // Beyond minDistance the gain is minDistance / distance, so 8 with a minimum of 2 gives
        // 0.25. The row at 1000 expects 1/500, not 1/1000: the fall-off has a floor.
        Assert.Equal(0.5f * gain, Left(mix, 100), 4);
        Assert.Equal(0.5f * gain, Right(mix, 100), 4);
    }

    [Theory]
    [InlineData(3f, 0f, 0f, 1)]
    [InlineData(-3f, 0f, 0f, -1)]
    [InlineData(3f, 0f, 180f, -1)]
    [InlineData(0f, 3f, 90f, -1)]
    [InlineData(0f, -3f, 90f, 1)]
    [InlineData(3f, 0f, 90f, 0)]
    public void Pan_follows_the_side_of_the_listener_the_source_is_on(float x, float z, float listenerYaw, int side)
    {
        var rig = new AudioRig();
        rig.AddListener(yawDegrees: listenerYaw);
        var source = rig.AddSource(Constant(0.5f, Rate), new Vector3(x, 0, z), spatialBlend: 1f);
        // All sources are 3 units away, so a minimum distance of 5 keeps attenuation out and
        // leaves panning as the one influence.
        source.minDistance = 5f;
        source.Play();

        var mix = rig.Mix(256);
        float l = Left(mix, 100), r = Right(mix, 100);

        // Side is the sign of right minus left. A yaw of 90 turns the listener toward +X, so a
        // source at x = 3 is ahead and centred, while one at z = 3 is on the left.
        if (side == 0) Assert.Equal(l, r, 4);
        else Assert.Equal(side, Math.Sign(r - l));
        // A centred source has 0.5 in both channels, so the squares sum to 0.5. Panning must keep
        // that sum, which lets the louder channel rise to about 0.707.
        Assert.Equal(2f * 0.25f, l * l + r * r, 4); // equal power
    }

    [Theory]
    [InlineData(0f, true, 10f)]
    [InlineData(0f, true, -10f)]
    [InlineData(1f, false, 10f)]
    public void A_flat_source_or_one_without_a_listener_plays_centred_and_unattenuated(float spatialBlend, bool listener, float x)
    {
        var rig = new AudioRig();
        // With no listener in the world, even a fully spatial source has to play as a flat one.
        if (listener) rig.AddListener();
        var source = rig.AddSource(Constant(0.5f, Rate), new Vector3(x, 0, 0), spatialBlend);
        source.Play();

        var mix = rig.Mix(256);

        Assert.Equal(0.5f, Left(mix, 100));
        Assert.Equal(0.5f, Right(mix, 100));
    }

    [Theory]
    [InlineData(1f, 1.0, 1.0, 1f)]
    [InlineData(0.5f, 1.0, 1.0, 0.5f)]
    [InlineData(1f, 0.5, 1.0, 0.5f)]
    [InlineData(0.8f, 0.5, 0.5, 0.2f)]
    [InlineData(1f, 0.0, 1.0, 0f)]
    public void Source_master_and_effects_volume_scale_the_output(float volume, double master, double effects, float gain)
    {
        var rig = new AudioRig();
        // The rig has already made its mixer here, so the mixer must pick up settings that are set
        // after its creation.
        rig.World.Services.Set(new GameSettings { MasterVolume = master, EffectsVolume = effects });
        var source = rig.AddSource(Constant(0.5f, Rate));
        source.volume = volume;
        source.Play();

        var mix = rig.Mix(256);

        // The three volumes multiply: 0.8 × 0.5 × 0.5 gives the gain of 0.2.
        Assert.Equal(0.5f * gain, Left(mix, 100), 6);
        Assert.Equal(0.5f * gain, Right(mix, 100), 6);
    }

    [Theory]
    [InlineData(AudioBus.Effects, 0.4f)]
    [InlineData(AudioBus.Ambience, 0.2f)]
    [InlineData(AudioBus.Music, 0.1f)]
    public void Each_bus_answers_to_its_own_volume_times_the_master(AudioBus bus, float gain)
    {
        var rig = new AudioRig();
        rig.World.Services.Set(new GameSettings { MasterVolume = 0.5, EffectsVolume = 0.8, AmbienceVolume = 0.4, MusicVolume = 0.2 });
        var source = rig.AddSource(Constant(0.5f, Rate), loop: true);
        source.bus = bus;
        source.Play();
        var mix = rig.Mix(256);
        Assert.Equal(0.5f * gain, Left(mix, 100), 6);

        // A 2D one-shot on the same bus is scaled alike.
        source.Stop();
        // This buffer takes up the stopped source's fade; otherwise the peak below could come from
        // it and not from the one-shot.
        rig.FrameAndMix();
        rig.Mixer.PlayOneShot(Constant(0.5f, Rate), 1f, bus);
        Assert.Equal(0.5f * gain, Peak(rig.FrameAndMix()), 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stopped_clock_holds_world_sounds_silent_while_interface_sounds_play(bool pauseFlag)
    {
        var rig = new AudioRig();
        var source = rig.AddSource(Constant(0.5f, Rate), loop: true);
        source.Play();
        rig.FrameAndMix();
        rig.FrameAndMix();
        float heldAt = source.time;

        if (pauseFlag) rig.World.paused = true; else rig.World.Time.timeScale = 0f;
        // The first buffer after the clock stops is not checked, as the source may still be fading
        // out in it; the next must be exactly zero.
        rig.FrameAndMix();
        Assert.All(rig.FrameAndMix(), x => Assert.Equal(0f, x));
        rig.Mixer.PlayOneShot(Constant(0.25f, Rate));
        // A peak of exactly 0.25 means the one-shot sounds alone, with nothing added by the held
        // source.
        Assert.Equal(0.25f, Peak(rig.FrameAndMix()));
        Assert.True(source.isPlaying);
        Assert.Equal(heldAt, source.time);

        // Both switches are reset, whichever one the row used.
        rig.World.paused = false;
        rig.World.Time.timeScale = 1f;
        rig.FrameAndMix();
        rig.FrameAndMix();
        // Two buffers pass first to let the source come back in. Its 0.5 then adds to the 0.25 of
        // the one-shot, whose one second of sound is still running.
        Assert.Equal(0.75f, Peak(rig.FrameAndMix()), 4);
        Assert.True(source.time > heldAt);
    }

    [Fact]
    public void A_source_on_an_inactive_object_stops_and_will_not_play()
    {
        var rig = new AudioRig();
        var source = rig.AddSource(Constant(0.5f, Rate), loop: true);
        source.Play();
        rig.FrameAndMix();

        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        // Play on an inactive object is ignored without an exception.
        source.Play();
        Assert.False(source.isPlaying);
        rig.FrameAndMix();

        Assert.All(rig.FrameAndMix(), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Play_on_awake_plays_when_the_source_starts_and_again_when_switched_back_on()
    {
        var rig = new AudioRig();
        var source = rig.AddSource(Constant(0.5f, Rate), loop: true);
        source.playOnAwake = true;
        Assert.False(source.isPlaying);

        rig.Frame();
        Assert.True(source.isPlaying);
        // No frame runs between the two calls, so the restart must happen in the activation
        // itself, not in a later update.
        source.gameObject.SetActive(false);
        source.gameObject.SetActive(true);

        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void A_scene_change_ends_its_sounds_but_not_interface_sounds()
    {
        var rig = new AudioRig();
        AudioSource? ride = null;
        rig.World.Scenes.Add("a", w =>
        {
            ride = new GameObject(w, "bike").AddComponent<AudioSource>();
            ride.clip = Constant(0.5f, Rate);
            ride.loop = true;
            ride.playOnAwake = true;
            new GameObject(w, "camera").AddComponent<AudioListener>();
        });
        rig.World.Scenes.Add("b", _ => { });
        rig.World.Scenes.LoadScene("a");
        // A scene load takes effect at the end of a frame, so the first frame brings in scene "a"
        // and the second gives its source a chance to start.
        rig.FrameAndMix();
        rig.FrameAndMix();
        Assert.True(ride!.isPlaying);
        Assert.NotNull(rig.Mixer.activeListener);

        rig.Mixer.PlayOneShot(Constant(0.25f, Rate));
        rig.World.Scenes.LoadScene("b");
        // This frame performs the change to "b". Its buffer is dropped, so that the last check
        // hears the one-shot without any remains of the bike.
        rig.FrameAndMix();

        Assert.Empty(rig.Mixer.sources);
        Assert.Null(rig.Mixer.activeListener);
        Assert.Equal(0.25f, Peak(rig.FrameAndMix()));
    }

    [Fact]
    public void Mixing_allocates_nothing_in_steady_state()
    {
        var rig = new AudioRig();
        rig.AddListener();
        rig.AddSource(Ramp(20000), new Vector3(2, 0, 3), spatialBlend: 1f, loop: true).Play();
        rig.AddSource(Ramp(900, 22050), loop: true).Play();
        var buffer = new float[2048];
        // The warm-up lets first-use work finish before counting. Mixer.Mix is called directly
        // because rig.Mix copies its output into a new array.
        for (int i = 0; i < 20; i++) { rig.Frame(); rig.Mixer.Mix(buffer, 1024, Rate); }

        // Steady state: some run of 100 frames allocates nothing at all (a first pass may still
        // meet the runtime's own one-off work while the whole suite runs alongside).
        long allocated = long.MaxValue;
        // Starting from long.MaxValue guarantees a first pass, and the loop ends at the first pass
        // that allocated zero bytes.
        for (int attempt = 0; attempt < 3 && allocated != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) { rig.Frame(); rig.Mixer.Mix(buffer, 1024, Rate); }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }
}
