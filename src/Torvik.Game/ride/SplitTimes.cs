using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Platform;
using Torvik.Platform.Physics;

namespace Torvik.Game.Ride;

/// <summary>
/// The run's split times: its time at each counted checkpoint entry, in order, the last being the
/// entry that won it. Sits on the bike's root after the controller, so it hears each checkpoint
/// entry once the controller has counted it. Also remembers which gate the run passed last, for a
/// practice run from there.
/// </summary>
public sealed class SplitTimes : Behaviour
{
    public TorvikController bike = null!;

    /// <summary>The course's gates in riding order; optional (without them the gate passed is not known).</summary>
    public List<GameObject> gates = new();

    [NonSerialized] private readonly List<float> _times = new();
    [NonSerialized] private int _counted;

    /// <summary>The splits so far, seconds; a practice run's gates before its start are NaN.</summary>
    public IReadOnlyList<float> times => _times;

    /// <summary>The last gate the run counted, 1 for the first in riding order; 0 before any (or when the gate is not known).</summary>
    public int lastGate { get; private set; }

    /// <summary>The checkpoint count the run had at <see cref="lastGate"/>.</summary>
    public int lastCount => _counted;

    /// <summary>Raised with the new split's number (1 for the first) as a checkpoint is counted.</summary>
    public event Action<int>? Passed;

    protected override void Start()
    {
        // Room for every split at once: passing a checkpoint adds without growing the list.
        if (IsAlive(bike)) _times.Capacity = Math.Max(_times.Capacity, bike.pointSayisi);
        // Without a list from the builder, the gates are the scene's checkpoint volumes, made in riding order.
        if (gates.Count > 0) return;
        foreach (var o in world.objects)
            if (!o.isDestroyed && !o.isTemplate && o.tag == Tags.Checkpoint) gates.Add(o);
    }

    /// <summary>A practice run starting past a gate: the splits before it are not this run's; the gate's own is its start time.</summary>
    public void StartFrom(CheckpointStart start)
    {
        _times.Clear();
        for (int i = 1; i < start.Count; i++) _times.Add(float.NaN);
        _times.Add(start.Time);
        _counted = start.Count;
        lastGate = start.Gate;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var volume = other.gameObject;
        if (volume.tag != Tags.Checkpoint || !IsAlive(bike)) return;
        int count = bike.gecilenpointSayisi;
        // Entries past the winning one change nothing of the run.
        if (count <= _counted || count > bike.pointSayisi) return;
        _counted = count;
        _times.Add(bike.zaman);
        // By reference: List.IndexOf would make the runtime's comparer at the first checkpoint.
        for (int i = 0; i < gates.Count; i++)
            if (ReferenceEquals(gates[i], volume)) { lastGate = i + 1; break; }
        Passed?.Invoke(_times.Count);
    }
}
