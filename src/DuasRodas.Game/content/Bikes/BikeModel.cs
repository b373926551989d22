/*
 * Draws a bike out of simple shapes placed under transforms that BikeFactory supplies. Body builds
 * the fixed part in the bike's own frame, while Handlebar and Fork work in frames tilted at the
 * steering head, so their coordinates follow the steering axis. Wheel is used for front and rear
 * alike and turns with whatever parent it is given. HeadHeight and SeatHeight tie the pieces
 * together: Body, BikeFactory and BikeExtras place the tank, bars, rider and exhaust from them.
 * The class keeps no state, and sizes come from the spec or from constants here.
 */
using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Bikes;

/// <summary>The drawn parts of a bike for each style, in the body's frame (origin between the axles at axle height).</summary>
internal static class BikeModel
{
    /// <summary>Height of the steering head above the axles.</summary>
    public static float HeadHeight(BikeSpec s) => s.Style switch
    {
        BikeStyle.Scooter => 0.62f,
        BikeStyle.Trail => 0.8f,
        BikeStyle.Custom => 0.6f,
        BikeStyle.Sport => 0.62f,
        _ => 0.7f,
    };

    /// <summary>
    /// The rider sits 0.12 above this height and the Trail exhaust runs 0.12 below it, so changing
    /// a value moves more than the seat. Styles without a case, Cargo among them, get 0.5.
    /// </summary>
    public static float SeatHeight(BikeSpec s) => s.Style switch
    {
        BikeStyle.Scooter => 0.45f,
        BikeStyle.Trail => 0.62f,
        BikeStyle.Custom => 0.36f,
        BikeStyle.Sport => 0.52f,
        _ => 0.5f,
    };

