using Torvik.Platform;
using Torvik.Platform.Physics;

namespace Torvik.Game.Tests.Records;

/// <summary>Every rigid body of a world, bit for bit: where it is, how it is turned and how it moves.</summary>
internal static class BodySnapshot
{
    public static List<string> Of(GameWorld world)
    {
        var list = new List<string>();
        foreach (var b in world.FindAll<Rigidbody>(includeInactive: true))
        {
            var p = b.position;
            var q = b.rotation;
            var v = b.velocity;
            var w = b.angularVelocity;
            list.Add($"{b.gameObject.name}: {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} | {Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)} | "
                + $"{Bits(v.X)} {Bits(v.Y)} {Bits(v.Z)} | {Bits(w.X)} {Bits(w.Y)} {Bits(w.Z)}");
        }
        return list;
    }

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");
}
