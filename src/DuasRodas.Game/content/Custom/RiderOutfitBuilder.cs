using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using static DuasRodas.Game.content.Custom.CustomShapes;

namespace DuasRodas.Game.content.Custom;

/// <summary>
/// Dresses rider figures (the seated rider of a bike or the figure on foot): four helmet models, shorts and
/// trousers, a face, a shirt, and the garments of the clothing groups, all laid over the figure's own limbs. Every
/// outfit material is named so both outfit systems find it: the six texture keys are also the texture groups' names
/// (a group's key equal to a texture key shares its choice), and the shirt and shorts carry "camisa", the helmet's
/// second part "CAPACETE-AA".
/// </summary>
public static class RiderOutfitBuilder
{
    /// <summary>The menus' names of the six items, in key order.</summary>
    public static readonly string[] ItemLabels = ["Rosto", "Calça", "Bermuda", "Camisa", "Capacete", "Viseira"];

    /// <summary>The helmet models' names, by helmet index.</summary>
    public static readonly string[] HelmetLabels = ["Fechado", "Aberto", "Cross", "Coquinho"];

    /// <summary>The clothing groups' names and their garments' names.</summary>
    public static readonly (string Group, string[] Garments)[] ClothingGroups =
    [
        ("Extra", ["Nada", "Colete refletivo", "Cachecol"]),
        ("Jaqueta", ["Nenhuma", "Couro", "Corta-vento"]),
    ];

    /// <summary>The texture choices of the six items, in key order.</summary>
    public static readonly TextureChoice[][] Choices =
        [CustomTextures.Faces, CustomTextures.Trousers, CustomTextures.Shorts, CustomTextures.Shirts, CustomTextures.Helmets, CustomTextures.Visors];

    private static readonly string[] MaterialNames =
        ["MeshRosto", "MeshCalça", "MeshBermuda camisa", "MeshBlusa camisa", "MeshCapacete", "MeshTwoCapacete CAPACETE-AA"];

    private static Material[]? _templates;

    /// <summary>The six template materials (face, trousers, shorts, shirt, helmet, helmet's second part), each with texture 0.</summary>
    public static Material[] Templates => _templates ??= [.. Enumerable.Range(0, 6).Select(k => new Material(Shader.Standard, MaterialNames[k]) { MainTexture = CustomTextures.Get(Choices[k][0]) })];

    /// <summary>Adds the outfit to <paramref name="figure"/> and a <see cref="CarregarCapacetes"/> on it.</summary>
    public static RiderOutfit Dress(GameObject figure)
    {
        var o = new RiderOutfit { Figure = figure };
        var t = figure.Transform;
        var head = Bone(t, "mixamorig:Head", "Head");
        var spine = Bone(t, "mixamorig:Spine", "Spine");
        var hips = Bone(t, "mixamorig:Hips", "Hips");
        var skin = Solid("pele", Color.FromHex("#C68B59"));

        var face = Templates[0];
        var trousers = Templates[1];
        var shorts = Templates[2];
        var shirt = Templates[3];
        var shell = Templates[4];
        var second = Templates[5];

        if (head is not null)
        {
            // The figure's own helmet pieces give way to the helmet models.
            foreach (var own in new[] { "Capacete", "Viseira" })
                head.Find(own)?.GameObject.SetActive(false);
            var (hc, hs) = MainMesh(head, new Vector3(0f, 0.12f, 0f), new Vector3(0.24f, 0.26f, 0.24f));
            o.Face.Add(Part(head, "RostoPiloto", Sphere, hc + new Vector3(0f, 0f, 0.01f), hs * 1.04f, null, face));
            BuildHelmets(o, head, hc, hs, shell, second);
        }
        if (spine is not null)
        {
            var (sc, ss) = MainMesh(spine, new Vector3(0f, 0.25f, 0f), new Vector3(0.3f, 0.25f, 0.3f));
            o.Shirt.Add(Part(spine, "Camisa", Capsule, sc, ss * new Vector3(1.1f, 1.02f, 1.1f), null, shirt, skin));
            BuildExtras(o, spine, sc, ss);
            BuildJackets(o, spine, sc, ss);
        }
        foreach (var side in new[] { "Left", "Right" })
        {
            foreach (var arm in new[] { "Arm", "ForeArm" })
            {
                if (Bone(t, "mixamorig:" + side + arm, side + arm) is not { } b) continue;
                var (c, s) = MainMesh(b, new Vector3(0f, -0.15f, 0f), new Vector3(0.11f, 0.15f, 0.11f));
                o.Shirt.Add(Part(b, "Manga", Capsule, c, s * new Vector3(1.12f, 1f, 1.12f), null, shirt));
            }
        }

        // Trousers and shorts are several objects each, one on every limb they cover, shown and hidden together.
        if (hips is not null)
        {
            var (c, s) = MainMesh(hips, Vector3.Zero, new Vector3(0.32f, 0.18f, 0.22f));
            o.TrousersRenderers.Add(Piece(o.Trousers, hips, "CalcaQuadril", Box, c, s * 1.06f, trousers));
            o.ShortsRenderers.Add(Piece(o.Shorts, hips, "BermudaQuadril", Box, c, s * 1.06f, shorts));
        }
        foreach (var side in new[] { "Left", "Right" })
        {
            var up = Bone(t, "mixamorig:" + side + "UpLeg", side + "UpLeg");
            var low = Bone(t, "mixamorig:" + side + "Leg", side + "Leg");
            if (up is not null)
            {
                var (c, s) = MainMesh(up, new Vector3(0f, -0.21f, 0f), new Vector3(0.15f, 0.21f, 0.15f));
                o.TrousersRenderers.Add(Piece(o.Trousers, up, "CalcaCoxa", Capsule, c, s * new Vector3(1.14f, 1.02f, 1.14f), trousers));
                // Shorts reach the knee; below it the leg is bare.
                o.ShortsRenderers.Add(Piece(o.Shorts, up, "BermudaCoxa", Capsule, c, s * new Vector3(1.2f, 1.02f, 1.2f), shorts));
            }
            if (low is not null)
            {
                var (c, s) = MainMesh(low, new Vector3(0f, -0.22f, 0f), new Vector3(0.12f, 0.21f, 0.12f));
                o.TrousersRenderers.Add(Piece(o.Trousers, low, "CalcaCanela", Capsule, c, s * new Vector3(1.16f, 1.02f, 1.16f), trousers));
                Piece(o.Shorts, low, "PernaNua", Capsule, c, s * new Vector3(1.1f, 1f, 1.1f), skin);
            }
        }
        foreach (var piece in o.Trousers) piece.SetActive(false);

        o.HelmetLoader = figure.GetComponent<CarregarCapacetes>() ?? figure.AddComponent<CarregarCapacetes>();
        o.HelmetLoader.Capacetes = [.. o.Helmets];
        return o;
    }