    /// <summary>
    /// Adds the parts shared by all styles, then the bodywork of one style, then the shared
    /// exhaust, lamp, mudguard and footpegs. Everything goes under m, so nothing drawn here turns
    /// with the handlebar.
    /// </summary>
    public static void Body(Transform m, BikeSpec s, Material paint, Material trim, Material seat, Material chrome, Material lamp, Material tail)
    {
        // Half the wheelbase: the front axle is at z = hb and the rear axle at z = -hb.
        float hb = s.Wheelbase * 0.5f;
        float seatY = SeatHeight(s);
        float headY = HeadHeight(s);
        var cyl = Shapes.Cylinder;
        var box = Shapes.Box;
        var sph = Shapes.Sphere;

        // Engine block and frame, common to all.
        Shapes.Part(m, "Motor", box, trim, new Vector3(0f, 0.12f, 0.02f), new Vector3(0.3f, 0.3f, 0.36f));
        Shapes.Part(m, "Cilindro", cyl, chrome, new Vector3(0f, 0.3f, 0.12f), new Vector3(0.16f, 0.22f, 0.16f), new Vector3(-20f, 0f, 0f));
        // Both frame tubes start 0.02 behind the steering head, which BikeFactory puts at z = hb -
        // 0.28, so they follow the wheelbase and the head height.
        Shapes.Rod(m, "QuadroSuperior", trim, new Vector3(0f, headY - 0.05f, hb - 0.3f), new Vector3(0f, seatY - 0.05f, -0.2f), 0.07f);
        Shapes.Rod(m, "QuadroInferior", trim, new Vector3(0f, headY - 0.15f, hb - 0.3f), new Vector3(0f, 0.05f, 0.2f), 0.06f);

        // Parts near the steering head are placed from hb and move with the wheelbase. Seats,
        // tanks and luggage use fixed z values, so a much longer or shorter wheelbase opens or
        // closes the distance between the two groups.
        switch (s.Style)
        {
            case BikeStyle.Scooter:
                // The top of this box is at 0.43 and the underside of the seat at 0.41, so they
                // overlap slightly and leave no gap.
                Shapes.Part(m, "Carenagem", box, paint, new Vector3(0f, 0.28f, -0.25f), new Vector3(0.36f, 0.3f, 0.62f));
                Shapes.Part(m, "Escudo", box, paint, new Vector3(0f, 0.38f, hb - 0.35f), new Vector3(0.34f, 0.5f, 0.08f), new Vector3(-15f, 0f, 0f));
                Shapes.Part(m, "Assoalho", box, trim, new Vector3(0f, 0.1f, 0.12f), new Vector3(0.3f, 0.05f, 0.45f));
                Shapes.Part(m, "Banco", box, seat, new Vector3(0f, seatY, -0.3f), new Vector3(0.28f, 0.08f, 0.5f));
                Shapes.Part(m, "Bagageiro", box, chrome, new Vector3(0f, seatY + 0.02f, -0.62f), new Vector3(0.24f, 0.03f, 0.2f));
                break;
            case BikeStyle.Sport:
                Shapes.Part(m, "Carenagem", box, paint, new Vector3(0f, 0.32f, 0.25f), new Vector3(0.38f, 0.36f, 0.7f), new Vector3(-8f, 0f, 0f));
                Shapes.Part(m, "Bico", sph, paint, new Vector3(0f, headY - 0.05f, hb - 0.28f), new Vector3(0.36f, 0.3f, 0.42f));
                Shapes.Part(m, "Bolha", box, Shapes.Paint(new Color(0.2f, 0.25f, 0.3f)), new Vector3(0f, headY + 0.12f, hb - 0.36f), new Vector3(0.26f, 0.16f, 0.03f), new Vector3(-35f, 0f, 0f));
                Shapes.Part(m, "Tanque", sph, paint, new Vector3(0f, seatY + 0.02f, 0.12f), new Vector3(0.32f, 0.22f, 0.45f));
                Shapes.Part(m, "Banco", box, seat, new Vector3(0f, seatY, -0.25f), new Vector3(0.24f, 0.07f, 0.34f));
                Shapes.Part(m, "Rabeta", box, paint, new Vector3(0f, seatY + 0.06f, -0.52f), new Vector3(0.2f, 0.12f, 0.3f), new Vector3(12f, 0f, 0f));
                // Shares the fairing's centre and tilt but is 0.01 wider, so the stripe stands
                // 0.005 proud on each side instead of lying in the same plane as the paint.
                Shapes.Part(m, "Faixa", box, trim, new Vector3(0f, 0.32f, 0.25f), new Vector3(0.39f, 0.06f, 0.6f), new Vector3(-8f, 0f, 0f));
                break;
            case BikeStyle.Trail:
                Shapes.Part(m, "Tanque", box, paint, new Vector3(0f, seatY, 0.15f), new Vector3(0.3f, 0.2f, 0.36f), new Vector3(-6f, 0f, 0f));
                Shapes.Part(m, "Banco", box, seat, new Vector3(0f, seatY + 0.04f, -0.25f), new Vector3(0.22f, 0.07f, 0.6f));
                Shapes.Part(m, "Rabeta", box, paint, new Vector3(0f, seatY + 0.02f, -0.6f), new Vector3(0.18f, 0.06f, 0.3f), new Vector3(10f, 0f, 0f));
                // The plate's top, at -0.02, reaches just into the engine block, whose underside
                // is at -0.03.
                Shapes.Part(m, "Protetor", box, trim, new Vector3(0f, -0.04f, 0.05f), new Vector3(0.26f, 0.04f, 0.4f));
                Shapes.Part(m, "Placa", box, Shapes.Paint(Color.White), new Vector3(0f, headY + 0.05f, hb - 0.34f), new Vector3(0.24f, 0.2f, 0.03f), new Vector3(-20f, 0f, 0f));
                break;
            case BikeStyle.Custom:
                Shapes.Part(m, "Tanque", sph, paint, new Vector3(0f, seatY + 0.16f, 0.2f), new Vector3(0.3f, 0.22f, 0.55f));
                Shapes.Part(m, "Banco", box, seat, new Vector3(0f, seatY, -0.2f), new Vector3(0.34f, 0.08f, 0.42f));
                Shapes.Part(m, "Encosto", box, seat, new Vector3(0f, seatY + 0.2f, -0.45f), new Vector3(0.26f, 0.34f, 0.06f), new Vector3(-10f, 0f, 0f));
                // The height follows the rear wheel: a radius of 0.3 puts the centre at y = 0.24.
                Shapes.Part(m, "ParalamaTraseiro", sph, paint, new Vector3(0f, s.RearRadius * 0.8f, -hb + 0.05f), new Vector3(0.3f, 0.3f, 0.7f));
                Shapes.Part(m, "Friso", box, trim, new Vector3(0f, seatY + 0.28f, 0.2f), new Vector3(0.05f, 0.02f, 0.5f));
                break;
            case BikeStyle.Cargo:
                Shapes.Part(m, "Tanque", sph, paint, new Vector3(0f, seatY + 0.02f, 0.15f), new Vector3(0.3f, 0.22f, 0.42f));
                Shapes.Part(m, "Banco", box, seat, new Vector3(0f, seatY, -0.22f), new Vector3(0.26f, 0.08f, 0.45f));
                Shapes.Part(m, "Bau", box, paint, new Vector3(0f, seatY + 0.25f, -0.62f), new Vector3(0.44f, 0.42f, 0.42f));
                // The trunk ends at seatY + 0.46 and the lid starts at seatY + 0.45, so the lid
                // closes over the edge. It is also 0.01 wider on each side.
                Shapes.Part(m, "BauTampa", box, Shapes.Paint(Color.White), new Vector3(0f, seatY + 0.47f, -0.62f), new Vector3(0.46f, 0.04f, 0.44f));
                Shapes.Part(m, "Bagageiro", box, chrome, new Vector3(0f, seatY + 0.03f, -0.62f), new Vector3(0.4f, 0.03f, 0.4f));
                break;
            // Catches each style without a case above; the height methods have matching fallbacks
            // of 0.7 and 0.5.
            default:
                Shapes.Part(m, "Tanque", sph, paint, new Vector3(0f, seatY + 0.04f, 0.16f), new Vector3(0.32f, 0.24f, 0.5f));
                Shapes.Part(m, "Banco", box, seat, new Vector3(0f, seatY, -0.25f), new Vector3(0.26f, 0.08f, 0.52f));
                Shapes.Part(m, "Rabeta", box, paint, new Vector3(0f, seatY + 0.02f, -0.55f), new Vector3(0.2f, 0.08f, 0.24f), new Vector3(8f, 0f, 0f));
                Shapes.Part(m, "Tampa", box, paint, new Vector3(0f, 0.3f, -0.15f), new Vector3(0.34f, 0.2f, 0.24f));
                break;
        }

        // Exhaust on the right, tail light and plate at the back.
        float exY = s.Style == BikeStyle.Trail ? seatY - 0.12f : 0.05f;
        // The pipe ends at exY: 0.5 on Trail (0.62 - 0.12), and 0.05 on the other styles.
        // BikeExtras places the flame at the same x and height, 0.14 behind the centre of the tip.
        Shapes.Rod(m, "Escape", chrome, new Vector3(0.17f, 0.08f, 0.15f), new Vector3(0.19f, exY, -hb + 0.15f), 0.09f);
        Shapes.Part(m, "Ponteira", cyl, trim, new Vector3(0.19f, exY, -hb + 0.12f), new Vector3(0.11f, 0.2f, 0.11f), new Vector3(90f, 0f, 0f));
        // The Cargo trunk reaches back to z = -0.83 whatever the wheelbase, so its lamp is set
        // further back. With a wheelbase of 1.4 the lamp is at -0.82 instead of -0.65, where the
        // trunk would stand behind it.
        Shapes.Part(m, "Lanterna", box, tail, new Vector3(0f, seatY + 0.04f, -hb + (s.Style == BikeStyle.Cargo ? -0.12f : 0.05f)), new Vector3(0.14f, 0.05f, 0.04f), shadows: false);
        // Height comes from the front radius, so a larger wheel lifts the mudguard with it.
        Shapes.Part(m, "ParalamaDianteiro", sph, paint, new Vector3(0f, s.FrontRadius + 0.06f, hb), new Vector3(0.16f, 0.06f, 0.5f));
        // One bar through the body makes both footpegs, ending at x = ±0.26. The scrape triggers
        // in BikeExtras are placed around those ends, so a change of width concerns them too.
        Shapes.Part(m, "Pedaleira", box, chrome, new Vector3(0f, 0.0f, -0.05f), new Vector3(0.52f, 0.03f, 0.05f));
    }

