using System.Runtime.InteropServices;

namespace Torvik.Platform.Physics;

/// <summary>
/// Who is inside which trigger volume. The collision filter reports every overlap it sees during
/// the step; a pair that was not seen for two steps has left, unless both sides are asleep or
/// static (Jitter stops looking at such pairs, and nothing about them can have changed).
/// </summary>
internal sealed class TriggerEvents
{
    private struct Record
    {
        public long Key;
        public Collider Volume;
        public PhysicsActor VolumeActor;
        public PhysicsActor OtherActor;
        public int Seen;
    }

    private struct Entry
    {
        public long Key;
        public Collider Volume;
        public Collider Other;
        public PhysicsActor OtherActor;
    }

    private readonly GameWorld _world;
    // Room made at once for a course's worth of overlaps: entering a volume allocates nothing.
    // (Naming the key comparer has the runtime make it now, not on the first lookup in a ride.)
    private readonly List<Record> _records = new(32);
    private readonly Dictionary<long, int> _index = new(32, EqualityComparer<long>.Default);
    private readonly List<Entry> _pending = new(8);
    private int _step;

    public TriggerEvents(GameWorld world) => _world = world;

    public int InsideCount => _records.Count;

    public void BeginStep(int step) => _step = step;

    /// <summary>A solid collider of <paramref name="otherActor"/> overlaps a trigger volume this step.</summary>
    public void Observe(Collider volume, PhysicsActor volumeActor, Collider other, PhysicsActor otherActor)
    {
        long key = ((long)volume._state.Id << 32) | (uint)otherActor.PairId;
        if (_index.TryGetValue(key, out int i))
        {
            CollectionsMarshal.AsSpan(_records)[i].Seen = _step;
            // The broad phase reports overlaps in an order that differs from one process to the
            // next: of a body's colliders entering a volume in the same step, the first made is
            // named.
            var pending = CollectionsMarshal.AsSpan(_pending);
            for (int k = 0; k < pending.Length; k++)
                if (pending[k].Key == key && other._state.Id < pending[k].Other._state.Id) pending[k].Other = other;
            return;
        }
        _index[key] = _records.Count;
        _records.Add(new Record { Key = key, Volume = volume, VolumeActor = volumeActor, OtherActor = otherActor, Seen = _step });
        _pending.Add(new Entry { Key = key, Volume = volume, Other = other, OtherActor = otherActor });
    }

    /// <summary>Drops the pairs that were not seen this step and could have moved apart.</summary>
    public void EndStep()
    {
        var span = CollectionsMarshal.AsSpan(_records);
        for (int i = span.Length - 1; i >= 0; i--)
        {
            ref var r = ref span[i];
            if (r.Volume.isTrigger)
            {
                if (r.Seen == _step) continue;
                if (r.VolumeActor.IsDormant && r.OtherActor.IsDormant) { r.Seen = _step; continue; }
                // One step of grace: a body that just woke is paired again only at the end of its first step.
                if (_step - r.Seen < 2) continue;
            }
            RemoveAt(i);
            span = CollectionsMarshal.AsSpan(_records);
        }
    }

    private void RemoveAt(int i)
    {
        int last = _records.Count - 1;
        _index.Remove(_records[i].Key);
        if (i != last)
        {
            var moved = _records[last];
            _records[i] = moved;
            _index[moved.Key] = i;
        }
        _records.RemoveAt(last);
    }

    public void PurgeVolume(Collider volume)
    {
        for (int i = _records.Count - 1; i >= 0; i--)
            if (_records[i].Volume == volume) RemoveAt(i);
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].Volume == volume) _pending.RemoveAt(i);
    }

    public void PurgeActor(PhysicsActor actor)
    {
        for (int i = _records.Count - 1; i >= 0; i--)
            if (_records[i].OtherActor == actor || _records[i].VolumeActor == actor) RemoveAt(i);
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].OtherActor == actor) _pending.RemoveAt(i);
    }

    /// <summary>
    /// Sends the step's entries: the entering side (its body's object, and its collider's object
    /// when that differs) hears of the volume; the volume's object (and its body's) hears of the
    /// entering collider.
    /// </summary>
    public void Dispatch()
    {
        if (_pending.Count == 0) return;
        // In the order of volume and body, not the broad phase's.
        for (int i = 1; i < _pending.Count; i++)
        {
            var x = _pending[i];
            int j = i - 1;
            for (; j >= 0 && _pending[j].Key > x.Key; j--) _pending[j + 1] = _pending[j];
            _pending[j + 1] = x;
        }
        for (int i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            if (!EngineObject.IsAlive(e.Volume) || !EngineObject.IsAlive(e.Other)) continue;
            var enterer = e.OtherActor.EventObject;
            _world.DispatchTrigger(enterer, e.Volume);
            var otherOwn = e.Other.gameObjectUnchecked;
            if (otherOwn != enterer && !otherOwn.isDestroyed) _world.DispatchTrigger(otherOwn, e.Volume);

            if (!EngineObject.IsAlive(e.Volume) || !EngineObject.IsAlive(e.Other)) continue;
            var volumeOwn = e.Volume.gameObjectUnchecked;
            _world.DispatchTrigger(volumeOwn, e.Other);
            var volumeBody = e.Volume._state.Owner?.Rigidbody;
            if (volumeBody != null && EngineObject.IsAlive(volumeBody) && volumeBody.gameObjectUnchecked != volumeOwn)
                _world.DispatchTrigger(volumeBody.gameObjectUnchecked, e.Other);
        }
        _pending.Clear();
    }

    public void Clear()
    {
        _records.Clear();
        _index.Clear();
        _pending.Clear();
    }
}
