using System.Collections;

namespace Lintas.Engine;

/// <summary>A running timed routine. Yield null to wait one frame, a <see cref="WaitForSeconds"/>, a
/// <see cref="WaitUntil"/>, another routine or a nested enumerator.</summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new(2);

    internal Coroutine(Component owner, IEnumerator routine, bool reusable = false)
    {
        Owner = owner;
        Reusable = reusable;
        _stack.Push(routine);
    }

    /// <summary>A spare record, done and owned by nobody until <see cref="Restart"/> gives it a routine.</summary>
    internal Coroutine()
    {
        Owner = null!;
        Reusable = true;
        IsDone = true;
    }

    public Component Owner { get; private set; }
    public bool IsDone { get; private set; }
    /// <summary>Started without a handle for the caller, so the scene may take it again once it is done.</summary>
    internal bool Reusable { get; }
    internal double ResumeAt;
    internal int LastStepFrame = -1;
    internal Func<bool>? WaitCondition;
    internal Coroutine? WaitFor;

    public void Stop() => IsDone = true;

    /// <summary>Takes a done, reusable record for a new routine.</summary>
    internal void Restart(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Clear();
        _stack.Push(routine);
        IsDone = false;
        ResumeAt = 0;
        LastStepFrame = -1;
        WaitCondition = null;
        WaitFor = null;
    }

    /// <summary>Runs steps until the routine waits or ends.</summary>
    internal void Step(double now, int frame)
    {
        LastStepFrame = frame;
        WaitCondition = null;
        WaitFor = null;
        while (!IsDone)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                if (_stack.Count == 0) IsDone = true;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    ResumeAt = now;
                    return;
                case WaitForSeconds w:
                    ResumeAt = now + w.Seconds;
                    return;
                case WaitUntil u:
                    ResumeAt = now;
                    WaitCondition = u.Condition;
                    if (u.Condition()) continue;
                    return;
                case Coroutine c:
                    ResumeAt = now;
                    WaitFor = c;
                    if (c.IsDone) continue;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    ResumeAt = now;
                    return;
            }
        }
    }

    internal bool Ready(double now, int frame)
    {
        if (IsDone || LastStepFrame == frame) return false;
        if (now + 1e-9 < ResumeAt) return false;
        if (WaitFor != null && !WaitFor.IsDone) return false;
        if (WaitCondition != null && !WaitCondition()) return false;
        return true;
    }
}

/// <summary>Wait for this many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
