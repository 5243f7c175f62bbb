/*
 * Populates a GameWorld with everything a CourseDefinition describes. Build is the entry: it
 * computes the layout and style, then runs private steps that create objects and record in one
 * shared CourseBuild what the scene needs later, such as the start, outline and checkpoints. An
 * arena gets a flat fenced ground; other courses go through Track, Floor and Markers, which read
 * the layout's samples and markers. Props and scenery follow on both paths. Order matters, because
 * the arena's start is chosen around its props and the triangle count walks the finished tree.
 */
using System.Numerics;
using Torvik.Game.Courses;
using Torvik.Game.Languages;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Physics;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Scenes.Course;

/// <summary>
/// Turns a course into scene objects: the track surface with its colliders, ramps, planks,
/// walls, supports, the floor and the kill volume under every drop, the checkpoint gates,
/// obstacles and moving hazards (built by <see cref="TrackKit"/>), props, scenery and the lighting.
/// </summary>
public static class CourseGeometry
{
    /// <summary>
    /// Throws CourseFileException from Floor when the track lies too low, or from here when the
    /// meshes exceed the triangle budget. Either way the world already holds the objects made up to
    /// that point.
    /// </summary>
    public static CourseBuild Build(GameWorld world, CourseDefinition course)
    {
        var layout = TrackLayout.Build(course);
        var style = ThemeStyle.For(course.Theme, course.Floor);
        var build = new CourseBuild { Course = course, Layout = layout, Style = style };
        // Triangles starts its walk here, so a mesh parented elsewhere would escape the budget.
        // The environment and the sun stay outside this tree.
        var root = new GameObject(world, "Course");

        Lighting(world, style);
        if (course.Arena) Arena(world, root, build);
        else
        {
            Track(world, root, build);
            Floor(world, root, build);
            Markers(world, root, build);
        }
        // Must come before the choice of start, which works from the ground the props cover and
        // from the start that Arena has already stored. On a track course the list goes unused.
        var props = Props(world, root, build);
        if (course.Arena)
        {
            // The free ride starts facing open ground, whatever the arena's props are.
            (build.StartPosition, build.StartHeading) = ArenaStart.Choose(props, course.ArenaSize, build.StartPosition, build.StartHeading);
        }
        Scenery(world, root, build);
        int triangles = Triangles(root);
        if (triangles > CourseLoader.MaxTriangles)
            throw new CourseFileException(course.Source, -1, "", $"its meshes hold {triangles} triangles; the triangle budget of a course is {CourseLoader.MaxTriangles}", Tx.CourseFile.TooManyTriangles, triangles, CourseLoader.MaxTriangles);
        return build;
    }

    /// <summary>Triangles of every mesh drawn and every solid mesh under <paramref name="root"/>.</summary>
    public static int Triangles(GameObject root)
    {
        // A long, so that a huge total cannot wrap round to a negative number and pass the budget
        // check; the return clamps it to the int range.
        long sum = 0;
        var stack = new Stack<Transform>();
        stack.Push(root.transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            foreach (var c in t.gameObject.components)
            {
                // A surface both drawn and solid counts twice: a strip of 400 triangles with a
                // renderer and a MeshCollider adds 800. A mesh shared by several renderers counts
                // once for each, while box colliders add nothing.
                if (c is MeshRenderer { mesh: { } mesh }) sum += mesh.triangleCount;
                else if (c is MeshCollider collider) sum += collider.triangleCount;
            }
            foreach (var child in t.childrenView) stack.Push(child);
        }
        return (int)Math.Min(sum, int.MaxValue);
    }

    // ---- Light and sky ----

    private static void Lighting(GameWorld world, ThemeStyle s)
    {
        var env = new GameObject(world, "Environment").AddComponent<SceneEnvironment>();
        env.ambient = s.Ambient;
        env.skyTop = s.SkyTop;
        env.skyHorizon = s.SkyHorizon;
        env.skyGround = s.Ground.Scale(0.6f);
        env.fogColor = s.Fog;
        env.fogStart = s.FogStart;
        env.fogEnd = s.FogEnd;
        // The same colour goes to the directional light below; change both together or the
        // environment and the light will disagree.
        env.sunColor = s.Sun;
        var sun = new GameObject(world, "Sun");
        sun.transform.rotation = Mathf.Euler(s.SunPitch, s.SunYaw, 0);
        var light = sun.AddComponent<DirectionalLight>();
        light.color = s.Sun;
        light.intensity = s.SunIntensity;
    }

