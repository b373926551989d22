using System.Globalization;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.bike;

/// <summary>The bike's 3D speedometer, in km/h.</summary>
public sealed class VelocimetroDigital : Behaviour
{
    public Text3D? textoVelocidade;
    public Rigidbody? rb;

    protected override void Update()
    {
        if (textoVelocidade is null || rb is null) return;
        textoVelocidade.Text = Kmh(rb.Velocity.Length());
    }

    /// <summary>Units per second as whole km/h, halves to the even neighbour.</summary>
    internal static string Kmh(float speed) =>
        ((int)MathF.Round(speed * 3.6f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
}
