using System.Numerics;
using DuasRodas.Game.character;
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Character;

/// <summary>A behaviour that records what the manager asks of it.</summary>
public class ProbeBehaviour : MobileBehaviourBase
{
    public bool subscribe = true;
    public bool registerDefault;
    public bool allowSprint = true;
    public List<string> Calls = [];

    public int Code => GetBehaviourCode();

    protected override void Awake()
    {
        base.Awake();
        canSprint = allowSprint;
    }

    protected override void Start()
    {
        if (subscribe) behaviourManager.SubscribeBehaviour(this);
        if (registerDefault) behaviourManager.RegisterDefaultBehaviour(behaviourCode);
    }

    public override void LocalFixedUpdate() => Calls.Add("fixed");

    public override void LocalLateUpdate() => Calls.Add("late");

    public override void OnOverride() => Calls.Add("override");

    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>A second behaviour class (another code).</summary>
public sealed class OtherProbe : ProbeBehaviour;

/// <summary>A third behaviour class (another code).</summary>
public sealed class ThirdProbe : ProbeBehaviour;

/// <summary>
/// A rider on foot on a flat ground: rigid body, capsule, animator, the behaviour manager and whatever behaviours a
/// test adds, with the orbit camera on its own object.
/// </summary>
public sealed class OnFootRig : IDisposable
{
    public CharacterTestEngine T { get; } = new();
    public GameObject Rider { get; private set; } = null!;
    public MobileBehaviour Manager { get; private set; } = null!;
    public camera360 Orbit { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public Rigidbody Body { get; private set; } = null!;
    public Animator Anim { get; private set; } = null!;

    public VirtualInput Vi => T.Engine.VirtualInput;

    /// <param name="behaviours">Behaviours to put on the rider, in order.</param>
    /// <param name="groundTop">The height of the ground's top face; null for no ground.</param>
    /// <param name="extra">More scene content.</param>
    /// <param name="kinematic">Whether the rider's body is kinematic (moved by its mover, not by forces).</param>
    public OnFootRig(IEnumerable<MobileBehaviourBase>? behaviours = null, float? groundTop = 0f, Action<Scene, OnFootRig>? extra = null,
        bool kinematic = false)
    {
        T.Load(s =>
        {
            if (groundTop is { } top)
            {
                var ground = s.CreateObject("Ground");
                ground.Tag = "Ground";
                ground.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
                ground.AddComponent(new BoxCollider { Size = new Vector3(200f, 1f, 200f) });
            }

            var rider = new GameObject("Player") { Tag = "Player" };
            Rider = rider;
            Body = rider.AddComponent(new Rigidbody { Mass = 70f, Constraints = RigidbodyConstraints.FreezeRotation, IsKinematic = kinematic });
            rider.AddComponent(new CapsuleCollider
            {
                Center = new Vector3(0f, 0.9f, 0f),
                Radius = 0.3f,
                Height = 1.8f,
                SharedMaterial = new PhysicMaterial("Personagem") { StaticFriction = 0f, DynamicFriction = 0f, FrictionCombine = PhysicMaterialCombine.Minimum },
            });
            Anim = rider.AddComponent(new Animator());

            var camGo = new GameObject("CameraPlayer") { Tag = "CameraPlayer" };
            Camera = camGo.AddComponent(new Camera { FieldOfView = 60f });
            Orbit = camGo.AddComponent(new camera360 { player = rider.Transform });

            Manager = rider.AddComponent(new MobileBehaviour { playerCamera = camGo.Transform });
            foreach (var b in behaviours ?? []) rider.AddComponent(b);
            s.Add(rider);
            s.Add(camGo);
            extra?.Invoke(s, this);
        });
    }

    public void Dispose() => T.Dispose();
}
