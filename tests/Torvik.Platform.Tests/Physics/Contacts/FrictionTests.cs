using System.Numerics;
using Torvik.Platform.Physics;

namespace Torvik.Platform.Tests.Physics.Contacts;

/// <summary>
/// A collider or a body may set its own friction; a contact takes the larger of the two, so a
/// surface is slippery only against a body that is slippery too.
/// </summary>
public class FrictionTests
{
    [Theory]
    [InlineData(null, null, false)] // the usual friction both sides: the box stops
    [InlineData(0f, 0f, true)] // both slippery: it slides on
    [InlineData(0f, null, false)] // a slippery floor under a box that grips
    [InlineData(null, 0f, false)] // a slippery box on a floor that grips
    public void A_box_pushed_along_the_floor_slides_on_only_when_both_are_slippery(float? floor, float? box, bool slidesOn)
    {
        Rigidbody body = null!;
        using var host = PhysicsKit.Host(w =>
        {
            var ground = PhysicsKit.Ground(w).GetComponent<BoxCollider>()!;
            if (floor is { } f) ground.friction = f;
            body = PhysicsKit.Box(w, "box", new Vector3(0, 0.25f, 0), new Vector3(1f, 0.5f, 1f));
            if (box is { } b) body.friction = b;
        });
        host.RunFrames(10); // settled on the floor
        body.velocity = new Vector3(4f, 0f, 0f);
        host.RunFrames(PhysicsKit.Frames(1f));

        float speed = new Vector2(body.velocity.X, body.velocity.Z).Length();
        if (slidesOn) Assert.InRange(speed, 3.8f, 4.01f);
        else Assert.InRange(speed, 0f, 0.5f);
    }
}
