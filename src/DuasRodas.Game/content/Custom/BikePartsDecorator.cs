/*
 * Turns a freshly built bike template into one the workshop can customise. Decorate first replaces
 * the catalogue paint with one material, then walks the bike area by area: Gather moves the drawn
 * pieces into a named group, Hidden builds the alternatives beside it, and AddSet records the two
 * together as one swappable set. Once the hierarchy is complete it indexes the parts by name and
 * fills in the components that swap, stream and recolour them. ApplyStoredPaint works later on a
 * placed bike, reaching the same material through PaintOf and the stored preference colour.
 */
using System.Numerics;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.progress.custom;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using static DuasRodas.Game.content.Custom.CustomShapes;

namespace DuasRodas.Game.content.Custom;

/// <summary>
/// Adds the workshop's part objects to a built bike template: the bike's own drawn pieces are gathered under the
/// "original" part names (exhaust, engine, tank, front, tail, mirrors, fender, fork, top box, windshield, protector),
/// and the alternative parts are added beside them, hidden. The bike's paint becomes its own material named with
/// "Bike-Color", shared by all its painted parts, so painting one bike leaves the others alone.
/// </summary>
/// <remarks>
/// The template's root also gets <see cref="salvapecasonline"/> with its fields set and <see cref="salvacores"/>
/// listing the painted renderers. Call it once per template, before copies are made.
/// </remarks>
public static class BikePartsDecorator
{
    /// <summary>
    /// OwnPaint gives the material this name and PaintOf searches for it, so the name is the only
    /// link between a bike and its paint. A material that loses it can no longer be recoloured by
    /// ApplyStoredPaint.
    /// </summary>
    public const string PaintName = "Bike-Color";

    /// <summary>The workshop's names of the part sets, by the name of each set's first part.</summary>
    public static readonly IReadOnlyDictionary<string, string> SetLabels = new Dictionary<string, string>
    {
        ["escapamento_Original"] = "Escape",
        ["motor_Original"] = "Motor",
        ["tanque_Original"] = "Tanque",
        ["frente_Original"] = "Frente",
        ["alca_original"] = "Alça",
        ["rabeta_original"] = "Rabeta",
        ["rodas_original"] = "Rodas",
        ["bengala_original"] = "Bengala",
    };

    /// <summary>
    /// The index picks the catalogue entry and is also the slot the sets take in the bike's
    /// OnOficina list, so it must be a valid catalogue position.
    /// </summary>
    public static BikeParts Decorate(GameObject bike, int index) => Decorate(bike, BikeCatalog.All[index], index);

