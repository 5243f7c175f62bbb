/*
 * Checks what the renderer is told about objects: the pose they are drawn at and which renderers
 * are registered. The first test stops a falling body between physics steps and compares
 * RenderPose with the body's interpolated position, for a child of the body and for an object
 * without one. The second follows RenderRegistry as renderers are added, cloned from a template
 * and destroyed.
 */
using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Physics;
using Torvik.Platform.Rendering;

namespace Torvik.Desktop.Tests.Rendering;

public class RenderPoseTests
{
    [Fact]
    public void PartsOfAFallingBodyAreDrawnAtItsInterpolatedPose()
    {
        Rigidbody? body = null;
        Transform? wheel = null, sign = null;
        using var host = new HeadlessHost(new HostOptions
        {
            Setup = w => w.Scenes.Add("t", world =>
            {
                var bike = new GameObject(world, "bike");
                bike.transform.position = new Vector3(0, 10, 0);
                bike.AddComponent<BoxCollider>();
                body = bike.AddComponent<Rigidbody>();
                var child = new GameObject(world, "wheel");
                child.transform.SetParent(bike.transform, false);
                child.transform.localPosition = new Vector3(0, -0.5f, 1);
                wheel = child.transform;
                sign = new GameObject(world, "sign").transform;
                sign.position = new Vector3(3, 0, 0);
            }),
        });
        // 7/60 s is 5.83 steps, so the run ends partway into a step.
        host.RunFrames(7); // 7/60 s: between two 0.02 s steps
        Assert.InRange(host.World.Time.interpolationAlpha, 0.01f, 0.99f);
        // If the two positions were equal, the checks below could not tell an interpolated pose
        // from the plain one.
        Assert.NotEqual(body!.transform.position, body.InterpolatedPosition);

        // Nothing turns the falling body, so the wheel's local offset can be added to its position
        // directly.
        Assert.True(Vector3.Distance(body.InterpolatedPosition + new Vector3(0, -0.5f, 1), RenderPose.Position(wheel!)) < 1e-4f);
        Assert.Same(body.transform, RenderPose.BodyOf(wheel!));
        Assert.Equal(new Vector3(3, 0, 0), RenderPose.Position(sign!));
        Assert.Null(RenderPose.BodyOf(sign!));
    }

    [Fact]
    public void RenderersComeAndGoWithTheirObjects()
    {
        var world = new GameWorld();
        var registry = RenderRegistry.Of(world);
        var go = new GameObject(world, "crate");
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Box(Vector3.One);
        var template = GameObject.CreateTemplate(world, "template").AddComponent<MeshRenderer>();
        template.mesh = r.mesh;
        Assert.True(r.isVisible);
        Assert.False(template.isVisible);
        // The template is registered although it is not visible, so it counts here.
        Assert.Equal(2, registry.renderers.Count);

        var clone = world.Instantiate(template.gameObject);
        Assert.True(clone.GetComponent<MeshRenderer>()!.isVisible);
        world.DestroyImmediate(go);
        Assert.DoesNotContain(r, registry.renderers);
        // The template and its clone remain; the destroyed crate's renderer is gone at once, with
        // no frame run in between.
        Assert.Equal(2, registry.renderers.Count);
    }
}
