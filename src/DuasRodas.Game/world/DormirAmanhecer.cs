/*
 * Offers sleep while a collider tagged "Player" is in the trigger, and plays the sleep as one
 * timed sequence. Entering and leaving only toggle the confirm panel; the sleep itself begins when
 * dormim is called, and leaving the trigger does not stop it.
 */
using System.Collections;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.world;

/// <summary>A sleeping spot: walking in offers to sleep; sleeping swaps the awake look for the sleeping one until dawn.</summary>
public sealed class DormirAmanhecer : Behaviour
{
    public float tempoDormindo = 8f;
    public GameObject? Painelconfirma;
    public GameObject? paynormal;
    public GameObject? playdormindo;
    public MeshRenderer? spriteRenderer;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") Painelconfirma?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Player") Painelconfirma?.SetActive(false);
    }

    /// <summary>The confirm control: sleeps until dawn.</summary>
    public void dormim()
    {
        StartCoroutine(SimularDormirEAmanhecer());
    }

    private IEnumerator SimularDormirEAmanhecer()
    {
        Engine.Log.Info("Personagem está dormindo... Zzzz");
        if (spriteRenderer is not null) spriteRenderer.Enabled = false;
        paynormal?.SetActive(false);
        playdormindo?.SetActive(true);
        // Splits the two swaps: what was hidden above returns after tempoDormindo seconds, 8 by
        // default. LuzDoSono reads the same field to time its dawn glow.
        yield return new WaitForSeconds(tempoDormindo);
        Engine.Log.Info("Amanheceu!");
        if (spriteRenderer is not null) spriteRenderer.Enabled = true;
        paynormal?.SetActive(true);
        playdormindo?.SetActive(false);
    }
}
