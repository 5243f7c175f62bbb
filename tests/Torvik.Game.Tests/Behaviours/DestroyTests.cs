using Torvik.Platform;
using DestroyAfter = Torvik.Game.Behaviours.Destroy;

namespace Torvik.Game.Tests.Behaviours;

public class DestroyTests
{
    private const float FrameTime = 0.25f;

    // Seconds from creation to removal, measured in whole frames of a quarter second.
    private static float Delay(ulong seed)
    {
        GameObject crate = null!, lid = null!;
        var host = TestHost.Scene(w =>
        {
            crate = new GameObject(w, "Crate");
            lid = new GameObject(w, "Lid");
            lid.transform.SetParent(crate.transform, false);
            crate.AddComponent<DestroyAfter>();
        }, seed, FrameTime);
        // Created in frame 1; the removal shows at the end of the frame the delay runs out in.
        Assert.True(host.RunUntil(() => crate.isDestroyed, 100), $"seed {seed}: never removed");
        Assert.True(lid.isDestroyed, "the child goes with its object");
        Assert.Null(host.World.Find("Lid"));
        return (host.Frame - 1) * FrameTime;
    }

    [Fact]
    public void The_object_goes_with_its_children_after_a_whole_number_of_seconds_from_0_to_19()
    {
        var seen = new SortedSet<float>();
        for (ulong seed = 1; seed <= 300; seed++)
        {
            float d = Delay(seed);
            Assert.Equal(MathF.Round(d), d);
            Assert.InRange(d, 0f, 19f);
            seen.Add(d);
        }
        // Every whole second of the range turns up, 0 (gone in the first frame) and 19 included.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => (float)i), seen);
    }
}
