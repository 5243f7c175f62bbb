/*
 * Adds up a Jitter2 world's own measurements for a readable summary. Watch hooks the world's
 * post-step event, so Add runs after each step and grows the totals that ToString reads.
 */
using Jitter2;

namespace Torvik.Bench;

/// <summary>Jitter2's own timings by stage and its live counts, summed over the steps of a world.</summary>
internal sealed class JitterStats
{
    private readonly double[] _ms = new double[(int)World.Timings.Last];
    private long _steps, _contacts, _activeBodies, _proxiesUpdated, _pairs;

    /// <summary>
    /// Each call adds another handler, so watching the same world twice counts its steps twice.
    /// </summary>
    public void Watch(World world) => world.PostStep += _ => Add(world);

    private void Add(World world)
    {
        var t = world.DebugTimings;
        for (int i = 0; i < _ms.Length; i++) _ms[i] += t[i];
        _steps++;
        _contacts += world.RawData.ActiveContacts.Length;
        _activeBodies += world.RawData.ActiveRigidBodies.Length;
        _proxiesUpdated += world.DynamicTree.UpdatedProxyCount;
        _pairs += world.DynamicTree.HashSetInfo.Count;
    }

    public override string ToString()
    {
        // Without this, the averages below would divide by zero. Stage times are totals, not
        // averages; those under 0.5 ms would print as 0 and are left out.
        if (_steps == 0) return "no steps";
        var parts = new List<string>();
        for (int i = 0; i < _ms.Length; i++)
            if (_ms[i] >= 0.5) parts.Add($"{(World.Timings)i} {_ms[i]:F0}");
        return $"ms by stage: {string.Join(", ", parts)}; per step: {(double)_contacts / _steps:F1} contacts, " +
            $"{(double)_activeBodies / _steps:F1} awake bodies, {(double)_proxiesUpdated / _steps:F1} proxies moved, {(double)_pairs / _steps:F1} pairs kept";
    }
}
