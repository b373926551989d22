using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Rendering;

/// <summary>Whether a renderer throws shadows.</summary>
public enum ShadowCastingMode
{
    Off,
    On,

    /// <summary>Throws shadows but is not drawn itself.</summary>
    ShadowsOnly,
}

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with one material per sub-mesh (the last material
/// serves sub-meshes past the end of the list).
/// </summary>
/// <remarks>While switched on it is in its scene's <c>Registry&lt;MeshRenderer&gt;()</c>, which the desktop draws.</remarks>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The materials as the scene set them, shared with other renderers.</summary>
    public List<Material> SharedMaterials = [];

    public ShadowCastingMode ShadowCasting = ShadowCastingMode.On;

    public bool ReceiveShadows = true;

    /// <summary>Set by <see cref="StaticBatching"/> on renderers whose geometry went into a merged chunk.</summary>
    [NonCopied]
    public bool StaticBatched;

    private bool[] _owned = [];

    private MeshFilter? _filter;
    private long _boundsPose = -1;
    private int _boundsMesh = -1;
    private Mesh? _boundsFor;
    private Bounds _worldBounds;

    /// <summary>The first shared material (setting it replaces the list with this one).</summary>
    public Material? SharedMaterial
    {
        get => SharedMaterials.Count > 0 ? SharedMaterials[0] : null;
        set
        {
            SharedMaterials.Clear();
            if (value is not null) SharedMaterials.Add(value);
            _owned = [];
        }
    }

    /// <summary>
    /// This renderer's own copy of its first material: made on first read, so changes touch this renderer alone.
    /// Setting it gives the renderer its own copy of that material (as its only one): renderers set from one
    /// material can then be recoloured apart.
    /// </summary>
    public Material? Material
    {
        get => SharedMaterials.Count == 0 ? null : Own(0);
        set
        {
            SharedMaterial = value is null ? null : new Material(value) { Name = value.Name + " (Instance)" };
            if (value is not null) _owned = [true];
        }
    }

    /// <summary>Own copies of every material (made where not made yet).</summary>
    public Material[] Materials
    {
        get
        {
            var a = new Material[SharedMaterials.Count];
            for (int i = 0; i < a.Length; i++) a[i] = Own(i);
            return a;
        }
    }

    private Material Own(int index)
    {
        if (_owned.Length != SharedMaterials.Count) Array.Resize(ref _owned, SharedMaterials.Count);
        if (!_owned[index])
        {
            var src = SharedMaterials[index];
            SharedMaterials[index] = new Material(src) { Name = src.Name + " (Instance)" };
            _owned[index] = true;
        }
        return SharedMaterials[index];
    }

    /// <summary>The material drawn for sub-mesh <paramref name="subMesh"/>; null when there are none.</summary>
    public Material? MaterialFor(int subMesh) =>
        SharedMaterials.Count == 0 ? null : SharedMaterials[System.Math.Min(subMesh, SharedMaterials.Count - 1)];

    /// <summary>The mesh drawn (from the object's <see cref="MeshFilter"/>).</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed || _filter.Owner != Owner) _filter = GetComponent<MeshFilter>();
            return _filter?.SharedMesh;
        }
    }

    /// <summary>The world box around the drawn mesh (cached until the object or the mesh moves).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            long pose = Transform.PoseVersion;
            if (pose != _boundsPose || mesh != _boundsFor || mesh.Version != _boundsMesh)
            {
                _worldBounds = mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
                _boundsPose = pose;
                _boundsFor = mesh;
                _boundsMesh = mesh.Version;
            }
            return _worldBounds;
        }
    }

    protected internal override void OnEnable() => Scene?.Registry<MeshRenderer>().Add(this);

    protected internal override void OnDisable() => Scene?.Registry<MeshRenderer>().Remove(this);
}
