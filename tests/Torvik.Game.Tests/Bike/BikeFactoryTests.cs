/*
 * Checks the bikes that a test ride scene assembles, and the tuning behind them. Most tests start
 * a ride with a saved bike number through SceneRig and inspect the controller, the four model
 * objects and their meshes; the gear test needs no scene and reads BikeTuning directly. Meshes are
 * compared by identity where sharing matters and by content where a fresh build is the yardstick.
 */
using System.Reflection;
using Torvik.Game.Behaviours;
using Torvik.Game.Bike;
using Torvik.Game.Ride;
using Torvik.Game.Tests.Scenes;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Tests.Bike;

public class BikeFactoryTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_scene_reference_of_the_controller_is_set_and_start_up_runs_clean(int bike)
    {
        var s = SceneRig.TestRide(bike);
        s.Seconds(0.5f);
        var missing = new List<string>();
        // Reflection picks up public fields added to the controller later, so a new reference left
        // unassigned fails here by name.
        foreach (var f in typeof(TorvikController).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType.IsValueType) continue;
            var v = f.GetValue(s.Bike);
            // A destroyed engine object can still be a non-null reference, so it is tested for
            // being alive; an empty array counts as unset too.
            bool set = v switch
            {
                null => false,
                EngineObject o => EngineObject.IsAlive(o),
                Array a => a.Length > 0,
                _ => true,
            };
            if (!set) missing.Add(f.Name);
        }
        Assert.Empty(missing);
        // The torque table may hold spare curves, but the shift speeds must match the gear count
        // exactly.
        Assert.True(s.Bike.engineTorqueCurve.Length >= s.Bike.totalGears);
        Assert.Equal(s.Bike.totalGears, s.Bike.gearSpeed.Length);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Bikes_in_different_worlds_share_the_meshes_a_fresh_build_of_their_model_makes()
    {
        var first = SceneRig.TestRide(2);
        var second = SceneRig.TestRide(2);
        var a = first.Bike.bike2.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.mesh!).ToList();
        var b = second.Bike.bike2.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.mesh!).ToList();
        Assert.NotEmpty(a);
        // The reference comparer demands the very same mesh instances in the same order; equal
        // geometry in separate copies would fail.
        Assert.Equal(a, b, ReferenceEqualityComparer.Instance);

        // The fresh build is the yardstick: had using the shared model in two worlds altered its
        // frame mesh, the contents would differ here.
        var fresh = BikeModels.Build(2, BikeTuning.ForModel(2));
        var shared = BikeModels.Shared(2, BikeTuning.ForModel(2));
        Assert.Contains(shared.Frame, a);
        Assert.Equal(fresh.Frame.positions, shared.Frame.positions);
        Assert.Equal(fresh.Frame.indices, shared.Frame.indices);
        Assert.Equal((fresh.Seat, fresh.Layout.HeadTop, fresh.Layout.Saddle), (shared.Seat, shared.Layout.HeadTop, shared.Layout.Saddle));
    }

    /// <summary>
    /// Saved numbers outside 1 to 4 fall back to model 1, as the rows for 0 and 5 show.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    public void The_saved_bike_shows_its_model_with_its_tuning(int saved, int shown)
    {
        var s = SceneRig.TestRide(saved);
        var models = new[] { s.Bike.bike1, s.Bike.bike2, s.Bike.bike3, s.Bike.bike4 };
        for (int i = 0; i < 4; i++) Assert.Equal(i == shown - 1, models[i].activeSelf);

        var t = BikeTuning.ForModel(shown);
        Assert.Equal(t.maxSpeed, s.Bike.maxSpeed);
        Assert.Equal(t.wheelRadius, s.Bike.FrontWheel.radius);
        Assert.Equal(t.mass, s.Body.mass);
        // The rider's anchors belong to the model that shows.
        Assert.True(s.Rig.riderSeat.IsChildOf(models[shown - 1].transform));
        Assert.True(s.Rig.pedalLeft.IsChildOf(models[shown - 1].transform));
    }

    [Fact]
    public void Each_model_has_its_own_parts_following_the_shared_pivots()
    {
        var s = SceneRig.TestRide(1);
        var c = s.Bike;
        var pivots = new[] { c.FrontWheelTransform, c.RearWheelTransform, c.Fender!, c.SteeringHandlebar!, c.pedal!.transform };
        var meshes = new HashSet<object>();
        foreach (var model in new[] { c.bike1, c.bike2, c.bike3, c.bike4 })
        {
            // Together, the subset check and the equal count mean that each model follows exactly
            // the five shared pivots, none missing and none extra.
            var followed = model.GetComponentsInChildren<PivotFollower>(includeInactive: true).Select(f => f.pivot).ToHashSet();
            Assert.Subset(followed, pivots.ToHashSet());
            Assert.Equal(pivots.Length, followed.Count);
            foreach (var r in model.GetComponentsInChildren<Torvik.Platform.Rendering.MeshRenderer>(includeInactive: true))
            {
                Assert.True(r.mesh!.IsValid(out var problem), problem);
                meshes.Add(r.mesh);
            }
        }
        // No model borrows another's meshes.
        Assert.Equal(4 * 6, meshes.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Gear_changes_fall_at_pedalling_speeds_without_hunting(int bike)
    {
        var t = BikeTuning.ForModel(bike);
        float last = 0f;
        for (int g = 0; g < t.totalGears - 1; g++)
        {
            float up = t.UpShiftSpeed(g);
            // The first upshift must come at 4 km/h or later, each later one at least 3 km/h after
            // the one before, and the last at least 2 km/h below top speed. After an upshift at
            // 12, for instance, the next may not come before 15.
            Assert.InRange(up, Math.Max(last + 3f, 4f), t.maxSpeed - 2f);
            // After shifting up into g + 1 the engine is well above the low-RPM rule's threshold.
            Assert.True(t.LowRpmSpeed(g + 1) < up - 2f, $"gear {g + 1} would fall back at {t.LowRpmSpeed(g + 1)} km/h");
            // Entry g + 1 holds the speed at which gear g is left, so the table and the computed
            // upshift must agree.
            Assert.Equal(up, t.gearSpeed[g + 1], 3);
            last = up;
        }
        // A negative entry for the lowest gear means that no speed from standstill up lies below
        // it.
        Assert.True(t.gearSpeed[0] < 0f);
        Assert.Equal(t.totalGears, t.engineTorqueCurve.Length);
        // Every gear still pulls a little at any speed below the top.
        foreach (var curve in t.engineTorqueCurve)
            for (float v = 0f; v < t.maxSpeed; v += 1f) Assert.InRange(curve.Evaluate(v), 0.04f, 1.05f);
    }
}
