using System.Numerics;
using DuasRodas.Game.character;
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Character;

/// <summary>The pieces of a placed on-foot rider.</summary>
public sealed record RiderOnFootParts(GameObject Root, GameObject Rider, GameObject Camera, subirmotoca GetOnOff, MobileBehaviour Manager);

/// <summary>
/// The on-foot rider template: the rider ("Personagem", tagged "Player") with its body, physics, animator, behaviour
/// manager, walking, flying and aim behaviours and getting on and off, and its orbit camera ("CameraPersonagem",
/// tagged "CameraPlayer") beside it, both under one root.
/// </summary>
/// <remarks>
/// The camera is not a child of the rider: it sets its own world pose every frame, and the aim turns the rider after
/// that, which would drag a child camera along. The rider's feet are at its origin.
/// </remarks>
public static class RiderOnFoot
{
    public const float Height = 1.8f;
    public const float Radius = 0.3f;

    /// <summary>No friction: the walking behaviour sets the rider's speed itself, and friction would only eat into it.</summary>
    private static readonly PhysicMaterial Slippery = new("Personagem") { StaticFriction = 0f, DynamicFriction = 0f, FrictionCombine = PhysicMaterialCombine.Minimum };

    public static GameObject Template(Texture? crosshair = null)
    {
        var root = new GameObject("PersonagemAPe");

        var rider = CharacterShapes.Empty(root.Transform, "Personagem", Vector3.Zero);
        rider.Tag = "Player";
        rider.AddComponent(new Rigidbody { Mass = 70f, Constraints = RigidbodyConstraints.FreezeRotation, AngularDrag = 0.05f });
        rider.AddComponent(new CapsuleCollider { Center = new Vector3(0f, Height * 0.5f, 0f), Radius = Radius, Height = Height, SharedMaterial = Slippery });
        var animator = rider.AddComponent(new Animator());
        HumanoidFigure.Build(rider, animator);

        var camera = CharacterShapes.Empty(root.Transform, "CameraPersonagem", new Vector3(0f, 1.7f, -3f));
        camera.Tag = "CameraPlayer";
        camera.AddComponent(new Camera { FieldOfView = 60f, NearClipPlane = 0.1f, FarClipPlane = 900f });
        camera.AddComponent(new camera360 { player = rider.Transform, camTouchscreen = true });

        rider.AddComponent(new MobileBehaviour { playerCamera = camera.Transform });
        rider.AddComponent(new WalkBehaviourMobile());
        rider.AddComponent(new FlyBehaviourMobile());
        rider.AddComponent(new AimBehaviourBasicMobile { crosshair = crosshair ?? Crosshair.Make() });
        rider.AddComponent(new subirmotoca());
        return root;
    }

    /// <summary>Copies the template into the scene with the rider at <paramref name="position"/>, facing <paramref name="heading"/> degrees.</summary>
    public static RiderOnFootParts Place(Platform.Scenes.Scene scene, Vector3 position, float heading)
    {
        var root = scene.Instantiate(Template(), position, Platform.Math.Euler.ToQuaternion(0f, heading, 0f));
        var rider = root.Transform.Find("Personagem")!.GameObject;
        var camera = root.Transform.Find("CameraPersonagem")!.GameObject;
        return new RiderOnFootParts(root, rider, camera, rider.GetComponent<subirmotoca>()!, rider.GetComponent<MobileBehaviour>()!);
    }
}
