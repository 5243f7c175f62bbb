using System.Numerics;
using Torvik.Platform.Physics;

namespace Torvik.Platform.Tests.Physics.Raycasts;

public class RaycastTests
{
    /// <summary>Three 1 m cubes on the +x axis at 3, 6 and 9 m, on layers Default, Ignore Raycast and Ground.</summary>
    private static GameWorld Row()
    {
        var host = PhysicsKit.Host(w =>
        {
            PhysicsKit.StaticBox(w, "near", new Vector3(6, 0, 0), Vector3.One).layer = Layers.IgnoreRaycast;
            PhysicsKit.StaticBox(w, "far", new Vector3(9, 0, 0), Vector3.One).layer = Layers.Ground;
            PhysicsKit.StaticBox(w, "nearest", new Vector3(3, 0, 0), Vector3.One).layer = Layers.Default;
        });
        host.RunFrames(1);
        return host.World;
    }

    /// <summary>
    /// A moving box turned 45° about y, its corner towards the rays along x: rays just inside and just
    /// outside the corner, one that reaches it, one that stops short, one that starts inside.
    /// </summary>
    [Theory]
    [InlineData(0.70f, 10f, true)]      // through the corner's tip (half diagonal 0.707 m)
    [InlineData(0.72f, 10f, false)]     // just past it
    [InlineData(0f, 4.35f, true)]       // long enough to reach the corner at 5 − 0.707 m
    [InlineData(0f, 4.25f, false)]      // stops short of it
    [InlineData(0f, 1f, false, 4.6f)]   // starts inside the box
    public void A_ray_meets_a_moving_body_exactly_where_its_shape_is(float side, float length, bool expected, float start = 0f)
    {
        Rigidbody box = null!;
        var host = PhysicsKit.Host(w =>
        {
            box = PhysicsKit.Box(w, "turned", new Vector3(5, 0, 0), Vector3.One);
            box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
            box.useGravity = false;
        });
        host.RunFrames(1);
        var w = host.World;
        bool hit = w.Physics.Raycast(new Vector3(start, 0, side), Vector3.UnitX, out var h, length);
        Assert.Equal(expected, hit);
        if (hit) Assert.Equal("turned", h.collider!.gameObject.name);
    }

