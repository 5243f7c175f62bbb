namespace Torvik.Game.Options;

/// <summary>What binding a key or control to an action's slot did.</summary>
/// <param name="Change">What happened.</param>
/// <param name="Other">The other action that gave up or took a key, for <see cref="BindChange.Swapped"/>, <see cref="BindChange.Moved"/> and <see cref="BindChange.Refused"/>.</param>
/// <param name="Given">What the other action (or, swapped within one action, its other slot) holds now in place of the new key.</param>
public readonly record struct BindOutcome(BindChange Change, string? Other = null, string? Given = null);

public enum BindChange
{
    /// <summary>The slot holds the new key; nobody else had it.</summary>
    Bound,

    /// <summary>The slot held that key already.</summary>
    Unchanged,

    /// <summary>The key was the action's own other key: its two keys changed places.</summary>
    SwappedWithin,

    /// <summary>Another action had the key: it took this slot's old key in exchange.</summary>
    Swapped,

    /// <summary>Another action had the key beside a second one: it keeps the second one.</summary>
    Moved,

    /// <summary>Nothing changed: the key was another action's only key, or the request was not one the settings can hold.</summary>
    Refused,
}
