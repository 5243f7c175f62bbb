using System.Diagnostics;
using System.Globalization;
using Torvik.Game;
using Torvik.Game.Courses;
using Torvik.Game.Editor;
using Torvik.Game.Progress;
using Torvik.Game.Scenes.Editor;
using Torvik.Platform.Hosting;

namespace Torvik.Bench;

/// <summary>
/// How soon an edit shows in the course editor: each course open in the editor's scene (a copy of
/// the game's file, headless), one field changed, then the frame that finds its problems, builds
/// the view again with the game's course builder and fills the panels. Medians of a few edits per
/// course; the goal is that the edit shows in the frame after it, in well under 100 ms.
/// Run: dotnet run -c Release --project bench/Torvik.Bench -- editor [--scene NAME]… [--edits N]
/// </summary>
internal static class EditorBench
{
    private const double GoalMs = 50;

    public static int Run(string[] args)
    {
        var scenes = new List<string>();
        int edits = 9;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--scene") scenes.Add(args[++i]);
            else if (args[i] == "--edits") edits = int.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        if (scenes.Count == 0) scenes.AddRange(SceneNames.BuildOrder.Where(s => s != SceneNames.Menu));

        Console.WriteLine($"{"course",8} {"pieces",7} {"problems",9} {"edit→shown",11} {"view build",11}   (ms, median of {edits} edits)");
        var rows = new List<(string Scene, int Pieces, double Frame, double Build)>();
        string folder = Path.Combine(Path.GetTempPath(), "torvik-editor-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (var scene in scenes)
            {
                string copy = Path.Combine(folder, scene + ".json");
                File.Copy(CourseLibrary.ShippedPathOf(scene), copy, overwrite: true);
                using var host = new HeadlessHost(new HostOptions
                {
                    StartScene = EditorScenes.Editor,
                    Setup = w =>
                    {
                        GameSetup.Configure(w);
                        EditorSession.Of(w).OpenFile(copy, out _);
                    },
                });
                host.Step();
                var editor = EditorSession.Of(host.World).Editor!;
                var view = host.FindFirst<EditorView>()!;
                var frames = new List<double>();
                var builds = new List<double>();
                var parts = new List<(double Edit, double Problems, double View, double Frame)>();
                for (int k = 0; k < edits + 2; k++)
                {
                    int n = editor.Document.Track.Length;
                    SimBench.Settle();
                    var sw = Stopwatch.StartNew();
                    // A piece's speed on a track; on an arena, the size of its first prop.
                    if (n > 0) editor.SetField(EditTarget.Piece(k % n), "speed", DocValue.Of(10 + k));
                    else editor.SetField(EditTarget.Prop(0), "size", DocValue.Of(1 + k * 0.1));
                    double edit = sw.Elapsed.TotalMilliseconds;
                    _ = editor.Problems;
                    double found = sw.Elapsed.TotalMilliseconds;
                    view.Refresh();
                    double built = sw.Elapsed.TotalMilliseconds;
                    host.Step();
                    if (k < 2) continue;   // warm-up
                    frames.Add(sw.Elapsed.TotalMilliseconds);
                    builds.Add(view.BuildMilliseconds);
                    parts.Add((edit, found - edit, built - found, sw.Elapsed.TotalMilliseconds - built));
                }
                var row = (scene, editor.Document.Track.Length, SimBench.Median(frames), SimBench.Median(builds));
                rows.Add(row);
                Console.WriteLine($"{scene,8} {row.Item2,7} {editor.Problems.All.Count,9} {row.Item3,11:F1} {row.Item4,11:F1}   " +
                    $"edit {SimBench.Median(parts.Select(p => p.Edit)):F1}, problems {SimBench.Median(parts.Select(p => p.Problems)):F1}, view {SimBench.Median(parts.Select(p => p.View)):F1}, rest of the frame {SimBench.Median(parts.Select(p => p.Frame)):F1}");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        var slowest = rows.MaxBy(r => r.Frame);
        Console.WriteLine($"slowest course ({slowest.Scene}, {slowest.Pieces} pieces): an edit shows in the next frame, {slowest.Frame:F1} ms (goal < {GoalMs:F0} ms: {SimBench.Verdict(slowest.Frame < GoalMs)})");
        return 0;
    }
}
