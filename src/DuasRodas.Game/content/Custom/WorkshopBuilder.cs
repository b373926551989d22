using System.Globalization;
using System.Numerics;
using DuasRodas.Game.content.Menu;
using DuasRodas.Game.progress;
using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Custom;

/// <summary>The pieces of one workshop that <see cref="WorkshopBuilder.Build"/> placed.</summary>
public sealed record Workshop(mecanica Trigger, oficinamoto Settings, OnOficina Parts, coresscript Paint, ColorPicker Picker, GameObject Panel, GameObject Icon);

/// <summary>
/// The workshop of a map: a trigger volume with its icon where the player rides in, and the panel it opens (part
/// buttons with their "bike,set" texts, mirrors on and off, arrows or joystick, the paint picker, the banner buttons).
/// </summary>
public static class WorkshopBuilder
{
    /// <summary>The trigger volume's size: a garage bay a bike rides into.</summary>
    public static readonly Vector3 BaySize = new(6f, 3f, 6f);

    /// <summary>
    /// Builds the workshop at <paramref name="at"/> (the map's "Spawn-Oficina") for the placed <paramref name="bike"/> of
    /// index <paramref name="bikeIndex"/>, decorated by <see cref="BikePartsDecorator"/>. <paramref name="controlSets"/>
    /// are the riding control sets: arrow buttons, joystick, and two more hidden with either.
    /// </summary>
    public static Workshop Build(Scene scene, Vector3 at, GameObject bike, int bikeIndex, IReadOnlyList<GameObject>? controlSets = null)
    {
        BikePartsDecorator.ApplyStoredPaint(scene.Engine.Prefs, bike);
        var parts = bike.GetComponent<OnOficina>() ?? bike.AddComponent<OnOficina>();
        // Over the riding screen: where the two still meet, the panel takes the touch, not the pedal under it.
        var canvas = UiFactory.Canvas(scene, "CanvasOficina", sortOrder: 20);
        var panel = BuildPanel(canvas.Transform, parts, bike, bikeIndex, controlSets, out var settings, out var paint, out var picker);

        var zone = scene.CreateObject("Oficina");
        zone.Transform.Position = at;
        zone.AddComponent(new BoxCollider { Size = BaySize, Center = new Vector3(0f, BaySize.Y * 0.5f, 0f), IsTrigger = true });
        var icon = BuildIcon(scene, zone.Transform);
        BuildBay(scene, zone.Transform);
        var trigger = zone.AddComponent(new mecanica { PainelOficina = [panel], icon = icon });
        if (bike.GetComponent<bike.ficaoscontroll>() is { } touch) FollowScheme(scene, touch, panel.Transform);
        return new Workshop(trigger, settings, parts, paint, picker, panel, icon);
    }

    /// <summary>
    /// The bike's touch controls start in the stored scheme and follow the panel's two buttons, so the controls shown
    /// and the controls that ride are the same. The touch controls count the other way round: their mode 1 is the
    /// arrows, the workshop's scheme 1 the joystick.
    /// </summary>
    private static void FollowScheme(Scene scene, bike.ficaoscontroll touch, Transform panel)
    {
        touch.selectControll = scene.Engine.Prefs.GetInt(PrefKeys.IdSelect, 0) == 1 ? 0 : 1;
        panel.Find(nameof(oficinamoto.buttonSetas))?.GameObject.GetComponent<Button>()?.Bind(touch, nameof(bike.ficaoscontroll.seletesetas));
        panel.Find(nameof(oficinamoto.buttonJoystick))?.GameObject.GetComponent<Button>()?.Bind(touch, nameof(bike.ficaoscontroll.seletejoy));
    }

    /// <summary>
    /// The single-player map's workshop: at the map's "Spawn-Oficina" object. Null (with a log line) when the map has
    /// no such object.
    /// </summary>
    public static Workshop? BuildAtSpawn(Scene scene, GameObject bike, int bikeIndex, IReadOnlyList<GameObject>? controlSets = null)
    {
        if (scene.Find("Spawn-Oficina") is not { } spawn)
        {
            scene.Engine.Log.Warning("WorkshopBuilder: o mapa não tem \"Spawn-Oficina\"; sem oficina.");
            return null;
        }
        return Build(scene, spawn.Transform.Position, bike, bikeIndex, controlSets);
    }

