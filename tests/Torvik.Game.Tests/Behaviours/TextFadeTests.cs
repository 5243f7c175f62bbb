/*
 * Records the alpha a fading text shows after each frame and checks the step size, the turning
 * points and the period. Applied builds a fresh scene per call, so runs share no state.
 */
using Torvik.Game.Behaviours;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Behaviours;

public class TextFadeTests
{
    // The opacities the text is given, frame by frame, from a starting colour with this alpha.
    private static List<float> Applied(float startAlpha, int frames)
    {
        Text text = null!;
        var host = TestHost.Scene(w =>
        {
            var go = new GameObject(w, "Tap to play");
            text = go.AddComponent<Text>();
            text.color = new Color(0.9f, 0.6f, 0.3f, startAlpha);
            go.AddComponent<TextFade>();
        });
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // Only alpha may change; the colour channels must keep their starting values.
            Assert.Equal((0.9f, 0.6f, 0.3f), (text.color.r, text.color.g, text.color.b));
            seen.Add(text.color.a);
        }
        return seen;
    }

    [Theory]
    [InlineData(1f, 1, 1f)]
    [InlineData(1f, 2, 1.03f)]
    [InlineData(1f, 3, 1f)]
    [InlineData(1f, 4, 0.97f)]
    [InlineData(1f, 5, 0.94f)]
    [InlineData(1f, 36, 0.01f)]
    [InlineData(1f, 37, -0.02f)]
    [InlineData(1f, 38, 0.01f)]
    [InlineData(1f, 39, 0.04f)]
    [InlineData(0.5f, 1, 0.5f)]
    [InlineData(0.5f, 2, 0.53f)]
    [InlineData(0.5f, 3, 0.56f)]
    public void The_opacity_steps_by_three_hundredths_and_turns_just_past_the_ends(float start, int frame, float expected)
    {
        // Frames count from 1 and the list from 0. From alpha 1, frame 2 gives 1.03, then 34 steps
        // down give 0.01 at frame 36.
        Assert.Equal(expected, Applied(start, frame)[frame - 1], 2);
    }

    [Fact]
    public void From_full_opacity_one_cycle_takes_seventy_frames()
    {
        var a = Applied(1f, 140);
        // From 1.03 to -0.02 is 1.05, or 35 steps of 0.03 each way, hence 70.
        for (int i = 0; i < 70; i++) Assert.Equal(a[i], a[i + 70], 4);
        Assert.Equal(1.03f, a.Max(), 2);
        Assert.Equal(-0.02f, a.Min(), 2);
    }
}