    [Fact]
    public void The_nearest_hit_comes_back_with_point_normal_and_distance()
    {
        var w = Row();
        Assert.True(w.Physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var hit));
        Assert.Equal("nearest", hit.collider!.gameObject.name);
        Assert.Equal(2.5f, hit.distance, 4);
        Assert.Equal(new Vector3(2.5f, 0, 0), hit.point);
        Assert.Equal(-Vector3.UnitX, hit.normal);
        Assert.Equal(Layers.Default, hit.layer);
        Assert.Equal("nearest", hit.transform!.gameObject.name);
    }

    [Theory]
    [InlineData(Layers.DefaultRaycastMask, "nearest")]
    [InlineData(~(1 << Layers.Default) & Layers.DefaultRaycastMask, "far")]  // Ignore Raycast is left out by default
    [InlineData(~(1 << Layers.Default), "near")]                             // ... unless a mask asks for it
    [InlineData(1 << Layers.Ground, "far")]
    [InlineData(1 << Layers.Bike, null)]
    public void Layer_masks_choose_what_a_ray_can_hit(int mask, string? expected)
    {
        var w = Row();
        bool hit = w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h, 100f, mask);
        Assert.Equal(expected != null, hit);
        if (expected != null) Assert.Equal(expected, h.collider!.gameObject.name);
    }

    [Theory]
    [InlineData(2.4f, false)]
    [InlineData(2.6f, true)]
    public void A_ray_stops_at_its_maximum_distance(float max, bool hits)
    {
        var w = Row();
        Assert.Equal(hits, w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, max));
    }

    [Fact]
    public void A_ray_from_inside_its_casters_collider_passes_through_it_when_the_casters_layer_is_masked_out()
    {
        Rigidbody bike = null!;
        var host = PhysicsKit.Host(w =>
        {
            PhysicsKit.Ground(w);
            bike = PhysicsKit.Box(w, "bike", new Vector3(0, 1, 0), new Vector3(1, 1, 2));
            bike.gameObject.layer = Layers.Bike;
            bike.isKinematic = true;
        });
        host.RunFrames(2);
        var origin = new Vector3(0, 1.2f, 0);
        int sceneryOnly = Layers.DefaultRaycastMask & ~(1 << Layers.Bike);
        Assert.True(host.World.Physics.Raycast(origin, -Vector3.UnitY, out var hit, 10f, sceneryOnly));
        Assert.Equal("ground", hit.collider!.gameObject.name);
        Assert.Equal(1.2f, hit.distance, 3);
        Assert.Equal(Vector3.UnitY, hit.normal);

        // Looking through the caster's own body works on any mask; Jitter's "started inside" hit never shows.
        Assert.True(host.World.Physics.Raycast(origin, -Vector3.UnitY, out hit, 10f, Layers.AllMask, bike));
        Assert.Equal("ground", hit.collider!.gameObject.name);
        Assert.True(host.World.Physics.Raycast(origin, -Vector3.UnitY, out hit, 10f, Layers.AllMask));
        Assert.Equal("ground", hit.collider!.gameObject.name);
    }

    [Theory]
    [InlineData(0f, 0f)]      // the shared diagonal's middle
    [InlineData(0.5f, 0.5f)]  // on the diagonal, off centre
    [InlineData(1f, 1f)]      // a corner shared by both triangles
    [InlineData(1f, 0f)]      // on an outer edge
    public void A_ray_along_an_edge_between_mesh_triangles_still_hits(float x, float z)
    {
        // A wheel rolling down the middle of a track strip crosses the triangles' diagonals.
        var host = PhysicsKit.Host(w =>
        {
            var sheet = new GameObject(w, "sheet");
            sheet.AddComponent<MeshCollider>().SetTriangles(
                new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1) },
                new[] { 0, 3, 1, 0, 2, 3 });
        });
        host.RunFrames(1);
        Assert.True(host.World.Physics.Raycast(new Vector3(x, 2, z), -Vector3.UnitY, out var hit, 5f));
        Assert.Equal(2f, hit.distance, 3);
        Assert.Equal(1f, hit.normal.Y, 3);
    }

    [Fact]
    public void Rays_hit_spheres_capsules_and_both_faces_of_mesh_triangles()
    {
        var host = PhysicsKit.Host(w =>
        {
            var ball = new GameObject(w, "ball");
            ball.transform.position = new Vector3(0, 0, 5);
            ball.AddComponent<SphereCollider>().radius = 1f;

            var pole = new GameObject(w, "pole");
            pole.transform.position = new Vector3(5, 0, 0);
            var capsule = pole.AddComponent<CapsuleCollider>();
            capsule.radius = 0.5f;
            capsule.height = 4f;
            capsule.direction = 2; // along z

            var sheet = new GameObject(w, "sheet");
            sheet.transform.position = new Vector3(0, -3, 0);
            sheet.transform.localScale = new Vector3(2, 1, 2);
            sheet.AddComponent<MeshCollider>().SetTriangles(
                new[] { new Vector3(-1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, -1) },
                new[] { 0, 1, 2, 0, 2, 3 });
        });
        host.RunFrames(1);
        var physics = host.World.Physics;

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4f, hit.distance, 3);

        Assert.True(physics.Raycast(new Vector3(5, 3, 1.2f), -Vector3.UnitY, out hit));
        Assert.Equal("pole", hit.collider!.gameObject.name);
        Assert.Equal(2.5f, hit.distance, 3);
        Assert.True(physics.Raycast(new Vector3(5, 3, 1.9f), -Vector3.UnitY, out hit)); // on the rounded cap
        Assert.Equal(3f - 0.3f, hit.distance, 3);
        Assert.False(physics.Raycast(new Vector3(5, 3, 2.1f), -Vector3.UnitY, out _, 10f));

        Assert.True(physics.Raycast(new Vector3(1.5f, 0, -1.5f), -Vector3.UnitY, out hit));
        Assert.Equal("sheet", hit.collider!.gameObject.name);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.True(physics.Raycast(new Vector3(1.5f, -10, -1.5f), Vector3.UnitY, out hit));
        Assert.Equal(-Vector3.UnitY, hit.normal);
        Assert.False(physics.Raycast(new Vector3(2.5f, 0, 0), -Vector3.UnitY, out _, 10f));
    }

    [Fact]
    public void A_moved_static_collider_is_hit_where_it_now_stands()
    {
        GameObject wall = null!;
        var host = PhysicsKit.Host(w => wall = PhysicsKit.StaticBox(w, "wall", new Vector3(5, 0, 0), Vector3.One));
        host.RunFrames(2);
        wall.transform.position = new Vector3(8, 0, 0);
        host.RunFrames(2);
        Assert.True(host.World.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(7.5f, hit.distance, 3);
        wall.transform.localScale = new Vector3(3, 1, 1);
        host.RunFrames(2);
        Assert.True(host.World.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal(6.5f, hit.distance, 3);
    }

    /// <summary>
    /// The tree's box test, three axes at once, against Jitter2's axis by axis: the same answer and
    /// the same entry for rays in every direction (flat along one or two axes among them), starting
    /// inside, on a face, beside the box or past it, and boxes flat on an axis.
    /// </summary>
    [Fact]
    public void Box_tests_of_all_axes_at_once_answer_as_those_axis_by_axis()
    {
        var random = new Random(19);
        float Pick(params float[] values) => values[random.Next(values.Length)];
        float Coordinate() => random.Next(4) == 0 ? Pick(-1f, 0f, 1f, 2f) : (float)(random.NextDouble() * 6 - 3);
        float Direction() => random.Next(3) == 0 ? Pick(0f, -0f, 1e-13f, 1f, -1f) : (float)(random.NextDouble() * 2 - 1);
        var query = new RayQuery();
        int hits = 0, cases = 20000;
        for (int i = 0; i < cases; i++)
        {
            var a = new Jitter2.LinearMath.JVector(Coordinate(), Coordinate(), Coordinate());
            var b = random.Next(5) == 0 ? new Jitter2.LinearMath.JVector(a.X, Coordinate(), Coordinate()) : new Jitter2.LinearMath.JVector(Coordinate(), Coordinate(), Coordinate());
            var box = new Jitter2.Collision.TreeBox(Jitter2.LinearMath.JVector.Min(a, b), Jitter2.LinearMath.JVector.Max(a, b));
            var origin = new Jitter2.LinearMath.JVector(Coordinate(), Coordinate(), Coordinate());
            var direction = new Jitter2.LinearMath.JVector(Direction(), Direction(), Direction());
            query.Aim(origin, direction, 10f);
            bool expected = query.AxisByAxis(box, out float expectedEnter);
            bool got = query.BoxHit(box, out float enter);
            Assert.True(expected == got, $"ray {origin} {direction}, box {box.Min} {box.Max}: {expected} expected");
            if (!expected) continue;
            hits++;
            Assert.Equal(expectedEnter, enter);
        }
        // Both answers come up often.
        Assert.InRange(hits, cases / 20, cases / 2);
    }
}
