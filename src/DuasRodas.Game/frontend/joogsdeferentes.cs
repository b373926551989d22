/*
 * Opens the outside link from either of two buttons, unlocks a bike through the bike menu and
 * remembers which button was used. Start reads both flags from the preferences, and Update hides a
 * button while its flag is 1. Both buttons open the same address.
 */
using DuasRodas.Game.progress;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.frontend;

/// <summary>The two outside-link buttons of the bike menu; following one unlocks the bike on show.</summary>
public class joogsdeferentes : Behaviour
{
    public ecolhasmotos ecolhasmotos = null!;
    public GameObject youtub = null!;
    public GameObject ista = null!;
    public int idyt;
    public int idista;
    public string link = "";

    protected override void Start()
    {
        idyt = Engine.Prefs.GetInt(PrefKeys.FirstLinkFollowed, 0);
        idista = Engine.Prefs.GetInt(PrefKeys.SecondLinkFollowed, 0);
    }

    protected override void Update()
    {
        if (idista == 1) ista.SetActive(false);
        if (idyt == 1) youtub.SetActive(false);
    }

    public void linkSend()
    {
        Engine.System.OpenUrl(link);
        ecolhasmotos.UnlockedMoto();
        // The field makes the next Update hide the button; the stored 1 keeps it hidden when the
        // scene is loaded again.
        idyt = 1;
        Engine.Prefs.SetInt(PrefKeys.FirstLinkFollowed, 1);
    }

    public void linkinsta()
    {
        Engine.System.OpenUrl(link);
        ecolhasmotos.UnlockedMoto();
        idista = 1;
        Engine.Prefs.SetInt(PrefKeys.SecondLinkFollowed, 1);
    }
}
