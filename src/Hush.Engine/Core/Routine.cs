using System.Collections;

namespace Hush.Engine;

/// <summary>
/// A running routine. It keeps a stack of enumerators so a yielded IEnumerator runs nested
/// inside it and the outer one resumes the moment the inner one ends.
/// </summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> _stack = new(2);
    object? _wait;
    double _waited;  // double: summing thousands of tiny float frames drifts
    long _yieldFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        _wait = null;
    }

    /// <summary>Called once per frame by the runner; resumes the routine when its wait is over.</summary>
    internal void Tick(float delta, long frame)
    {
        if (IsDone || frame == _yieldFrame) return;  // a wait starts counting with the next frame
        switch (_wait)
        {
            case WaitSeconds s:
                _waited += delta;
                if (_waited < s.Seconds - Time.TimerTolerance) return;
                break;
            case WaitCondition c:
                if (!c.Ready) return;
                break;
            case Routine r:
                if (!r.IsDone) return;
                break;
        }
        Advance(frame);
    }

    /// <summary>Steps the top enumerator until it yields something that really waits.</summary>
    internal void Advance(long frame)
    {
        _yieldFrame = frame;
        while (!IsDone)
        {
            if (_stack.Count == 0) { IsDone = true; return; }
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                if (IsDone) return;  // its last step stopped it (e.g. destroyed its owner): the stack is already empty
                _stack.Pop();
                continue;
            }
            if (IsDone) return;  // the step stopped its own routine
            object? y = top.Current;
            switch (y)
            {
                case null:
                case WaitFrame:
                    _wait = null;
                    return;
                case WaitSeconds s:
                    _wait = s;
                    _waited = 0;
                    // Even 0 s waits: like every wait it counts from the next frame, so the
                    // routine goes on there (a frame's delta always reaches a time of 0).
                    return;
                case WaitCondition c:
                    if (c.Ready) continue;
                    _wait = c;
                    return;
                case Routine r:
                    if (r.IsDone) continue;
                    _wait = r;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    _wait = null;  // any other value waits one frame
                    return;
            }
        }
    }
}

/// <summary>Owns every running routine of a world and resumes them once per frame, in start order.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> _routines = new();

    // The shared waits are made when their class is first touched; a routine that first yields
    // Wait.Frame minutes into play would otherwise allocate them inside that frame.
    static RoutineRunner() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Wait).TypeHandle);

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (owner._destroyed) throw new InvalidOperationException($"{owner} is destroyed and cannot start a routine");
        var r = new Routine(owner, body);
        if (!owner.Entity.ActiveInHierarchy) { r.Stop(); return r; }
        (owner._routines ??= new List<Routine>(2)).Add(r);
        _routines.Add(r);
        r.Advance(owner.World.Clock.FrameCount);
        return r;
    }

    internal void Tick(float delta, long frame)
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++) _routines[i].Tick(delta, frame);
        Compact();
    }

    internal void Compact()
    {
        int write = 0;
        for (int read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.IsDone)
            {
                r.Owner._routines?.Remove(r);
                continue;
            }
            _routines[write++] = r;
        }
        if (write < _routines.Count) _routines.RemoveRange(write, _routines.Count - write);
    }
}
