/*
 * Keeps held values and taps apart: a held value reads back until Let removes it, while a tap
 * stays reported until EndPoll empties the whole tap set, so a test ends each poll with that call.
 * Names are matched ordinally, so case matters.
 */
using Torvik.Platform.Input;

namespace Torvik.Platform.Tests.Input;

/// <summary>A device whose controls the test sets by name.</summary>
internal sealed class FakeDevice : IControlDevice
{
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _analog;
    private readonly HashSet<string> _tapped = new(StringComparer.Ordinal);

    public FakeDevice(params string[] analogNames)
    {
        _analog = new HashSet<string>(analogNames, StringComparer.Ordinal);
    }

    public void Hold(string name, float value = 1f) => _values[name] = value;
    public void Let(string name) => _values.Remove(name);
    public void Tap(string name) => _tapped.Add(name);
    public void EndPoll() => _tapped.Clear();

    /// <summary>
    /// A control not held reads as 0, even one that was just tapped.
    /// </summary>
    public float Read(string name) => _values.TryGetValue(name, out var v) ? v : 0f;
    public bool IsAnalog(string name) => _analog.Contains(name);
    public bool WasTapped(string name) => _tapped.Contains(name);
}