    /// <summary>
    /// The look supplies measures and style while the index only chooses the OnOficina slot, so
    /// both must describe the same bike. The template is changed in place; the returned record
    /// points at the objects and materials now on it.
    /// </summary>
    public static BikeParts Decorate(GameObject bike, BikeSpec look, int index)
    {
        var parts = new BikeParts();
        // A bike without a "Modelo" child gets an empty one, so every later step has a parent to
        // search and build under.
        var model = bike.Transform.Find("Modelo") ?? Empty(bike.Transform, "Modelo").Transform;
        // Half the wheelbase places parts relative to the rear, which lies towards negative Z: a
        // wheelbase of 1.3 gives 0.65, so an exhaust ending at -hb + 0.1 stops at Z = -0.55.
        float hb = look.Wheelbase * 0.5f;
        float seatY = BikeModel.SeatHeight(look);

        // This runs before any part is added because paint is recognised by its colour. Later, an
        // added part in a plain colour equal to the bike's paint would be taken for paint, and the
        // painted alternatives would be listed twice.
        parts.Paint = OwnPaint(bike, look, parts);
        // These materials are made anew on each call and shared by the parts added below, so
        // changing one affects several parts of this bike.
        var chrome = Solid("Cromado", new Color(0.78f, 0.79f, 0.8f));
        var black = Solid("Preto fosco", new Color(0.07f, 0.07f, 0.08f));
        var gold = Solid("Dourado", Color.FromHex("#D4A017"));
        var red = Solid("Vermelho", Color.FromHex("#C1121F"));
        var carbon = Solid("Carbono", new Color(0.16f, 0.16f, 0.18f));
        var glass = new Material(Shader.Transparent, "Vidro") { Color = new Color(0.55f, 0.7f, 0.8f, 0.45f) };
        var paint = parts.Paint;

        // ---- exhausts ----
        float exY = look.Style == BikeStyle.Trail ? seatY - 0.12f : 0.05f;
        // The original always goes in first and stays visible, while the alternatives are hidden.
        // Pipe and tip share one group so that they are swapped as a unit.
        var exhausts = new List<GameObject> { Gather(model, "escapamento_Original", "Escape", "Ponteira") };
        {
            var g = Hidden(model, "escapamento_Modificado");
            Rod(g.Transform, "Cano", chrome, new Vector3(0.17f, 0.08f, 0.15f), new Vector3(0.2f, seatY - 0.05f, -hb + 0.1f), 0.08f);
            Part(g.Transform, "Ponteira", Cylinder, new Vector3(0.2f, seatY - 0.02f, -hb + 0.02f), new Vector3(0.12f, 0.3f, 0.12f), new Vector3(70f, 0f, 0f), carbon);
            exhausts.Add(g);
        }
        {
            var g = Hidden(model, "escapamento_Modificado_300");
            // One pass per side gives a mirrored pair. Each pipe starts nearer the middle and
            // spreads outwards, from 0.152 to 0.19 on the right, and ends at the height chosen
            // above for the style.
            foreach (float side in new[] { 0.19f, -0.19f })
            {
                Rod(g.Transform, "Cano", chrome, new Vector3(side * 0.8f, 0.08f, 0.15f), new Vector3(side, exY + 0.05f, -hb + 0.15f), 0.07f);
                Part(g.Transform, "Ponteira", Cylinder, new Vector3(side, exY + 0.05f, -hb + 0.1f), new Vector3(0.1f, 0.22f, 0.1f), new Vector3(90f, 0f, 0f), black);
            }
            exhausts.Add(g);
        }
        {
            var g = Hidden(model, "escapamento_Modificado_4");
            Rod(g.Transform, "Cano", gold, new Vector3(0.17f, 0.08f, 0.15f), new Vector3(0.2f, 0.1f, -0.2f), 0.08f);
            Part(g.Transform, "Megafone", Cylinder, new Vector3(0.21f, 0.13f, -0.35f), new Vector3(0.16f, 0.32f, 0.16f), new Vector3(80f, 0f, 0f), chrome);
            exhausts.Add(g);
        }
        // The sets are added in a fixed order, but tank, tail, wheels and fork are skipped on
        // bikes that lack them, so a set's index differs between bikes: the front set is number 3
        // with a tank and 2 without. Identify a set by the name of its first part, as SetLabels
        // does.
        AddSet(parts, exhausts);

        // ---- engines ----
        var engines = new List<GameObject> { Gather(model, "motor_Original", "Motor", "Cilindro") };
        engines.Add(EngineVariant(model, "motor_modificado", red, chrome));
        engines.Add(EngineVariant(model, "motor_modificadoNovo", chrome, gold));
        engines.Add(EngineVariant(model, "motor_modificadoNovxre", black, red));
        AddSet(parts, engines);

        // ---- tank (bikes that have one) ----
        if (model.Find("Tanque") is not null)
        {
            var original = Gather(model, "tanque_Original", "Tanque");
            // The piece now sits inside the group, so it is looked up there. Its position and
            // scale size the alternative, which therefore fits each bike's own tank: a width of
            // 0.30 becomes 0.354.
            var tank = original.Transform.Find("Tanque")!;
            var g = Hidden(model, "tanque_160");
            var big = Part(g.Transform, "Tanque", Sphere, tank.LocalPosition + new Vector3(0f, 0.02f, 0.02f), tank.LocalScale * new Vector3(1.18f, 1.15f, 1.1f), null, paint);
            // Each added part that wears the paint has to be listed by hand, since OwnPaint has
            // already made its pass over the renderers.
            parts.Painted.Add(big);
            Part(g.Transform, "Faixa", Box, tank.LocalPosition + new Vector3(0f, tank.LocalScale.Y * 0.58f, 0f), new Vector3(0.06f, 0.01f, tank.LocalScale.Z * 0.9f), null, Solid("Faixa", Color.White));
            AddSet(parts, [original, g]);
        }

        // ---- front ----
        string? frontPiece = look.Style switch
        {
            BikeStyle.Sport => "Bico",
            BikeStyle.Trail => "Placa",
            BikeStyle.Scooter => "Escudo",
            _ => null,
        };
        // Alternative fronts hang from the handlebar object when there is one, so they turn with
        // it. Their positions are local to that parent, and the model takes its place on a bike
        // without handlebars.
        var handles = bike.Transform.Find("Guidao");
        var frontParent = handles ?? model;
        // A style with no front piece of its own still gets an empty original, so entry 0 keeps
        // meaning the bike as built and choosing it simply shows no added front.
        var fronts = new List<GameObject> { frontPiece is null ? Empty(frontParent, "frente_Original") : Gather(model, "frente_Original", frontPiece) };
        {
            var g = Hidden(frontParent, "frente_start");
            parts.Painted.Add(Part(g.Transform, "Carenagem", Sphere, new Vector3(0f, 0.0f, 0.14f), new Vector3(0.3f, 0.26f, 0.22f), null, paint));
            Part(g.Transform, "Farol", Cylinder, new Vector3(0f, 0.0f, 0.25f), new Vector3(0.13f, 0.04f, 0.13f), new Vector3(90f, 0f, 0f), new Material(Shader.Unlit, "Luz") { Color = new Color(1f, 0.97f, 0.8f) });
            fronts.Add(g);
        }
        {
            var g = Hidden(frontParent, "frente_x300");
            parts.Painted.Add(Part(g.Transform, "Carenagem", Box, new Vector3(0f, 0.05f, 0.16f), new Vector3(0.34f, 0.3f, 0.08f), new Vector3(-20f, 0f, 0f), paint));
            Part(g.Transform, "Bolha", Box, new Vector3(0f, 0.24f, 0.12f), new Vector3(0.28f, 0.16f, 0.02f), new Vector3(-35f, 0f, 0f), glass);
            fronts.Add(g);
        }
        AddSet(parts, fronts);

        // ---- grab handles ----
        {
            var a = Empty(model, "alca_original");
            Rod(a.Transform, "Alca", chrome, new Vector3(-0.14f, seatY + 0.04f, -0.35f), new Vector3(-0.12f, seatY + 0.06f, -0.6f), 0.03f);
            Rod(a.Transform, "Alca2", chrome, new Vector3(0.14f, seatY + 0.04f, -0.35f), new Vector3(0.12f, seatY + 0.06f, -0.6f), 0.03f);
            var b = Hidden(model, "alca_esportiva");
            parts.Painted.Add(Part(b.Transform, "Alca", Box, new Vector3(0f, seatY + 0.12f, -0.55f), new Vector3(0.3f, 0.04f, 0.06f), null, paint));
            Rod(b.Transform, "Suporte", black, new Vector3(-0.12f, seatY + 0.02f, -0.5f), new Vector3(-0.12f, seatY + 0.12f, -0.55f), 0.025f);
            Rod(b.Transform, "Suporte2", black, new Vector3(0.12f, seatY + 0.02f, -0.5f), new Vector3(0.12f, seatY + 0.12f, -0.55f), 0.025f);
            AddSet(parts, [a, b]);
        }

        // ---- tails (bikes that have one) ----
        if (model.Find("Rabeta") is { } tail)
        {
            // The tail transform found above stays usable after this move: the group has no offset
            // of its own, so the local position and scale read below are the same as before.
            var original = Gather(model, "rabeta_original", "Rabeta");
            var t2 = Hidden(model, "rabeta_original2");
            parts.Painted.Add(Part(t2.Transform, "Rabeta", Box, tail.LocalPosition + new Vector3(0f, 0.05f, -0.05f), tail.LocalScale * new Vector3(1f, 0.8f, 1.3f), new Vector3(22f, 0f, 0f), paint));
            var t3 = Hidden(model, "rabeta_original3");
            parts.Painted.Add(Part(t3.Transform, "Rabeta", Sphere, tail.LocalPosition, tail.LocalScale * new Vector3(1.1f, 1.3f, 1.1f), null, paint));
            Part(t3.Transform, "Lanterna", Box, tail.LocalPosition + new Vector3(0f, 0f, -tail.LocalScale.Z * 0.55f), new Vector3(0.16f, 0.04f, 0.03f), null, new Material(Shader.Unlit, "Luz") { Color = new Color(0.9f, 0.05f, 0.05f) });
            AddSet(parts, [original, t2, t3]);
        }

        // ---- wheels: rim covers that spin with each wheel; the front covers follow the rear ones as a set of their own ----
        var rear = bike.Transform.FindDeep("RodaTraseiraMalha");
        var front = bike.Transform.FindDeep("RodaDianteiraMalha");
        // Both wheels are needed, because the rear and front sets are built in step and entry k of
        // one matches entry k of the other.
        if (rear is not null && front is not null)
        {
            string[] names = ["rodas_original", "rodas_pegalinha", "rodas_pegali2", "rodas_origina3"];
            // Entry 0 has no material, which makes Rim produce an empty object: the original
            // choice is the bare wheel with no cover.
            Material?[] rims = [null, red, gold, black];
            var rearSet = new List<GameObject>();
            var frontSet = new List<GameObject>();
            for (int k = 0; k < names.Length; k++)
            {
                rearSet.Add(Rim(rear, names[k], look.RearRadius, rims[k], k == 0));
                // The suffix keeps front names apart from rear ones, so a search by name from the
                // bike's root cannot confuse the two wheels.
                frontSet.Add(Rim(front, names[k] + "_dianteira", look.FrontRadius, rims[k], k == 0));
            }
            AddSet(parts, rearSet);
            AddSet(parts, frontSet);
        }

        // ---- forks ----
        if (bike.Transform.Find("Garfo") is { } fork && fork.Find("BengalaEsquerda") is { } left)
        {
            var original = Gather(fork, "bengala_original", "BengalaEsquerda", "BengalaDireita");
            var xtt = Hidden(fork, "bengala_xtt");
            // A fork with a left leg is expected to have the right one as well, because both are
            // copied below.
            var right = original.Transform.Find("BengalaDireita")!;
            foreach (var leg in new[] { original.Transform.Find("BengalaEsquerda")!, right })
            {
                // The golden legs are 1.6 times as thick but keep the length, so they still reach
                // from the clamp to the axle.
                var r = Part(xtt.Transform, leg.Name, Cylinder, leg.LocalPosition, leg.LocalScale * new Vector3(1.6f, 1f, 1.6f), null, gold);
                // Part takes Euler angles, so the leg's rotation is copied directly afterwards to
                // keep its exact rake.
                r.Transform.LocalRotation = leg.LocalRotation;
            }
            AddSet(parts, [original, xtt]);
        }

        // ---- single parts: gathered so the stream and the workshop can name them ----
        if (handles is not null) parts.Mirrors = Gather(handles, "retrovisor_original", "HasteEsquerda", "HasteDireita", "RetrovisorEsquerdo", "RetrovisorDireito");
        Gather(model, "paralama_original", "ParalamaDianteiro");
        // Top box, windshield and protector get a group only where the piece was drawn, so no
        // empty object carries their names on other bikes.
        if (model.Find("Bau") is not null) Gather(model, "bau_original", "Bau", "BauTampa");
        if (model.Find("Bolha") is not null) Gather(model, "bolha_original", "Bolha");
        if (model.Find("Protetor") is not null) Gather(model, "protetor_original", "Protetor");
        if (look.Style is BikeStyle.Custom or BikeStyle.Cargo)
        {
            var bars = Empty(model, "ferros_original");
            Rod(bars.Transform, "Ferro", chrome, new Vector3(-0.2f, seatY - 0.1f, -0.3f), new Vector3(-0.22f, seatY - 0.1f, -0.7f), 0.03f);
            Rod(bars.Transform, "Ferro2", chrome, new Vector3(0.2f, seatY - 0.1f, -0.3f), new Vector3(0.22f, seatY - 0.1f, -0.7f), 0.03f);
        }
        if (look.Style is BikeStyle.Street or BikeStyle.Custom or BikeStyle.Cargo)
        {
            var guard = Empty(model, "cachorro_original");
            Rod(guard.Transform, "Protecao", chrome, new Vector3(-0.24f, 0.3f, 0.28f), new Vector3(-0.26f, 0.05f, 0.2f), 0.03f);
            Rod(guard.Transform, "Protecao2", chrome, new Vector3(0.24f, 0.3f, 0.28f), new Vector3(0.26f, 0.05f, 0.2f), 0.03f);
        }

        // The lookup comes after all the gathering and adding, when the groups exist. Names this
        // bike lacks get no entry, so readers of Named must allow for a missing key.
        foreach (var name in salvapecasonline.PartNames)
            if (bike.Transform.FindDeep(name) is { } t) parts.Named[name] = t.GameObject;

        var stream = bike.GetComponent<salvapecasonline>() ?? bike.AddComponent<salvapecasonline>();
        stream.FindParts(bike.Transform);
        // The bike carries its own part swapping, so a copy (and a player object online) swaps its own parts.
        var swap = bike.GetComponent<OnOficina>() ?? bike.AddComponent<OnOficina>();
        while (swap.oficinaMoto.Count < index) swap.oficinaMoto.Add(new Motos());
        // The list is now at least index long. With index 2 and an empty list, two blank entries
        // were added and the sets are appended as the third; a list that already reaches past
        // index has that entry replaced.
        if (swap.oficinaMoto.Count == index) swap.oficinaMoto.Add(parts.Sets);
        else swap.oficinaMoto[index] = parts.Sets;
        swap.i = index;
        var colours = bike.GetComponent<salvacores>() ?? bike.AddComponent<salvacores>();
        // The list is copied, so a renderer added to Painted after this point would not be
        // recoloured.
        colours.Tinta = [.. parts.Painted];
        // The reference is a separate material holding the paint as built, and it is not placed on
        // any renderer here. Its name also contains the paint name, but PaintOf looks only at the
        // listed renderers' materials.
        colours.Referencia = new Material(parts.Paint) { Name = "Referencia " + PaintName };
        return parts;
    }

