using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.progress.custom;

/// <summary>The garment objects of one rider copy, by clothing group.</summary>
public class ApplySkins : Behaviour
{
    public List<SkinsMoto> Skins = [];
}

/// <summary>Six lists in the same garment order; garment k of all of them is shown or hidden together. <see cref="F"/> may be empty.</summary>
[Serializable]
public class SkinsMoto
{
    public List<GameObject> A = [];
    public List<GameObject> B = [];
    public List<GameObject> C = [];
    public List<GameObject> D = [];
    public List<GameObject> E = [];
    public List<GameObject> F = [];
}
