using System.Collections;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.character;

/// <summary>
/// A press-and-hold control: after the hold delay it turns its renderers from the white look to the red look,
/// and fades them back when the finger lifts.
/// </summary>
public sealed class colooo : Behaviour
{
    public Material redMaterial = null!;
    public Material whiteMaterial = null!;
    public MeshRenderer[] rends = [];
    public bool isTransitioning;
    public float transitionStartTime = 5f;
    public float returnToNormalTime = 3.5f;

    protected override void Start() => GiveWhite();

    /// <summary>Press of the control.</summary>
    public void OnPointerDown()
    {
        // Every press lengthens the delay of the ones after it, whether or not it starts a transition.
        transitionStartTime += 1f;
        if (!isTransitioning) StartCoroutine(StartTransitionAfterDelay(transitionStartTime));
    }

    /// <summary>Release of the control.</summary>
    public void OnPointerUp()
    {
        if (!isTransitioning) return;
        StopAllCoroutines();
        StartCoroutine(ReturnToWhite());
    }

    public void SetTransitionStartTime(float newStartTime) => transitionStartTime = newStartTime;

    private IEnumerator StartTransitionAfterDelay(float delay)
    {
        isTransitioning = true;
        yield return new Platform.Loop.WaitForSeconds(delay);
        float elapsed = 0f;
        while (elapsed < returnToNormalTime)
        {
            float t = Mathx.Clamp01(elapsed / returnToNormalTime);
            foreach (var rend in rends) rend.Material!.Color = Color.Lerp(whiteMaterial.Color, redMaterial.Color, t);
            elapsed += Engine.Time.DeltaTime;
            yield return null;
        }
        // isTransitioning stays set: further presses start nothing until the control is released.
    }

    private IEnumerator ReturnToWhite()
    {
        float elapsed = 0f;
        while (elapsed < returnToNormalTime)
        {
            float t = Mathx.Clamp01(elapsed / returnToNormalTime);
            // Mixing from the previous frame's colour makes the fade ease in.
            foreach (var rend in rends) rend.Material!.Color = Color.Lerp(rend.Material!.Color, whiteMaterial.Color, t);
            elapsed += Engine.Time.DeltaTime;
            yield return null;
        }
        isTransitioning = false;
        GiveWhite();
    }

    /// <summary>Gives every renderer its own copy of the white material, so recolouring one leaves the shared material alone.</summary>
    private void GiveWhite()
    {
        foreach (var rend in rends)
        {
            rend.SharedMaterial = whiteMaterial;
            _ = rend.Material;
        }
    }
}
