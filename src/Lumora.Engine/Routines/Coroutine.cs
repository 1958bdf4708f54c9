// Handle of a running step routine.
namespace Lumora.Engine.Routines;

using System.Collections;
using Lumora.Engine.Scene;

/// <summary>A step routine started with <see cref="Component.StartCoroutine"/>; yield it to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal double WakeAt;
    internal int NotBeforeFrame;
    internal CustomYieldInstruction? Custom;
    internal Coroutine? Awaited;
    internal bool Running; // re-entrancy guard while stepping

    internal IEnumerator? Root;

    internal Coroutine(Component owner) => Owner = owner;

    /// <summary>The component that owns the routine.</summary>
    public Component Owner { get; }
    /// <summary>Whether the routine has ended (finished, stopped, or its owner went away).</summary>
    public bool IsDone { get; internal set; }
}

internal enum WaitKind { NextFrame, GameTime, RealTime, Custom, Fixed, Routine }
