using DuasRodas.Game.bike;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.character;

/// <summary>
/// Keeps the navigation-marker overlay pointed at the camera and the player in use: the bike with the riding camera,
/// or the on-foot rider with the on-foot camera.
/// </summary>
public sealed class HudReferencia : Behaviour
{
    public GameObject? motoCamera;
    public GameObject? motoCarro;
    public GameObject? CamPerson;
    public GameObject? Persong;
    public MarkerOverlay hud = null!;

    protected override void Start()
    {
        if (Online.IsConnected(Engine)) return;
        var scene = Scene!;
        motoCamera = scene.FindWithTag("CameraCarro");
        motoCarro = scene.FindWithTag("Motos");
        CamPerson = scene.FindWithTag("CameraPlayer");
        Persong = scene.FindFirst<MobileBehaviour>()?.GameObject;
    }

    protected override void Update()
    {
        // An inactive object is not found, so the riding camera drops out here while it is hidden.
        if (Online.IsConnected(Engine)) return;
        motoCamera = Scene!.FindWithTag("CameraCarro");
        motoCarro = Scene.FindWithTag("Motos");
    }

    protected override void FixedUpdate()
    {
        if (motoCamera is not null && motoCamera.ActiveSelf)
        {
            hud.ReferenceCamera = motoCamera.GetComponentInChildren<Camera>();
            hud.ReferencePlayer = motoCarro?.Transform;
        }
        // Applied last, so the on-foot pair wins when both cameras are shown.
        if (CamPerson is not null && CamPerson.ActiveSelf && Persong is not null)
        {
            hud.ReferenceCamera = CamPerson.GetComponent<Camera>();
            hud.ReferencePlayer = Persong.Transform;
        }
    }
}
