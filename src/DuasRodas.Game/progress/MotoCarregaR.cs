using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.progress;

/// <summary>Shows the chosen bike in the game scene when it is played offline.</summary>
public class MotoCarregaR : Behaviour
{
    /// <summary>The networked player object's view; absent in the offline game.</summary>
    public NetworkView? netView;
    public List<GameObject> bike = [];
    public int selectedBikeIndex;

    protected override void Start()
    {
        if (netView is not null) return;
        selectedBikeIndex = Engine.Prefs.GetInt(PrefKeys.IdBike, 0);
        foreach (var b in bike) b?.SetActive(false);
        if (selectedBikeIndex >= 0 && selectedBikeIndex < bike.Count) bike[selectedBikeIndex]?.SetActive(true);
        else Engine.Log.Warning($"MotoCarregaR: a moto {selectedBikeIndex} não existe nesta cena.");
    }
}
