/*
 * Builds the meshes of the four bike models from simple solids, sized by the wheel radius in the
 * tuning. Shared looks a model up in a cache and calls Build on a miss, which picks the builder
 * for that model. Each builder first makes a BikeLayout, then fills separate mesh kits for the
 * frame, bars, fork, wheels and crank, so that each can move on its own. Only the frame is drawn
 * in the bike's space; every other part is drawn about its own pivot, and the grip and pedal
 * points share the origin of the bars and the crank. The cache is the only state that changes.
 */
using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Bike;

/// <summary>
/// The four bike models, built from tubes, boxes and rings: 1 a teal city bike (upright, basket,
/// full mudguards, rack), 2 a chrome and orange BMX (small wheels, fat tyres, tall bars, pegs),
/// 3 a green and black mountain bike (knobbly tyres, suspension fork, disc brakes), 4 a red and
/// white road racer (thin tyres, deep rims, drop bar).
/// </summary>
internal static class BikeModels
{
    /// <summary>
    /// The bike factory checks the saved choice against this range, builds every model from 1 to
    /// Count and hands four of them to the controller by index. A new model therefore needs an arm
    /// in Build as well as a place in the factory and on the controller.
    /// </summary>
    public const int Count = 4;

    private static readonly Color Tyre = Color.FromHex(0x1E1E1E);
    private static readonly Color Steel = Color.FromHex(0xC9CED6);
    private static readonly Color DarkMetal = Color.FromHex(0x3A3D42);
    private static readonly Color Black = Color.FromHex(0x16181B);

    /// <summary>
    /// The key holds the wheel radius because it is the only tuning value the builders read. If a
    /// builder came to use another one, it would have to join the key, or a second tuning with the
    /// same radius would get the first one's meshes. Entries are never removed.
    /// </summary>
    private static readonly Dictionary<(int Model, float WheelRadius), BikeModelMeshes> Built = new();

    /// <summary>
    /// Model <paramref name="model"/>'s meshes, built once and shared by every bike, statue and
    /// world that shows it (nothing changes a mesh once it is built), so a course's bike costs
    /// neither the building nor, in the window, the upload again.
    /// </summary>
    public static BikeModelMeshes Shared(int model, BikeTuning tuning)
    {
        // The lock covers the build as well as the lookup, so two callers asking for the same new
        // key get one set of meshes; callers for other keys wait meanwhile.
        lock (Built)
        {
            var key = (model, tuning.wheelRadius);
            // Build runs before the entry is stored, so a model number it rejects throws from here
            // and leaves nothing in the cache.
            if (!Built.TryGetValue(key, out var meshes)) Built[key] = meshes = Build(model, tuning);
            return meshes;
        }
    }

    /// <summary>
    /// Makes a fresh set of meshes on each call and bypasses the cache, so callers that want the
    /// shared set go through Shared.
    /// </summary>
    public static BikeModelMeshes Build(int model, BikeTuning tuning) => model switch
    {
        1 => City(tuning),
        2 => Bmx(tuning),
        3 => Mountain(tuning),
        4 => Road(tuning),
        _ => throw new ArgumentOutOfRangeException(nameof(model), model, "Bike models are 1 to 4."),
    };

    // ------------------------------------------------------------------ city bike

