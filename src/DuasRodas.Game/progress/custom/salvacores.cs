using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.progress.custom;

/// <summary>The paint of a networked bike: its owner sends the stored colour, every client paints that bike alone.</summary>
public class salvacores : Behaviour
{
    public NetworkView? netView;
    public List<MeshRenderer> Tinta = [];
    public Material? Referencia;

    protected override void Start()
    {
        if (netView is not { IsMine: true }) return;
        float r = Engine.Prefs.GetFloat(PrefKeys.PaintR, 0f);
        float g = Engine.Prefs.GetFloat(PrefKeys.PaintG, 0f);
        float b = Engine.Prefs.GetFloat(PrefKeys.PaintB, 0f);
        float a = Engine.Prefs.GetFloat(PrefKeys.PaintA, 0f);
        netView.Call("SicroColor", CallTarget.AllBuffered, r, g, b, a);
    }

    [Replicated]
    public void SicroColor(float r, float g, float b, float a)
    {
        if (Referencia is null) return;
        // An owner who never painted sends the store's defaults, all zero: that bike keeps its own paint on every
        // client instead of turning black and clear.
        if (r == 0f && g == 0f && b == 0f && a == 0f) return;
        foreach (var renderer in Tinta)
        {
            if (renderer is null) continue;
            // The renderer's own copies: painting this bike leaves every other user of the paint material alone.
            foreach (var m in renderer.Materials)
            {
                if (!m.Name.Contains("Bike-Color", StringComparison.Ordinal)) continue;
                var paint = new Material(Referencia) { Color = new Color(r, g, b, a) };
                m.CopyPropertiesFromMaterial(paint);
            }
        }
    }
}