    /// <summary>The handlebar assembly, in the steering head's frame (Y along the steering axis).</summary>
    public static void Handlebar(Transform h, BikeSpec s, Material trim, Material chrome, Material lamp, Material rubber)
    {
        // Full width between the bar ends. Grips and mirrors are placed as fractions of it, so
        // they stay on the bar when it changes.
        float width = s.Style switch
        {
            BikeStyle.Custom => 0.86f,
            BikeStyle.Trail => 0.8f,
            BikeStyle.Sport => 0.6f,
            _ => 0.7f,
        };
        // Added to the height of bar, grips and mirrors alike, while clamp, headlight and dash
        // stay put. On Custom the bar is at 0.3 and the mirrors at 0.54.
        float rise = s.Style is BikeStyle.Custom ? 0.2f : s.Style is BikeStyle.Sport ? 0.02f : 0.1f;
        Shapes.Part(h, "Mesa", Shapes.Box, trim, new Vector3(0f, 0.06f, 0f), new Vector3(0.2f, 0.04f, 0.1f));
        Shapes.Rod(h, "Barra", chrome, new Vector3(-width * 0.5f, 0.1f + rise, -0.06f), new Vector3(width * 0.5f, 0.1f + rise, -0.06f), 0.035f);
        // Turned 90° about Z so that the cylinder's length lies along the bar; centred on the
        // bar's end, half of the grip sticks out beyond it.
        Shapes.Part(h, "ManoplaEsquerda", Shapes.Cylinder, rubber, new Vector3(-width * 0.5f, 0.1f + rise, -0.06f), new Vector3(0.05f, 0.12f, 0.05f), new Vector3(0f, 0f, 90f));
        Shapes.Part(h, "ManoplaDireita", Shapes.Cylinder, rubber, new Vector3(width * 0.5f, 0.1f + rise, -0.06f), new Vector3(0.05f, 0.12f, 0.05f), new Vector3(0f, 0f, 90f));
        // Mirrors on stalks.
        Shapes.Rod(h, "HasteEsquerda", chrome, new Vector3(-width * 0.35f, 0.1f + rise, -0.06f), new Vector3(-width * 0.42f, 0.32f + rise, -0.02f), 0.02f);
        Shapes.Rod(h, "HasteDireita", chrome, new Vector3(width * 0.35f, 0.1f + rise, -0.06f), new Vector3(width * 0.42f, 0.32f + rise, -0.02f), 0.02f);
        Shapes.Part(h, "RetrovisorEsquerdo", Shapes.Sphere, trim, new Vector3(-width * 0.42f, 0.34f + rise, -0.02f), new Vector3(0.1f, 0.07f, 0.03f));
        Shapes.Part(h, "RetrovisorDireito", Shapes.Sphere, trim, new Vector3(width * 0.42f, 0.34f + rise, -0.02f), new Vector3(0.1f, 0.07f, 0.03f));
        // Headlight in front of the clamp.
        Shapes.Part(h, "Farol", Shapes.Cylinder, lamp, new Vector3(0f, -0.02f, 0.12f), new Vector3(0.15f, 0.06f, 0.15f), new Vector3(90f, 0f, 0f), shadows: false);
        // Its top is at y = 0.14. BikeExtras floats the speedometer text at 0.16 in this same
        // frame, so raising or thickening the box can bury the digits.
        Shapes.Part(h, "Painel", Shapes.Box, trim, new Vector3(0f, 0.12f, 0.04f), new Vector3(0.14f, 0.04f, 0.08f));
    }

