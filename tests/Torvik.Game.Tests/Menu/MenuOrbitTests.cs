/*
 * Checks the path of the title's camera against the real menu scene. The first test asks the orbit
 * for its view at half-degree steps, without moving time, and measures the distance to each
 * visible mesh's box. The second lets two seconds pass and compares the camera's transform with
 * the same ViewAt.
 */
using System.Numerics;
using Torvik.Game.Scenes.Menu;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Tests.Menu;

/// <summary>The title's camera circles the diorama without ever passing through any of it.</summary>
public class MenuOrbitTests
{
    /// <summary>How close the camera may come to any piece of scenery's box, metres.</summary>
    private const float Clearance = 1f;

    [Fact]
    public void Over_a_whole_orbit_the_camera_keeps_clear_of_every_piece_of_scenery()
    {
        using var m = new MenuHost();
        var orbit = m.World.FindFirst<MenuSceneOrbit>()!;
        var scenery = m.World.FindAll<MeshRenderer>().Where(r => r.isVisible).Select(r => (r.gameObject.name, r.worldBounds)).ToList();
        // Guards against an empty or wrong list, with which the distance check would pass without
        // proving anything.
        Assert.Contains(scenery, s => s.name == "Arch Banner");
        float nearest = float.MaxValue;
        string nearestTo = "";
        for (float deg = 0f; deg < 360f; deg += 0.5f)
        {
            var (eye, _) = orbit.ViewAt(deg);
            foreach (var (name, b) in scenery)
            {
                // Clamping the eye to the box gives the box's nearest point. An eye at x 5 beside
                // a box ending at x 3 is 2 away; an eye inside gives 0 and fails.
                float d = Vector3.Distance(eye, Vector3.Clamp(eye, b.min, b.max));
                if (d < nearest) (nearest, nearestTo) = (d, $"{name} at {deg}°");
            }
        }
        Assert.True(nearest >= Clearance, $"the camera comes within {nearest:F2} m of the {nearestTo}");
    }

    [Fact]
    public void The_camera_goes_round_in_time_and_looks_at_the_diorama()
    {
        using var m = new MenuHost();
        var orbit = m.World.FindFirst<MenuSceneOrbit>()!;
        float start = orbit.angle;
        m.RunSeconds(2);
        // The expected angle is wrapped, because a start near 360 would run past it in the two
        // seconds.
        Assert.Equal(Mathf.Wrap360(start + orbit.speed * 2f), orbit.angle, 1);
        var (eye, look) = orbit.ViewAt(orbit.angle);
        Assert.Equal(eye, orbit.transform.position);
        // A dot product above 0.999 allows roughly 2.5 degrees between the camera's forward
        // direction and the line to the look point.
        Assert.True(Vector3.Dot(orbit.transform.forward, Vector3.Normalize(look - eye)) > 0.999f);
    }
}
