using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Torvik.Platform;

/// <summary>
/// Delayed calls by operation name and timed routines. Both run at one point of the frame, after
/// the per-frame hooks: first the calls that are due, then the routines that may resume.
/// </summary>
public sealed class Scheduler
{
    private const double Epsilon = 1e-9;

    private struct Call
    {
        public Behaviour? Owner;
        public Action<Behaviour>? Method;
        public EngineObject? DestroyTarget;
        public double Due;
        public long Sequence;
    }

    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> MethodCache = new();
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> RoutineCache = new();

    private readonly GameWorld _world;
    private readonly List<Call> _calls = new();
    private readonly List<Routine> _routines = new();
    private readonly List<Call> _dueCalls = new();
    // Ended routines that nobody held, ready to be used again.
    private readonly Stack<Routine> _spare = new(4);
    private long _sequence;

    internal Scheduler(GameWorld world) => _world = world;

    public int pendingCallCount => _calls.Count;
    public int routineCount => _routines.Count;

    public void Invoke(Behaviour owner, string methodName, float delay)
    {
        var method = MethodCache.GetOrAdd((owner.GetType(), methodName), static k => Compile(k.Item1, k.Item2));
        if (method == null)
        {
            _world.Log.Error($"Invoke: {owner.GetType().Name} has no parameterless method '{methodName}'.");
            return;
        }
        _calls.Add(new Call { Owner = owner, Method = method, Due = _world.Time.timeAsDouble + Math.Max(0f, delay), Sequence = _sequence++ });
    }

    internal void DestroyLater(EngineObject target, float delay) =>
        _calls.Add(new Call { DestroyTarget = target, Due = _world.Time.timeAsDouble + Math.Max(0f, delay), Sequence = _sequence++ });

    public void CancelInvokes(Behaviour owner) => _calls.RemoveAll(c => c.Owner == owner);

    public bool IsInvoking(Behaviour owner, string methodName)
    {
        var m = MethodCache.GetOrAdd((owner.GetType(), methodName), static k => Compile(k.Item1, k.Item2));
        foreach (var c in _calls) if (c.Owner == owner && c.Method == m) return true;
        return false;
    }

    private static Action<Behaviour>? Compile(Type type, string name)
    {
        MethodInfo? mi = null;
        for (var t = type; t != null && mi == null; t = t.BaseType)
            mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (mi == null) return null;
        var p = Expression.Parameter(typeof(Behaviour), "b");
        return Expression.Lambda<Action<Behaviour>>(Expression.Call(Expression.Convert(p, type), mi), p).Compile();
    }

    public Routine StartRoutine(Behaviour owner, IEnumerator body, string name = "")
    {
        var r = new Routine(owner, body, name, _sequence++);
        _routines.Add(r);
        Advance(r); // the first part runs at once, up to its first yield
        return r;
    }

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine(Behaviour, IEnumerator, string)"/> does, for a
    /// caller that keeps no handle of it (it cannot be stopped alone): the scheduler's object for
    /// it is used again once it ends, so a routine started often allocates nothing of its own here.
    /// </summary>
    public void StartRoutineUnheld(Behaviour owner, IEnumerator body, string name = "")
    {
        Routine r;
        if (_spare.Count > 0)
        {
            r = _spare.Pop();
            r.Restart(owner, body, name, _sequence++);
        }
        else r = new Routine(owner, body, name, _sequence++) { Unheld = true };
        _routines.Add(r);
        Advance(r); // the first part runs at once, up to its first yield
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> unheld routines running at once, so that starting
    /// them allocates nothing later (a scene's start is the time for it, not a ride).
    /// </summary>
    public void ReserveUnheld(int count)
    {
        while (_spare.Count < count) _spare.Push(new Routine());
        _routines.EnsureCapacity(_routines.Count + count);
    }

    public Routine? StartRoutine(Behaviour owner, string methodName, object? argument)
    {
        var type = owner.GetType();
        var mi = RoutineCache.GetOrAdd((type, methodName, argument != null), static k => FindRoutine(k.Item1, k.Item2, k.Item3));
        if (mi == null)
        {
            _world.Log.Error($"StartRoutine: {type.Name} has no routine '{methodName}'.");
            return null;
        }
        var args = mi.GetParameters().Length == 0 ? null : new[] { argument };
        var body = (IEnumerator)mi.Invoke(owner, args)!;
        return StartRoutine(owner, body, methodName);
    }

    private static MethodInfo? FindRoutine(Type type, string name, bool withArgument)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
                int n = m.GetParameters().Length;
                if ((withArgument && n == 1) || (!withArgument && n == 0)) return m;
            }
        }
        return null;
    }

    public void StopRoutine(Routine r)
    {
        r.isRunning = false;
    }

    public void StopRoutines(Behaviour owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.isRunning = false;
    }

    /// <summary>Runs the routine until its next yield and records when it wants to resume.</summary>
    private void Advance(Routine r)
    {
        while (r.isRunning)
        {
            if (r.Stack.Count == 0) { r.isRunning = false; return; }
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _world.ReportHookFailure(r.Owner, "routine " + r.name, e);
                r.isRunning = false;
                return;
            }
            if (!more) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    r.WaitsForTime = false;
                    r.ResumeFrame = _world.Time.frameCount;
                    return;
                case WaitForSeconds w:
                    r.WaitsForTime = true;
                    r.ResumeTime = _world.Time.timeAsDouble + w.seconds;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.WaitsForTime = false;
                    r.ResumeFrame = _world.Time.frameCount;
                    return;
            }
        }
    }

    /// <summary>Runs the due delayed calls, then resumes the routines that may go on.</summary>
    internal void RunFrame()
    {
        double now = _world.Time.timeAsDouble;
        if (_calls.Count > 0)
        {
            _dueCalls.Clear();
            for (int i = 0; i < _calls.Count; i++)
            {
                if (_calls[i].Due <= now + Epsilon)
                {
                    _dueCalls.Add(_calls[i]);
                    _calls.RemoveAt(i);
                    i--;
                }
            }
            if (_dueCalls.Count > 1) _dueCalls.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
            foreach (var c in _dueCalls)
            {
                if (c.DestroyTarget != null) { _world.Destroy(c.DestroyTarget); continue; }
                var owner = c.Owner!;
                if (owner.isDestroyed || owner.gameObjectUnchecked.isDestroyed) continue;
                _world.SafeCall(owner, c.Method!, "a delayed call");
            }
            _dueCalls.Clear();
        }

        int frame = _world.Time.frameCount;
        int count = _routines.Count; // routines started during this pass wait for their own next frame
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.isRunning) continue;
            if (r.Owner.isDestroyed || r.Owner.gameObjectUnchecked.isDestroyed) { r.isRunning = false; continue; }
            bool ready = r.WaitsForTime ? r.ResumeTime <= now + Epsilon : r.ResumeFrame < frame;
            if (ready) Advance(r);
        }
        RemoveEnded();
    }

    /// <summary>Drops the routines that have ended, in place and in order, keeping the unheld ones' objects.</summary>
    private void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.isRunning) _routines[kept++] = r;
            else if (r.Unheld) Spare(r);
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private void Spare(Routine r)
    {
        r.Owner = null!;
        r.Stack.Clear();
        _spare.Push(r);
    }

    /// <summary>Drops everything pending: a scene load ends its calls and routines.</summary>
    internal void Clear()
    {
        foreach (var r in _routines)
        {
            r.isRunning = false;
            if (r.Unheld) Spare(r);
        }
        _routines.Clear();
        _calls.Clear();
    }
}