    /// <summary>
    /// The map's rider: dresses the figure on foot and the rider seated on the placed <paramref name="bike"/> (its copy,
    /// found as "Piloto"), and wires them on <paramref name="holder"/> with the bike's rider as the one copy, so every
    /// choice shows on both whatever the bike index.
    /// </summary>
    public static RiderOutfitRig DressInMap(GameObject holder, GameObject walker, GameObject? bike,
        Platform.Net.NetworkView? view = null, Platform.Net.NetworkView? legsView = null)
    {
        var main = Dress(walker);
        var seated = bike?.Transform.FindDeep("Piloto")?.GameObject;
        var copy = seated is null ? null : Dress(seated);
        var rig = Wire(holder, main, copy is null ? [] : [copy], view, legsView);
        if (bike is not null) DressStandIns(bike);
        return rig;
    }

    /// <summary>
    /// The figures that stand in for the rider on <paramref name="bike"/> wear the stored outfit too: each trick figure
    /// is dressed with outfit components of its own (they apply the stored choices when it first shows), and each
    /// ragdoll copy a crash makes is dressed as it appears (<see cref="RagdollOutfit"/>).
    /// </summary>
    public static void DressStandIns(GameObject bike)
    {
        if (bike.GetComponent<TrickFigures>() is { } tricks)
            foreach (var figure in tricks.figures)
                if (figure is not null) Wire(figure, Dress(figure), []);
        if (bike.GetComponent<scriptqueda>() is { } crash && bike.GetComponent<RagdollOutfit>() is null)
            bike.AddComponent(new RagdollOutfit { queda = crash });
    }