    /// <summary>
    /// Gives a placed bike the colour the player last painted: offline nothing else applies the stored colour, so a
    /// restart would show the scene's paint again. A store that was never painted leaves the paint as it is.
    /// </summary>
    public static void ApplyStoredPaint(Platform.Prefs.PreferencesStore prefs, GameObject bike)
    {
        // Nothing changes unless there is both a stored colour and a paint material. One
        // assignment is then enough, because the painted renderers share that material.
        if (StoredPaint(prefs) is not { } colour || PaintOf(bike) is not { } paint) return;
        paint.Color = colour;
    }

    /// <summary>The colour the player last painted, the paint of whichever bike they ride; null when never painted.</summary>
    public static Color? StoredPaint(Platform.Prefs.PreferencesStore prefs) =>
        prefs.HasKey(PrefKeys.PaintA)
            ? new Color(prefs.GetFloat(PrefKeys.PaintR), prefs.GetFloat(PrefKeys.PaintG), prefs.GetFloat(PrefKeys.PaintB), prefs.GetFloat(PrefKeys.PaintA))
            : null;

    /// <summary>The bike's paint material (named with "Bike-Color"), or null.</summary>
    public static Material? PaintOf(GameObject bike)
    {
        if (bike.GetComponent<salvacores>() is not { } colours) return null;
        // The first match is enough, since the painted parts share one material. The name only has
        // to contain the paint name, so text added around it does no harm.
        foreach (var r in colours.Tinta)
            foreach (var m in r.SharedMaterials)
                if (m.Name.Contains(PaintName, StringComparison.Ordinal)) return m;
        return null;
    }

