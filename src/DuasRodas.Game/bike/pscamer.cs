using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.bike;

/// <summary>Tells the chase camera what to follow: an outside character, the ragdoll's hips after a crash, or the bike.</summary>
public sealed class pscamer : Behaviour
{
    public GameObject? target;
    public GameObject? externalCharacter;
    public camerasScript? camerasScript;
    public scriptqueda? scriptqueda;

    protected override void Start()
    {
        camerasScript = Scene!.FindFirst<camerasScript>();
        scriptqueda = Scene.FindFirst<scriptqueda>();
    }

    protected override void LateUpdate()
    {
        var cam = camerasScript;
        if (cam is null) return;
        if (externalCharacter is not null)
        {
            if (!externalCharacter.ActiveInHierarchy) return;
            cam.target = externalCharacter.Transform;
            return;
        }
        if (scriptqueda is { dislodged: true, instantiatedRagdoll: { IsDestroyed: false } ragdoll })
        {
            cam.target = ragdoll.Transform.Find("mixamorig:Hips");
            return;
        }
        // Online the bike sits under its player object, whose root does not move: back to the bike found by its name.
        if (cam.netView is not null) cam.target = cam.Moto ?? cam.target;
        else if (target is not null) cam.target = target.Transform.Root;
    }
}
