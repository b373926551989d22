using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.frontend;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Bikes;

/// <summary>What the riding screen hands back to whoever placed the bike.</summary>
public sealed record RidingHudParts(
    Canvas Canvas,
    Text Speed,
    Text Gear,
    GameObject GetOffButton,
    MobileButtonHandler Forward,
    MobileButtonHandler Backward,
    MobileButtonHandler Left,
    MobileButtonHandler Right,
    MobileButtonHandler Wheelie,
    MobileButtonHandler WheelieRear,
    GameObject Arrows,
    GameObject Analog,
    RidingJoystick Joystick,
    graubotao WheelieControl,
    atvmanob Tricks,
    GameObject CrashPanel,
    GameObject FallingScreen);

/// <summary>
/// The riding screen "CanvasCarro": speed and gear readouts, the get-off button, the arrows and the floating
/// joystick, the control switch, the wheelie ramp, the horn, the trick and backpack buttons, the crash panel and
/// the falling screen. Every button takes the keys and pad button of its action from the player's <see cref="ControlBindings"/>,
/// so the bike rides from the keyboard and the pad.
/// </summary>
public static class RidingHud
{
    private static readonly Color Arrow = new(0.1f, 0.12f, 0.16f, 0.55f);

    /// <summary>The actions the riding screen's key hints list, and the word each is listed under.</summary>
    public static readonly List<(string Action, string Label)> RidingHints =
    [
        ("Acelerar", "acelerar"), ("Frear", "frear / ré"), ("@L", "virar"), ("Esquerda", "esquerda"), ("Direita", "direita"),
        ("Empinar", "empinar"), ("Rampa", "rampa"), ("Manobra1", "manobra"), ("Buzina", "buzina"),
        ("Descer", "descer"), ("Ajuda", "ajuda"),
    ];