    /// <summary>
    /// The workshop panel alone. It stands at the left, under the wallet and clear of the pedals, so the bike in the
    /// middle of the screen shows its new parts and paint; the map puts the riding screen's option and trick bars away
    /// while it is open (the bike is ridden into the bay and out of it with the riding screen up). Its settings
    /// (<see cref="oficinamoto"/>) sit on the canvas, not on the panel, so the stored control scheme and mirrors hold
    /// from the first frame and not only once the panel has opened.
    /// </summary>
    public static GameObject BuildPanel(Transform canvas, OnOficina parts, GameObject bike, int bikeIndex, IReadOnlyList<GameObject>? controlSets,
        out oficinamoto settings, out coresscript paint, out ColorPicker picker)
    {
        var panel = UiFactory.Panel(canvas, "PainelOficina", new Color(0.07f, 0.08f, 0.11f, 0.93f), 16f);
        panel.OutlineWidth = 2f;
        panel.OutlineColor = new Color(0.95f, 0.55f, 0.1f, 0.7f);
        panel.RectTransform.Place(Vector2.Zero, PanelSize, PanelOffset);
        var t = panel.Transform;
        UiFactory.Label(t, "Titulo", "Oficina", 28f, TextAnchor.MiddleCenter, MenuUi.Title, bold: true).At(16f, 4f, PanelSize.X - 32f, 34f);

        var mirrors = bike.Transform.FindDeep("retrovisor_original")?.GameObject;
        settings = canvas.GameObject.AddComponent(new oficinamoto
        {
            painel = panel.GameObject,
            Retrovisor = mirrors is null ? [] : [mirrors],
            conreolers = controlSets is null ? [] : [.. controlSets],
        });

        // Left column: part buttons, each naming its bike and part set as "bike,set"; mirrors, controls, banner.
        UiFactory.Label(t, "RotuloPecas", "Peças", 20f, color: MenuUi.Muted).At(16f, 38f, 200f, 26f);
        var sets = bikeIndex >= 0 && bikeIndex < parts.oficinaMoto.Count ? parts.oficinaMoto[bikeIndex].Moto : [];
        int shown = 0;
        for (int k = 0; k < sets.Count; k++)
        {
            var first = sets[k].peças.Count > 0 ? sets[k].peças[0]?.Name ?? "" : "";
            if (!BikePartsDecorator.SetLabels.TryGetValue(first, out var label)) continue;
            string text = bikeIndex.ToString(CultureInfo.InvariantCulture) + "," + k.ToString(CultureInfo.InvariantCulture);
            float x = 16f + shown % 3 * 106f, y = 64f + shown / 3 * 46f;
            UiFactory.Button(t, label, parts, nameof(OnOficina.ButtonOficina), text, text).At(x, y, 100f, 40f);
            shown++;
        }

        float row = 64f + (shown + 2) / 3 * 46f + 4f;
        UiFactory.Label(t, "RotuloRetrovisor", "Retrovisores", 20f, color: MenuUi.Muted).At(16f, row, 200f, 24f);
        UiFactory.Button(t, "Mostrar", settings, nameof(oficinamoto.ativaRetrovisor)).At(16f, row + 26f, 153f, 40f);
        UiFactory.Button(t, "Esconder", settings, nameof(oficinamoto.desativaRetrovisor)).At(175f, row + 26f, 153f, 40f);
        row += 74f;
        UiFactory.Label(t, "RotuloControles", "Controles", 20f, color: MenuUi.Muted).At(16f, row, 200f, 24f);
        UiFactory.Button(t, "Setas", settings, nameof(oficinamoto.buttonSetas)).At(16f, row + 26f, 153f, 40f);
        UiFactory.Button(t, "Joystick", settings, nameof(oficinamoto.buttonJoystick)).At(175f, row + 26f, 153f, 40f);
        row += 74f;
        UiFactory.Button(t, "Mostrar banner", settings, nameof(oficinamoto.ShowBanner)).At(16f, row, 153f, 40f);
        UiFactory.Button(t, "Esconder banner", settings, nameof(oficinamoto.HideBanner)).At(175f, row, 153f, 40f);

        // Right column: the paint picker, the ready-made colours under it and the paint ad.
        const float px = 348f;
        UiFactory.Label(t, "RotuloPintura", "Pintura", 20f, color: MenuUi.Muted).At(px, 38f, 196f, 26f);
        var bikePaint = BikePartsDecorator.PaintOf(bike);
        picker = ColorPicker.Create(t, "Pintura", bikePaint?.Color ?? Color.White, 0.6f);
        picker.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(300f, 400f) * 0.6f, new Vector2(px + 8f, 64f));
        paint = panel.GameObject.AddComponent(new coresscript { fcp = picker, material = bikePaint, getStartingColorFromMaterial = true });
        // Ready-made colours: each tells the workshop it painted and moves the picker, which paints and stores.
        for (int k = 0; k < Presets.Length; k++)
        {
            var (name, hex) = Presets[k];
            var b = UiFactory.Button(t, "", settings, nameof(oficinamoto.alterarCoroficina), name, name);
            b.Bind(picker, nameof(ColorPicker.SetHex), hex);
            if (b.TargetGraphic is Image img) img.Color = Color.FromHex(hex);
            b.At(px + k * 33f, 312f, 30f, 30f);
        }
        UiFactory.Button(t, "Pintar com anúncio", settings, nameof(oficinamoto.adsPinta)).At(px, 352f, 196f, 40f);
        return panel.GameObject;
    }

    /// <summary>The panel's size and its place from the screen's top left corner, on the 1280 × 720 reference.</summary>
    public static readonly Vector2 PanelSize = new(560f, 410f), PanelOffset = new(16f, 144f);

    /// <summary>The preset colours of the paint panel: name (the colour buttons' argument) and colour.</summary>
    public static readonly (string Name, string Hex)[] Presets =
    [
        ("Vermelho", "#D62828"), ("Azul", "#1D4E89"), ("Amarelo", "#F4D35E"), ("Verde", "#2A9D8F"), ("Preto", "#1C1C1E"), ("Branco", "#F2F2F2"),
    ];

    /// <summary>The workshop's sign: a spanner on a post, turning, seen from the street.</summary>
    private static GameObject BuildIcon(Scene scene, Transform zone)
    {
        var icon = scene.CreateObject("IconeOficina", zone);
        icon.Transform.LocalPosition = new Vector3(0f, 3.6f, 0f);
        var orange = new Material(Shader.Unlit, "Icone oficina") { Color = new Color(1f, 0.55f, 0.1f) };
        var dark = new Material(Shader.Unlit, "Icone oficina escuro") { Color = new Color(0.1f, 0.1f, 0.12f) };
        var disc = CustomShapes.Part(icon.Transform, "Placa", CustomShapes.Cylinder, Vector3.Zero, new Vector3(1.2f, 0.08f, 1.2f), new Vector3(90f, 0f, 0f), orange);
        disc.ShadowCasting = ShadowCastingMode.Off;
        CustomShapes.Part(icon.Transform, "Cabo", CustomShapes.Box, new Vector3(0f, -0.12f, -0.06f), new Vector3(0.14f, 0.7f, 0.04f), new Vector3(0f, 0f, 35f), dark).ShadowCasting = ShadowCastingMode.Off;
        CustomShapes.Part(icon.Transform, "Boca", CustomShapes.Cylinder, new Vector3(0.2f, 0.2f, -0.06f), new Vector3(0.3f, 0.04f, 0.3f), new Vector3(90f, 0f, 0f), dark).ShadowCasting = ShadowCastingMode.Off;
        var label = scene.CreateObject("Texto", icon.Transform);
        label.Transform.LocalPosition = new Vector3(0f, -0.9f, 0f);
        label.AddComponent(new Text3D { Text = "OFICINA", Color = new Color(1f, 0.8f, 0.4f), CharacterSize = 0.35f, FaceCamera = true });
        return icon;
    }

    /// <summary>The bay's floor marking, so the player sees where to ride in.</summary>
    private static void BuildBay(Scene scene, Transform zone)
    {
        var paint = new Material(Shader.Standard, "Faixa oficina") { Color = new Color(0.95f, 0.75f, 0.1f) };
        float h = BaySize.X * 0.5f;
        foreach (var (name, pos, size) in new[]
        {
            ("FaixaEsquerda", new Vector3(-h, 0.02f, 0f), new Vector3(0.15f, 0.02f, BaySize.Z)),
            ("FaixaDireita", new Vector3(h, 0.02f, 0f), new Vector3(0.15f, 0.02f, BaySize.Z)),
            ("FaixaFundo", new Vector3(0f, 0.02f, h), new Vector3(BaySize.X, 0.02f, 0.15f)),
        })
        {
            var go = scene.CreateObject(name, zone);
            go.Transform.LocalPosition = pos;
            go.Transform.LocalScale = size;
            go.AddComponent(new MeshFilter { SharedMesh = CustomShapes.Box });
            go.AddComponent(new MeshRenderer { SharedMaterials = [paint], ShadowCasting = ShadowCastingMode.Off });
        }
    }
}