    private static BikeModelMeshes City(BikeTuning t)
    {
        var teal = Color.FromHex(0x1FA59A);
        var cream = Color.FromHex(0xF1E6C8);
        var brown = Color.FromHex(0x6B4226);
        var wicker = Color.FromHex(0xC8A165);
        // A wheelbase of 1.10 puts the axles at z -0.55 and 0.55. The head tube leans back 22
        // degrees, and its top lies 0.44 + 0.20 = 0.64 along that axis from the front axle: about
        // 0.59 above it and at z 0.55 - 0.64 × 0.375 = 0.31. The frame points typed in below as
        // plain numbers do not follow the layout, so they need moving by hand if it changes.
        var L = new BikeLayout(t.wheelRadius, 1.10f, 22f, 0.44f, 0.20f, new Vector3(0, 0.29f, -0.10f), 20f, 0.50f, 0.72f);
        float r = L.WheelRadius;

        var frame = new MeshKit();
        // Step-through frame: a swooping main tube and a lower twin tube.
        frame.Bent(0.019f, teal, L.Head(0.55f), new Vector3(0, 0.50f, 0.20f), new Vector3(0, 0.33f, 0.02f), L.BottomBracket);
        frame.Bent(0.015f, teal, L.Head(0.1f), new Vector3(0, 0.40f, 0.22f), new Vector3(0, 0.29f, 0.06f));
        // The tube runs 0.02 past the bottom of the head tube and 0.01 past its top, so it
        // overlaps the fork's crown and the foot of the stem, which are separate meshes, and no
        // gap opens at the joints.
        frame.Tube(L.HeadBottom - L.HeadAxis * 0.02f, L.HeadTop + L.HeadAxis * 0.01f, 0.024f, teal);
        frame.Tube(L.BottomBracket, L.SeatCluster, 0.018f, teal);
        Stays(frame, L, 0.012f, 0.011f, teal);
        frame.Tube(L.SeatCluster, L.Saddle - new Vector3(0, 0.05f, 0), 0.012f, Steel);
        // Sprung saddle.
        Saddle(frame, L.Saddle + new Vector3(0, 0.01f, -0.02f), 0.22f, 0.25f, 0.055f, brown);
        frame.Disc(L.Saddle + new Vector3(-0.06f, -0.04f, -0.1f), 0.018f, 0.05f, MeshAxis.Y, Steel, 8);
        frame.Disc(L.Saddle + new Vector3(0.06f, -0.04f, -0.1f), 0.018f, 0.05f, MeshAxis.Y, Steel, 8);
        // Rear rack over the wheel.
        var rackBack = L.RearAxle + new Vector3(0, r + 0.09f, -0.16f);
        // Takes the same height as rackBack, twice the wheel radius plus 0.09, so the rack is
        // level and clears the tyre's top by 0.09.
        var rackFront = new Vector3(0, L.RearAxle.Y + r + 0.09f, L.SeatCluster.Z - 0.02f);
        foreach (float x in new[] { -0.08f, 0.08f })
        {
            frame.Tube(rackFront + new Vector3(x, 0, 0), rackBack + new Vector3(x, 0, 0), 0.008f, Steel, 6);
            frame.Tube(rackBack + new Vector3(x, 0, 0), L.RearAxle + new Vector3(x * 0.9f, 0.02f, 0), 0.007f, Steel, 6);
        }
        frame.Tube(rackBack + new Vector3(-0.08f, 0, 0), rackBack + new Vector3(0.08f, 0, 0), 0.008f, Steel, 6);
        // The plate is an unrotated box, which fits only because both ends of the rack have the
        // same height. Its length is the distance between them, about -0.29 - (-0.71) = 0.42, and
        // stays positive while the seat cluster is ahead of the rack's back end.
        frame.Box((rackFront + rackBack) * 0.5f + new Vector3(0, 0.006f, 0), new Vector3(0.15f, 0.01f, rackFront.Z - rackBack.Z), DarkMetal);
        // Rear mudguard and chain guard.
        frame.Arc(L.RearAxle, r + 0.035f, 0.07f, 0.012f, 20f, 175f, teal, 14);
        // Sits at x 0.075, just outside the chain at 0.055. Slope pitches the box so that its 0.46
        // length follows the line to the rear axle. As the axle is behind the bracket, the angle
        // comes out near half a turn rather than near zero, which makes no difference to a box,
        // since it looks the same either way round.
        frame.Box(Vector3.Lerp(L.BottomBracket, L.RearAxle, 0.45f) + new Vector3(0.075f, 0.02f, 0), new Vector3(0.012f, 0.13f, 0.46f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, Slope(L.BottomBracket, L.RearAxle)), teal);
        // The 0.10 is the chainring radius given to Crank below, so the two runs meet the ring at
        // its top and bottom; change both together.
        Chain(frame, L, 0.10f);
        // Lamp at the back of the rack.
        frame.Box(rackBack + new Vector3(0, -0.02f, -0.02f), new Vector3(0.08f, 0.03f, 0.03f), Color.FromHex(0xD33A2C));

        var bars = new MeshKit();
        // Positions from here on are offsets from the head tube's top, where the factory hangs the
        // bars. The head axis is still needed because the mesh keeps the bike's upright axes and
        // is not tilted with the tube.
        var stem = L.HeadAxis * 0.14f;
        bars.Tube(Vector3.Zero - L.HeadAxis * 0.02f, stem, 0.014f, Steel);
        foreach (float s in new[] { -1f, 1f })
            bars.Bent(0.011f, Steel, stem, stem + new Vector3(0.2f * s, 0.03f, -0.02f), stem + new Vector3(0.29f * s, 0.04f, -0.2f));
        // Repeats the last point of the bent bar on each side. The rider's hands are placed from
        // these two points, so moving the bar's ends means moving them too.
        var gripL = stem + new Vector3(-0.29f, 0.04f, -0.2f);
        var gripR = stem + new Vector3(0.29f, 0.04f, -0.2f);
        bars.Capsule(gripL + new Vector3(0, 0, 0.03f), 0.017f, 0.11f, MeshAxis.Z, brown);
        bars.Capsule(gripR + new Vector3(0, 0, 0.03f), 0.017f, 0.11f, MeshAxis.Z, brown);
        bars.Disc(stem + new Vector3(0.2f, 0.045f, -0.04f), 0.022f, 0.02f, MeshAxis.X, Steel, 12); // bell
        // Wicker basket in front of the bars, with a lamp under it.
        var bc = new Vector3(0, -0.06f, 0.25f);
        // Width, height and depth of the basket, centred on bc. A floor and four walls follow,
        // with no lid.
        float bw = 0.36f, bh = 0.22f, bd = 0.28f;
        bars.Box(bc + new Vector3(0, -bh * 0.5f, 0), new Vector3(bw, 0.012f, bd), wicker);
        bars.Box(bc + new Vector3(-bw * 0.5f, 0, 0), new Vector3(0.012f, bh, bd), wicker);
        bars.Box(bc + new Vector3(bw * 0.5f, 0, 0), new Vector3(0.012f, bh, bd), wicker);
        bars.Box(bc + new Vector3(0, 0, -bd * 0.5f), new Vector3(bw, bh, 0.012f), wicker);
        bars.Box(bc + new Vector3(0, 0, bd * 0.5f), new Vector3(bw, bh, 0.012f), wicker);
        // Three bands divide the front wall into quarters, at heights -0.055, 0 and 0.055 from the
        // basket's centre. The extra 0.004 in z makes them stand 0.003 proud of the wall, so the
        // two faces do not coincide and flicker.
        for (int i = 1; i < 4; i++)
            bars.Box(bc + new Vector3(0, -bh * 0.5f + bh * i / 4f, bd * 0.5f + 0.004f), new Vector3(bw + 0.01f, 0.01f, 0.01f), brown);
        bars.Disc(bc + new Vector3(0, -bh * 0.5f - 0.05f, bd * 0.5f - 0.02f), 0.035f, 0.05f, MeshAxis.Z, cream, 14);

        var fork = new MeshKit();
        RigidFork(fork, L, 0.012f, Steel);
        // The mudguard belongs to the fork and not to the wheel, so it steers and rides with the
        // suspension but does not spin. Its radius leaves 0.035 over the tyre.
        fork.Arc(Vector3.Zero, r + 0.035f, 0.07f, 0.012f, -25f, 150f, teal, 14);

        var front = CityWheel(r);
        // The rear wheel gets a kit of its own because the cog is added to it; sharing one would
        // put a cog on the front wheel too.
        var rear = CityWheel(r);
        rear.Disc(new Vector3(0.05f, 0, 0), 0.045f, 0.012f, MeshAxis.X, DarkMetal, 16);

        var crank = Crank(0.17f, 0.10f, Steel, DarkMetal, out var pl, out var pr);
        // Seat must match the top of the saddle drawn above: its centre is 0.01 over the layout's
        // saddle point and half its thickness is 0.0275, which gives about 0.04. The other models
        // work theirs out the same way, so a thicker saddle needs a higher Seat.
        return new BikeModelMeshes
        {
            Name = "City", Layout = L, Paint = teal,
            Frame = frame.Build("city frame"), Bars = bars.Build("city bars"), Fork = fork.Build("city fork"),
            FrontWheel = front.Build("city front wheel"), RearWheel = rear.Build("city rear wheel"), Crank = crank.Build("city crank"),
            Seat = L.Saddle + new Vector3(0, 0.04f, -0.02f), GripLeft = gripL, GripRight = gripR, PedalLeft = pl, PedalRight = pr,
        };
    }

