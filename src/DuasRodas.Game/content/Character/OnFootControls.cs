using System.Numerics;
using DuasRodas.Game.character;
using DuasRodas.Game.frontend;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Character;

/// <summary>The pieces of the on-foot controls.</summary>
public sealed record OnFootControlsParts(Canvas Canvas, FloatingJoystick Movement, FloatingJoystick CameraStick, GameObject GetOnButton);

/// <summary>
/// The on-foot screen "CanvasPersonagem": a movement stick ("Horizontal", "Vertical"; WASD and the pad's left stick),
/// a camera stick ("Analog X", "Analog Y"; the arrow keys, the pad's right stick, and the mouse while the right button
/// is held), the buttons "Sprint" (Shift), "Jump" (Space), "Fly" (F), "Aim" (right mouse button) and "Aim Shoulder"
/// (Q), and the get-on button "EntrarnoCarro" (E), hidden until the rider stands in the bike's entry zone. The
/// controls' objects are named "Sprint", "Jump", "Fly", "Aim" and "AimShoulder" (<see cref="ControlNames"/>).
/// </summary>
public static class OnFootControls
{
    private static readonly Color Round = new(0.1f, 0.12f, 0.16f, 0.55f);

    /// <summary>The names of the on-foot controls that are not named after an operation, for input scripts.</summary>
    public static IReadOnlyList<string> ControlNames { get; } = ["Sprint", "Jump", "Fly", "Aim", "AimShoulder"];

    /// <summary>The actions the on-foot key hints list, and the word each is listed under.</summary>
    public static readonly List<(string Action, string Label)> OnFootHints =
    [
        ("@L", "andar"), ("@R", "olhar"), ("Frente", "frente"), ("Tras", "trás"), ("AndarEsquerda", "esquerda"), ("AndarDireita", "direita"),
        ("Correr", "correr"), ("Pular", "pular"), ("Voar", "voar"), ("Mirar", "mirar"), ("Subir", "subir na moto"),
        ("Ajuda", "ajuda"),
    ];

    public static OnFootControlsParts Build(Scene scene, subirmotoca getOnOff)
    {
        var canvas = UiFactory.Canvas(scene, "CanvasPersonagem", 5);
        var root = canvas.Transform;
        var bindings = ControlBindings.For(scene.Engine);

        var move = scene.CreateObject("Movimento", root).AddComponent(new FloatingJoystick
        {
            HorizontalAxisName = "Horizontal",
            VerticalAxisName = "Vertical",
            Area = new Vector4(0f, 0.35f, 0.42f, 0.65f),
            RestPosition = new Vector2(0.13f, 0.76f),
        });
        move.GameObject.AddComponent(new BoundWalkKeys { stick = move });
        var look = scene.CreateObject("Camera", root).AddComponent(new FloatingJoystick
        {
            HorizontalAxisName = "Analog X",
            VerticalAxisName = "Analog Y",
            Area = new Vector4(0.45f, 0.4f, 0.28f, 0.6f),
            RestPosition = new Vector2(0.6f, 0.8f),
            Radius = 70f,
            KeyUp = Key.Up,
            KeyDown = Key.Down,
            KeyLeft = Key.Left,
            KeyRight = Key.Right,
            PadStick = FloatingJoystickPadStick.Right,
            MouseLookKey = Key.MouseRight,
        });

        var touch = new List<GameObject>();

        // The control's object is named after its virtual button without spaces, so input scripts can name it.
        Button Virtual(string name, string label, float size, Vector2 offset, string axis, string action)
        {
            var b = UiFactory.Button(root, name.Replace(" ", "", StringComparison.Ordinal), label);
            BoundControl.Attach(b, bindings, action);
            b.RectTransform.Place(new Vector2(1f, 1f), new Vector2(size, size), offset);
            if (b.TargetGraphic is Image img)
            {
                img.Color = Round;
                img.CornerRadius = size * 0.5f;
            }
            if (b.GetComponentInChildren<Text>() is { } t) t.FontSize = size < 100f ? 20f : 24f;
            var feed = b.GameObject.AddComponent(new VirtualInputButton { buttonName = name, axisName = axis });
            b.OnPress.AddCall(feed, nameof(VirtualInputButton.OnPointerDown));
            b.OnRelease.AddCall(feed, nameof(VirtualInputButton.OnPointerUp));
            touch.Add(b.GameObject);
            return b;
        }

        Virtual("Jump", "Pular", 130f, new Vector2(-40f, -40f), "", "Pular");
        Virtual("Sprint", "Correr", 104f, new Vector2(-190f, -40f), "", "Correr");
        Virtual("Aim", "Mirar", 104f, new Vector2(-40f, -190f), "Aim", "Mirar");
        Virtual("Aim Shoulder", "Ombro", 84f, new Vector2(-170f, -200f), "", "Ombro");
        Virtual("Fly", "Voar", 84f, new Vector2(-50f, -320f), "", "Voar");

        var getOn = UiFactory.Button(root, "Subir na moto", getOnOff, nameof(subirmotoca.EntrarnoCarro));
        BoundControl.AttachLabelled(getOn, bindings, "Subir", "Subir na moto");
        getOn.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(280f, 66f), new Vector2(0f, -50f));
        if (getOn.TargetGraphic is Image bg) bg.Color = UiTheme.Accent;
        getOn.GameObject.SetActive(false);

        canvas.GameObject.AddComponent(new CapturaCursor { camera = look });
        var (hintPanel, hints, hints2) = ControlesNaTela.BuildHints(root);
        canvas.GameObject.AddComponent(new ControlesNaTela
        {
            controles = [.. touch],
            manetes = [move, look],
            painelDicas = hintPanel,
            dicas = hints,
            dicas2 = hints2,
            acoes = OnFootHints,
        });

        return new OnFootControlsParts(canvas, move, look, getOn.GameObject);
    }
}
