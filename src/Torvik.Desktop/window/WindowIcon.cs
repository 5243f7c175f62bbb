using System.Numerics;
using Torvik.Platform.Services;
using RL = Raylib_cs;

namespace Torvik.Desktop.Window;

/// <summary>
/// The game's icon, drawn in code at any size: a white bike on a blue rounded square over an
/// orange hill. Edges are anti-aliased from distances to the shapes, so every size is drawn
/// sharp rather than scaled. The window gets all of <see cref="Sizes"/> (the desktop picks one);
/// <c>torvik --write-icons DIR</c> saves them as PNG files for the desktop entry.
/// </summary>
internal static class WindowIcon
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    private static readonly Vector3 SkyTop = Rgb(0x3F86F5), SkyBottom = Rgb(0x1B3E99);
    private static readonly Vector3 Hill = Rgb(0xFF7A1A), Bike = Rgb(0xFFFFFF);

    /// <summary>The icon as straight (not premultiplied) RGBA bytes, row by row from the top.</summary>
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var rgba = new byte[size * size * 4];
        float px = 1f / size;   // one pixel in the icon's unit square
        // Small icons get thicker strokes so the bike still reads at 16 px.
        float stroke = MathF.Max(0.062f, 1.7f * px);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                float back = Coverage(RoundedSquare(p, 0.06f, 0.2f), px);
                if (back <= 0f) continue;
                var colour = Vector3.Lerp(SkyTop, SkyBottom, p.Y);
                colour = Vector3.Lerp(colour, Hill, Coverage(HillShape(p), px));
                colour = Vector3.Lerp(colour, Bike, Coverage(BikeShape(p, stroke), px));
                int i = (y * size + x) * 4;
                rgba[i] = Byte(colour.X);
                rgba[i + 1] = Byte(colour.Y);
                rgba[i + 2] = Byte(colour.Z);
                rgba[i + 3] = Byte(back);
            }
        }
        return rgba;
    }

    /// <summary>
    /// Starts drawing every size of the icon on a worker (it needs no window), so the window
    /// opening meanwhile does not wait for it; hand the result to <see cref="Apply(Task{byte[][]})"/>.
    /// </summary>
    public static Task<byte[][]> Prepare() => Task.Run(() => Sizes.Select(Draw).ToArray());

    /// <summary>Gives the open window every size of the icon. Needs the window.</summary>
    public static void Apply() => Apply(Task.FromResult(Sizes.Select(Draw).ToArray()));

    /// <summary>Gives the open window the icon <see cref="Prepare"/> draws, one picture a size. Needs the window.</summary>
    public static unsafe void Apply(Task<byte[][]> prepared)
    {
        var pictures = prepared.GetAwaiter().GetResult();
        var images = new RL.Image[Sizes.Length];
        var pins = new System.Runtime.InteropServices.GCHandle[Sizes.Length];
        try
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                var data = pictures[i];
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(data, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = ImageOf(Sizes[i], (void*)pins[i].AddrOfPinnedObject());
            }
            fixed (RL.Image* first = images) RL.Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins) if (pin.IsAllocated) pin.Free();
        }
    }

    /// <summary>
    /// Writes torvik-SIZE.png for every size into a folder, and torvik.ico holding them all (for the
    /// Windows program's icon); no window needed. False, with the reason logged, on failure.
    /// </summary>
    public static unsafe bool Export(string folder, Log log)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not make the folder {folder}: {e.Message}");
            return false;
        }
        foreach (int size in Sizes)
        {
            string path = Path.Combine(folder, FileName(size));
            bool ok;
            fixed (byte* data = Draw(size)) ok = RL.Raylib.ExportImage(ImageOf(size, data), path);
            if (!ok)
            {
                log.Error($"Could not write the icon {path}.");
                return false;
            }
        }
        string ico = Path.Combine(folder, IcoFileName);
        try
        {
            File.WriteAllBytes(ico, Ico(Sizes.Select(size => File.ReadAllBytes(Path.Combine(folder, FileName(size)))).ToList()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the icon {ico}: {e.Message}");
            return false;
        }
        return true;
    }

    public const string IcoFileName = "torvik.ico";

    /// <summary>A Windows .ico file holding PNG images of <see cref="Sizes"/> (PNG entries are read by Windows Vista and later).</summary>
    internal static byte[] Ico(IReadOnlyList<byte[]> pngs)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);             // reserved
        w.Write((ushort)1);             // an icon
        w.Write((ushort)pngs.Count);
        int offset = 6 + 16 * pngs.Count;
        for (int i = 0; i < pngs.Count; i++)
        {
            int size = Sizes[i];
            w.Write((byte)(size >= 256 ? 0 : size));  // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);           // no palette
            w.Write((byte)0);
            w.Write((ushort)1);         // planes
            w.Write((ushort)32);        // bits per pixel
            w.Write(pngs[i].Length);
            w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) w.Write(png);
        w.Flush();
        return stream.ToArray();
    }

    public static string FileName(int size) => $"torvik-{size}.png";

    private static unsafe RL.Image ImageOf(int size, void* data) => new()
    {
        Data = data,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = RL.PixelFormat.UncompressedR8G8B8A8,
    };

    // ---- Shapes, in the unit square with y down; each gives a signed distance (negative inside) ----

    private static float RoundedSquare(Vector2 p, float margin, float radius)
    {
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - margin - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A low hill across the bottom: the inside of a large circle.</summary>
    private static float HillShape(Vector2 p) => Vector2.Distance(p, new Vector2(0.5f, 1.9f)) - 1.1f;

    private static float BikeShape(Vector2 p, float w)
    {
        var rear = new Vector2(0.29f, 0.64f);
        var front = new Vector2(0.71f, 0.64f);
        var crank = new Vector2(0.47f, 0.64f);
        var seat = new Vector2(0.40f, 0.42f);
        var head = new Vector2(0.63f, 0.42f);
        const float wheel = 0.15f;
        float d = Ring(p, rear, wheel, w);
        d = MathF.Min(d, Ring(p, front, wheel, w));
        d = MathF.Min(d, Segment(p, rear, crank, w));
        d = MathF.Min(d, Segment(p, crank, seat, w));
        d = MathF.Min(d, Segment(p, seat, rear, w));
        d = MathF.Min(d, Segment(p, crank, head, w));
        d = MathF.Min(d, Segment(p, seat, head, w));
        d = MathF.Min(d, Segment(p, head, front, w));
        d = MathF.Min(d, Segment(p, head, new Vector2(0.61f, 0.33f), w));
        d = MathF.Min(d, Segment(p, new Vector2(0.57f, 0.31f), new Vector2(0.67f, 0.31f), w));
        d = MathF.Min(d, Segment(p, seat, new Vector2(0.385f, 0.36f), w));
        d = MathF.Min(d, Segment(p, new Vector2(0.33f, 0.35f), new Vector2(0.43f, 0.35f), w));
        return d;
    }

    private static float Ring(Vector2 p, Vector2 c, float r, float w) => MathF.Abs(Vector2.Distance(p, c) - r) - w * 0.5f;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float w)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - w * 0.5f;
    }

    /// <summary>How much of a pixel a shape covers, from its distance at the pixel's centre.</summary>
    private static float Coverage(float distance, float px) => Math.Clamp(0.5f - distance / px, 0f, 1f);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Vector3 Rgb(uint hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
}
