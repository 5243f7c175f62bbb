using Torvik.Game.Progress;
using Torvik.Platform.Hosting;
using Torvik.Platform.Input;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Scenes;

/// <summary>The free ride survives a minute of a player mashing the controls: no error is logged.</summary>
public class FreeRideTests
{
    [Theory]
    [InlineData(1UL, 0)]
    [InlineData(2UL, 1)]
    public void A_minute_of_random_input_in_the_free_ride_logs_no_error(ulong seed, int tilt)
    {
        using var host = new HeadlessHost(new HostOptions
        {
            Seed = seed,
            StartScene = SceneNames.Free,
            Setup = w =>
            {
                // As the menu leaves them when the free ride is chosen.
                w.Prefs.SetInt(SaveKeys.FreeRide, 1);
                w.Prefs.SetInt(SaveKeys.Tilt, tilt);
                GameSetup.Configure(w);
            },
        });
        var input = new GameRandom(seed);
        bool restartDown = false;
        host.BeforeFrame = (h, frame) =>
        {
            if (restartDown) { h.Release(ControlMapper.RestartKey); restartDown = false; }
            if (frame % 15 != 1) return;
            // A new hold every quarter second: pedal, coast or brake, a steer and a tilt, now and then a restart.
            float vertical = input.Range(0, 4) switch { 0 => -1f, 1 => 0f, _ => input.Range(0.3f, 1f) };
            h.SetAxis(InputState.Vertical, vertical);
            h.SetAxis(InputState.Horizontal, input.Range(-1f, 1f));
            h.SetAccelerometer(input.Range(-1f, 1f));
            if (vertical > 0f) h.Press(ControlMapper.PedalKey); else h.Release(ControlMapper.PedalKey);
            if (input.Range(0, 40) == 0) { h.Press(ControlMapper.RestartKey); restartDown = true; }
        };

        Assert.True(host.RunUntil(() => host.World.Time.time >= 60f, 60 * 70), "a minute of game time did not pass");
        Assert.Empty(host.World.Log.Texts(LogLevel.Error));
        Assert.Equal(SceneNames.Free, host.World.Scenes.activeScene.name);
    }
}
