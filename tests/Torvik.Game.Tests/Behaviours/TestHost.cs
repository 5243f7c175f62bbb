using Torvik.Platform;
using Torvik.Platform.Hosting;

namespace Torvik.Game.Tests.Behaviours;

/// <summary>A headless host around one scene built by the test.</summary>
internal static class TestHost
{
    public static HeadlessHost Scene(Action<GameWorld> build, ulong seed = 1, float frameTime = 1f / 60f) =>
        new(new HostOptions { Seed = seed, StartScene = "test", Setup = w => w.Scenes.Add("test", build) }, frameTime);
}
