using Torvik.Platform.Hosting;

// Minimal entry point: runs the build list headless for a few frames. The window program replaces it.
using var host = new HeadlessHost(new HostOptions { Setup = Torvik.Game.Scenes.GameScenes.Register });
host.RunFrames(args.Length > 0 && int.TryParse(args[0], out var n) ? n : 60);
Console.WriteLine($"{{\"scene\":\"{host.World.Scenes.activeScene.name}\",\"frames\":{host.Frame},\"gameTime\":{host.World.Time.timeAsDouble:0.###}}}");
