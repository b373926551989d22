using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.bike;

/// <summary>The riding screen's trick buttons ("CanvasCarro"): trick poses for every client, and five local groups of objects.</summary>
public sealed class atvmanob : Behaviour
{
    public ITrickReceiver? vveiculoson;
    public GameObject?[] manobra0 = [];
    public GameObject?[] manobra1 = [];
    public GameObject?[] manobra2 = [];
    public GameObject?[] manobra3 = [];
    public GameObject?[] manobra4 = [];

    public void ManobraOn(int Manobra)
    {
        var rider = vveiculoson;
        if (rider is null) return;
        // Offline the rider object has no network view: it shows the pose itself, as every client would.
        if (rider.TrickNetView is { } view) view.SendToAll("OnManobras", true, Manobra);
        else rider.OnManobras(Manobra);
    }

    public void manobrav0() => Show(0);

    public void manobrav1() => Show(1);

    public void manobrav2() => Show(2);

    public void manobrav3() => Show(3);

    public void manobrav4() => Show(4);

    private void Show(int k)
    {
        GameObject?[][] groups = [manobra0, manobra1, manobra2, manobra3, manobra4];
        for (int g = 0; g < groups.Length; g++)
            foreach (var o in groups[g]) o?.SetActive(g == k);
    }
}
