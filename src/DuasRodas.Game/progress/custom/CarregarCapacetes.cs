/*
 * Picks the rider's helmet once at Start, from the root object's OnLine when connected or from the
 * preferences when offline, and shows it through Capacete; a connected root without OnLine gets
 * helmet 0.
 */
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.progress.custom;

/// <summary>The helmet on the rider: the stored one offline, the one the room sent online.</summary>
public class CarregarCapacetes : Behaviour
{
    public List<GameObject> Capacetes = [];
    public int selectedCapacetesIndex;

    protected override void Start()
    {
        if (CustomRules.Connected(Engine))
            selectedCapacetesIndex = Transform.Root.GameObject.GetComponent<OnLine>()?.Capacete ?? 0;
        else
            selectedCapacetesIndex = Engine.Prefs.GetInt(PrefKeys.Helmet, 0);
        Capacete(selectedCapacetesIndex);
    }

    public void Capacete(int Index)
    {
        // ShowOnly would hide every helmet for an index outside the list, so this check keeps the
        // current one on.
        if (Index < 0 || Index >= Capacetes.Count)
        {
            Engine.Log.Warning($"CarregarCapacetes: capacete {Index} não existe; nada mudou.");
            return;
        }
        CustomRules.ShowOnly(Capacetes, Index);
    }
}
