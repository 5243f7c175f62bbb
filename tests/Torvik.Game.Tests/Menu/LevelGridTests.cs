/*
 * Checks which course buttons the menu opens for a set of saved completions, and how the highlight
 * on the newest open one turns. The grid test runs the real menu through MenuHost and compares
 * each button with a set parsed from a short range list. The rotation tests compare quaternions,
 * one on the menu's own highlights and one on a lone UIRotate in a bare scene, and count on one
 * physics step per frame.
 */
using System.Numerics;
using Torvik.Game.Menu;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Menu;

public class LevelGridTests
{
    /// <summary>
    /// Completing course n opens n+1 even when earlier ones are not done, so "5=1" opens 1 and 6.
    /// Course 1 is open without any completion, a stored 2 does not count as completed ("2=2"
    /// leaves 3 locked), and 24 has no successor. The highest open course spins.
    /// </summary>
    [Theory]
    [InlineData("", "1", 1)]
    [InlineData("1=1,2=1,3=1,4=1,5=1", "1-6", 6)]
    [InlineData("5=1", "1,6", 6)]
    [InlineData("1=1,2=2", "1,2", 2)]
    [InlineData("23=1", "1,24", 24)]
    [InlineData("24=1", "1", 1)]
    [InlineData("1=1,2=1,3=1,4=1,5=1,6=1,7=1,8=1,9=1,10=1,11=1,12=1,13=1,14=1,15=1,16=1,17=1,18=1,19=1,20=1,21=1,22=1,23=1,24=1", "1-24", 24)]
    public void GridShowsOpenCoursesAndSpinsTheNextOne(string completed, string open, int spinning)
    {
        using var m = new MenuHost(completed);
        var openSet = Courses(open);
        var menu = m.Menu;
        for (int n = 1; n <= 24; n++)
        {
            var button = menu.level[n];
            bool isOpen = openSet.Contains(n);
            Assert.Equal(isOpen ? menu.yesil : menu.kirmizi, button.GetComponent<Image>()!.color);
            Assert.Equal(isOpen, button.GetComponent<Button>()!.enabled);
            Assert.Equal(isOpen ? n.ToString() : "LOCK", button.GetComponentInChildren<Text>(true)!.text);
            Assert.Equal(n == spinning, button.GetComponentInChildren<UIRotate>(true)!.enabled);
        }
        Assert.Equal(spinning, menu.donmekac);
    }

    [Fact]
    public void OnlyTheCurrentHighlightTurnsAndItTurnsEveryPhysicsStep()
    {
        using var m = new MenuHost("1=1");
        m.SetState("CourseList");
        m.Host.RunFrames(1);
        var spinning = m.Menu.level[2].GetComponentInChildren<UIRotate>(true)!.transform;
        var still = m.Menu.level[1].GetComponentInChildren<UIRotate>(true)!.transform;
        var before = spinning.localRotation;
        m.Host.RunFrames(3);
        // Three frames at 5 degrees each about z make the 15.
        AssertRotation(before * Mathf.Euler(0, 0, 15), spinning.localRotation);
        AssertRotation(Quaternion.Identity, still.localRotation);
    }

    /// <summary>
    /// The last two rows start already turned, so turning about the object's own axes and about its
    /// parent's would end at different angles.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 0, 0, 0, 4)]
    [InlineData(10, 0, 0, 0, 90, 0, 1)]
    [InlineData(0, 3, 0, 30, 0, 0, 2)]
    public void UIRotateTurnsAboutItsOwnAxesEachPhysicsStep(float dx, float dy, float dz, float sx, float sy, float sz, int steps)
    {
        UIRotate spin = null!;
        using var host = new HeadlessHost(new HostOptions
        {
            Setup = w => w.Scenes.Add("t", world =>
            {
                var go = new GameObject(world, "spin");
                go.transform.localRotation = Mathf.Euler(sx, sy, sz);
                spin = go.AddComponent<UIRotate>();
                spin.don = new Vector3(dx, dy, dz);
            }),
        }, MenuHost.FrameTime);
        host.RunFrames(steps);
        var expected = Mathf.Euler(sx, sy, sz);
        // Multiplying on the right applies each step in the object's own frame.
        for (int i = 0; i < steps; i++) expected *= Mathf.Euler(dx, dy, dz);
        AssertRotation(expected, spin.transform.localRotation);

        // Disabled, it keeps the angle it reached.
        spin.enabled = false;
        host.RunFrames(5);
        AssertRotation(expected, spin.transform.localRotation);
    }

    /// <summary>
    /// Reads lists such as "1,6" or "1-24"; a part without a dash has a single end, which serves as
    /// both first and last.
    /// </summary>
    private static HashSet<int> Courses(string list)
    {
        var set = new HashSet<int>();
        foreach (var part in list.Split(','))
        {
            var ends = part.Split('-');
            int a = int.Parse(ends[0]), b = int.Parse(ends[^1]);
            for (int n = a; n <= b; n++) set.Add(n);
        }
        return set;
    }

    /// <summary>
    /// The dot product is the cosine of half the angle between the two, so 0.99999 lets through a
    /// difference of about half a degree.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual)
    {
        // q and −q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
    }
}
