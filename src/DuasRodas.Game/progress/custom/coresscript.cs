/*
 * Connects a colour picker to the paint material. Each change is written to four float
 * preferences, one per channel, and then to the material if there is one.
 */
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.progress.custom;

/// <summary>The paint picker: every colour change paints the paint material and is stored at once.</summary>
public class coresscript : Behaviour
{
    public bool getStartingColorFromMaterial;
    public ColorPicker? fcp;
    public Material? material;

    protected override void Start()
    {
        if (fcp is null) return;
        if (getStartingColorFromMaterial && material is not null) fcp.Color = material.Color;
        // Added after the starting colour is set, so putting the material's colour into the picker
        // cannot run OnChangeColor and store it as a choice.
        fcp.OnColorChanged.AddListener(OnChangeColor);
    }

    public void OnChangeColor(Color newColor)
    {
        Engine.Prefs.SetFloat(PrefKeys.PaintR, newColor.R);
        Engine.Prefs.SetFloat(PrefKeys.PaintG, newColor.G);
        Engine.Prefs.SetFloat(PrefKeys.PaintB, newColor.B);
        Engine.Prefs.SetFloat(PrefKeys.PaintA, newColor.A);
        if (material is not null) material.Color = newColor;
    }
}
