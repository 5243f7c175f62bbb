using System.Numerics;
using Torvik.Game.Behaviours;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Scenes;

/// <summary>
/// The celebration of a won run, above the bike: a crown of gold stars turning round it and a
/// fountain of confetti. Built hidden; the controller shows it on the winning checkpoint.
/// </summary>
internal static class WinEffect
{
    private static readonly Color[] Confetti =
    {
        Color.FromHex(0xFF4D6D), Color.FromHex(0xFFC83D), Color.FromHex(0x3DDC97),
        Color.FromHex(0x4CC9F0), Color.FromHex(0xB388FF), Color.FromHex(0xFF8A3D),
    };

    public static GameObject Build(GameObject bikeRoot)
    {
        var world = bikeRoot.world;
        var fx = new GameObject(world, "WinEffect") { layer = Layers.IgnoreRaycast };
        fx.transform.SetParent(bikeRoot.transform, false);
        fx.transform.localPosition = new Vector3(0, 2.3f, 0);

        // The crown of stars.
        var crown = Node(fx, "Stars", Vector3.Zero);
        var spin = crown.AddComponent<SpinEffect>();
        spin.degreesPerSecond = 70f;
        var gold = new Material(Color.FromHex(0xFFC83D)) { emissive = new Color(0.45f, 0.32f, 0.05f), specular = 0.8f, glossiness = 60f };
        var star = StarMesh();
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6f;
            var s = Node(crown, "Star", new Vector3(MathF.Sin(a) * 1.3f, 0, MathF.Cos(a) * 1.3f));
            var r = s.AddComponent<MeshRenderer>();
            r.mesh = star;
            r.material = gold;
            r.castShadow = false;
            var own = s.AddComponent<SpinEffect>();
            own.degreesPerSecond = 200f;
            own.bobHeight = 0.18f;
            own.bobPerSecond = 0.8f;
            own.phase = i / 6f;
        }

        // The confetti fountain.
        var burst = Node(fx, "Confetti", new Vector3(0, 0.3f, 0));
        burst.AddComponent<ConfettiBurst>();
        var flake = MeshBuilder.Box(new Vector3(0.07f, 0.005f, 0.11f));
        for (int i = 0; i < 48; i++)
        {
            var f = Node(burst, "Flake", Vector3.Zero);
            var r = f.AddComponent<MeshRenderer>();
            r.mesh = flake;
            var c = Confetti[i % Confetti.Length];
            r.material = new Material(c) { emissive = c.Scale(0.25f), doubleSided = true, specular = 0.3f };
            r.castShadow = false;
        }

        fx.SetActive(false);
        return fx;
    }

    private static GameObject Node(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(parent.world, name) { layer = Layers.IgnoreRaycast };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>A flat five-pointed star standing upright, facing ±z, with a little depth.</summary>
    private static Mesh StarMesh()
    {
        var k = new MeshKit();
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5f;
            // Each point: a thin box from the centre outward, tapered by stacking two.
            var dir = new Vector3(MathF.Sin(a), MathF.Cos(a), 0);
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a);
            k.Box(dir * 0.16f, new Vector3(0.14f, 0.3f, 0.06f), rot, Color.White);
            k.Box(dir * 0.3f, new Vector3(0.06f, 0.12f, 0.06f), rot, Color.White);
        }
        k.Disc(Vector3.Zero, 0.15f, 0.07f, MeshAxis.Z, Color.White, 10);
        return k.Build("star");
    }
}
