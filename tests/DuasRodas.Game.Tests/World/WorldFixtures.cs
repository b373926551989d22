using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.World;

/// <summary>Small physical pieces for world tests: static trigger zones, bodies moved by hand, walkers.</summary>
internal static class WorldFixtures
{
    /// <summary>A static trigger volume.</summary>
    public static GameObject Zone(Scene s, string name, Vector3 centre, Vector3 size, string? tag = null)
    {
        var go = s.CreateObject(name);
        if (tag is not null) go.Tag = tag;
        go.Transform.Position = centre;
        go.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return go;
    }

    /// <summary>A kinematic body with a solid box, moved by setting its position between frames.</summary>
    public static GameObject Body(Scene s, string name, string tag, Vector3 at, Vector3? size = null)
    {
        var go = s.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = at;
        go.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        go.AddComponent(new BoxCollider { Size = size ?? new Vector3(0.8f, 1.2f, 2f) });
        return go;
    }

    /// <summary>A static solid floor with its top at y = 0.</summary>
    public static GameObject Floor(Scene s, float half = 200f)
    {
        var go = s.CreateObject("Chao");
        go.Tag = "Ground";
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent(new BoxCollider { Size = new Vector3(2f * half, 1f, 2f * half) });
        return go;
    }
}
