using Torvik.Platform.Hosting;

namespace Torvik.Platform.Tests.Core;

/// <summary>Builds a headless host around a single scene built by the given code.</summary>
internal static class TestScenes
{
    public static HeadlessHost Host(Action<GameWorld> build, string name = "test", float frameTime = 1f / 60f) =>
        new(new HostOptions { Setup = w => w.Scenes.Add(name, build), StartScene = name }, frameTime);

    public static HeadlessHost Host(params (string Name, Action<GameWorld> Build)[] scenes) =>
        new(new HostOptions { Setup = w => { foreach (var (n, b) in scenes) w.Scenes.Add(n, b); } });
}
