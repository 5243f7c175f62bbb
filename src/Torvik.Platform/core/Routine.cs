using System.Collections;

namespace Torvik.Platform;

/// <summary>A running timed routine. It belongs to a behaviour and ends with it or its scene.</summary>
public sealed class Routine
{
    internal Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal int ResumeFrame;      // resume on a frame after this one (yield null)
    internal double ResumeTime;    // or once game time reaches this (WaitForSeconds)
    internal bool WaitsForTime;
    internal long Sequence;

    public bool isRunning { get; internal set; } = true;
    public string name { get; private set; }

    /// <summary>Nobody holds this handle: the scheduler uses the object again once the routine ends.</summary>
    internal bool Unheld;

    internal Routine(Behaviour owner, IEnumerator body, string name, long sequence)
    {
        Owner = owner;
        Stack.Push(body);
        this.name = name;
        Sequence = sequence;
    }

    /// <summary>A spare, ended and unheld, for <see cref="Restart"/>.</summary>
    internal Routine()
    {
        Owner = null!;
        name = "";
        isRunning = false;
        Unheld = true;
    }

    /// <summary>Makes an ended, unheld routine a new one.</summary>
    internal void Restart(Behaviour owner, IEnumerator body, string name, long sequence)
    {
        Owner = owner;
        Stack.Clear();
        Stack.Push(body);
        this.name = name;
        Sequence = sequence;
        ResumeFrame = 0;
        ResumeTime = 0;
        WaitsForTime = false;
        isRunning = true;
    }
}