    private static MeshKit CityWheel(float r)
    {
        var w = new MeshKit();
        float tyre = 0.022f;
        // The ring's centre line lies one tyre thickness inside r, so the tread ends exactly at
        // the tuning's wheel radius and the tyre's inner edge at r - 2 × tyre. The other wheels
        // place their tyres by the same rule and measure rim and spokes from that inner edge.
        w.Ring(Vector3.Zero, r - tyre, tyre, Tyre);
        w.Ring(Vector3.Zero, r - tyre * 1.1f, tyre * 0.55f, Color.FromHex(0xE8DFC6), 36, 6); // cream wall
        w.Ring(Vector3.Zero, r - 2f * tyre - 0.008f, 0.01f, Steel, 36, 6);
        // The spokes start at 0.025, inside the hub of radius 0.026, and end at r - 0.056, inside
        // the rim that spans r - 0.062 to r - 0.042, so both ends are hidden.
        w.Spokes(Vector3.Zero, 20, 0.025f, r - 2f * tyre - 0.012f, 0.028f, 0.0026f, Steel);
        w.Disc(Vector3.Zero, 0.026f, 0.1f, MeshAxis.X, Steel, 12);
        return w;
    }

    // ------------------------------------------------------------------ BMX

    private static BikeModelMeshes Bmx(BikeTuning t)
    {
        var chrome = Color.FromHex(0xDCE1E8);
        var orange = Color.FromHex(0xFF7A1A);
        // The shortest wheelbase of the four, with axles at z -0.48 and 0.48. The saddle is only
        // 0.46 up the seat line against a seat tube of 0.33, so little seat post shows.
        var L = new BikeLayout(t.wheelRadius, 0.96f, 16f, 0.36f, 0.13f, new Vector3(0, 0.30f, -0.12f), 24f, 0.33f, 0.46f);
        float r = L.WheelRadius;

        var frame = new MeshKit();
        frame.Tube(L.HeadBottom - L.HeadAxis * 0.02f, L.HeadTop + L.HeadAxis * 0.01f, 0.026f, chrome);
        frame.Tube(L.Head(0.8f), L.SeatCluster, 0.021f, chrome);
        frame.Tube(L.Head(0.15f), L.BottomBracket, 0.023f, chrome);
        frame.Tube(L.BottomBracket, L.SeatCluster + new Vector3(0, 0.03f, 0), 0.02f, chrome);
        // The ball is wider than the tubes that meet at the bracket and covers their open ends.
        frame.Ball(L.BottomBracket, 0.032f, chrome);
        Stays(frame, L, 0.015f, 0.013f, chrome);
        // Gusset and frame pads.
        frame.Box(Vector3.Lerp(L.Head(0.8f), L.SeatCluster, 0.35f) + new Vector3(0, 0.03f, 0), new Vector3(0.07f, 0.06f, 0.22f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, Slope(L.Head(0.8f), L.SeatCluster)), orange);
        frame.Tube(L.SeatCluster, L.Saddle - new Vector3(0, 0.04f, 0), 0.013f, chrome);
        Saddle(frame, L.Saddle + new Vector3(0, 0.01f, -0.01f), 0.14f, 0.23f, 0.05f, orange);
        // Rear pegs.
        frame.Disc(L.RearAxle + new Vector3(0.1f, 0, 0), 0.019f, 0.1f, MeshAxis.X, chrome, 12);
        frame.Disc(L.RearAxle + new Vector3(-0.1f, 0, 0), 0.019f, 0.1f, MeshAxis.X, chrome, 12);
        Chain(frame, L, 0.07f);

        var bars = new MeshKit();
        var stem = L.HeadAxis * 0.05f;
        bars.Box(stem + new Vector3(0, 0, -0.02f), new Vector3(0.09f, 0.05f, 0.08f), orange);
        foreach (float s in new[] { -1f, 1f })
            bars.Tube(stem + new Vector3(0.11f * s, 0, -0.02f), stem + new Vector3(0.27f * s, 0.23f, -0.08f), 0.012f, chrome);
        bars.Tube(stem + new Vector3(-0.16f, 0.1f, -0.04f), stem + new Vector3(0.16f, 0.1f, -0.04f), 0.011f, chrome);
        bars.Tube(stem + new Vector3(-0.27f, 0.23f, -0.08f), stem + new Vector3(0.27f, 0.23f, -0.08f), 0.012f, chrome);
        bars.Capsule(stem + new Vector3(0, 0.1f, -0.04f), 0.022f, 0.22f, MeshAxis.X, orange); // crossbar pad
        // The grip's centre lies 0.06 beyond the end of the top tube at x 0.27. At a length of
        // 0.13 it reaches back to about 0.265 and so covers the tube's end.
        var gripL = stem + new Vector3(-0.33f, 0.23f, -0.08f);
        var gripR = stem + new Vector3(0.33f, 0.23f, -0.08f);
        bars.Capsule(gripL, 0.02f, 0.13f, MeshAxis.X, orange);
        bars.Capsule(gripR, 0.02f, 0.13f, MeshAxis.X, orange);
        // Number plate.
        bars.Box(stem + new Vector3(0, 0.14f, 0.03f), new Vector3(0.2f, 0.16f, 0.01f), Color.FromHex(0xF5F5F5));
        // The plate's front face is at 0.03 + 0.005 = 0.035, and this patch starts there and ends
        // at 0.039, so it shows in front of the plate.
        bars.Box(stem + new Vector3(0, 0.14f, 0.037f), new Vector3(0.07f, 0.1f, 0.004f), orange);

        var fork = new MeshKit();
        RigidFork(fork, L, 0.015f, chrome);
        // The front pegs are placed about the fork's own origin, the front axle, so they turn with
        // the steering; the rear ones belong to the frame.
        fork.Disc(new Vector3(0.1f, 0, 0), 0.019f, 0.1f, MeshAxis.X, chrome, 12);
        fork.Disc(new Vector3(-0.1f, 0, 0), 0.019f, 0.1f, MeshAxis.X, chrome, 12);
        fork.Arc(Vector3.Zero, r + 0.055f, 0.1f, 0.01f, 55f, 120f, orange, 6);

        var front = MagWheel(r, orange);
        var rear = MagWheel(r, orange);
        rear.Disc(new Vector3(0.05f, 0, 0), 0.035f, 0.012f, MeshAxis.X, chrome, 14);

        var crank = Crank(0.175f, 0.075f, orange, chrome, out var pl, out var pr);
        return new BikeModelMeshes
        {
            Name = "BMX", Layout = L, Paint = orange,
            Frame = frame.Build("bmx frame"), Bars = bars.Build("bmx bars"), Fork = fork.Build("bmx fork"),
            FrontWheel = front.Build("bmx front wheel"), RearWheel = rear.Build("bmx rear wheel"), Crank = crank.Build("bmx crank"),
            Seat = L.Saddle + new Vector3(0, 0.035f, -0.01f), GripLeft = gripL, GripRight = gripR, PedalLeft = pl, PedalRight = pr,
        };
    }

