using System.Numerics;
using Torvik.Game.Behaviours;
using Torvik.Platform;

namespace Torvik.Game.Tests.Behaviours;

public class PlayerRotateTests
{
    // Starting local Euler angles, Ydeger, and the Euler angles expected after creation.
    [Theory]
    [InlineData(0f, 0f, 0f, 90f, 0f, 90f, 0f)]
    [InlineData(30f, 0f, 0f, 90f, 30f, 90f, 0f)]
    [InlineData(10f, 20f, 15f, -60f, 10f, -60f, 15f)]
    [InlineData(0f, 45f, 0f, 0f, 0f, 45f, 0f)]
    [InlineData(10f, 45f, 5f, -0f, 10f, 45f, 5f)]
    public void On_creation_the_yaw_is_replaced_unless_it_is_zero(float px, float py, float pz, float ydeger, float ex, float ey, float ez)
    {
        GameObject player = null!;
        PlayerRotate rotate = null!;
        var host = TestHost.Scene(w =>
        {
            var parent = new GameObject(w, "Stand");
            parent.transform.rotation = Mathf.Euler(0f, 33f, 0f);
            player = new GameObject(w, "Player");
            player.transform.SetParent(parent.transform, false);
            player.transform.localRotation = Mathf.Euler(px, py, pz);
            rotate = player.AddComponent<PlayerRotate>();
            rotate.Ydeger = ydeger;
        });
        host.RunFrames(1);
        var after = player.transform.localRotation;
        Assert.True(Angle(after, Mathf.Euler(ex, ey, ez)) < 1e-3f, $"{Mathf.ToEuler(after)}");

        // It acts once: a later Ydeger changes nothing.
        rotate.Ydeger = 17f;
        host.RunFrames(2);
        Assert.Equal(after, player.transform.localRotation);
    }

    private static float Angle(Quaternion a, Quaternion b)
    {
        // Half-angle from the vector part of the relative rotation: precise for small angles too.
        var d = Quaternion.Conjugate(a) * b;
        return 2f * MathF.Atan2(new Vector3(d.X, d.Y, d.Z).Length(), MathF.Abs(d.W)) * Mathf.Rad2Deg;
    }
}
