namespace Torvik.Game.Tests.Reliability;

/// <summary>
/// Tests that weigh the managed heap (GC.GetTotalMemory) run in this collection: xunit runs it on
/// its own, after every parallel collection is done, so no other test's objects are on the scale.
/// Its tests spread their own work over the cores.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietCollection
{
    public const string Name = "Quiet heap";
}
