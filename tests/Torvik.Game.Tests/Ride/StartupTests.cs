/*
 * Checks the state the controller leaves after start-up: the chosen bike model and steering
 * overlay, the camera fade, the reset run, the physics settings, the wheel effects, and the
 * services and audio sources set up with the bike. Each test describes its scene and saved values
 * through the options passed to RideRig.Start, which have to be set there because start-up reads
 * them, and then inspects the controller, the rigid body or the world. The fade and audio tests
 * also move time on, since their results depend on frames or seconds.
 */
using System.Globalization;
using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Physics;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Ride;

public class StartupTests
{
    [Theory]
    // The scene shows models 1 and 3; a value outside 1..4 leaves them so.
    [InlineData(1, "1000")]
    [InlineData(2, "0100")]
    [InlineData(3, "0010")]
    [InlineData(4, "0001")]
    [InlineData(0, "1010")]
    [InlineData(5, "1010")]
    [InlineData(null, "1010")]
    public void Selected_bike_picks_the_model(int? secilen, string shown)
    {
        var rig = RideRig.Start(o => o.Secilen = secilen);
        var c = rig.Bike;
        // One digit per model, bike1 first, so "0100" means that bike2 alone is active.
        string flags = string.Concat(new[] { c.bike1, c.bike2, c.bike3, c.bike4 }.Select(b => b.activeSelf ? '1' : '0'));
        Assert.Equal(shown, flags);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(null, false)]
    public void Steering_mode_picks_the_overlay(int? tilt, bool tiltOverlay)
    {
        // Just the value 1 gives the tilt overlay; 2 is kept in the tilt field as it is but gets
        // the buttons, and an unwritten key reads as 0. One overlay shows exactly when the other
        // is hidden.
        var rig = RideRig.Start(o => o.Tilt = tilt);
        Assert.Equal(tilt ?? 0, rig.Bike.tilt);
        Assert.Equal(tiltOverlay, rig.Obj("TiltKontrol").activeSelf);
        Assert.Equal(!tiltOverlay, rig.Obj("ButonKontrol").activeSelf);
    }

    [Theory]
    [InlineData(1, "0")]
    [InlineData(2, "0.02")]
    [InlineData(26, "0.5000001")]
    [InlineData(51, "0.9999996")]
    [InlineData(52, "0.9999996")]
    [InlineData(90, "0.9999996")]
    public void Riding_camera_fades_in_over_51_frames(int frame, string exposure)
    {
        var rig = RideRig.Start();
        // Frame 1 is the state right after the start, so frame - 1 more are run. Exposure grows by
        // about 0.02 a frame and float rounding adds up: 25 steps give 0.5000001, and 50 give
        // 0.9999996, where it stays instead of reaching 1. The text comparison pins those digits.
        rig.Frames(frame - 1);
        Assert.Equal(exposure, rig.Exposure("PlayerCam").ToString("G7", CultureInfo.InvariantCulture));
        Assert.Equal(1f, rig.Exposure("DieCam"));
    }

    [Fact]
    public void Start_up_resets_the_run_and_hides_the_end_screens()
    {
        // SteerAngle is changed before start-up so that defsteerAngle can be seen to take the
        // bike's own value.
        var rig = RideRig.Start(o => o.Configure = c => c.SteerAngle = 35f);
        var c = rig.Bike;
        Assert.Equal(0, c.gecilenpointSayisi);
        Assert.True(c.oyunaktif);
        Assert.True(c.oyunaktif2);
        Assert.False(c.kazandi);
        Assert.Equal(0f, c.metre);
        Assert.False(c.next.activeSelf);
        Assert.False(c.kazaneffect.activeSelf);
        Assert.False(c.diecam.activeSelf);
        Assert.False(c.finalmenu.activeSelf);
        Assert.Equal(35f, c.defsteerAngle);
        Assert.Same(rig.Body, c.rigid);
        // The scene stores FreezeAll, so this shows that start-up replaces the stored constraints;
        // left as they were, the bike could not move.
        Assert.Equal(RigidbodyConstraints.FreezeRotationZ, rig.Body.constraints);
        Assert.Equal(2f, rig.Body.maxAngularVelocity);
        Assert.True(rig.Body.useGravity);
        Assert.Equal(5, c._totalGears);
    }

    [Theory]
    [InlineData(0f, 0.5f, -0.2f, 2f, 2f, 2f, 0f, 1f, -0.4f)]
    [InlineData(0.1f, -0.4f, 0.3f, 1f, 1f, 1f, 0.1f, -0.4f, 0.3f)]
    [InlineData(0.1f, -0.4f, 0.3f, 2f, 1f, 0.5f, 0.2f, -0.4f, 0.15f)]
    public void Centre_of_mass_is_the_marker_scaled_by_the_bike(float mx, float my, float mz, float kx, float ky, float kz, float ex, float ey, float ez)
    {
        var rig = RideRig.Start(o => { o.ComPosition = new Vector3(mx, my, mz); o.RootScale = new Vector3(kx, ky, kz); });
        // Each axis is scaled by itself: in the last row 0.1 × 2 = 0.2, -0.4 × 1 = -0.4 and 0.3 ×
        // 0.5 = 0.15.
        Assert.Equal(new Vector3(ex, ey, ez), rig.Body.centerOfMass);
    }

