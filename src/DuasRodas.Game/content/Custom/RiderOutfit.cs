using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Custom;

/// <summary>What <see cref="RiderOutfitBuilder.Dress"/> added to one rider figure.</summary>
public sealed class RiderOutfit
{
    public required GameObject Figure { get; init; }

    /// <summary>The helmet models, by helmet index.</summary>
    public List<GameObject> Helmets { get; } = [];

    public List<MeshRenderer> HelmetShells { get; } = [];

    public List<MeshRenderer> HelmetSecondParts { get; } = [];

    public List<MeshRenderer> Face { get; } = [];

    public List<MeshRenderer> Shirt { get; } = [];

    public List<MeshRenderer> TrousersRenderers { get; } = [];

    public List<MeshRenderer> ShortsRenderers { get; } = [];

    /// <summary>The trousers objects (shown for leg wear 1).</summary>
    public List<GameObject> Trousers { get; } = [];

    /// <summary>The shorts objects (shown for leg wear 0).</summary>
    public List<GameObject> Shorts { get; } = [];

    /// <summary>The garments of each clothing group, by garment index.</summary>
    public List<List<GameObject>> Garments { get; } = [];

    /// <summary>The figure's helmet component.</summary>
    public CarregarCapacetes HelmetLoader { get; set; } = null!;

    /// <summary>The renderers of one of the six items, in the order of <see cref="sellecioneskiiin.Keys"/>.</summary>
    public List<MeshRenderer> Item(int k) => k switch
    {
        0 => Face,
        1 => TrousersRenderers,
        2 => ShortsRenderers,
        3 => Shirt,
        4 => HelmetShells,
        _ => HelmetSecondParts,
    };
}

/// <summary>The outfit components of one rider and its per-bike copies, as <see cref="RiderOutfitBuilder.Wire"/> set them up.</summary>
public sealed record RiderOutfitRig(SelectSkin Groups, sellecioneskiiin Textures, CALÇAS Legs, RiderOutfit Main);
