using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Loop;

/// <summary>Switches components on and off and keeps the lists of who takes which frame hook.</summary>
internal sealed class Lifecycle
{
    public const int UpdateSlot = 0;
    public const int FixedSlot = 1;
    public const int LateSlot = 2;
    public const int OverlaySlot = 3;

    private readonly Engine _engine;
    private readonly List<Behaviour> _startQueue = [];

    public readonly HookList Updates = new(UpdateSlot);
    public readonly HookList Fixed = new(FixedSlot);
    public readonly HookList Late = new(LateSlot);
    public readonly HookList Overlays = new(OverlaySlot);

    public Lifecycle(Engine engine) => _engine = engine;

    /// <summary>Runs creation (when asked and not done yet), then switches on if enabled.</summary>
    public void Activate(Component c, bool awake)
    {
        if (c.IsDestroyed) return;
        if (awake && !c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.Awake(), "Awake");
            if (c.IsDestroyed || c.Owner is null || !c.Owner.IsLive) return;
        }
        if (!c.Awoken || c.LiveEnabled || !c.EnabledSelf) return;
        c.LiveEnabled = true;
        Call(c, static x => x.OnEnable(), "OnEnable");
        if (!c.LiveEnabled) return;
        if (c is Behaviour b)
        {
            if (!b.Started && (b.Hooks & HookMask.Start) != 0) _startQueue.Add(b);
            else if (!b.Started) b.Started = true;
            if ((b.Hooks & HookMask.Update) != 0) Updates.Add(b);
            if ((b.Hooks & HookMask.FixedUpdate) != 0) Fixed.Add(b);
            if ((b.Hooks & HookMask.LateUpdate) != 0) Late.Add(b);
            if ((b.Hooks & HookMask.Overlay) != 0) Overlays.Add(b);
        }
    }

    public void Deactivate(Component c)
    {
        if (!c.LiveEnabled) return;
        c.LiveEnabled = false;
        if (c is Behaviour b)
        {
            Updates.Remove(b);
            Fixed.Remove(b);
            Late.Remove(b);
            Overlays.Remove(b);
        }
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>Runs <c>Start</c> for everything switched on since the last call, in the order they were switched on.</summary>
    public void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            using var batch = new PooledCopy<Behaviour>(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < batch.Count; i++)
            {
                var b = batch[i];
                if (b.Started || b.IsDestroyed) continue;
                if (!b.LiveEnabled)
                {
                    // Switched off before its first frame: it starts when it is switched on again.
                    continue;
                }
                b.Started = true;
                Call(b, static x => ((Behaviour)x).Start(), "Start");
            }
        }
    }

    /// <summary>True while a behaviour may run its per-frame hooks (switched on and started).</summary>
    public static bool Ready(Behaviour b) => b.LiveEnabled && b.Started;

    public void Requeue(Behaviour b)
    {
        if (!b.Started) _startQueue.Add(b);
    }

    public void Clear()
    {
        _startQueue.Clear();
        Updates.Clear();
        Fixed.Clear();
        Late.Clear();
        Overlays.Clear();
    }

    private void Call(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, $"{c}.{name}");
        }
    }
}