    /// <summary>
    /// Puts the outfit components on <paramref name="holder"/>: leg wear, the six textures and the texture and clothing
    /// groups for <paramref name="main"/>, with <paramref name="perBike"/> as the rider copies by bike index (null where a
    /// bike has none in this scene). <paramref name="view"/> and <paramref name="legsView"/> are the network views online.
    /// </summary>
    public static RiderOutfitRig Wire(GameObject holder, RiderOutfit main, IReadOnlyList<RiderOutfit?> perBike,
        Platform.Net.NetworkView? view = null, Platform.Net.NetworkView? legsView = null)
    {
        var all = new List<RiderOutfit> { main };
        all.AddRange(perBike.Where(p => p is not null && p != main)!);

        var legs = holder.AddComponent(new CALÇAS
        {
            netView = legsView,
            calça = [.. all.SelectMany(o => o.Trousers)],
            bremuda = [.. all.SelectMany(o => o.Shorts)],
        });

        var textures = holder.AddComponent(new sellecioneskiiin
        {
            MeshRosto = [.. all.SelectMany(o => o.Face)],
            MeshCalça = [.. all.SelectMany(o => o.TrousersRenderers)],
            MeshBermuda = [.. all.SelectMany(o => o.ShortsRenderers)],
            MeshBlusa = [.. all.SelectMany(o => o.Shirt)],
            MeshCapacete = [.. all.SelectMany(o => o.HelmetShells)],
            MeshTwoCapacete = [.. all.SelectMany(o => o.HelmetSecondParts)],
            Rosto = CustomTextures.Of(Choices[0]),
            Calça = CustomTextures.Of(Choices[1]),
            Bermuda = CustomTextures.Of(Choices[2]),
            Blusa = CustomTextures.Of(Choices[3]),
            Capacete = CustomTextures.Of(Choices[4]),
            TwoCapacete = CustomTextures.Of(Choices[5]),
            CarregarCapacetes = main.HelmetLoader,
            MaterialSkin = [.. Templates],
            View = view,
            CALÇAS = legs,
            OnLine = holder.Transform.Root.GameObject.GetComponent<OnLine>(),
        });

        var groups = new SelectSkin { netView = view, skinName = [.. sellecioneskiiin.Keys] };
        for (int k = 0; k < 6; k++)
        {
            groups.TrocarTextura.Add(new SelectTextureSkinnedMeshRenderer
            {
                skinnedMeshRenderer = [.. main.Item(k)],
                Texture = CustomTextures.Of(Choices[k]),
                Material = Templates[k],
                PersonagemMoto = [.. perBike.Select(p => new CadaMoto { skinnedMeshRenderer = p is null ? [] : [.. p.Item(k)] })],
            });
        }
        for (int g = 0; g < ClothingGroups.Length; g++) groups.TrocarRoupa.Add(new Roupa { RoupaPerson = [.. main.Garments[g]] });
        foreach (var copy in perBike)
        {
            // A bike with no rider copy in this scene keeps an empty entry, so the others stay at their bike index.
            ApplySkins skins;
            if (copy is null)
            {
                skins = holder.AddComponent(new ApplySkins());
            }
            else
            {
                skins = copy.Figure.GetComponent<ApplySkins>() ?? copy.Figure.AddComponent(new ApplySkins());
                skins.Skins = [.. copy.Garments.Select(list => new SkinsMoto { A = [.. list] })];
            }
            groups.ApplySkins.Add(skins);
        }
        holder.AddComponent(groups);
        return new RiderOutfitRig(groups, textures, legs, main);
    }

    private static void BuildHelmets(RiderOutfit o, Transform head, Vector3 c, Vector3 s, Material shell, Material second)
    {
        var black = Solid("Preto fosco", new Color(0.08f, 0.08f, 0.09f));
        for (int k = 0; k < HelmetLabels.Length; k++)
        {
            var h = Empty(head, "Capacete" + HelmetLabels[k]);
            if (k != 0) h.SetActive(false);
            o.Helmets.Add(h);
            var ht = h.Transform;
            var size = s * 1.3f;
            switch (k)
            {
                case 0: // full face with a visor
                    o.HelmetShells.Add(Part(ht, "Casco", Sphere, c, size, null, shell));
                    o.HelmetSecondParts.Add(Part(ht, "Viseira", Box, c + new Vector3(0f, 0.0f, size.Z * 0.42f), new Vector3(size.X * 0.72f, size.Y * 0.3f, 0.05f), null, second));
                    break;
                case 1: // open face: a shell higher on the head, a short peak
                    o.HelmetShells.Add(Part(ht, "Casco", Sphere, c + new Vector3(0f, s.Y * 0.12f, -0.01f), size * new Vector3(1f, 0.85f, 1f), null, shell));
                    o.HelmetSecondParts.Add(Part(ht, "Pala", Box, c + new Vector3(0f, s.Y * 0.32f, size.Z * 0.45f), new Vector3(size.X * 0.6f, 0.025f, 0.09f), new Vector3(-12f, 0f, 0f), black, second));
                    break;
                case 2: // motocross: a long peak and a chin bar
                    o.HelmetShells.Add(Part(ht, "Casco", Sphere, c, size * new Vector3(1f, 1.02f, 1.08f), null, shell));
                    o.HelmetSecondParts.Add(Part(ht, "Pala", Box, c + new Vector3(0f, s.Y * 0.42f, size.Z * 0.42f), new Vector3(size.X * 0.8f, 0.03f, 0.2f), new Vector3(-15f, 0f, 0f), second));
                    o.HelmetSecondParts.Add(Part(ht, "Queixeira", Box, c + new Vector3(0f, -s.Y * 0.32f, size.Z * 0.46f), new Vector3(size.X * 0.5f, size.Y * 0.24f, 0.12f), new Vector3(20f, 0f, 0f), black, second));
                    break;
                default: // a small half shell
                    o.HelmetShells.Add(Part(ht, "Casco", Sphere, c + new Vector3(0f, s.Y * 0.2f, 0f), size * new Vector3(0.98f, 0.7f, 0.98f), null, shell));
                    o.HelmetSecondParts.Add(Part(ht, "Faixa", Cylinder, c + new Vector3(0f, s.Y * 0.05f, 0f), new Vector3(size.X * 1.0f, 0.03f, size.Z * 1.0f), null, second));
                    break;
            }
        }
    }

