using System.Diagnostics;
using Torvik.Platform;

namespace Torvik.Bench;

/// <summary>
/// Times each stage of frame systems at the frame's end: a marker system closes every stage (it
/// runs after the stage's systems), and the time from one marker to the next is the work of the
/// systems of the stage between them, named after them. The first stage's own work falls before
/// the first marker and is not counted; a bench leaves it to its own clocks.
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
        var stages = Enum.GetValues<FrameStage>();
        for (int i = 0; i < stages.Length; i++)
        {
            if (i > 0)
            {
                var names = world.systems.Where(s => s is not Marker && world.StageOf(s) == stages[i]).Select(s => s.GetType().Name);
                _totals.Add((string.Join("+", names) is { Length: > 0 } n ? n : stages[i].ToString(), 0));
            }
            world.AddSystem(new Marker(this, i), stages[i]);
        }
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
