/*
 * Provides the shared harness and helpers for the physics tests. A test passes a callback that
 * fills a scene, often with the static builders, and then advances time with Steps or Seconds at
 * the engine's fixed time step. FixedHook lets a test act inside the physics steps, and
 * EventRecorder turns contact callbacks into text that can be counted afterwards.
 */
using System.Numerics;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Tests.Physics;

/// <summary>The headless harness with one scene built by the test, stepped at the physics rate.</summary>
internal sealed class PhysicsScene : HeadlessEngine
{
    public PhysicsScene(Action<Scene> build)
        : base(kind: "physics")
    {
        // The property is assigned only once the load has returned, so the build callback must
        // work with the scene it is handed. Loading another scene through Engine later does not
        // change this property, and World keeps pointing at the first scene too.
        Scene = Engine.LoadSceneNow("t", build);
    }

    public Scene Scene { get; }

    public PhysicsWorld World => Scene.Physics;

    /// <summary>Runs frames of one physics step each.</summary>
    public void Steps(int count) => Step(count, Engine.Time.FixedDeltaTime);

    /// <summary>
    /// Rounds to the nearest whole step, because a float division such as 0.5 / 0.02 may land just
    /// under 25 and a plain cast would drop a step.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Engine.Time.FixedDeltaTime));

    // ---- builders ----

    public static GameObject Ground(Scene scene, float size = 200f, PhysicMaterial? material = null)
    {
        var g = scene.CreateObject("Ground");
        g.Tag = "Ground";
        // The slab is 1 m thick and centred at -0.5, which puts its top face at y = 0, the height
        // the tests measure from.
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.Material = material;
        return g;
    }

    public static Rigidbody Ball(Scene scene, Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        // Removes angular drag so that spin results depend on torque alone. Linear drag keeps its
        // default here, so tests that need none set it themselves.
        rb.AngularDrag = 0f;
        return rb;
    }

    public static Rigidbody Box(Scene scene, Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        var b = go.AddComponent<BoxCollider>();
        b.Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }
}

/// <summary>Runs a callback in every physics step of its object.</summary>
internal sealed class FixedHook : Behaviour
{
    /// <summary>
    /// Holds one callback: assigning a new one replaces the old, and null makes the step do
    /// nothing.
    /// </summary>
    public Action<FixedHook>? Step;

    protected internal override void FixedUpdate() => Step?.Invoke(this);
}

/// <summary>Writes down the trigger and collision events its object receives.</summary>
internal sealed class EventRecorder : Behaviour
{
    public readonly List<string> Log = [];
    /// <summary>
    /// Filled only by collision enters, so its indexes follow the CollisionEnter entries and not
    /// the positions in Log.
    /// </summary>
    public readonly List<float> EnterSpeeds = [];

    /// <summary>
    /// Matches by prefix, so "Collision" counts enters, stays and exits together while
    /// "CollisionEnter" counts just one kind.
    /// </summary>
    public int Count(string prefix) => Log.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other) => Log.Add("TriggerEnter " + other.Name);

    protected internal override void OnTriggerStay(Collider other) => Log.Add("TriggerStay " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Log.Add("TriggerExit " + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Log.Add("CollisionEnter " + collision.Collider?.Name);
        EnterSpeeds.Add(collision.RelativeVelocity.Length());
    }

    protected internal override void OnCollisionStay(Collision collision) => Log.Add("CollisionStay " + collision.Collider?.Name);

    protected internal override void OnCollisionExit(Collision collision) => Log.Add("CollisionExit " + collision.Collider?.Name);
}
