/*
 * Checks which camera Camera.Current picks from a GameWorld as cameras are added, disabled, hidden
 * and destroyed. Add builds each one on its own object with a given priority.
 */
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Desktop.Tests.Rendering;

public class CameraTests
{
    private static Camera Add(GameWorld world, string name, int priority)
    {
        var c = new GameObject(world, name).AddComponent<Camera>();
        c.priority = priority;
        return c;
    }

    [Fact]
    public void TheHighestPriorityEnabledCameraOnAnActiveObjectDraws()
    {
        var world = new GameWorld();
        // A world without cameras gives null rather than an exception.
        Assert.Null(Camera.Current(world));
        var low = Add(world, "low", 0);
        var high = Add(world, "high", 5);
        // The three that must lose all outrank high's 5: disabled at 9, inactive at 8, template at
        // 99. Choosing by priority alone would therefore fail.
        var off = Add(world, "off", 9);
        off.enabled = false;
        var hidden = Add(world, "hidden", 8);
        hidden.gameObject.SetActive(false);
        var template = GameObject.CreateTemplate(world, "template").AddComponent<Camera>();
        template.priority = 99;
        Assert.Same(high, Camera.Current(world));

        // The choice follows later changes: without high, low's 0 is enough, until hidden becomes
        // active with 8.
        high.gameObject.SetActive(false);
        Assert.Same(low, Camera.Current(world));
        hidden.gameObject.SetActive(true);
        Assert.Same(hidden, Camera.Current(world));
    }

    [Fact]
    public void ATieGoesToTheOlderCameraAndADestroyedOneLeaves()
    {
        var world = new GameWorld();
        var first = Add(world, "first", 1);
        // Creation order is the only difference between the two, as both have priority 1.
        Add(world, "second", 1);
        Assert.Same(first, Camera.Current(world));
        world.DestroyImmediate(first.gameObject);
        Assert.Equal("second", Camera.Current(world)!.gameObject.name);
    }
}
