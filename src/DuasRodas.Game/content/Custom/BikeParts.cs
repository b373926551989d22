using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Custom;

/// <summary>What <see cref="BikePartsDecorator.Decorate(Platform.Objects.GameObject, Bikes.BikeSpec, int)"/> added to one bike template.</summary>
public sealed class BikeParts
{
    /// <summary>The bike's part sets for the workshop (its entry of <see cref="OnOficina.oficinaMoto"/>).</summary>
    public Motos Sets { get; } = new();

    /// <summary>The mirrors object (entry 0 of <see cref="oficinamoto.Retrovisor"/>).</summary>
    public GameObject? Mirrors { get; set; }

    /// <summary>The bike's own paint material, named with "Bike-Color"; every painted part of the bike uses it.</summary>
    public Material Paint { get; set; } = null!;

    /// <summary>Every renderer that carries the paint (the list of <see cref="salvacores.Tinta"/>).</summary>
    public List<MeshRenderer> Painted { get; } = [];

    /// <summary>The named part objects, by name.</summary>
    public Dictionary<string, GameObject> Named { get; } = [];
}
