using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Bike;

/// <summary>
/// One of the four bike models standing still, for show: its frame, bars, fork, wheels and crank
/// at rest, all in one material, with no body, controller or rider.
/// </summary>
internal static class BikeStatue
{
    /// <summary>Bike <paramref name="model"/> (1 to 4) with its root on the ground midway between the wheels.</summary>
    public static GameObject Build(GameWorld world, string name, int model, Material look)
    {
        var m = BikeModels.Shared(model, BikeTuning.ForModel(model));
        var root = new GameObject(world, name);
        Part(root, "Frame", m.Frame, Vector3.Zero, look);
        Part(root, "Bars", m.Bars, m.Layout.HeadTop, look);
        Part(root, "Fork", m.Fork, m.Layout.FrontAxle, look);
        Part(root, "FrontWheel", m.FrontWheel, m.Layout.FrontAxle, look);
        Part(root, "RearWheel", m.RearWheel, m.Layout.RearAxle, look);
        Part(root, "Crank", m.Crank, m.Layout.BottomBracket, look);
        return root;
    }

    private static void Part(GameObject root, string name, Mesh mesh, Vector3 at, Material look)
    {
        var go = new GameObject(root.world, name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = look;
    }
}