    [Fact]
    public void Without_a_wheel_effect_template_nothing_is_cloned()
    {
        var rig = RideRig.Start();
        Assert.Empty(rig.Bike.WheelParticles);
        Assert.Equal(0, rig.Count(RideRig.SlipName + "(Clone)"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Wheel_effects_hang_on_the_first_two_objects_found(int existing)
    {
        var rig = RideRig.Start(o => { o.SlipTemplate = true; o.ExistingSlipClones = existing; });
        var c = rig.Bike;
        var list = c.WheelParticles;
        // Start-up adds two clones, and the search by name also picks up one already in the scene.
        // The first object found goes to the front wheel and the second to the rear, so list order
        // decides the placement.
        Assert.Equal(2 + existing, list.Count);
        Assert.Same(c.FrontWheel.transform, list[0].transform.parent);
        Assert.Same(c.RearWheel.transform, list[1].transform.parent);
        AssertNear(c.FrontWheel.transform.position, list[0].transform.position);
        AssertNear(c.RearWheel.transform.position, list[1].transform.position);
        if (existing == 1)
        {
            // The old object came first in the search; the second fresh clone stays at the bike, loose.
            Assert.Equal("Old", list[0].tag);
            Assert.Equal("Untagged", list[1].tag);
            Assert.Null(list[2].transform.parent);
            AssertNear(c.transform.position, list[2].transform.position);
        }
    }

    [Fact]
    public void Wheel_effect_search_finding_nothing_does_not_stop_the_start_up()
    {
        var rig = RideRig.Start(o => { o.SlipTemplate = true; o.SlipClonesRename = true; o.Configure = c => c.SteerAngle = 30f; });
        var c = rig.Bike;
        Assert.Empty(c.WheelParticles);
        // Both clones exist but under another name, so the empty list comes from the search and
        // not from missing clones. The checks after it cover settings that would keep their scene
        // values if start-up broke off there.
        Assert.Equal(2, rig.Count("Renamed"));
        Assert.Equal(RigidbodyConstraints.FreezeRotationZ, rig.Body.constraints);
        Assert.Equal(2f, rig.Body.maxAngularVelocity);
        Assert.True(rig.Body.useGravity);
        Assert.Equal(30f, c.defsteerAngle);
        Assert.DoesNotContain(rig.World.Log.Texts(LogLevel.Error), t => t.Contains("TorvikController", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void Audio_source_lives_under_the_bike_for_its_clip(bool loop, bool playNow, bool destroy)
    {
        // The bike is turned by 30 degrees so that a source left at the identity rotation would
        // fail the rotation check below.
        var rig = RideRig.Start(o => o.RootRotation = Mathf.Euler(0f, 30f, 0f));
        var c = rig.Bike;
        var clip = RideRig.Clip("clip", 1.2f);
        var source = c.CreateAudioSource("beep", 5f, 0.7f, clip, loop, playNow, destroy);

        var go = source.gameObject;
        Assert.Equal("beep", go.name);
        Assert.Same(c.transform, go.transform.parent);
        AssertNear(c.transform.position, go.transform.position);
        Assert.True(Quaternion.Dot(c.transform.rotation, go.transform.rotation) > 0.99999f);
        Assert.Equal(5f, source.minDistance);
        Assert.Equal(0.7f, source.volume);
        Assert.Same(clip, source.clip);
        Assert.Equal(loop, source.loop);
        Assert.Equal(1f, source.spatialBlend);
        Assert.Equal(playNow, source.isPlaying);

        // The clip lasts 1.2 s: at 1.1 s the object must still be there, at 1.3 s it is gone if
        // destroy was asked for. A looping source plays on past the clip's end.
        rig.Seconds(1.1f);
        Assert.False(go.isDestroyed);
        rig.Seconds(0.2f);
        Assert.Equal(destroy, go.isDestroyed);
        if (loop) Assert.True(source.isPlaying);
    }

    [Theory]
    [InlineData(null, null, "1234567")]
    [InlineData("7654321", null, "7654321")]
    [InlineData(null, "2468024", "2468024")]
    [InlineData("12ab", null, "1234567")]
    public void Interstitial_service_starts_with_the_game_id_setting(string? settingsId, string? storeId, string expected)
    {
        // The id may come from a GameSettings service or from a SettingsStore's current settings.
        // With neither, or with one that is not all digits such as "12ab", the result is
        // "1234567". Setup runs before the first scene loads, so the services are in place at
        // start-up.
        var rig = RideRig.Start(o => o.Setup = w =>
        {
            if (settingsId != null) w.Services.Set(new GameSettings { AdGameId = settingsId });
            if (storeId != null)
            {
                var store = new SettingsStore(null, w.Log);
                store.Current.AdGameId = storeId;
                w.Services.Set(store);
            }
        });
        var ads = InterstitialAds.Of(rig.World);
        Assert.True(ads.isReady);
        Assert.Equal(expected, ads.gameId);
    }

    /// <summary>
    /// Compares by distance, by default up to 0.0001, because world positions worked out through
    /// parent transforms can differ in their last digits. RunRuleTests uses it too.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