    /// <summary>Two fork legs from the steering head down to the front axle, in the fork's frame.</summary>
    public static void Fork(Transform f, BikeSpec s, Material chrome, Vector3 headPos, Vector3 frontAxle)
    {
        // The axle in the fork's frame: the fork is turned 24° back like the steering head.
        var local = Vector3.Transform(frontAxle - headPos, System.Numerics.Quaternion.Inverse(f.LocalRotation));
        // Distance of each leg from the centre line. A three-wheeler has its front wheels at ±
        // ThirdWheelTrack, so the legs go 0.1 further out: a track of 0.3 gives legs at ±0.4. A
        // single wheel needs only 0.11 to clear a tyre 0.06 wide on each side.
        float gap = s.ThirdWheelTrack > 0f ? s.ThirdWheelTrack + 0.1f : 0.11f;
        // The rotation must be set on f before this call. With a head height of 0.7 the axle lies
        // at about y = -0.75, z = -0.03 in the tilted frame, so the legs run almost straight down
        // its Y axis.
        Shapes.Rod(f, "BengalaEsquerda", chrome, new Vector3(-gap, 0.02f, 0f), new Vector3(-gap, local.Y, local.Z), 0.05f);
        Shapes.Rod(f, "BengalaDireita", chrome, new Vector3(gap, 0.02f, 0f), new Vector3(gap, local.Y, local.Z), 0.05f);
    }

    /// <summary>A drawn wheel (tyre, rim and hub) whose axle is its parent's X axis.</summary>
    public static void Wheel(Transform parent, string name, float radius, Material rubber, Material rim, Material hub)
    {
        // Sits at the parent's centre without a rotation of its own, so the parent's spin about X
        // carries tyre, rim, hub and spokes together. Three bars through the centre, 60° apart,
        // read as six spokes.
        var w = Shapes.Empty(parent, name, Vector3.Zero);
        // The shape's axis is Y, and the 90° turn about Z lays it along X; the scale is therefore
        // diameter, width, diameter. Widths grow inwards from 0.12 to 0.13 to 0.16, so the smaller
        // rim and hub show at the sides instead of vanishing inside the tyre.
        Shapes.Part(w.Transform, "Pneu", Shapes.Tyre, rubber, Vector3.Zero, new Vector3(radius * 2f, 0.12f, radius * 2f), new Vector3(0f, 0f, 90f));
        Shapes.Part(w.Transform, "Aro", Shapes.Tyre, rim, Vector3.Zero, new Vector3(radius * 1.45f, 0.13f, radius * 1.45f), new Vector3(0f, 0f, 90f));
        Shapes.Part(w.Transform, "Cubo", Shapes.Tyre, hub, Vector3.Zero, new Vector3(radius * 0.5f, 0.16f, radius * 0.5f), new Vector3(0f, 0f, 90f));
        // Spokes make the spin visible.
        for (int i = 0; i < 3; i++)
            Shapes.Part(w.Transform, "Raio" + i, Shapes.Box, hub, Vector3.Zero, new Vector3(0.03f, radius * 1.4f, 0.03f), new Vector3(i * 60f, 0f, 0f));
    }
}
