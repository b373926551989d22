/*
 * The two button handlers store the choice in both the field and the preferences, Start reads it
 * back, and Update applies the field to the backpack object every frame.
 */
using DuasRodas.Game.progress;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.bike;

/// <summary>Shows or hides the rider's backpack and keeps the choice in "mochila".</summary>
public sealed class tiraabag : Behaviour
{
    public int mochila;
    public GameObject? mochilaplay;

    /// <summary>
    /// With nothing saved the value is 0, so the backpack starts hidden.
    /// </summary>
    protected override void Start() => mochila = Engine.Prefs.GetInt(PrefKeys.Backpack, 0);

    public void ativamo()
    {
        mochila = 1;
        Engine.Prefs.SetInt(PrefKeys.Backpack, 1);
    }

    public void desativamo()
    {
        mochila = 0;
        Engine.Prefs.SetInt(PrefKeys.Backpack, 0);
    }

    protected override void Update()
    {
        if (mochilaplay is null) return;
        if (mochila == 0) mochilaplay.SetActive(false);
        else if (mochila == 1) mochilaplay.SetActive(true);
    }
}
