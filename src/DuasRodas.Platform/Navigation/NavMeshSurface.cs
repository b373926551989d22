using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Navigation;

/// <summary>Puts a navigation mesh into the scene for the agents of that scene while it is switched on.</summary>
/// <remarks>Copies of a surface share its mesh; the mesh is built data, not per-object state.</remarks>
public sealed class NavMeshSurface : Component
{
    /// <summary>The walkable graph of this surface.</summary>
    public NavMesh? Mesh;

    protected internal override void OnEnable() => Scene?.Registry<NavMeshSurface>().Add(this);

    protected internal override void OnDisable() => Scene?.Registry<NavMeshSurface>().Remove(this);

    /// <summary>The nearest mesh point of every surface switched on in <paramref name="scene"/>.</summary>
    /// <returns>False when no surface has a point within <paramref name="maxDistance"/>.</returns>
    public static bool Sample(Scene scene, Vector3 position, float maxDistance, out NavMeshHit hit, out NavMesh? mesh)
    {
        hit = default;
        mesh = null;
        bool found = false;
        foreach (var surface in scene.Registry<NavMeshSurface>().Items)
        {
            if (surface.Mesh is not { } m) continue;
            if (m.SamplePosition(position, maxDistance, out var h) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                mesh = m;
                found = true;
            }
        }
        return found;
    }
}