    // ---- The track ----

    /// <summary>
    /// Height of the side walls, metres: above the underside of every bike's body box (0.49 m at
    /// most), so the body meets a wall and slides along it, where a lower kerb let the wheels
    /// climb over it and the bike drop off beside the track.
    /// </summary>
    internal const float WallHeight = 0.7f;

    /// <summary>
    /// Friction of the side walls against the bike's body. At the usual 0.6 a bike leaning on a
    /// wall with the pedal held and the bar turned toward it slowed from 28 to 4 km/h and crawled
    /// there (a new player stopped dead under the finish banner); a little friction still costs a
    /// scrape some speed.
    /// </summary>
    internal const float WallFriction = 0.1f;

    private static void Track(GameWorld world, GameObject root, CourseBuild b)
    {
        var samples = b.Layout.Samples;
        var s = b.Style;
        var road = new Material(s.Track) { texture = TextureKind.Stripes, color2 = s.Track2, textureScale = 0.5f };
        var plank = new Material(new Color(0.62f, 0.45f, 0.28f)) { texture = TextureKind.Stripes, color2 = new Color(0.5f, 0.35f, 0.2f), textureScale = 2.5f };
        var edge = new Material(s.Edge);
        var pillar = new Material(s.Track2.Scale(0.8f));

        // Runs of surface of one kind (plank or road), broken at gaps.
        int i = 0;
        // Numbers the object names. Planks and road share the count, so a course may hold Track 0,
        // Plank 1, Track 2.
        int run = 0;
        while (i < samples.Count - 1)
        {
            // The stretch between two samples belongs to the later one, whose Surface and Kind
            // decide whether and how it is built. Gaps are passed one sample at a time.
            if (!samples[i + 1].Surface) { i++; continue; }
            bool isPlank = samples[i + 1].Kind == PieceKind.Plank;
            // The run opens with the sample before its first surface sample, whatever that one's
            // own kind, so the strip begins where the previous piece ended.
            var pts = new List<StripPoint> { Point(samples[i]) };
            int j = i + 1;
            while (j < samples.Count && samples[j].Surface && (samples[j].Kind == PieceKind.Plank) == isPlank)
            {
                pts.Add(Point(samples[j]));
                j++;
            }
            if (pts.Count >= 2)
            {
                var mesh = MeshBuilder.Strip(pts, 0f, isPlank ? 0.25f : 0.6f);
                var go = new GameObject(world, isPlank ? $"Plank {run}" : $"Track {run}") { layer = Torvik.Platform.Layers.Ground };
                go.transform.SetParent(root.transform, false);
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = mesh;
                r.material = isPlank ? plank : road;
                r.castShadow = false;
                // The collider takes the drawn mesh's own triangles, so the surface ridden on
                // matches the one seen.
                go.AddComponent<MeshCollider>().SetTriangles(mesh.positions, mesh.indices);
                if (!isPlank) EdgeLines(world, go, pts, edge);
                if (!isPlank) Walls(world, go, b.Course, samples, i, pts, pillar);
                run++;
            }
            // Goes back to the run's last sample so that the next run shares it and no crack opens
            // between them. With road at samples 1 to 3 and plank at 4 and 5, the first run takes
            // 0 to 3 and leaves j at 4; i becomes 3 and the plank run takes 3 to 5. Taking at
            // least i + 1 keeps the loop moving.
            i = Math.Max(i + 1, j - 1);
        }

        // Supports from the track down to the floor, every so often.
        if (b.Course.Elevation > 1f && b.Course.Floor != "none")
        {
            // One unit tall, so a support's Y scale is its height and one mesh serves them all.
            var pillarMesh = MeshBuilder.Box(new Vector3(0.5f, 1f, 0.5f));
            for (int k = 8; k < samples.Count; k += 14)
            {
                var p = samples[k];
                if (!p.Surface) continue;
                // Height of the road's underside: the bed (position less lift) minus the 0.6
                // thickness given to road strips above. Supports shorter than half a metre are
                // left out.
                float h = p.Position.Y - p.Lift - 0.6f;
                if (h < 0.5f) continue;
                var go = new GameObject(world, "Support");
                go.transform.SetParent(root.transform, false);
                // Makes the support span from y = -1 up to h. For h = 4 the centre is 1.5 and the
                // height 5, so it runs from -1 to 4, its foot buried in the ground, whose top
                // Floor puts at -0.5.
                go.transform.position = new Vector3(p.Position.X, h * 0.5f - 0.5f, p.Position.Z);
                go.transform.localScale = new Vector3(1f, h + 1f, 1f);
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = pillarMesh;
                r.material = pillar;
            }
        }

        // Ramps on the track bed.
        var rampMat = new Material(s.Accent) { texture = TextureKind.Stripes, color2 = s.Accent.Scale(0.75f), textureScale = 1f };
        foreach (var m in b.Layout.Markers)
        {
            // Ramps are built here with the surface; Markers later handles checkpoints, obstacles
            // and hazards and passes over ramps.
            if (m.Piece.Kind != PieceKind.Ramp) continue;
            var size = new Vector3(m.Width, m.Piece.Rise, m.Piece.Length);
            var mesh = MeshBuilder.Wedge(size);
            var go = new GameObject(world, "Ramp") { layer = Torvik.Platform.Layers.Ground };
            go.transform.SetParent(root.transform, false);
            var fwd = Forward(m.Heading);
            // The marker is the ramp's foot but the wedge is placed by its centre, so it moves
            // half the length forward and half the rise up: a ramp 6 long and 1.5 high sits 3
            // ahead and 0.75 up.
            go.transform.position = m.Position + fwd * (m.Piece.Length * 0.5f) + new Vector3(0, m.Piece.Rise * 0.5f, 0);
            go.transform.rotation = Mathf.Euler(0, m.Heading, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = rampMat;
            go.AddComponent<MeshCollider>().SetTriangles(mesh.positions, mesh.indices);
        }

        // The outline keeps the samples' positions with their lift, unlike the strip points, which
        // have it taken off.
        foreach (var smp in samples) b.Outline.Add(smp.Position);
        // Heading 0 looks along +Z, so starting 2.5 back on that axis leaves the bike facing the
        // layout's start.
        b.StartPosition = b.Layout.Start - new Vector3(0, 0, 2.5f);
        b.StartHeading = 0f;
    }

    /// <summary>
    /// Side walls beside the pieces of a run of road (<paramref name="pts"/>, from sample
    /// <paramref name="first"/> on) that ask for them, one wall object per stretch, reaching a
    /// metre past each end so that walls of neighbouring pieces meet.
    /// </summary>
    private static void Walls(GameWorld world, GameObject parent, CourseDefinition c, IReadOnlyList<TrackSample> samples,
        int first, List<StripPoint> pts, Material mat)
    {
        // Relies on pts[k] having been made from samples[first + k] with none skipped; dropping a
        // point in Track would pair walls with the wrong pieces. A negative PieceIndex means no
        // piece, hence no wall.
        bool Walled(int k)
        {
            int p = samples[first + k].PieceIndex;
            return p >= 0 && c.Pieces[p].Walls;
        }
        int m = 0;
        while (m < pts.Count)
        {
            if (!Walled(m)) { m++; continue; }
            int end = m;
            while (end + 1 < pts.Count && Walled(end + 1)) end++;
            // Widens the stretch by one point at each end, clamped to the run. With walled points
            // 3 to 5 in a run of 10, the wall takes points 2 to 6. A stretch that still has a
            // single point makes no wall.
            int from = Math.Max(0, m - 1), to = Math.Min(pts.Count - 1, end + 1);
            if (to > from) Wall(world, parent, pts.GetRange(from, to - from + 1), mat);
            m = end + 1;
        }
    }

    private static void Wall(GameWorld world, GameObject parent, List<StripPoint> pts, Material mat)
    {
        // The surface is left out because the road strip under these walls already provides it.
        var mesh = MeshBuilder.Strip(pts, WallHeight, 0.6f, surface: false);
        var go = new GameObject(world, "Walls") { layer = Torvik.Platform.Layers.Ground };
        go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = mat;
        r.castShadow = false;
        var collider = go.AddComponent<MeshCollider>();
        collider.SetTriangles(mesh.positions, mesh.indices);
        // The walls have a collider of their own, so this low friction does not reach the road.
        collider.friction = WallFriction;
        // SideWall receives the centre line of the track at bed height, the points the strip was
        // built from, not the edges where the walls stand.
        go.AddComponent<SideWall>().line = pts.Select(p => p.position).ToArray();
    }

    /// <summary>
    /// Turns a sample into a strip point on the track bed by taking off its lift; width and bank
    /// pass through unchanged.
    /// </summary>
    private static StripPoint Point(TrackSample s) => new(s.Position - new Vector3(0, s.Lift, 0), s.Width, s.Bank);

    /// <summary>Bright lines along both edges so the rider can read the track's width.</summary>
    private static void EdgeLines(GameWorld world, GameObject parent, List<StripPoint> pts, Material mat)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            var line = new List<StripPoint>(pts.Count);
            for (int k = 0; k < pts.Count; k++)
            {
                // Direction of the track at this point, from its two neighbours, or from the point
                // itself and its one neighbour at the ends of the run.
                var f = pts[Math.Min(k + 1, pts.Count - 1)].position - pts[Math.Max(k - 1, 0)].position;
                // Coinciding points give no direction, and normalizing a zero vector would put NaN
                // into the mesh, so +Z is used instead.
                if (f.LengthSquared() < 1e-8f) f = Vector3.UnitZ;
                var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
                float bank = pts[k].bank * Mathf.Deg2Rad;
                // The line's centre runs 0.3 inside the edge: 2.7 from the middle on a track 6
                // wide.
                float half = pts[k].width * 0.5f - 0.3f;
                // Keeps the line on the tilted surface: the sideways step shrinks with the cosine
                // of the bank and the height follows its sine, rising on the right for a positive
                // bank. The extra 0.02 holds the line above the road so the two do not flicker
                // through each other.
                var p = pts[k].position + right * (side * half * MathF.Cos(bank)) + new Vector3(0, side * half * MathF.Sin(bank) + 0.02f, 0);
                line.Add(new StripPoint(p, 0.22f, pts[k].bank));
            }
            var go = new GameObject(world, "Edge line");
            go.transform.SetParent(parent.transform, false);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = MeshBuilder.Strip(line);
            r.material = mat;
            r.castShadow = false;
        }
    }

    // ---- What lies under the track ----

    private static void Floor(GameWorld world, GameObject root, CourseBuild b)
    {
        var min = b.Layout.Min;
        var max = b.Layout.Max;
        var centre = (min + max) * 0.5f;
        // The layout's longer horizontal side plus 260. The ground is twice this wide, so it
        // reaches at least 260 past the layout on every side.
        float extent = MathF.Max(max.X - min.X, max.Z - min.Z) + 260f;
        var s = b.Style;

        // The ground far below and around.
        var ground = new GameObject(world, "Ground");
        ground.transform.SetParent(root.transform, false);
        // At 0.2 thick and centred on -0.6, the ground has its top at -0.5. The height of the band
        // below and the -0.5 used in Scenery depend on this.
        ground.transform.position = new Vector3(centre.X, -0.6f, centre.Z);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.mesh = MeshBuilder.Box(new Vector3(extent * 2f, 0.2f, extent * 2f));
        gr.material = new Material(s.Ground) { texture = TextureKind.Noise, color2 = s.Ground2, textureScale = 0.08f, worldSpaceTexture = true };
        gr.castShadow = false;

        // With no floor the method ends here: no band, no clearance check and no kill volume, and
        // KillTop keeps its initial negative infinity, which no height is below.
        if (b.Course.Floor == "none")
        {
            ground.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
            return;
        }

        // A band of water, a pit or lava along the track, wide enough to catch any fall.
        var band = new List<StripPoint>();
        // Follows every sample, gaps included, but flattened to y = -0.45, just above the ground's
        // top so that the two do not flicker. It reaches 23 to each side of the track's middle.
        foreach (var smp in b.Layout.Samples) band.Add(new StripPoint(new Vector3(smp.Position.X, -0.45f, smp.Position.Z), 46f));
        var water = new GameObject(world, "Floor");
        water.transform.SetParent(root.transform, false);
        var wr = water.AddComponent<MeshRenderer>();
        wr.mesh = MeshBuilder.Strip(band);
        wr.material = new Material(s.Floor)
        {
            texture = b.Course.Floor == "water" ? TextureKind.Noise : TextureKind.None,
            color2 = s.Floor.Scale(1.2f),
            textureScale = 0.3f,
            worldSpaceTexture = true,
            specular = b.Course.Floor == "water" ? 0.8f : 0.05f,
            emissive = s.FloorGlows ? s.Floor.Scale(0.6f) : Color.Black,
        };
        wr.castShadow = false;
        // Solid, so what falls in after a crash (the wreck, the rider) comes to rest on it.
        water.AddComponent<MeshCollider>().SetTriangles(wr.mesh.positions, wr.mesh.indices);

        // The kill volume: everything below the track's lowest point, a little under it.
        float lowest = float.MaxValue;
        // Measured at the bed, with the lift taken off, since that is the surface that has to
        // clear the floor.
        foreach (var smp in b.Layout.Samples) lowest = MathF.Min(lowest, smp.Position.Y - smp.Lift);
        // Sits 1.6 under the lowest bed but never below 0.2, so it stays above the solid band and
        // a falling bike enters the volume before landing. A lowest bed of 4 gives 2.4; one of 1.5
        // gives 0.2. The minimum of 1.2 checked next leaves at least 1 between track and volume.
        float top = MathF.Max(0.2f, lowest - 1.6f);
        if (lowest < 1.2f)
            throw new CourseFileException(b.Course.Source, -1, "elevation", "the track comes too close to the floor; raise the course's elevation", Tx.CourseFile.TooCloseToFloor);
        // Adding 20 to the top puts the bottom at y = -20 whatever the top is: a top of 2.4 gives
        // a depth of 22.4 and a centre at -8.8.
        float depth = top + 20f;
        TrackKit.KillVolume(world, root.transform, new Vector3(centre.X, top - depth * 0.5f, centre.Z), new Vector3(extent * 2f, depth, extent * 2f));
        b.KillTop = top;
    }

    // ---- Checkpoints, obstacles, hazards ----

    private static void Markers(GameWorld world, GameObject root, CourseBuild b)
    {
        var look = TrackKitLook.For(b.Style);
        int checkpoint = 0;
        foreach (var m in b.Layout.Markers)
        {
            switch (m.Piece.Kind)
            {
                case PieceKind.Checkpoint:
                    // Gates are numbered from 1 in marker order, and the flag is true for the one
                    // whose number equals PointSayisi: with 3, the gates get false, false, true.
                    b.Checkpoints.Add(TrackKit.Gate(world, root.transform, m.Position, m.Heading, m.Width, ++checkpoint == b.Course.PointSayisi, look));
                    break;
                case PieceKind.Obstacle:
                    TrackKit.Obstacle(world, root.transform, m.Position + TrackKit.Right(m.Heading) * m.Piece.Offset, m.Heading, m.Piece.Style, m.Piece.Size, look.Obstacle);
                    // Stores the marker as the layout gave it. The sideways offset went into the
                    // built object's position alone, so code reading this list must add
                    // Piece.Offset itself.
                    b.Obstacles.Add(m);
                    break;
                case PieceKind.Hazard:
                    b.Hazards.Add(TrackKit.Hazard(world, root.transform, m, look.Hazard));
                    break;
            }
        }
    }

    // ---- Free ride and props ----

    private static void Arena(GameWorld world, GameObject root, CourseBuild b)
    {
        float size = b.Course.ArenaSize;
        var s = b.Style;
        var ground = new GameObject(world, "Ground") { layer = Torvik.Platform.Layers.Ground };
        ground.transform.SetParent(root.transform, false);
        // A box 1 thick centred at -0.5 puts the riding surface at y = 0, the height the fence,
        // outline and start assume.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.mesh = MeshBuilder.Box(new Vector3(size, 1f, size));
        gr.material = new Material(s.Ground) { texture = TextureKind.Noise, color2 = s.Ground2, textureScale = 0.1f, worldSpaceTexture = true };
        gr.castShadow = false;
        ground.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        // Outer ground beyond the fence, for the view.
        var outer = new GameObject(world, "Outer ground");
        outer.transform.SetParent(root.transform, false);
        // Its top is at -0.05, slightly under the arena's ground, so the overlapping surfaces do
        // not flicker. It has no collider.
        outer.transform.position = new Vector3(0, -0.55f, 0);
        var or = outer.AddComponent<MeshRenderer>();
        or.mesh = MeshBuilder.Box(new Vector3(size * 5f, 1f, size * 5f));
        or.material = new Material(s.Ground2) { texture = TextureKind.Noise, color2 = s.Ground, textureScale = 0.05f, worldSpaceTexture = true };
        or.castShadow = false;
        // A fence all round.
        var fenceMat = new Material(s.Edge) { texture = TextureKind.Stripes, color2 = new Color(0.95f, 0.95f, 0.95f), textureScale = 1f };
        for (int side = 0; side < 4; side++)
        {
            var f = new GameObject(world, "Fence");
            f.transform.SetParent(root.transform, false);
            float h = size * 0.5f;
            // Centred at 0.6 and 1.2 high, each fence stands on y = 0. Sides 0 and 1 close the +Z
            // and -Z ends; 2 and 3 close +X and -X and need the quarter turn below, because the
            // mesh is long in X.
            f.transform.position = side switch { 0 => new(0, 0.6f, h), 1 => new(0, 0.6f, -h), 2 => new(h, 0.6f, 0), _ => new(-h, 0.6f, 0) };
            f.transform.rotation = Mathf.Euler(0, side < 2 ? 0 : 90, 0);
            var fr = f.AddComponent<MeshRenderer>();
            fr.mesh = MeshBuilder.Box(new Vector3(size, 1.2f, 0.4f));
            fr.material = fenceMat;
            f.AddComponent<BoxCollider>().size = new Vector3(size, 1.2f, 0.4f);
        }
        // Sixteen steps need seventeen points, the last returning to the first to close the loop.
        // The circle touches the middle of each fence, so the arena's corners lie outside the
        // outline.
        for (int k = 0; k <= 16; k++)
        {
            float a = k / 16f * MathF.PI * 2f;
            b.Outline.Add(new Vector3(MathF.Sin(a) * size * 0.5f, 0, MathF.Cos(a) * size * 0.5f));
        }
        // Provisional: Build passes this to ArenaStart.Choose and stores the answer over it. An
        // arena of 80 gives z = -20, facing +Z toward the centre.
        b.StartPosition = new Vector3(0, 0f, -size * 0.25f);
        b.StartHeading = 0;
    }

    /// <summary>Builds the course's props; returns the ground each covers (x, z minimum and maximum).</summary>
    private static List<(Vector2 Min, Vector2 Max)> Props(GameWorld world, GameObject root, CourseBuild b)
    {
        var covered = new List<(Vector2 Min, Vector2 Max)>();
        var s = b.Style;
        var rideMat = new Material(s.Accent) { texture = TextureKind.Stripes, color2 = s.Accent.Scale(0.75f), textureScale = 1f };
        var concrete = new Material(new Color(0.7f, 0.7f, 0.72f)) { texture = TextureKind.Noise, color2 = new Color(0.6f, 0.6f, 0.62f), textureScale = 0.5f };
        foreach (var p in b.Course.Props)
        {
            var go = new GameObject(world, p.Kind) { tag = p.Hazard ? Tags.Obstacle : "Untagged" };
            go.transform.SetParent(root.transform, false);
            // The position is the middle of the prop's base. Wedges, boxes and rails are built
            // around their centre, so their cases raise them by half their height.
            go.transform.position = p.Position;
            go.transform.rotation = Mathf.Euler(0, p.Heading, 0);
            var r = go.AddComponent<MeshRenderer>();
            Mesh mesh;
            switch (p.Kind)
            {
                case "ramp":
                case "kicker":
                {
                    var size = p.Kind == "ramp" ? new Vector3(4f, 1.4f, 6f) * p.Size : new Vector3(3f, 0.8f, 2.5f) * p.Size;
                    mesh = MeshBuilder.Wedge(size);
                    go.transform.position = p.Position + new Vector3(0, size.Y * 0.5f, 0);
                    r.material = rideMat;
                    go.AddComponent<MeshCollider>().SetTriangles(mesh.positions, mesh.indices);
                    go.layer = Torvik.Platform.Layers.Ground;
                    break;
                }
                case "bowl":
                case "pipe":
                {
                    mesh = p.Kind == "bowl" ? Bowl(p.Size) : HalfPipe(p.Size);
                    r.material = concrete;
                    go.AddComponent<MeshCollider>().SetTriangles(mesh.positions, mesh.indices);
                    go.layer = Torvik.Platform.Layers.Ground;
                    break;
                }
                case "box":
                case "rail":
                {
                    // Size means different things here: a box takes it as its width and is 1.5
                    // times as long, while a rail takes it as its length alone.
                    var size = p.Kind == "box" ? new Vector3(p.Size, 0.6f, p.Size * 1.5f) : new Vector3(0.3f, 0.5f, p.Size);
                    mesh = MeshBuilder.Box(size);
                    go.transform.position = p.Position + new Vector3(0, size.Y * 0.5f, 0);
                    r.material = p.Kind == "box" ? concrete : new Material(new Color(0.8f, 0.8f, 0.85f)) { specular = 0.8f };
                    go.AddComponent<BoxCollider>().size = size;
                    break;
                }
                default:
                    mesh = PropMeshes.Get(p.Kind);
                    go.transform.localScale = new Vector3(p.Size);
                    r.material = new Material(Color.White);
                    if (p.Hazard) go.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
                    break;
            }
            r.mesh = mesh;
            // Read after the mesh, position, rotation and scale are set, since the bounds depend
            // on them. They are aligned to the world axes, so a turned prop covers more ground
            // than its own outline.
            var bounds = r.worldBounds;
            covered.Add((new Vector2(bounds.min.X, bounds.min.Z), new Vector2(bounds.max.X, bounds.max.Z)));
        }
        return covered;
    }

    /// <summary>A round bowl sunk into the ground: a ring of sloped wall around a flat floor.</summary>
    private static Mesh Bowl(float radius)
    {
        var pts = new List<StripPoint>();
        int n = 40;
        for (int k = 0; k <= n; k++)
        {
            float a = k / (float)n * MathF.PI * 2f;
            // The radius is measured to the middle of the sloped wall. Half the 3.2 width times
            // the sine of 32 degrees is about 0.85, so around the height of 0.9 the wall spans
            // roughly 0.05 to 1.75 above the prop's position. The mesh has no floor of its own;
            // the ground inside the ring serves.
            pts.Add(new StripPoint(new Vector3(MathF.Sin(a) * radius, 0.9f, MathF.Cos(a) * radius), 3.2f, -32f));
        }
        return MeshBuilder.Strip(pts, 0f, 0.5f);
    }

    /// <summary>A half pipe: two banked walls facing each other.</summary>
    private static Mesh HalfPipe(float length)
    {
        // Lengthwise the walls are centred on the prop's position. Each one's low edge comes to
        // about the base height, as 1.7 times the sine of 40 degrees is nearly the 1.1 at which
        // its middle lies.
        var left = new List<StripPoint> { new(new Vector3(-4f, 1.1f, -length * 0.5f), 3.4f, 40f), new(new Vector3(-4f, 1.1f, length * 0.5f), 3.4f, 40f) };
        var right = new List<StripPoint> { new(new Vector3(4f, 1.1f, -length * 0.5f), 3.4f, -40f), new(new Vector3(4f, 1.1f, length * 0.5f), 3.4f, -40f) };
        return MeshBuilder.Merge(new MeshPart(MeshBuilder.Strip(left, 0f, 0.4f), Vector3.Zero), new MeshPart(MeshBuilder.Strip(right, 0f, 0.4f), Vector3.Zero));
    }

    // ---- Scenery ----

    private static void Scenery(GameWorld world, GameObject root, CourseBuild b)
    {
        var kinds = b.Style.Scenery;
        if (kinds.Length == 0 || b.Course.Scenery == 0) return;
        // Seeded from the course, so the same course gets the same scenery each time. Adding,
        // removing or reordering draws in the loop shifts everything placed after them.
        var rng = new Torvik.Platform.Services.GameRandom((ulong)(b.Course.Seed + 17));
        var samples = b.Layout.Samples;
        var white = new Material(Color.White);
        var parent = new GameObject(world, "Scenery");
        parent.transform.SetParent(root.transform, false);
        float groundY = b.Course.Arena || b.Course.Floor == "none" ? 0f : -0.5f;
        int placed = 0, tries = 0;
        // The cap of 20 tries per item ends the loop when free spots are scarce, so fewer items
        // than asked may be placed: 30 items get at most 600 tries.
        while (placed < b.Course.Scenery && tries++ < b.Course.Scenery * 20)
        {
            Vector3 p;
            if (b.Course.Arena)
            {
                float h = b.Course.ArenaSize * 0.5f;
                p = new Vector3(rng.Range(-h * 2.2f, h * 2.2f), groundY, rng.Range(-h * 2.2f, h * 2.2f));
                // Keeps scenery outside the fence with 3 to spare. For an arena of 80, h is 40:
                // spots are drawn within 88 of the centre on each axis and dropped when both
                // coordinates are under 43.
                if (MathF.Abs(p.X) < h + 3f && MathF.Abs(p.Z) < h + 3f) continue;
            }
            else
            {
                var smp = samples[rng.Range(0, samples.Count)];
                float side = rng.Value < 0.5f ? -1f : 1f;
                float dist = 26f + rng.Range(0f, 60f);
                p = smp.Position + smp.Right * (side * dist);
                // Set after the sideways step, because the sample's own height is that of the
                // raised track.
                p.Y = groundY;
                // Keep clear of every part of the track.
                bool near = false;
                // A spot at least 26 from its own sample can still land beside another stretch
                // where the course bends back. The distance is horizontal, so height does not
                // count, and testing every third sample saves work.
                for (int k = 0; k < samples.Count; k += 3)
                {
                    var d = samples[k].Position - p;
                    if (d.X * d.X + d.Z * d.Z < 24f * 24f) { near = true; break; }
                }
                if (near) continue;
            }
            string kind = kinds[rng.Range(0, kinds.Length)];
            var go = new GameObject(world, kind);
            go.transform.SetParent(parent.transform, false);
            go.transform.position = p;
            go.transform.rotation = Mathf.Euler(0, rng.Range(0f, 360f), 0);
            float scale = rng.Range(0.8f, 1.6f) * (kind == "tower" ? 1.3f : 1f);
            go.transform.localScale = new Vector3(scale);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = PropMeshes.Get(kind);
            r.material = white;
            r.scenery = true;
            placed++;
        }
    }

    /// <summary>
    /// Unit vector on the ground plane for a heading in degrees: 0 gives +Z and 90 gives +X.
    /// </summary>
    private static Vector3 Forward(float heading) => new(MathF.Sin(heading * Mathf.Deg2Rad), 0f, MathF.Cos(heading * Mathf.Deg2Rad));
}
