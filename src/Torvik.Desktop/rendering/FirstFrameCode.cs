using System.Numerics;
using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// The framework's generic collections over the renderer's own types (its lists of draw items,
/// shadows, lids and mesh pieces, its tables of mesh shapes and of the ground under props) are
/// compiled by the JIT when first used: ReadyToRun cannot compile them ahead, their code being the
/// framework's. The first frame met some fifty such methods one after another; used once here on a
/// worker while the window opens, they are compiled by the time it draws. Touches no window and no
/// game state.
/// </summary>
internal static class FirstFrameCode
{
    public static void Warm()
    {
        Use(new List<DrawItem>(), default);
        Use(new List<BlobShadows.Blob>(), default);
        Use(new List<SkyPass.Lid>(), default);
        Use(new List<RL.Mesh>(), default).ToArray();
        _ = Array.Empty<RL.Mesh>();
        // The views an upload fills a mesh's arrays through (an empty mesh: no memory is touched).
        var none = new RL.Mesh();
        _ = none.VerticesAs<Vector3>().Length + none.NormalsAs<Vector3>().Length + none.TexCoordsAs<Vector2>().Length + none.IndicesAs<ushort>().Length;
        // Keyed by meshes and transforms (classes): the code is the same for any class as key.
        Use(new Dictionary<object, (int, float, bool, bool)>(ReferenceEqualityComparer.Instance), default);
        Use(new Dictionary<object, (Vector3, float, float, Vector3, bool)>(ReferenceEqualityComparer.Instance), default);
    }

    private static List<T> Use<T>(List<T> list, T item)
    {
        for (int i = 0; i < 5; i++) list.Add(item);
        _ = list[list.Count - 1];
        list.Clear();
        return list;
    }

    private static void Use<T>(Dictionary<object, T> table, T value)
    {
        var keys = new object[5];
        for (int i = 0; i < keys.Length; i++) table[keys[i] = new object()] = value;
        _ = table.TryGetValue(keys[0], out _) && table.Count > 0;
        table.Remove(keys[0]);
        table.Clear();
    }
}
