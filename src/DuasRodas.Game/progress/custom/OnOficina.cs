using System.Globalization;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.progress.custom;

/// <summary>Part swapping in the workshop: every part set of a bike shows the same part number.</summary>
public class OnOficina : Behaviour
{
    public int i;
    public int ii;
    public int iii;
    public NetworkView? netView;
    public List<Motos> oficinaMoto = [];

    /// <summary>A part button's text is "bike,set" in decimal; anything else keeps the previous bike and set.</summary>
    public void ButtonOficina(string input)
    {
        var fields = (input ?? "").Split(',');
        if (fields.Length == 2 &&
            int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int bike) &&
            int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int set))
        {
            i = bike;
            ii = set;
        }
        if (!TryGetSet(i, ii, out var parts))
        {
            Engine.Log.Warning($"OnOficina: não há conjunto de peças {ii} na moto {i}; botão ignorado.");
            return;
        }
        int n = parts.peças.Count;
        if (iii < n - 1) iii++;
        else iii = 0;
        if (netView is null) Salve(i, ii, iii);
        else netView.Call("Salve", CallTarget.AllBuffered, i, ii, iii);
    }

    /// <summary>Shows part <paramref name="iii"/> in every part set of bike <paramref name="i"/>; <paramref name="ii"/> does not change what is shown.</summary>
    [Replicated]
    public void Salve(int i, int ii, int iii)
    {
        if (i < 0 || i >= oficinaMoto.Count)
        {
            Engine.Log.Warning($"OnOficina: não há moto {i} na oficina; troca ignorada.");
            return;
        }
        foreach (var set in oficinaMoto[i].Moto)
        {
            for (int k = 0; k < set.peças.Count; k++) set.peças[k]?.SetActive(k == iii);
        }
    }

    private bool TryGetSet(int bike, int set, out Oficina parts)
    {
        parts = null!;
        if (bike < 0 || bike >= oficinaMoto.Count) return false;
        var sets = oficinaMoto[bike].Moto;
        if (set < 0 || set >= sets.Count) return false;
        parts = sets[set];
        return true;
    }
}

/// <summary>The part sets of one bike.</summary>
[Serializable]
public class Motos
{
    public List<Oficina> Moto = [];
}

/// <summary>The alternative parts of one part set; exactly one is shown after a swap.</summary>
[Serializable]
public class Oficina
{
    public List<GameObject> peças = [];
}
