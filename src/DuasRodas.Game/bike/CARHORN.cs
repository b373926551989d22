using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.bike;

/// <summary>The rev-limiter horn: every client plays the bike's rev sounds and shows its effect objects while it is held.</summary>
public sealed class CARHORN : Behaviour
{
    public INetworkIdentity? netView;
    public AudioSource?[] CortaGiro = [];
    public GameObject?[] efeitos = [];

    public void OnplayHorn()
    {
        // Offline there is no network view: the horn sounds here, as the receiver would.
        if (netView is null) playHorn();
        else netView.SendToAll("playHorn", false);
    }

    public void OnstopHorn()
    {
        if (netView is null) stopHorn();
        else netView.SendToAll("stopHorn", false);
    }

    [Platform.Net.Replicated]
    public void playHorn()
    {
        foreach (var s in CortaGiro) s?.Play();
        foreach (var e in efeitos) e?.SetActive(true);
    }

    [Platform.Net.Replicated]
    public void stopHorn()
    {
        foreach (var s in CortaGiro) s?.Stop();
        foreach (var e in efeitos) e?.SetActive(false);
    }
}