    /// <summary>The bike's paint becomes one material of its own, named with "Bike-Color", on every renderer that wore it.</summary>
    private static Material OwnPaint(GameObject bike, BikeSpec look, BikeParts parts)
    {
        // The colour is set here so that a bike with no matching piece still gets a usable paint
        // for its added parts.
        var own = new Material(Shader.Standard, PaintName) { Color = look.Paint };
        // Inactive children are included, so a piece that is hidden at this moment is painted too.
        foreach (var r in bike.GetComponentsInChildren<MeshRenderer>(true))
        {
            var mats = r.SharedMaterials;
            bool painted = false;
            for (int i = 0; i < mats.Count; i++)
            {
                // Shader and exact colour together mark a slot as paint. A piece in a slightly
                // different shade, or with another shader, keeps its own material.
                if (mats[i] is { } m && m.Shader == Shader.Standard && m.Color == look.Paint)
                {
                    // Copying keeps the surface settings of the drawn paint; with several matches
                    // the last one decides. The name is set again afterwards because PaintOf
                    // depends on it.
                    own.CopyPropertiesFromMaterial(m);
                    own.Name = PaintName;
                    mats[i] = own;
                    painted = true;
                }
            }
            // The flag lists a renderer once, even when several of its slots were painted.
            if (painted) parts.Painted.Add(r);
        }
        return own;
    }

