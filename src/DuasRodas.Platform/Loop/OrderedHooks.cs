namespace DuasRodas.Platform.Loop;

/// <summary>
/// The engine's own hooks of one step of the frame, lower order first and, within an order, in the order they were
/// added. Walked in place, never copied: changes made while it is walked (a hook that removes itself, a joystick
/// switched off by a button) wait until the walk ends, so a walk runs exactly the hooks it began with.
/// </summary>
internal sealed class OrderedHooks
{
    private readonly List<(int Order, Action Hook)> _hooks = [];
    private readonly List<(bool Add, int Order, Action Hook)> _pending = [];
    private bool _walking;

    public int Count => _hooks.Count;

    public void Add(Action hook, int order = 0)
    {
        if (_walking) _pending.Add((true, order, hook));
        else Insert(hook, order);
    }

    /// <summary>Takes every entry of <paramref name="hook"/> out.</summary>
    public void Remove(Action hook)
    {
        if (_walking) _pending.Add((false, 0, hook));
        else RemoveNow(hook);
    }

    /// <summary>Runs every hook; one that throws is logged (when <paramref name="log"/> is given) and the rest still run.</summary>
    public void Run(EngineLog? log, string what)
    {
        if (_hooks.Count == 0) return;
        _walking = true;
        try
        {
            for (int i = 0; i < _hooks.Count; i++)
            {
                var hook = _hooks[i].Hook;
                if (log is null)
                {
                    hook();
                    continue;
                }
                try
                {
                    hook();
                }
                catch (Exception e)
                {
                    log.Exception(e, what);
                }
            }
        }
        finally
        {
            _walking = false;
            ApplyPending();
        }
    }

    private void ApplyPending()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var (add, order, hook) = _pending[i];
            if (add) Insert(hook, order);
            else RemoveNow(hook);
        }
        _pending.Clear();
    }

    private void Insert(Action hook, int order)
    {
        int at = _hooks.Count;
        for (int i = 0; i < _hooks.Count; i++)
        {
            if (_hooks[i].Order > order)
            {
                at = i;
                break;
            }
        }
        _hooks.Insert(at, (order, hook));
    }

    private void RemoveNow(Action hook)
    {
        for (int i = _hooks.Count - 1; i >= 0; i--)
            if (_hooks[i].Hook == hook) _hooks.RemoveAt(i);
    }
}
