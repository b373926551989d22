using System.Numerics;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Prefs;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Loop;

/// <summary>What an engine is made with.</summary>
public sealed class EngineOptions
{
    /// <summary>The scenes by build index; the game fills it.</summary>
    public SceneList Scenes { get; init; } = new();

    /// <summary>Where the preferences store and the log live; null: the data folder of <see cref="DataFolder"/>.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Where input comes from; null: nothing is ever pressed.</summary>
    public IInputBackend? Input { get; init; }

    /// <summary>
    /// Makes what opens addresses and names the operating system, given the engine's log (the program's desktop
    /// services, a test's recorder); null: <see cref="PlainSystem"/>.
    /// </summary>
    public Func<EngineLog, ISystemServices>? System { get; init; }

    /// <summary>Whether log lines are echoed to standard error.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Whether the log also goes to a file in the data folder.</summary>
    public bool LogToFile { get; init; } = true;
}

/// <summary>
/// The engine: one loop, one thread. Each <see cref="Frame"/> runs the frame's steps in their fixed order.
/// </summary>
/// <remarks>
/// Frame order: starts; physics steps (fixed update, solver, contact handlers); interface events;
/// update; timed sequences and delayed calls; late update; service callbacks; removals; drawing;
/// scene loads and the store's write. Nothing here is thread-safe: call it from one thread.
/// </remarks>
public sealed class Engine : IDisposable
{
    private readonly OrderedHooks _interfaceHooks = new();
    private readonly OrderedHooks _serviceHooks = new();
    private readonly OrderedHooks _endOfFrameHooks = new();
    private readonly List<object> _destroyQueue = [];
    private readonly List<(object Target, float At)> _delayedDestroys = [];
    private float _accumulator;
    private PendingLoad? _pendingLoad;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        SceneList = options.Scenes;
        DataDirectory = options.DataDirectory ?? DataFolder.Resolve();
        Log = new EngineLog(options.LogToFile ? DataDirectory : null, options.LogToConsole);
        Prefs = new PreferencesStore(Path.Combine(DataDirectory, PreferencesStore.FileName), Log);
        Input = new InputState();
        InputBackend = options.Input ?? new NullInputBackend();
        VirtualInput = new VirtualInput();
        System = options.System?.Invoke(Log) ?? new PlainSystem(Log);
        Lifecycle = new Lifecycle(this);
        Sequences = new Sequences(this);
        Templates = new TemplateLibrary();
        ActiveScene = new Scene(this, "", -1);
        ActiveScene.IsRunning = true;
    }

    public Time Time { get; } = new();

    public EngineLog Log { get; }

    public PreferencesStore Prefs { get; }

    public InputState Input { get; }

    /// <summary>The on-screen sticks and buttons, by name.</summary>
    public VirtualInput VirtualInput { get; }

    public IInputBackend InputBackend
    {
        get => _inputBackend;
        set
        {
            _inputBackend = value;
            Input.Backend = value;
        }
    }

    private IInputBackend _inputBackend = null!;

    public ISystemServices System { get; }

    public ServiceRegistry Services { get; } = new();

    public SceneList SceneList { get; }

    /// <summary>Templates by name, for copies made by name (networked objects).</summary>
    public TemplateLibrary Templates { get; }

    public Sequences Sequences { get; }

    internal Lifecycle Lifecycle { get; }

    public string DataDirectory { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>The drawing back end; null when headless.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>The most physics steps one frame may run; game time beyond them is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsSteps { get; private set; }

    /// <summary>Seconds spent in the solver so far (for reports).</summary>
    public double PhysicsSeconds { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Raised after a scene has loaded and started.</summary>
    public event Action<Scene>? SceneLoaded;

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds.</summary>
    public void Frame(float deltaTime)
    {
        Time.BeginFrame(deltaTime);
        Log.Drain();
        Input.BeginFrame(InputBackend.Poll(), Time.UnscaledDeltaTime);
        VirtualInput.BeginFrame();

        // 1. starts
        Lifecycle.RunStarts();

        // 2. physics steps
        _accumulator += Time.DeltaTime;
        int steps = 0;
        float step = Time.FixedDeltaTime;
        while (_accumulator >= step - 1e-6f && steps < MaxPhysicsStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
            PhysicsStep();
        }
        if (steps == MaxPhysicsStepsPerFrame && _accumulator > step) _accumulator = 0f;

        // 3. interface and input events
        _interfaceHooks.Run(Log, "engine hook");

        // 4. update
        var list = Lifecycle.Updates;
        int n = list.BeginWalk();
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.Started) continue;
            try
            {
                b.Update();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b}.Update");
            }
        }
        list.EndWalk();

        // 5. timed sequences and delayed calls
        Sequences.Tick();

        // 6. late update
        list = Lifecycle.Late;
        n = list.BeginWalk();
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.Started) continue;
            try
            {
                b.LateUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b}.LateUpdate");
            }
        }
        list.EndWalk();

        // 7. room service callbacks
        _serviceHooks.Run(Log, "engine hook");

        ProcessDestroys();

        // 8. drawing
        if (Renderer is { } renderer)
        {
            try
            {
                renderer.Render(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, "render");
            }
        }

        _endOfFrameHooks.Run(null, "end of frame");
        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            DoLoad(load);
        }
        Prefs.FlushInBackground();
        Time.EndFrame();
    }

    private void PhysicsStep()
    {
        Time.InFixedStep = true;
        Time.AdvanceFixed();
        var list = Lifecycle.Fixed;
        int n = list.BeginWalk();
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.Started) continue;
            try
            {
                b.FixedUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b}.FixedUpdate");
            }
        }
        list.EndWalk();
        long t0 = global::System.Diagnostics.Stopwatch.GetTimestamp();
        ActiveScene.Physics.Step(Time.FixedDeltaTime);
        PhysicsSeconds += global::System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
        PhysicsSteps++;
        ActiveScene.Physics.DispatchEvents();
        Sequences.AfterFixedStep();
        Time.InFixedStep = false;
    }

    /// <summary>Calls <see cref="Behaviour.OnOverlay"/> of every live component; the renderer calls this after the scene.</summary>
    public void DrawOverlays(Overlay overlay)
    {
        var list = Lifecycle.Overlays;
        int n = list.BeginWalk();
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.Started) continue;
            try
            {
                b.OnOverlay(overlay);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b}.OnOverlay");
            }
        }
        list.EndWalk();
    }

    /// <summary>Adds work to the interface-events step (after physics, before update); lower order runs first.</summary>
    /// <remarks>Added or removed while the step runs, a hook joins or leaves from the next frame on.</remarks>
    public void AddInterfaceHook(Action hook, int order = 0) => _interfaceHooks.Add(hook, order);

    public void RemoveInterfaceHook(Action hook) => _interfaceHooks.Remove(hook);

    /// <summary>Adds work to the service-callbacks step (after late update).</summary>
    public void AddServiceHook(Action hook, int order = 0) => _serviceHooks.Add(hook, order);

    public void RemoveServiceHook(Action hook) => _serviceHooks.Remove(hook);

    /// <summary>Adds work to the very end of every frame, before scene loads.</summary>
    public void AddEndOfFrameHook(Action hook) => _endOfFrameHooks.Add(hook);

    // ---- objects ----

    /// <summary>Makes an object in the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => ActiveScene.CreateObject(name, parent);

    /// <summary>Copies a template into the active scene.</summary>
    public GameObject Instantiate(GameObject template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        ActiveScene.Instantiate(template, position, rotation, parent);

    /// <summary>Removes an object (with everything below it) or a component at the end of the frame, or after a delay.</summary>
    public void Destroy(object target, float delay = 0f)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Time.GameTime + delay));
            return;
        }
        switch (target)
        {
            case GameObject go:
                if (go.DestroyPending || go.IsDestroyed) return;
                go.DestroyPending = true;
                break;
            case Component c:
                if (c.IsDestroyed || c.DestroyFrame >= 0) return;
                c.DestroyFrame = Time.FrameCount;
                break;
            default:
                throw new ArgumentException($"Cannot remove a {target.GetType().Name}.", nameof(target));
        }
        _destroyQueue.Add(target);
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            float now = Time.GameTime;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].At <= now)
                {
                    var t = _delayedDestroys[i].Target;
                    _delayedDestroys.RemoveAt(i);
                    Destroy(t);
                }
            }
        }
        while (_destroyQueue.Count > 0)
        {
            using var batch = new PooledCopy<object>(_destroyQueue);
            _destroyQueue.Clear();
            for (int i = 0; i < batch.Count; i++)
            {
                if (batch[i] is GameObject go) DestroyNow(go);
                else if (batch[i] is Component c) DestroyNow(c);
            }
        }
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        using (var children = new PooledCopy<Transform>(go.Transform.ChildList))
        {
            for (int i = 0; i < children.Count; i++) DestroyNow(children[i].GameObject);
        }
        using (var components = new PooledCopy<Component>(go.ComponentList))
        {
            for (int i = 0; i < components.Count; i++) DestroyNow(components[i]);
        }
        go.Scene?.RemoveRoot(go);
        go.Transform.RemoveFromParentRaw();
        go.IsDestroyed = true;
        go.SetScene(null);
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        bool awoken = c.Awoken;
        Lifecycle.Deactivate(c);
        if (c is Behaviour b) Sequences.Forget(b);
        c.IsDestroyed = true;
        if (awoken)
        {
            try
            {
                c.OnDestroy();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c}.OnDestroy");
            }
        }
        c.Owner?.RemoveComponentRaw(c);
    }

    // ---- scenes ----

    /// <summary>Asks for a scene by name; it loads at the end of this frame. Unknown names are logged and ignored.</summary>
    public void LoadScene(string name)
    {
        int index = SceneList.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
            return;
        }
        _pendingLoad = new PendingLoad(index);
    }

    /// <summary>Asks for a scene by build index; it loads at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= SceneList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is out of range.");
            return;
        }
        _pendingLoad = new PendingLoad(buildIndex);
    }

    /// <summary>Loads a scene at once (outside a frame: at start-up and in tests).</summary>
    public Scene LoadSceneNow(string name)
    {
        int index = SceneList.IndexOf(name);
        if (index < 0) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        DoLoad(new PendingLoad(index));
        return ActiveScene;
    }

    public Scene LoadSceneNow(int buildIndex)
    {
        DoLoad(new PendingLoad(buildIndex));
        return ActiveScene;
    }

    /// <summary>Replaces the active scene with one built by <paramref name="build"/> (tests and tools).</summary>
    public Scene LoadSceneNow(string name, Action<Scene> build)
    {
        UnloadActive();
        var scene = new Scene(this, name, -1);
        ActiveScene = scene;
        Build(scene, build);
        return scene;
    }

    /// <summary>True when a scene load has been asked for this frame.</summary>
    public bool LoadPending => _pendingLoad is not null;

    private void DoLoad(PendingLoad load)
    {
        var entry = SceneList[load.BuildIndex];
        UnloadActive();
        var scene = new Scene(this, entry.Name, load.BuildIndex);
        ActiveScene = scene;
        Log.Info($"Loading scene '{entry.Name}' ({load.BuildIndex})");
        Build(scene, entry.Build);
    }

    private void Build(Scene scene, Action<Scene> build)
    {
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"building scene '{scene.Name}'");
        }
        _accumulator = 0f;
        Time.MarkLevelLoad();
        scene.Start();
        Lifecycle.RunStarts();
        SceneLoaded?.Invoke(scene);
    }

    private void UnloadActive()
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) DestroyNow(root);
        _destroyQueue.Clear();
        _delayedDestroys.Clear();
        Sequences.Clear();
        Lifecycle.Clear();
        old.IsRunning = false;
        old.Physics.Dispose();
    }

    // ---- system ----

    /// <summary>Asks the program to end after this frame.</summary>
    public void Quit()
    {
        Log.Info("Quit requested");
        QuitRequested = true;
    }

    public void Dispose()
    {
        UnloadActive();
        Prefs.FlushIfDirty();
        Log.Dispose();
    }

    private readonly record struct PendingLoad(int BuildIndex);
}
