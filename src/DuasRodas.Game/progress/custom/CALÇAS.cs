/*
 * Switches the rider between shorts (0) and trousers (1). Offline, the choice methods set and
 * store idroupa, and Update shows it on its next run. While connected, Start and Update do
 * nothing, and the garments follow the number that OnSicro receives.
 */
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.progress.custom;

/// <summary>Shorts or trousers on the rider, and their choice.</summary>
public class CALÇAS : Behaviour
{
    public NetworkView? netView;
    public List<GameObject> calça = [];
    public List<GameObject> bremuda = [];
    public int idroupa;

    protected override void Start()
    {
        if (CustomRules.Connected(Engine)) return;
        idroupa = Engine.Prefs.GetInt(PrefKeys.LegWear, 0);
    }

    protected override void Update()
    {
        if (CustomRules.Connected(Engine)) return;
        Show(idroupa);
    }

    public void id0bremuda()
    {
        idroupa = 0;
        Engine.Prefs.SetInt(PrefKeys.LegWear, 0);
    }

    public void id1calça()
    {
        idroupa = 1;
        Engine.Prefs.SetInt(PrefKeys.LegWear, 1);
    }

    [Replicated]
    public void OnSicro(int i)
    {
        Engine.Log.Info("Essa informação!" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Show(i);
    }

    /// <summary>
    /// Each case sets both lists, so the two garments are never left on together; a number other
    /// than 0 or 1 changes nothing.
    /// </summary>
    private void Show(int wear)
    {
        if (wear == 0)
        {
            CustomRules.SetAll(bremuda, true);
            CustomRules.SetAll(calça, false);
        }
        else if (wear == 1)
        {
            CustomRules.SetAll(bremuda, false);
            CustomRules.SetAll(calça, true);
        }
    }
}
