using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.character;

/// <summary>Cycles the riding view through its camera objects and shows the object groups that belong to the view.</summary>
public sealed class CameraToggler : Behaviour
{
    public GameObject[] Cameras = [];
    public GameObject[] Objetos = [];
    public GameObject[] can1 = [];
    public int currentCam;

    protected override void Start()
    {
        currentCam = 0;
        setCam(0);
    }

    /// <summary>Shows camera <paramref name="idx"/> and hides the others; the current view (and its groups) stays as it was.</summary>
    public void setCam(int idx)
    {
        for (int i = 0; i < Cameras.Length; i++) Cameras[i].SetActive(i == idx);
    }

    public void toggleCam()
    {
        currentCam++;
        if (currentCam > Cameras.Length - 1) currentCam = 0;
        setCam(currentCam);
    }

    protected override void Update()
    {
        // Runs every frame on purpose: whatever else shows or hides these groups is overruled within a frame.
        bool view1 = currentCam == 1;
        foreach (var go in can1) go.SetActive(view1);
        foreach (var go in Objetos) go.SetActive(!view1);
    }
}
