using System.Reflection;
using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Timing;

/// <summary>Resumes timed routines and delayed calls once a frame, after per-frame work.</summary>
public sealed class RoutineScheduler
{
    private readonly Clock _clock;
    private readonly List<Routine> _running = new();
    private readonly List<DelayedCall> _calls = new();
    // Records for routines nobody holds a handle to, made when a scene comes up rather than in play
    private readonly Stack<Routine> _spare = new();
    private int _reserved, _reservedOut;
    private bool _inPass;
    private static readonly Dictionary<(Type, string), MethodInfo> MethodCache = new();
    // Made with the scheduler, not at the first delayed call in play
    private readonly Predicate<DelayedCall> _isDone = static c => c.Done;

    internal RoutineScheduler(Clock clock) => _clock = clock;

    /// <summary>Number of routines that are running.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (Routine r in _running) if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        var routine = new Routine(owner, steps);
        if (!owner.SceneObject.ActiveInHierarchy || !owner.Exists)
        {
            routine.Stop();
            return routine;
        }
        owner.Routines.Add(routine);
        _running.Add(routine);
        routine.Advance(_clock, _inPass);
        return routine;
    }

    /// <summary>Routines from the reserve that are running or waiting to be swept, and spare records.</summary>
    internal (int Out, int Spare) ReserveInUse => (_reservedOut, _spare.Count);

    /// <summary>Starts a routine on a record from the reserve; nobody may keep it, as it is used again once it has ended.</summary>
    internal void StartReserved(Component owner, IEnumerator<Wait> steps)
    {
        Routine routine = _spare.Count > 0 ? _spare.Pop() : new Routine();
        routine.Begin(owner, steps);
        _reservedOut++;
        if (!owner.SceneObject.ActiveInHierarchy || !owner.Exists)
        {
            routine.Stop();
            GiveBack(routine);
            return;
        }
        owner.Routines.Add(routine);
        _running.Add(routine);
        routine.Advance(_clock, _inPass);
    }

    /// <summary>Sets aside records, and room in the lists, for <paramref name="count"/> more reserved routines of <paramref name="owner"/>.</summary>
    /// <remarks>The reservation lasts as long as the owner: its records serve the next scene's owners once it is destroyed.</remarks>
    internal void Reserve(Component owner, int count)
    {
        if (count <= 0) return;
        owner.RoutinesReserved += count;
        _reserved += count;
        while (_spare.Count + _reservedOut < _reserved) _spare.Push(new Routine());
        _running.EnsureCapacity(_running.Count + _spare.Count);
        owner.Routines.EnsureCapacity(owner.Routines.Count + owner.RoutinesReserved);
    }

    /// <summary>Ends a destroyed component's reservation.</summary>
    internal void Release(Component owner)
    {
        _reserved -= owner.RoutinesReserved;
        owner.RoutinesReserved = 0;
    }

    private void GiveBack(Routine routine)
    {
        _reservedOut--;
        routine.Forget();
        _spare.Push(routine);
    }

    internal void CallLater(Component owner, string methodName, float seconds)
    {
        var key = (owner.GetType(), methodName);
        MethodInfo? method;
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue(key, out method))
            {
                method = owner.GetType().GetMethod(methodName,
                    BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                if (method is null) throw new ArgumentException($"{owner.GetType().Name} has no parameterless method {methodName}.", nameof(methodName));
                MethodCache[key] = method;
            }
        }
        _calls.Add(new DelayedCall(owner, method, _clock.Time + Math.Max(0f, seconds), _clock.FrameCount));
    }

    /// <summary>Removes every delayed call of a component (when it is destroyed).</summary>
    /// <remarks>They are marked done and swept with the others, so nothing is allocated and a pass under way keeps its places.</remarks>
    internal void CancelCalls(Component owner)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            if (ReferenceEquals(_calls[i].Owner, owner) && !_calls[i].Done) _calls[i] = _calls[i] with { Done = true };
        }
    }

    internal void ResumeDue()
    {
        // Routines started during this pass are appended and skipped by their LastStepFrame
        int count = _running.Count;
        _inPass = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Routine r = _running[i];
                if (!r.IsRunning || !r.IsDue(_clock)) continue;
                r.Advance(_clock, inPass: true);
            }
        }
        finally
        {
            _inPass = false;
        }
        // Ended routines leave in order; reserved records go back to the spares
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            Routine r = _running[i];
            if (r.IsRunning) _running[kept++] = r;
            else if (r.Reserved) GiveBack(r);
        }
        _running.RemoveRange(kept, _running.Count - kept);

        if (_calls.Count == 0) return;
        for (int i = 0; i < _calls.Count; i++)
        {
            DelayedCall call = _calls[i];
            if (call.Done || call.Frame >= _clock.FrameCount || _clock.Time + 1e-6 < call.DueAt) continue;
            _calls[i] = call with { Done = true };
            if (call.Owner.Exists) call.Method.Invoke(call.Owner, null);
        }
        _calls.RemoveAll(_isDone);
    }

    internal void Clear()
    {
        foreach (Routine r in _running.ToArray())
        {
            r.Stop();
            if (r.Reserved) GiveBack(r);
        }
        _running.Clear();
        _calls.Clear();
    }

    private readonly record struct DelayedCall(Component Owner, MethodInfo Method, double DueAt, long Frame, bool Done = false);
}
