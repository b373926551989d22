using System.Collections;
using System.Reflection;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Loop;

/// <summary>A running timed sequence.</summary>
public sealed class Sequence
{
    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the sequence ran out or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Wait;
    internal double ResumeAt;
    internal bool AfterFixed;
}

/// <summary>
/// Runs timed sequences and delayed calls side by side; the engine resumes them once a frame, after <c>Update</c>.
/// </summary>
public sealed class Sequences
{
    private readonly Engine _engine;
    private readonly List<Sequence> _running = [];
    private readonly List<Invocation> _invokes = [];
    private readonly List<Invocation> _due = [];
    // While the running list is walked, a stopped sequence is only marked done; the walk's end takes it out.
    private int _walking;
    // Grows when everything is dropped (a scene unloads), so a walk under way stops there.
    private int _generation;
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = [];

    // Game time is summed from float frame times; a wait that ends within this of now is over.
    private const double TimeEpsilon = 1e-4;

    internal Sequences(Engine engine) => _engine = engine;

    public int RunningCount => _running.Count;

    internal Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine);
        if (!owner.GameObject.IsLive)
        {
            _engine.Log.Warning($"Sequence of '{owner}' not started: its object is inactive.");
            s.IsDone = true;
            return s;
        }
        _running.Add(s);
        Advance(s);
        return s;
    }

    internal void Stop(Sequence s)
    {
        if (s.IsDone) return;
        s.IsDone = true;
        if (_walking == 0) _running.Remove(s);
    }

    /// <summary>Stops the sequences and delayed calls of one component.</summary>
    internal void StopAll(Behaviour owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Owner == owner)
            {
                _running[i].IsDone = true;
                if (_walking == 0) _running.RemoveAt(i);
            }
        }
        CancelInvoke(owner, null);
    }

    /// <summary>Stops every sequence whose owner sits on <paramref name="go"/> (its object was hidden).</summary>
    internal void StopAllOf(GameObject go)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Owner.Owner == go)
            {
                _running[i].IsDone = true;
                if (_walking == 0) _running.RemoveAt(i);
            }
        }
    }

    /// <summary>Drops everything of a component that is being removed.</summary>
    internal void Forget(Behaviour owner) => StopAll(owner);

    internal void Clear()
    {
        foreach (var s in _running) s.IsDone = true;
        _running.Clear();
        _invokes.Clear();
        _due.Clear();
        _generation++;
    }

    internal void Invoke(Behaviour owner, string method, float delay, float repeat)
    {
        var mi = FindMethod(owner.GetType(), method);
        if (mi is null)
        {
            _engine.Log.Error($"Trying to invoke method {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }
        _invokes.Add(new Invocation(owner, method, mi, _engine.Time.GameTime + MathF.Max(0f, delay), repeat));
    }

    internal void CancelInvoke(Behaviour owner, string? method)
    {
        for (int i = _invokes.Count - 1; i >= 0; i--)
        {
            var inv = _invokes[i];
            if (inv.Owner == owner && (method is null || inv.Name == method)) _invokes.RemoveAt(i);
        }
    }

    internal bool IsInvoking(Behaviour owner, string method)
    {
        foreach (var inv in _invokes)
            if (inv.Owner == owner && inv.Name == method) return true;
        return false;
    }

    /// <summary>Resumes every sequence whose wait is over, and fires delayed calls that are due.</summary>
    /// <remarks>
    /// Walks the running list in place: sequences started during the walk wait for the next one (their first step ran
    /// when they started), sequences stopped during it are skipped and taken out at its end.
    /// </remarks>
    internal void Tick()
    {
        if (_running.Count > 0)
        {
            int n = BeginWalk(), generation = _generation;
            try
            {
                for (int i = 0; i < n && generation == _generation; i++)
                {
                    var s = _running[i];
                    if (s.IsDone || s.AfterFixed) continue;
                    if (IsReady(s)) Advance(s);
                }
            }
            finally
            {
                EndWalk();
            }
        }
        if (_invokes.Count > 0) FireInvokes();
    }

    /// <summary>Resumes the sequences waiting for the physics step that just ran.</summary>
    internal void AfterFixedStep()
    {
        if (_running.Count == 0) return;
        int n = BeginWalk(), generation = _generation;
        try
        {
            for (int i = 0; i < n && generation == _generation; i++)
            {
                var s = _running[i];
                if (!s.IsDone && s.AfterFixed)
                {
                    s.AfterFixed = false;
                    Advance(s);
                }
            }
        }
        finally
        {
            EndWalk();
        }
    }

    private int BeginWalk()
    {
        _walking++;
        return _running.Count;
    }

    private void EndWalk()
    {
        if (--_walking == 0) _running.RemoveAll(static s => s.IsDone);
    }

    private bool IsReady(Sequence s)
    {
        switch (s.Wait)
        {
            case null:
                return true;
            case WaitForSeconds:
                return _engine.Time.GameTime >= s.ResumeAt - TimeEpsilon;
            case WaitForSecondsRealtime:
                return _engine.Time.RealtimeSinceStartup >= s.ResumeAt - TimeEpsilon;
            case WaitUntil u:
                return u.Condition();
            case WaitWhile w:
                return !w.Condition();
            case Sequence other:
                return other.IsDone;
            default:
                return true;
        }
    }

    private void Advance(Sequence s)
    {
        while (true)
        {
            if (s.Stack.Count == 0)
            {
                Stop(s);
                return;
            }
            var top = s.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e, $"sequence of {s.Owner}");
                Stop(s);
                return;
            }
            if (s.IsDone) return;
            if (!more)
            {
                s.Stack.Pop();
                if (s.Stack.Count == 0)
                {
                    Stop(s);
                    return;
                }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    s.Wait = w;
                    s.ResumeAt = _engine.Time.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    s.Wait = r;
                    s.ResumeAt = _engine.Time.RealtimeSinceStartup + r.Seconds;
                    return;
                case WaitForFixedUpdate:
                    s.Wait = null;
                    s.AfterFixed = true;
                    return;
                default:
                    s.Wait = y;
                    return;
            }
        }
    }

    private void FireInvokes()
    {
        float now = _engine.Time.GameTime;
        // The calls due now, in the order they were asked for; the list is kept for the next frame.
        var due = _due;
        due.Clear();
        for (int i = _invokes.Count - 1; i >= 0; i--)
        {
            if (_invokes[i].DueAt <= now + TimeEpsilon)
            {
                due.Add(_invokes[i]);
                _invokes.RemoveAt(i);
            }
        }
        due.Reverse();
        int generation = _generation;
        for (int i = 0; i < due.Count && generation == _generation; i++)
        {
            var inv = due[i];
            if (inv.Owner.IsDestroyed) continue;
            if (inv.Repeat > 0f)
            {
                inv.DueAt += inv.Repeat;
                _invokes.Add(inv);
            }
            try
            {
                inv.Method.Invoke(inv.Owner, null);
            }
            catch (TargetInvocationException e)
            {
                _engine.Log.Exception(e.InnerException ?? e, $"{inv.Owner}.{inv.Name}");
            }
        }
        due.Clear();
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var mi)) return mi;
            for (var t = type; t is not null && mi is null; t = t.BaseType)
                mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            MethodCache[(type, name)] = mi;
            return mi;
        }
    }

    private sealed class Invocation(Behaviour owner, string name, MethodInfo method, float dueAt, float repeat)
    {
        public Behaviour Owner { get; } = owner;
        public string Name { get; } = name;
        public MethodInfo Method { get; } = method;
        public float DueAt { get; set; } = dueAt;
        public float Repeat { get; } = repeat;
    }
}
