namespace Torvik.Desktop.Tests.Window;

/// <summary>
/// Tests that open raylib's window in the test process itself run in this collection: raylib has
/// one window a process, so two such tests side by side drew into a window the other was closing
/// (the test host hung in the driver, or its heap was corrupted). xunit runs this collection on its
/// own, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneWindowCollection
{
    public const string Name = "The process's one window";
}
