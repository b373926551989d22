using System.Globalization;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.bike;

/// <summary>The bike's 3D speedometer, in km/h.</summary>
public sealed class VelocimetroDigital : Behaviour
{
    public Text3D? textoVelocidade;
    public Rigidbody? rb;

    private int _shown = int.MinValue;

    protected override void Update()
    {
        if (textoVelocidade is null || rb is null) return;
        // Written only when the number changes: the riding path allocates nothing per frame.
        int kmh = (int)MathF.Round(rb.Velocity.Length() * 3.6f, MidpointRounding.ToEven);
        if (kmh == _shown && textoVelocidade.Text.Length > 0) return;
        _shown = kmh;
        textoVelocidade.Text = NumberText.Of(kmh);
    }

    /// <summary>Units per second as whole km/h, halves to the even neighbour.</summary>
    internal static string Kmh(float speed) =>
        ((int)MathF.Round(speed * 3.6f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
}
