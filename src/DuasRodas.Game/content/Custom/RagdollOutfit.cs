using DuasRodas.Game.bike;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.content.Custom;

/// <summary>
/// Dresses the ragdoll copy that a crash makes in the rider's stored outfit, so the rider thrown off the bike wears
/// what the rider on it wore. The copy is new at every crash; it is dressed once, as it appears.
/// </summary>
public sealed class RagdollOutfit : Behaviour
{
    public scriptqueda? queda;

    private GameObject? _dressed;

    // After the crash handling's frame work: the copy made this frame is dressed before it is drawn, and its outfit
    // components apply the stored choices when they start, before its first frame.
    protected override void LateUpdate()
    {
        if (queda?.instantiatedRagdoll is not { } ragdoll || ragdoll == _dressed || ragdoll.IsDestroyed) return;
        _dressed = ragdoll;
        RiderOutfitBuilder.Wire(ragdoll, RiderOutfitBuilder.Dress(ragdoll), []);
    }
}