    /// <summary>Puts the named children of <paramref name="parent"/> under a new part object called <paramref name="name"/>.</summary>
    private static GameObject Gather(Transform parent, string name, params string[] children)
    {
        var group = Empty(parent, name);
        foreach (var c in children)
        {
            // Missing children are skipped, so a group may end up empty. Local values are kept,
            // and as the group sits at its parent's origin the piece does not move. The second
            // test stops a group from being put inside itself when a child has the group's name.
            if (parent.Find(c) is { } t && t != group.Transform) t.SetParent(group.Transform, false);
        }
        return group;
    }

    /// <summary>
    /// Only the group is switched off; the parts built under it stay active themselves, so
    /// activating the group shows them all.
    /// </summary>
    private static GameObject Hidden(Transform parent, string name)
    {
        var go = Empty(parent, name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// List order matters: callers put the original first, and the set's place in Moto is the order
    /// of these calls.
    /// </summary>
    private static void AddSet(BikeParts parts, List<GameObject> set) => parts.Sets.Moto.Add(new Oficina { peças = set });

    /// <summary>
    /// Measures are fixed and not taken from the bike, so the variants differ only in their two
    /// materials. The three fins sit at heights 0.26, 0.31 and 0.36, tilted like the cylinder they
    /// surround.
    /// </summary>
    private static GameObject EngineVariant(Transform model, string name, Material cover, Material detail)
    {
        var g = Hidden(model, name);
        Part(g.Transform, "Motor", Box, new Vector3(0f, 0.13f, 0.02f), new Vector3(0.34f, 0.32f, 0.38f), null, cover);
        Part(g.Transform, "Cilindro", Cylinder, new Vector3(0f, 0.32f, 0.12f), new Vector3(0.2f, 0.24f, 0.2f), new Vector3(-20f, 0f, 0f), detail);
        for (int i = 0; i < 3; i++)
            Part(g.Transform, "Aleta" + i, Box, new Vector3(0f, 0.26f + i * 0.05f, 0.12f), new Vector3(0.26f, 0.015f, 0.22f), new Vector3(-20f, 0f, 0f), detail);
        Part(g.Transform, "Tampa", Cylinder, new Vector3(0.18f, 0.12f, 0.02f), new Vector3(0.16f, 0.03f, 0.16f), new Vector3(0f, 0f, 90f), detail);
        return g;
    }

    /// <summary>
    /// Being a child of the wheel mesh, the cover spins with it. A null colour yields just the
    /// named empty object.
    /// </summary>
    private static GameObject Rim(Transform wheel, string name, float radius, Material? colour, bool shown)
    {
        var g = Empty(wheel, name);
        if (!shown) g.SetActive(false);
        if (colour is not null)
        {
            Part(g.Transform, "Calota", Cylinder, Vector3.Zero, new Vector3(radius * 1.3f, 0.14f, radius * 1.3f), new Vector3(0f, 0f, 90f), colour);
            // Each bar crosses the hub, so five bars 36 degrees apart cover the half turn and look
            // like ten spokes. They are 0.15 wide against the disc's 0.14 and so stand out
            // slightly on both faces.
            for (int i = 0; i < 5; i++)
                Part(g.Transform, "Raio" + i, Box, Vector3.Zero, new Vector3(0.15f, radius * 1.2f, 0.035f), new Vector3(i * 36f, 0f, 0f), colour);
        }
        return g;
    }
}