    public static RidingHudParts Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "CanvasCarro", 10);
        var root = canvas.Transform;
        var bindings = ControlBindings.For(scene.Engine);

        // Readouts, top right.
        var panel = UiFactory.Panel(root, "PainelVelocidade");
        panel.RectTransform.Place(new Vector2(1f, 0f), new Vector2(230f, 120f), new Vector2(-20f, 20f));
        var speed = UiFactory.Label(panel.Transform, "VelocidadeMoto", "0", 56f, TextAnchor.MiddleRight, bold: true);
        speed.RectTransform.Anchors(new Vector2(0f, 0f), new Vector2(1f, 0.7f), 12f, 4f, 70f, 0f);
        // World units are metres, so the readout is in metres per second.
        var unit = UiFactory.Label(panel.Transform, "Unidade", "m/s", 20f, TextAnchor.MiddleLeft, new Color(0.8f, 0.8f, 0.8f));
        unit.RectTransform.Anchors(new Vector2(0.72f, 0.15f), new Vector2(1f, 0.6f));
        panel.GameObject.AddComponent(new UnidadeVelocidade { velocidade = speed, unidade = unit });
        var gear = UiFactory.Label(panel.Transform, "Marcha", "N", 30f, TextAnchor.MiddleCenter, new Color(0f, 1f, 0f), bold: true);
        gear.RectTransform.Anchors(new Vector2(0f, 0.65f), new Vector2(1f, 1f));

        // Get-off button, shown while the bike is almost still.
        var getOff = UiFactory.Button(root, "SairdoCarro", "Descer");
        BoundControl.AttachLabelled(getOff, bindings, "Descer", "Descer");
        getOff.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(170f, 56f), new Vector2(-20f, 150f));

        // Arrows.
        var arrows = UiFactory.Group(root, "Setas");
        arrows.Stretch();
        var left = Pedal(arrows.Transform, "LeftArrowButton", "◀", -1, new Vector2(0f, 1f), new Vector2(40f, -40f), "Esquerda");
        var right = Pedal(arrows.Transform, "RightArrowButton", "▶", 1, new Vector2(0f, 1f), new Vector2(190f, -40f), "Direita");
        var forward = Pedal(arrows.Transform, "ForwardArrowButton", "▲", 1, new Vector2(1f, 1f), new Vector2(-40f, -170f), "Acelerar");
        var backward = Pedal(arrows.Transform, "BackArrowButton", "▼", -1, new Vector2(1f, 1f), new Vector2(-40f, -40f), "Frear");
        var wheelie = Pedal(arrows.Transform, "WheelieButton", "Empinar", 1, new Vector2(1f, 1f), new Vector2(-190f, -40f), "Empinar");

        // The floating joystick and its own wheelie button.
        var analog = UiFactory.Group(root, "Analogico");
        analog.Stretch();
        var area = UiFactory.Group(analog.Transform, "AreaJoystick");
        area.Anchors(new Vector2(0f, 0.35f), new Vector2(0.45f, 1f));
        var bg = UiFactory.Panel(area.Transform, "Base", new Color(1f, 1f, 1f, 0.15f), 90f);
        bg.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(180f, 180f));
        bg.RaycastTarget = false;
        var knob = UiFactory.Panel(bg.Transform, "Alavanca", new Color(1f, 1f, 1f, 0.45f), 40f);
        knob.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(80f, 80f));
        knob.RaycastTarget = false;
        var joystick = area.GameObject.AddComponent(new RidingJoystick { background = bg.RectTransform, knob = knob.RectTransform });
        var wheelieRear = Pedal(analog.Transform, "WheelieRearButton", "Empinar", 1, new Vector2(1f, 1f), new Vector2(-190f, -40f), null);
        // The stick steers and sets the pull; thrust and braking still come from the pedals, so the joystick set has
        // its own pair in the arrows' corner, driving the same pedal handlers.
        Twin(analog.Transform, forward, "ForwardArrowButton-Analogico", "▲", new Vector2(-40f, -170f), "Acelerar");
        Twin(analog.Transform, backward, "BackArrowButton-Analogico", "▼", new Vector2(-40f, -40f), "Frear");
        analog.GameObject.SetActive(false);

        // The wheelie ramp control.
        var ramp = canvas.GameObject.AddComponent(new graubotao());
        var rampButton = UiFactory.Button(root, "EmpinarOn", "Rampa");
        BoundControl.Attach(rampButton, bindings, "Rampa");
        // Above the wheelie pedal, so the trick bar has the bottom middle to itself.
        rampButton.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(120f, 56f), new Vector2(-195f, -170f));
        rampButton.OnPress.AddCall(ramp, nameof(graubotao.EmpinarOn));
        rampButton.OnPress.AddCall(ramp, nameof(graubotao.OnPointerDown));
        rampButton.OnRelease.AddCall(ramp, nameof(graubotao.EmpinarOff));
        rampButton.OnRelease.AddCall(ramp, nameof(graubotao.OnPointerUp));

        // Tricks: the local groups highlight the chosen trick's button.
        var tricks = canvas.GameObject.AddComponent(new atvmanob());
        var trickBar = UiFactory.Group(root, "Manobras");
        trickBar.Place(new Vector2(0.5f, 1f), new Vector2(5 * 114f - 6f, 80f), new Vector2(-20f, -20f));
        var groups = new GameObject?[5][];
        string[] trickLabels = ["Em pé", "Superman", "Sem mãos", "De lado", "Um pé"];
        for (int k = 0; k < 5; k++)
        {
            var b = UiFactory.Button(trickBar.Transform, trickLabels[k], tricks, nameof(atvmanob.ManobraOn), k, k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            BoundControl.Attach(b, bindings, "Manobra" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            b.Bind(tricks, "manobrav" + k);
            var rt = b.GetComponent<RectTransform>()!;
            rt.Place(new Vector2(0f, 0.5f), new Vector2(108f, 70f), new Vector2(k * 114f, 0f));
            // One line each: a name broken over two lines reads as two words.
            if (b.GetComponentInChildren<Text>() is { } name) name.WordWrap = false;
            var mark = UiFactory.Panel(b.Transform, "Marcador", UiTheme.Accent, 3f);
            mark.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(60f, 6f), new Vector2(0f, 0f));
            mark.RaycastTarget = false;
            mark.GameObject.SetActive(false);
            groups[k] = [mark.GameObject];
        }
        tricks.manobra0 = groups[0];
        tricks.manobra1 = groups[1];
        tricks.manobra2 = groups[2];
        tricks.manobra3 = groups[3];
        tricks.manobra4 = groups[4];

        // Control switch, horn and backpack, top left under the wallet: the top edge belongs to the ad banner.
        var bar = UiFactory.Group(root, "Opcoes");
        bar.Place(new Vector2(0f, 0f), new Vector2(740f, 56f), new Vector2(20f, 144f));
        var arrowsButton = UiFactory.Button(bar.Transform, "seletesetas", "Setas");
        BoundControl.Attach(arrowsButton, bindings, "Setas");
        arrowsButton.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(110f, 50f), new Vector2(0f, 0f));
        var joyButton = UiFactory.Button(bar.Transform, "seletejoy", "Joystick");
        BoundControl.Attach(joyButton, bindings, "Joystick");
        joyButton.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(120f, 50f), new Vector2(118f, 0f));
        var horn = UiFactory.Button(bar.Transform, "OnplayHorn", "Buzina");
        BoundControl.Attach(horn, bindings, "Buzina");
        horn.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(110f, 50f), new Vector2(246f, 0f));
        var bagOn = UiFactory.Button(bar.Transform, "ativamo", "Mochila");
        BoundControl.Attach(bagOn, bindings, "Mochila");
        bagOn.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(110f, 50f), new Vector2(364f, 0f));
        var bagOff = UiFactory.Button(bar.Transform, "desativamo", "Sem mochila");
        BoundControl.Attach(bagOff, bindings, "SemMochila");
        bagOff.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(130f, 50f), new Vector2(482f, 0f));
        // The riding view's switch (chase camera, helmet view); the map binds it to the bike's camera toggler.
        var camButton = UiFactory.Button(bar.Transform, "toggleCam", "Câmera");
        BoundControl.Attach(camButton, bindings, "Camera");
        camButton.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(110f, 50f), new Vector2(620f, 0f));

        // Touch controls only while they are used; their keys, listed at the left, stand in for them otherwise.
        var (hintPanel, hints, hints2) = ControlesNaTela.BuildHints(root);
        canvas.GameObject.AddComponent(new ControlesNaTela
        {
            controles = [arrows.GameObject, analog.GameObject, rampButton.GameObject, trickBar.GameObject, bar.GameObject],
            painelDicas = hintPanel,
            dicas = hints,
            dicas2 = hints2,
            acoes = RidingHints,
        });

        // Crash panel and falling screen, hidden until needed.
        var crash = UiFactory.Panel(root, "Painelquedas");
        crash.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(420f, 200f));
        var crashText = UiFactory.Label(crash.Transform, "Texto", "Você caiu da moto!", 32f, TextAnchor.MiddleCenter, bold: true);
        crashText.RectTransform.Anchors(new Vector2(0f, 0f), new Vector2(1f, 0.55f));
        var cont = UiFactory.Button(crash.Transform, "FecharPainel", "Continuar", Key.Enter);
        cont.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(200f, 56f), new Vector2(0f, -20f));
        cont.OnClick.AddListener(() => crash.GameObject.SetActive(false));
        crash.GameObject.SetActive(false);

        var falling = UiFactory.Panel(root, "canvas_caindo", new Color(0.5f, 0f, 0f, 0.35f), 0f);
        falling.RectTransform.Stretch();
        falling.RaycastTarget = false;
        var fallText = UiFactory.Label(falling.Transform, "Texto", "Caindo…", 48f, TextAnchor.MiddleCenter, bold: true);
        fallText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600f, 80f), new Vector2(0f, -60f));
        // The falling screen closes from its own button, or with the crash panel once the rider is back.
        var closeFall = UiFactory.Button(falling.Transform, "FecharQueda", "Fechar", Key.Enter);
        closeFall.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 56f), new Vector2(0f, 200f));
        closeFall.OnClick.AddListener(() => falling.GameObject.SetActive(false));
        cont.OnClick.AddListener(() => falling.GameObject.SetActive(false));
        falling.GameObject.SetActive(false);

        return new RidingHudParts(canvas, speed, gear, getOff.GameObject, forward, backward, left, right, wheelie, wheelieRear,
            arrows.GameObject, analog.GameObject, joystick, ramp, tricks, crash.GameObject, falling.GameObject);

        // Arrow buttons are pedals: held from press to release, each reporting its direction.
        MobileButtonHandler Pedal(Transform parent, string name, string label, int direction, Vector2 anchor, Vector2 offset, string? action)
        {
            var b = UiFactory.Button(parent, name, label);
            if (action is not null) BoundControl.Attach(b, bindings, action);
            b.GetComponent<RectTransform>()!.Place(anchor, new Vector2(130f, 110f), offset);
            if (b.TargetGraphic is Image img) img.Color = Arrow;
            var h = b.GameObject.AddComponent(new MobileButtonHandler { direction = direction });
            b.OnPress.AddCall(h, nameof(MobileButtonHandler.OnPointerDown));
            b.OnRelease.AddCall(h, nameof(MobileButtonHandler.OnPointerUp));
            return h;
        }

        // A second button for a pedal that already has its handler.
        void Twin(Transform parent, MobileButtonHandler h, string name, string label, Vector2 offset, string action)
        {
            var b = UiFactory.Button(parent, name, label);
            BoundControl.Attach(b, bindings, action);
            b.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(130f, 110f), offset);
            if (b.TargetGraphic is Image img) img.Color = Arrow;
            b.OnPress.AddCall(h, nameof(MobileButtonHandler.OnPointerDown));
            b.OnRelease.AddCall(h, nameof(MobileButtonHandler.OnPointerUp));
        }
    }

    /// <summary>Connects a placed bike to the riding screen: readouts, controls, horn, tricks and crash screens.</summary>
    public static void Wire(RidingHudParts hud, GameObject bike, int selectControll = 1)
    {
        var moto = bike.GetComponent<davidamotofisi>()!;
        moto.textVelocityBike = hud.Speed;
        if (hud.Speed.GetComponentInParent<UnidadeVelocidade>() is { } unit) unit.moto = moto;
        moto.textMacha = hud.Gear;
        moto.botaosairentra = hud.GetOffButton;
        var touch = bike.GetComponent<ficaoscontroll>() ?? bike.AddComponent(new ficaoscontroll());
        touch.joystick = hud.Joystick;
        touch.davidamotofisi = moto;
        touch.forward = hud.Forward;
        touch.backward = hud.Backward;
        touch.left = hud.Left;
        touch.right = hud.Right;
        touch.wheelie = hud.Wheelie;
        touch.wheelierear = hud.WheelieRear;
        touch.selectControll = selectControll;
        touch.PrefabArrow = hud.Arrows;
        touch.prefabAnalog = hud.Analog;
        var root = hud.Canvas.Transform;
        root.Find("Opcoes/seletesetas")!.GameObject.GetComponent<Button>()!.Bind(touch, nameof(ficaoscontroll.seletesetas));
        root.Find("Opcoes/seletejoy")!.GameObject.GetComponent<Button>()!.Bind(touch, nameof(ficaoscontroll.seletejoy));

        if (bike.GetComponent<CARHORN>() is { } horn)
        {
            var hb = root.Find("Opcoes/OnplayHorn")!.GameObject.GetComponent<Button>()!;
            hb.OnPress.AddCall(horn, nameof(CARHORN.OnplayHorn));
            hb.OnRelease.AddCall(horn, nameof(CARHORN.OnstopHorn));
        }
        if (bike.GetComponentInChildren<tiraabag>(includeInactive: true) is { } bag)
        {
            root.Find("Opcoes/ativamo")!.GameObject.GetComponent<Button>()!.Bind(bag, nameof(tiraabag.ativamo));
            root.Find("Opcoes/desativamo")!.GameObject.GetComponent<Button>()!.Bind(bag, nameof(tiraabag.desativamo));
        }
        hud.Tricks.vveiculoson = bike.GetComponent<TrickFigures>();
        if (bike.GetComponent<scriptqueda>() is { } crash) crash.Painelquedas = hud.CrashPanel;
        foreach (var fall in bike.GetComponentsInChildren<darl>(includeInactive: true)) fall.canvas_caindo = hud.FallingScreen;
        hud.WheelieControl.listaMotos = [bike];
    }
}
