using System.Numerics;
using DuasRodas.Platform.Navigation;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.content.City;

/// <summary>Puts the still city into a scene: drawn chunks, static collision, the street navigation mesh.</summary>
public static class CityStatic
{
    /// <summary>The road graph the police and the traffic drive on (one per run: it is the same for every load).</summary>
    public static NavMesh Streets => _streets ??= CityLayout.BuildNavMesh();

    private static NavMesh? _streets;

    // The geometry of the city never changes between loads; building it once keeps the map's load short.
    private static CityGeometry? _geometry;
    private static readonly Dictionary<(int, int, CityGeometry.Slot), List<Mesh>> ChunkMeshes = [];
    private static readonly Dictionary<CityGeometry.Slot, List<Mesh>> OutsideMeshes = [];
    private static readonly Lock Gate = new();

    /// <summary>The navigation surface over the streets.</summary>
    public static GameObject NavSurface(Scene scene)
    {
        var go = scene.CreateObject("Ruas (navegação)");
        go.AddComponent(new NavMeshSurface { Mesh = Streets });
        return go;
    }

    /// <summary>The drawn city: one object per chunk and material, under a root named "Cidade".</summary>
    public static GameObject Drawn(Scene scene, CityLayout layout, CityMaterials materials)
    {
        Prepare(layout);
        var root = scene.CreateObject("Cidade");
        for (int cz = 0; cz < CityGeometry.Chunks; cz++)
            for (int cx = 0; cx < CityGeometry.Chunks; cx++)
                foreach (var slot in Enum.GetValues<CityGeometry.Slot>())
                {
                    var meshes = ChunkMeshes[(cx, cz, slot)];
                    for (int i = 0; i < meshes.Count; i++)
                        CityModels.Part(root.Transform, $"Bloco {cx},{cz} {slot} {i}", meshes[i], MaterialOf(materials, slot));
                }
        foreach (var slot in Enum.GetValues<CityGeometry.Slot>())
        {
            var meshes = OutsideMeshes[slot];
            for (int i = 0; i < meshes.Count; i++) CityModels.Part(root.Transform, $"Arredores {slot} {i}", meshes[i], MaterialOf(materials, slot));
        }
        return root;
    }

    private static void Prepare(CityLayout layout)
    {
        lock (Gate)
        {
            if (_geometry is not null && ChunkMeshes.Count > 0) return;
            _geometry = new CityGeometry(layout);
            for (int cz = 0; cz < CityGeometry.Chunks; cz++)
                for (int cx = 0; cx < CityGeometry.Chunks; cx++)
                    foreach (var slot in Enum.GetValues<CityGeometry.Slot>())
                        ChunkMeshes[(cx, cz, slot)] = _geometry.Meshes(cx, cz, slot);
            foreach (var slot in Enum.GetValues<CityGeometry.Slot>()) OutsideMeshes[slot] = _geometry.OutsideMeshes(slot);
        }
    }

    private static Material MaterialOf(CityMaterials m, CityGeometry.Slot slot) => slot switch
    {
        CityGeometry.Slot.Facade => m.Facade,
        CityGeometry.Slot.Plain => m.Plain,
        CityGeometry.Slot.Asphalt => m.Asphalt,
        CityGeometry.Slot.Sidewalk => m.Sidewalk,
        CityGeometry.Slot.Grass => m.Grass,
        _ => m.Lamp,
    };

