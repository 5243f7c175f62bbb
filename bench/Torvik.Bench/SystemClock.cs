using System.Diagnostics;
using System.Reflection;
using Torvik.Platform;

namespace Torvik.Bench;

/// <summary>
/// Times each installed frame system's end-of-frame work: a marker system goes before each of
/// them and after the last (the world calls its systems in order), and the time from one marker
/// to the next is the system's between them. For diagnosis only: it reaches into the world's
/// private list of systems.
/// </summary>
internal sealed class SystemClock
{
    private readonly List<(string Name, long Ticks)> _totals = new();
    private long _last;

    private sealed class Marker(SystemClock clock, int index) : IFrameSystem
    {
        public void LateFrame(bool paused) => clock.Lap(index);
    }

    /// <summary>Puts the markers in; call it once the scene is built, when the systems are there.</summary>
    public void Install(GameWorld world)
    {
        var field = typeof(GameWorld).GetField("_systems", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("The world keeps its systems elsewhere now.");
        var systems = (List<IFrameSystem>)field.GetValue(world)!;
        var timed = systems.Where(s => s is not StepClock).ToList();
        systems.RemoveAll(s => s is not StepClock);
        for (int i = 0; i < timed.Count; i++)
        {
            systems.Add(new Marker(this, i));
            systems.Add(timed[i]);
            _totals.Add((timed[i].GetType().Name, 0));
        }
        systems.Add(new Marker(this, timed.Count));
    }

    private void Lap(int index)
    {
        long now = Stopwatch.GetTimestamp();
        if (index > 0) _totals[index - 1] = (_totals[index - 1].Name, _totals[index - 1].Ticks + now - _last);
        _last = now;
    }

    public void Reset()
    {
        for (int i = 0; i < _totals.Count; i++) _totals[i] = (_totals[i].Name, 0);
    }

    public IEnumerable<(string Name, double Seconds)> Totals =>
        _totals.Select(t => (t.Name, (double)t.Ticks / Stopwatch.Frequency));

    public double TotalSeconds => Totals.Sum(t => t.Seconds);
}
