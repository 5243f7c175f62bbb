using System.Numerics;
using Torvik.Desktop.Rendering;
using Torvik.Platform;
using Torvik.Platform.Rendering;
using RL = Raylib_cs;

namespace Torvik.Bench;

/// <summary>
/// The plainest raylib drawing of a live scene, frame by frame: the meshes the game's renderer
/// would draw (those in the camera's view, by the same sphere test), each at its drawn pose with
/// raylib's default shader and one colour, from the same camera; no sky, fog, lighting, shadows,
/// grading, minimap or interface. Meshes are uploaded once, in the same pieces the game uses.
/// </summary>
internal sealed class BareSceneDraw : IDisposable
{
    private readonly GameWorld _world;
    private readonly MeshCache _meshes = new();
    private readonly RL.Material _material = RL.Raylib.LoadMaterialDefault();

    public BareSceneDraw(GameWorld world) => _world = world;

    public int DrawCalls { get; private set; }

    public unsafe void Draw(int width, int height)
    {
        DrawCalls = 0;
        RL.Raylib.ClearBackground(RL.Color.SkyBlue);
        var cam = Camera.Current(_world);
        if (cam == null) return;
        var camWorld = RenderPose.WorldMatrix(cam.transform);
        Matrix4x4.Decompose(camWorld, out _, out var camRot, out var camPos);
        float fov = Math.Clamp(cam.fieldOfView, 1f, 179f);
        float near = MathF.Max(cam.nearClip, 0.01f), far = MathF.Max(cam.farClip, near + 0.1f);
        float aspect = height > 0 ? (float)width / height : 1f;
        var f = Vector3.Transform(Vector3.UnitZ, camRot);
        var r = Vector3.Transform(Vector3.UnitX, camRot);
        var u = Vector3.Transform(Vector3.UnitY, camRot);
        float tanY = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad), tanX = tanY * aspect;
        float secY = MathF.Sqrt(1f + tanY * tanY), secX = MathF.Sqrt(1f + tanX * tanX);

        RL.Rlgl.SetClipPlanes(near, far);
        RL.Raylib.BeginMode3D(RaylibConvert.ToCamera(camPos, camRot, fov));
        foreach (var mr in RenderRegistry.Of(_world).renderers)
        {
            if (!mr.isVisible || mr.mesh!.triangleCount == 0) continue;
            var world = RenderPose.WorldMatrix(mr.transform);
            var bounds = mr.mesh.bounds.Transformed(world);
            var d = bounds.center - camPos;
            float radius = bounds.extents.Length();
            float z = Vector3.Dot(d, f);
            bool inView = z + radius >= near && z - radius <= far
                && (MathF.Abs(Vector3.Dot(d, r)) - z * tanX) / secX <= radius
                && (MathF.Abs(Vector3.Dot(d, u)) - z * tanY) / secY <= radius;
            if (!inView) continue;
            _material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(mr.material?.color ?? Color.White);
            var model = RaylibConvert.ToRaylibModel(world);
            foreach (var part in _meshes.Get(mr.mesh))
            {
                RL.Raylib.DrawMesh(part, _material, model);
                DrawCalls++;
            }
        }
        RL.Raylib.EndMode3D();
        _meshes.EndFrame();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        RL.Raylib.UnloadMaterial(_material);
    }
}