    /// <summary>
    /// The city's static collision: the ground (tagged "Ground"), each block's slab (tagged "Ground": it is ridden
    /// on), each building, the park's trees, the plaza's ramps (tagged "Ground") and the boundary walls. Boxes only:
    /// they are the cheapest shapes to test, and every solid of the city is a box.
    /// </summary>
    public static GameObject Collision(Scene scene, CityLayout layout)
    {
        var root = scene.CreateObject("Colisao");
        var ground = Child(scene, root, "Chao", "Ground");
        const float Far = 1400f;
        ground.AddComponent(new BoxCollider { Center = new Vector3(0f, -0.5f, 0f), Size = new Vector3(2f * Far, 1f, 2f * Far) });

        for (int cz = 0; cz < CityGeometry.Chunks; cz++)
            for (int cx = 0; cx < CityGeometry.Chunks; cx++)
            {
                var slabs = Child(scene, root, $"Calcadas {cx},{cz}", "Ground");
                var houses = Child(scene, root, $"Predios {cx},{cz}", "Untagged");
                for (int bz = cz * CityGeometry.ChunkBlocks; bz < (cz + 1) * CityGeometry.ChunkBlocks; bz++)
                    for (int bx = cx * CityGeometry.ChunkBlocks; bx < (cx + 1) * CityGeometry.ChunkBlocks; bx++)
                    {
                        var (min, max) = CityLayout.BlockRect(bx, bz);
                        AddBox(slabs, new Vector3(min.X, -0.5f, min.Y), new Vector3(max.X, CityLayout.KerbHeight, max.Y));
                        foreach (int bi in layout.BuildingsOf(bx, bz))
                        {
                            var b = layout.Buildings[bi];
                            AddBox(houses, new Vector3(b.Min.X, CityLayout.KerbHeight, b.Min.Y), new Vector3(b.Max.X, CityLayout.KerbHeight + b.Height, b.Max.Y));
                        }
                        foreach (var b in layout.SpecialBuildings(bx, bz))
                            AddBox(houses, new Vector3(b.Min.X, CityLayout.KerbHeight, b.Min.Y), new Vector3(b.Max.X, CityLayout.KerbHeight + b.Height, b.Max.Y));
                    }
            }

        var trees = Child(scene, root, "Arvores", "Untagged");
        foreach (var t in CityGeometry.ParkTrees())
            trees.AddComponent(new BoxCollider { Center = new Vector3(t.X, CityLayout.KerbHeight + 1.3f, t.Y), Size = new Vector3(0.45f, 2.6f, 0.45f) });

        var walls = Child(scene, root, "Muros", "Untagged");
        foreach (var (a, b) in CityGeometry.BoundaryWalls()) AddBox(walls, a, b);

        foreach (var r in CityLayout.Ramps) Ramp(scene, root, r.Foot, r.Length, r.Width, r.Rise, r.Heading);
        return root;
    }

    /// <summary>A ramp's slope as a thin box laid along it, its top face on the slope.</summary>
    private static void Ramp(Scene scene, GameObject root, Vector3 foot, float length, float width, float rise, float heading)
    {
        const float Thick = 0.4f;
        float slope = MathF.Atan2(rise, length);
        float along = MathF.Sqrt(length * length + rise * rise);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope);
        // Centre: halfway up the slope, half a thickness below its surface.
        var centre = foot + Vector3.Transform(new Vector3(0f, -Thick / 2f, along / 2f), q);
        var go = Child(scene, root, "Rampa", "Ground");
        go.Transform.Position = centre;
        go.Transform.Rotation = q;
        go.AddComponent(new BoxCollider { Size = new Vector3(width, Thick, along) });
        // The back of the ramp: a block under its top edge so it does not float.
        var back = Child(scene, root, "Rampa (fundo)", "Ground");
        back.Transform.Position = foot + Vector3.Transform(new Vector3(0f, rise / 2f - 0.01f, length - 0.15f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f));
        back.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
        back.AddComponent(new BoxCollider { Size = new Vector3(width, rise, 0.3f) });
    }

    private static GameObject Child(Scene scene, GameObject root, string name, string tag)
    {
        var go = scene.CreateObject(name, root.Transform);
        go.Tag = tag;
        return go;
    }

    private static void AddBox(GameObject go, Vector3 min, Vector3 max) =>
        go.AddComponent(new BoxCollider { Center = (min + max) / 2f, Size = max - min });
}