    private static MeshKit MagWheel(float r, Color spoke)
    {
        var w = new MeshKit();
        // The fat tyre uses up 0.096 of the radius, and the spokes end 0.03 further in, so their
        // length stays positive only for a wheel radius above 0.126.
        float tyre = 0.048f;
        w.Ring(Vector3.Zero, r - tyre, tyre, Tyre, 36, 12);
        w.Ring(Vector3.Zero, r - 2f * tyre - 0.01f, 0.016f, spoke, 36, 8);
        // Five broad spokes.
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5f;
            var dir = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
            float len = r - 2f * tyre - 0.03f;
            // A box is placed by its centre, so half the length puts its inner end on the axle and
            // its outer end at len. Radial turns its long y axis onto dir: at a = 0, dir is +z and
            // the box gets a quarter turn about x. The hub disc covers the point where the five
            // boxes cross.
            w.Box(dir * len * 0.5f, new Vector3(0.03f, len, 0.035f), Radial(a), spoke);
        }
        w.Disc(Vector3.Zero, 0.04f, 0.1f, MeshAxis.X, spoke, 14);
        return w;
    }

    // ------------------------------------------------------------------ mountain bike

    private static BikeModelMeshes Mountain(BikeTuning t)
    {
        var green = Color.FromHex(0x43B02A);
        var dark = Color.FromHex(0x1E2320);
        // The fork length of 0.52 is the whole distance from axle to head tube, shared here
        // between the lowers in the fork mesh and the stanchions in the bars mesh.
        var L = new BikeLayout(t.wheelRadius, 1.13f, 23f, 0.52f, 0.13f, new Vector3(0, 0.33f, -0.12f), 20f, 0.43f, 0.70f);
        float r = L.WheelRadius;

        var frame = new MeshKit();
        frame.Tube(L.HeadBottom - L.HeadAxis * 0.02f, L.HeadTop + L.HeadAxis * 0.01f, 0.028f, dark);
        frame.Tube(L.Head(0.8f), L.SeatCluster + new Vector3(0, 0.03f, 0), 0.02f, green);
        frame.Tube(L.Head(0.2f), L.BottomBracket, 0.029f, green);
        frame.Tube(L.BottomBracket, L.SeatCluster + new Vector3(0, 0.05f, 0), 0.019f, green);
        frame.Ball(L.BottomBracket, 0.034f, dark);
        Stays(frame, L, 0.013f, 0.014f, green);
        frame.Tube(L.SeatCluster, L.Saddle - new Vector3(0, 0.04f, 0), 0.015f, dark);
        Saddle(frame, L.Saddle + new Vector3(0, 0.01f, -0.02f), 0.15f, 0.27f, 0.04f, dark);
        // Down-tube graphic and rear brake calliper.
        frame.Box(Vector3.Lerp(L.Head(0.2f), L.BottomBracket, 0.5f), new Vector3(0.062f, 0.02f, 0.25f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, Slope(L.Head(0.2f), L.BottomBracket)), Color.FromHex(0xF2F2F2));
        // On the left, where the wheel carries its brake disc: the box spans x -0.085 to -0.055
        // and the disc sits at -0.06, so the calliper straddles its edge while the disc turns
        // through it.
        frame.Box(L.RearAxle + new Vector3(-0.07f, 0.08f, 0.05f), new Vector3(0.03f, 0.05f, 0.06f), dark);
        Chain(frame, L, 0.085f);

        var bars = new MeshKit();
        var stem = L.HeadAxis * 0.04f + new Vector3(0, 0.01f, 0.07f);
        bars.Tube(-L.HeadAxis * 0.02f, L.HeadAxis * 0.04f, 0.017f, dark);
        bars.Tube(L.HeadAxis * 0.04f, stem, 0.016f, dark);
        foreach (float s in new[] { -1f, 1f })
            bars.Bent(0.012f, dark, stem, stem + new Vector3(0.09f * s, 0.03f, 0), stem + new Vector3(0.38f * s, 0.05f, -0.03f));
        // Lies on the outer stretch of the bar, 0.04 in from its end. At x 0.34 that stretch is
        // 0.25 / 0.29, or 86 percent, of the way along, which gives a height near 0.05 and a z
        // near -0.027.
        var gripL = stem + new Vector3(-0.34f, 0.05f, -0.027f);
        var gripR = stem + new Vector3(0.34f, 0.05f, -0.027f);
        bars.Capsule(gripL, 0.018f, 0.12f, MeshAxis.X, green);
        bars.Capsule(gripR, 0.018f, 0.12f, MeshAxis.X, green);
        // Suspension fork: crown and stanchions turn with the bars and slide into the lowers.
        var crown = -L.HeadAxis * L.HeadLength;
        bars.Box(crown - L.HeadAxis * 0.02f, new Vector3(0.17f, 0.04f, 0.06f), dark);
        // The stanchions reach 0.24 down from the crown, which leaves 0.52 - 0.24 = 0.28 to the
        // axle, while the lowers in the fork mesh reach up 0.30. The two overlap by 0.02 at rest,
        // and more as the suspension compresses. Both meshes must use the same x of 0.065 for the
        // legs to line up.
        foreach (float x in new[] { -0.065f, 0.065f })
            bars.Tube(crown + new Vector3(x, 0, 0), crown + new Vector3(x, 0, 0) - L.HeadAxis * 0.24f, 0.016f, Color.FromHex(0xD4A017));

        var fork = new MeshKit();
        float lowers = 0.3f;
        foreach (float x in new[] { -0.065f, 0.065f })
            fork.Tube(new Vector3(x, -0.01f, 0), new Vector3(x, 0, 0) + L.HeadAxis * lowers, 0.023f, dark);
        // The brace joins the lowers 0.03 below their tops and is part of the same mesh, so it
        // moves with them and keeps the two legs tied.
        fork.Bent(0.014f, green, new Vector3(-0.065f, 0, 0) + L.HeadAxis * (lowers - 0.03f),
            new Vector3(0, 0, 0.035f) + L.HeadAxis * (lowers + 0.02f), new Vector3(0.065f, 0, 0) + L.HeadAxis * (lowers - 0.03f));
        fork.Box(new Vector3(-0.075f, 0.07f, 0.05f), new Vector3(0.03f, 0.05f, 0.06f), dark);
        fork.Arc(Vector3.Zero, r + 0.05f, 0.09f, 0.01f, 60f, 125f, dark, 6);

        var front = KnobblyWheel(r, dark);
        var rear = KnobblyWheel(r, dark);
        rear.Disc(new Vector3(0.05f, 0, 0), 0.06f, 0.02f, MeshAxis.X, DarkMetal, 16);

        var crank = Crank(0.17f, 0.085f, dark, DarkMetal, out var pl, out var pr);
        return new BikeModelMeshes
        {
            Name = "Mountain", Layout = L, Paint = green,
            Frame = frame.Build("mountain frame"), Bars = bars.Build("mountain bars"), Fork = fork.Build("mountain fork"),
            FrontWheel = front.Build("mountain front wheel"), RearWheel = rear.Build("mountain rear wheel"), Crank = crank.Build("mountain crank"),
            Seat = L.Saddle + new Vector3(0, 0.03f, -0.02f), GripLeft = gripL, GripRight = gripR, PedalLeft = pl, PedalRight = pr,
        };
    }

    private static MeshKit KnobblyWheel(float r, Color rim)
    {
        var w = new MeshKit();
        float tyre = 0.035f;
        w.Ring(Vector3.Zero, r - tyre, tyre, Tyre, 36, 12);
        // Knobs round the tread, staggered left and right.
        for (int i = 0; i < 36; i++)
        {
            float a = MathF.Tau * i / 36f;
            var dir = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
            // Odd and even knobs go to opposite sides. The count of 36 is even, so the pattern
            // also alternates where the last knob meets the first.
            float x = (i % 2 == 0 ? 1f : -1f) * 0.016f;
            // The box is 0.016 tall along the radius and centred 0.004 inside r, so each knob
            // stands 0.004 beyond the wheel radius and is sunk into the tyre at its foot.
            w.Box(dir * (r - 0.004f) + new Vector3(x, 0, 0), new Vector3(0.022f, 0.016f, 0.02f), Radial(a), Tyre);
        }
        w.Ring(Vector3.Zero, r - 2f * tyre - 0.008f, 0.011f, rim, 36, 6);
        w.Spokes(Vector3.Zero, 24, 0.03f, r - 2f * tyre - 0.012f, 0.03f, 0.0028f, Steel);
        w.Disc(Vector3.Zero, 0.03f, 0.11f, MeshAxis.X, rim, 12);
        w.Disc(new Vector3(-0.06f, 0, 0), 0.08f, 0.004f, MeshAxis.X, Steel, 20); // brake disc
        return w;
    }

    // ------------------------------------------------------------------ road racer

    private static BikeModelMeshes Road(BikeTuning t)
    {
        var red = Color.FromHex(0xD7263D);
        var white = Color.FromHex(0xF4F4F4);
        // The saddle ends up at 0.27 + 0.76 × cos 17° = 1.00 above the ground, and the seat post
        // bridges the 0.20 between it and the seat cluster.
        var L = new BikeLayout(t.wheelRadius, 1.0f, 18f, 0.40f, 0.16f, new Vector3(0, 0.27f, -0.10f), 17f, 0.56f, 0.76f);
        float r = L.WheelRadius;

        var frame = new MeshKit();
        frame.Tube(L.HeadBottom - L.HeadAxis * 0.02f, L.HeadTop + L.HeadAxis * 0.01f, 0.022f, red);
        frame.Tube(L.Head(0.85f), L.SeatCluster + new Vector3(0, 0.02f, 0), 0.016f, red);
        // The white band below lies on this same line, so it repeats these two end points. Its
        // radius is 0.0015 larger, without which it would be buried in the tube.
        frame.Tube(L.Head(0.15f), L.BottomBracket, 0.022f, red);
        frame.Tube(L.BottomBracket, L.SeatCluster + new Vector3(0, 0.03f, 0), 0.017f, red);
        frame.Ball(L.BottomBracket, 0.028f, red);
        Stays(frame, L, 0.011f, 0.01f, white);
        // White band on the down tube.
        frame.Tube(Vector3.Lerp(L.Head(0.15f), L.BottomBracket, 0.38f), Vector3.Lerp(L.Head(0.15f), L.BottomBracket, 0.6f), 0.0235f, white);
        frame.Tube(L.SeatCluster, L.Saddle - new Vector3(0, 0.03f, 0), 0.012f, Black);
        Saddle(frame, L.Saddle + new Vector3(0, 0.005f, -0.01f), 0.13f, 0.27f, 0.032f, Black);
        // Bottle on the down tube.
        frame.Capsule(Vector3.Lerp(L.Head(0.15f), L.BottomBracket, 0.55f) + new Vector3(0, 0.06f, -0.02f), 0.033f, 0.2f, MeshAxis.Y, white);
        Chain(frame, L, 0.11f);

        var bars = new MeshKit();
        // The centre of the bar, ahead of the head tube on a short stem. The bar, the hoods and
        // the grips are all offsets from it, so moving the clamp moves them together.
        var clamp = L.HeadAxis * 0.03f + new Vector3(0, 0.02f, 0.11f);
        bars.Tube(-L.HeadAxis * 0.02f, L.HeadAxis * 0.03f, 0.014f, Black);
        bars.Tube(L.HeadAxis * 0.03f, clamp, 0.014f, Black);
        bars.Tube(clamp + new Vector3(-0.21f, 0, 0), clamp + new Vector3(0.21f, 0, 0), 0.012f, white);
        foreach (float s in new[] { -1f, 1f })
        {
            float x = 0.21f * s;
            // Each drop runs forward from the bar's end, curves down and comes back towards the
            // rider, ending 0.13 below the clamp.
            bars.Bent(0.012f, white,
                clamp + new Vector3(x, 0, 0), clamp + new Vector3(x, 0.005f, 0.08f), clamp + new Vector3(x, -0.05f, 0.12f),
                clamp + new Vector3(x, -0.12f, 0.08f), clamp + new Vector3(x, -0.13f, -0.03f));
            bars.Box(clamp + new Vector3(x, 0.025f, 0.085f), new Vector3(0.03f, 0.05f, 0.05f), Black); // brake hood
        }
        // The hands go on the brake hoods, whose centres are at height 0.025 and z 0.085, and not
        // down on the drops.
        var gripL = clamp + new Vector3(-0.21f, 0.02f, 0.075f);
        var gripR = clamp + new Vector3(0.21f, 0.02f, 0.075f);

        var fork = new MeshKit();
        RigidFork(fork, L, 0.013f, white);
        fork.Box(L.HeadAxis * (L.ForkLength - 0.03f) + new Vector3(0, 0, 0.03f), new Vector3(0.04f, 0.03f, 0.05f), Black); // calliper
        fork.Arc(Vector3.Zero, r + 0.03f, 0.04f, 0.008f, 40f, 120f, Black, 6);

        var front = RoadWheel(r);
        var rear = RoadWheel(r);
        rear.Disc(new Vector3(0.05f, 0, 0), 0.05f, 0.03f, MeshAxis.X, Steel, 16);

        var crank = Crank(0.172f, 0.11f, Black, Steel, out var pl, out var pr);
        return new BikeModelMeshes
        {
            Name = "Road", Layout = L, Paint = red,
            Frame = frame.Build("road frame"), Bars = bars.Build("road bars"), Fork = fork.Build("road fork"),
            FrontWheel = front.Build("road front wheel"), RearWheel = rear.Build("road rear wheel"), Crank = crank.Build("road crank"),
            Seat = L.Saddle + new Vector3(0, 0.02f, -0.01f), GripLeft = gripL, GripRight = gripR, PedalLeft = pl, PedalRight = pr,
        };
    }

    private static MeshKit RoadWheel(float r)
    {
        var w = new MeshKit();
        float tyre = 0.012f;
        w.Ring(Vector3.Zero, r - tyre, tyre, Tyre, 40, 8);
        // Deep carbon rim with a white band.
        w.Ring(Vector3.Zero, r - 2f * tyre - 0.018f, 0.02f, Black, 40, 8);
        w.Ring(Vector3.Zero, r - 2f * tyre - 0.012f, 0.0205f, Color.FromHex(0xF4F4F4), 40, 4);
        // The spokes end at r - 0.059, just inside the deep rim, whose inner edge is at r - 0.062.
        w.Spokes(Vector3.Zero, 18, 0.022f, r - 2f * tyre - 0.035f, 0.025f, 0.0022f, Steel);
        w.Disc(Vector3.Zero, 0.022f, 0.1f, MeshAxis.X, Black, 12);
        return w;
    }

    // ------------------------------------------------------------------ shared parts

    /// <summary>Chainstays from the bottom bracket and seat stays from the seat cluster to the rear axle, both sides.</summary>
    private static void Stays(MeshKit k, BikeLayout L, float chainstay, float seatstay, Color color)
    {
        foreach (float x in new[] { -0.06f, 0.06f })
        {
            // The stays meet the axle 0.06 out on each side, leaving room for the hub between
            // them, and draw in towards the frame: to 0.03 at the bottom bracket and 0.018 at the
            // seat cluster.
            var axle = L.RearAxle + new Vector3(x, 0, 0);
            k.Tube(L.BottomBracket + new Vector3(x * 0.5f, 0, 0), axle, chainstay, color);
            k.Tube(L.SeatCluster + new Vector3(x * 0.3f, -0.02f, 0), axle, seatstay, color);
        }
    }

    /// <summary>A saddle: a broad, rounded back narrowing to a nose, on short rails.</summary>
    private static void Saddle(MeshKit k, Vector3 at, float width, float length, float thickness, Color color)
    {
        k.Box(at + new Vector3(0, 0, -length * 0.22f), new Vector3(width, thickness, length * 0.5f), color);
        k.Capsule(at + new Vector3(0, 0, -length * 0.47f), thickness * 0.5f, width, MeshAxis.X, color);
        // The nose runs from the middle to 0.5 of the length, and the back box ends at 0.03, so
        // the two overlap. Being a tenth thinner, the nose keeps its faces clear of the back's.
        k.Box(at + new Vector3(0, -thickness * 0.05f, length * 0.25f), new Vector3(width * 0.38f, thickness * 0.9f, length * 0.5f), color);
        k.Tube(at + new Vector3(0, -thickness * 0.5f, -length * 0.35f), at + new Vector3(0, -thickness * 0.9f, length * 0.4f), 0.005f, DarkMetal, 4);
    }

    /// <summary>The two runs of chain on the right side, from the chainring to the rear cog.</summary>
    private static void Chain(MeshKit k, BikeLayout L, float ring)
    {
        // Just inside the chainring, which Crank puts at x 0.06. The chain is part of the frame
        // mesh, so it stays still while the crank and the cog turn.
        var x = new Vector3(0.055f, 0, 0);
        k.Tube(L.BottomBracket + x + new Vector3(0, ring, 0), L.RearAxle + x + new Vector3(0, 0.045f, 0), 0.005f, DarkMetal, 4);
        k.Tube(L.BottomBracket + x + new Vector3(0, -ring, 0), L.RearAxle + x + new Vector3(0, -0.045f, 0), 0.005f, DarkMetal, 4);
    }

    /// <summary>A rigid fork from the front axle up to the crown under the head tube.</summary>
    private static void RigidFork(MeshKit k, BikeLayout L, float radius, Color color)
    {
        var top = L.HeadAxis * L.ForkLength;
        foreach (float x in new[] { -0.05f, 0.05f })
            k.Tube(new Vector3(x, 0, 0), top + new Vector3(x * 0.9f, 0, 0), radius, color);
        k.Box(top, new Vector3(0.13f, 0.03f, 0.05f), color);
        // Runs through the head tube and 0.02 out of its top. It is thinner than the head tube, so
        // only its ends can show, and it turns inside with the steering.
        k.Tube(top, top + L.HeadAxis * (L.HeadLength + 0.02f), radius * 0.9f, color);
    }

    /// <summary>
    /// Crank arms, spindle, chainring and pedals about the bottom bracket. At rest the right arm
    /// points down and the left one up; the pedal centres come back for the rider's feet.
    /// </summary>
    private static MeshKit Crank(float arm, float ring, Color armColor, Color ringColor, out Vector3 pedalLeft, out Vector3 pedalRight)
    {
        var k = new MeshKit();
        k.Disc(Vector3.Zero, 0.016f, 0.17f, MeshAxis.X, DarkMetal, 10);
        // Centred half an arm from the axis, so the arm runs from the bracket to the pedal; the
        // spindle's 0.17 width ends in the middle of both arms.
        k.Box(new Vector3(0.085f, -arm * 0.5f, 0), new Vector3(0.016f, arm, 0.03f), armColor);
        k.Box(new Vector3(-0.085f, arm * 0.5f, 0), new Vector3(0.016f, arm, 0.03f), armColor);
        k.Ring(new Vector3(0.06f, 0, 0), ring, 0.006f, ringColor, 28, 6);
        k.Disc(new Vector3(0.06f, 0, 0), ring * 0.55f, 0.008f, MeshAxis.X, ringColor, 5);
        // The pedal's centre is 0.135 out and its width 0.09, so its inner edge at 0.09 just
        // overlaps the arm, which ends at 0.093. The pedals are part of the crank mesh, so they
        // turn with it as one piece.
        pedalRight = new Vector3(0.135f, -arm, 0);
        pedalLeft = new Vector3(-0.135f, arm, 0);
        k.Box(pedalRight, new Vector3(0.09f, 0.022f, 0.065f), Black);
        k.Box(pedalLeft, new Vector3(0.09f, 0.022f, 0.065f), Black);
        return k;
    }

    /// <summary>The turn about x that lays a box's y axis along the wheel's radius at angle a (radians from +z toward +y).</summary>
    private static Quaternion Radial(float a) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f - a);

    /// <summary>The pitch (radians, about x) that lays a box's z axis along the line from a to b.</summary>
    private static float Slope(Vector3 a, Vector3 b) => MathF.Atan2(-(b.Y - a.Y), b.Z - a.Z);
}
