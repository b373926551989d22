/*
 * Sorts the device into 0 for Android or 1 for iOS from the operating system's description, once
 * at start, then sets the listed panels to match that number on each update.
 */
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.frontend;

/// <summary>Tells Android from iOS at start and shows or hides a list of panels by platform.</summary>
public class SistemaDetector : Behaviour
{
    public int sistemaOperacional;
    public List<GameObject> paineisIdentificadores = [];

    protected override void Start()
    {
        // Lowercased first because the ordinal searches below match case.
        string os = Engine.System.OperatingSystemDescription.ToLowerInvariant();
        if (os.Contains("android", StringComparison.Ordinal))
        {
            sistemaOperacional = 0;
            Engine.Log.Info("Este é um dispositivo Android.");
        }
        else if (os.Contains("ios", StringComparison.Ordinal))
        {
            sistemaOperacional = 1;
            Engine.Log.Info("Este é um dispositivo iOS.");
        }
        else
        {
            Engine.Log.Info("Sistema operacional não identificado.");
        }
    }

    protected override void Update()
    {
        // Set again each frame, so a panel switched elsewhere returns to this state; a number
        // other than 0 or 1 leaves the panels alone.
        foreach (var painel in paineisIdentificadores)
        {
            if (sistemaOperacional == 1)
            {
                Engine.Log.Info("Valor para iOS: " + 1);
                painel.SetActive(false);
            }
            else if (sistemaOperacional == 0)
            {
                painel.SetActive(true);
            }
        }
    }
}