    private static void BuildExtras(RiderOutfit o, Transform spine, Vector3 c, Vector3 s)
    {
        var vestMat = Solid("Colete", Color.FromHex("#D9F01E"));
        var stripe = Solid("Faixa refletiva", new Color(0.85f, 0.87f, 0.9f));
        var scarfMat = Solid("Cachecol", Color.FromHex("#C1121F"));
        var nothing = Empty(spine, "ExtraNada");
        var vest = Empty(spine, "ExtraColete");
        Part(vest.Transform, "Colete", Capsule, c, s * new Vector3(1.26f, 0.9f, 1.26f), null, vestMat);
        Part(vest.Transform, "Faixa", Cylinder, c + new Vector3(0f, s.Y * 0.2f, 0f), new Vector3(s.X * 1.3f, 0.04f, s.Z * 1.3f), null, stripe);
        vest.SetActive(false);
        var scarf = Empty(spine, "ExtraCachecol");
        Part(scarf.Transform, "Cachecol", Cylinder, c + new Vector3(0f, s.Y * 1.2f, 0f), new Vector3(s.X * 0.6f, 0.08f, s.Z * 0.7f), null, scarfMat);
        Part(scarf.Transform, "Ponta", Box, c + new Vector3(0.06f, s.Y * 0.75f, s.Z * 0.6f), new Vector3(0.07f, 0.22f, 0.03f), null, scarfMat);
        scarf.SetActive(false);
        o.Garments.Add([nothing, vest, scarf]);
    }

    private static void BuildJackets(RiderOutfit o, Transform spine, Vector3 c, Vector3 s)
    {
        var leather = Solid("Couro", Color.FromHex("#3B2416"));
        var zip = Solid("Ziper", new Color(0.8f, 0.8f, 0.82f));
        var wind = Solid("Corta-vento", Color.FromHex("#0077B6"));
        var none = Empty(spine, "JaquetaNenhuma");
        var jacket = Empty(spine, "JaquetaCouro");
        Part(jacket.Transform, "Jaqueta", Capsule, c, s * new Vector3(1.16f, 1.04f, 1.16f), null, leather);
        Part(jacket.Transform, "Ziper", Box, c + new Vector3(0f, 0f, s.Z * 0.58f), new Vector3(0.02f, s.Y * 1.5f, 0.02f), null, zip);
        jacket.SetActive(false);
        var windbreaker = Empty(spine, "JaquetaCortaVento");
        Part(windbreaker.Transform, "Jaqueta", Capsule, c, s * new Vector3(1.16f, 1.04f, 1.16f), null, wind);
        Part(windbreaker.Transform, "Capuz", Sphere, c + new Vector3(0f, s.Y * 1.15f, -s.Z * 0.5f), new Vector3(s.X * 0.7f, 0.12f, 0.14f), null, wind);
        windbreaker.SetActive(false);
        o.Garments.Add([none, jacket, windbreaker]);
    }

    /// <summary>One piece of clothing on a bone, added to <paramref name="pieces"/>.</summary>
    private static MeshRenderer Piece(List<GameObject> pieces, Transform bone, string name, Mesh mesh, Vector3 centre, Vector3 size, Material material)
    {
        var r = Part(bone, name, mesh, centre, size, null, material);
        pieces.Add(r.GameObject);
        return r;
    }

    /// <summary>The pose and size of the first drawn part under a bone, or a fallback.</summary>
    private static (Vector3 Centre, Vector3 Size) MainMesh(Transform bone, Vector3 centre, Vector3 size)
    {
        foreach (var c in bone.Children)
        {
            if (c.GameObject.GetComponent<MeshFilter>() is not null && c.GameObject.ActiveSelf)
                return (c.LocalPosition, c.LocalScale);
        }
        return (centre, size);
    }

    private static Transform? Bone(Transform root, params string[] names)
    {
        foreach (var n in names)
            if (root.FindDeep(n) is { } t) return t;
        return null;
    }
}
