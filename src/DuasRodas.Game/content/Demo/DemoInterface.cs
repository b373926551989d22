/*
 * Lays out the demo's screen and wires its controls to one DemoController. Build needs the
 * controller ready made: it hands it the status label, reads its list of bikes and binds its
 * methods by name. A control with a value passes that value on, while each bike button carries a
 * fixed index. The wheel picture is computed pixel by pixel rather than loaded.
 */
using System.Numerics;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Demo;

/// <summary>The demo's interface: one control of every kind, laid out for 1280 × 720 and scaled from there.</summary>
internal static class DemoInterface
{
    public static void Build(Scene scene, DemoController controller)
    {
        var canvas = UiFactory.Canvas(scene, "Canvas de tudo um pouco");
        var root = canvas.Transform;

        var info = UiFactory.Panel(root, "Painel");
        // Place takes the screen anchor, from (0, 0) at the top left to (1, 1) at the bottom
        // right, then the size, then the offset. Offsets from the right or bottom edge are
        // negative so that they point inwards.
        info.RectTransform.Place(Vector2.Zero, new Vector2(600f, 150f), new Vector2(20f, 20f));
        UiFactory.Label(info.Transform, "Titulo", "DuasRodas — demonstração", 32f, bold: true).RectTransform.TopRow(12f, 44f, 18f, 18f);
        UiFactory.Label(info.Transform, "Acentos", "Acentos: " + DemoScene.Accents + " — Ação, pães, ônibus", 22f).RectTransform.TopRow(62f, 34f, 18f, 18f);
        var status = UiFactory.Label(info.Transform, "Estado", "Toque num controle ou use o teclado.", 20f, color: UiTheme.Accent);
        status.RectTransform.TopRow(104f, 32f, 18f, 18f);
        // From here on the controller's messages replace the label's opening text; with Estado
        // null they would only be kept and logged.
        controller.Estado = status;

        var panel = UiFactory.Panel(root, "Controles");
        panel.RectTransform.Place(new Vector2(1f, 0f), new Vector2(380f, 560f), new Vector2(-20f, 20f));
        panel.GameObject.AddComponent(new LayoutGroup { Spacing = 10f, Padding = new Vector4(16f, 16f, 16f, 16f) });
        Sized(UiFactory.Label(panel.Transform, "Cabecalho", "Controles", 26f, bold: true), 34f);
        Sized(UiFactory.Button(panel.Transform, "Tocar buzina (H)", controller, "TocarBuzina", keys: [Key.H, Key.PadY]), 52f);
        // Starts on because DemoScene gives the sun soft shadows; change both together, or the
        // first toggle shows the wrong state.
        var shadows = UiFactory.Toggle(panel.Transform, "Sombras", "Sombras (T)", true, Key.T);
        shadows.OnValueChanged.AddCall(controller, "Sombras");
        Sized(shadows, 40f);
        // The options are the engine's own level names, so the chosen index can go to
        // SetQualityLevel unchanged.
        var quality = UiFactory.Dropdown(panel.Transform, "SetQualityLevel", scene.Engine.Quality.Names, scene.Engine.Quality.CurrentLevel, Key.Q);
        quality.OnValueChanged.AddCall(controller, "SetQualityLevel");
        Sized(quality, 48f);
        var nick = UiFactory.InputField(panel.Transform, "Apelido", "Seu apelido…", limit: 16);
        nick.OnEndEdit.AddCall(controller, "Apelido");
        Sized(nick, 48f);
        var volume = UiFactory.Slider(panel.Transform, "Volume", 0f, 1f, 1f, Key.V);
        volume.OnValueChanged.AddCall(controller, "Volume");
        Sized(volume, 26f);
        Sized(UiFactory.Label(panel.Transform, "MotosTitulo", "Escolha a moto:", 22f), 30f);
        var list = UiFactory.ScrollList(panel.Transform, "ListaMotos", out var content);
        Sized(list, 182f);
        // Each button keeps the index it had at build time, which EscolherMoto looks up in Motos
        // on a press. Reordering the list later would leave the captions naming other bikes.
        for (int i = 0; i < controller.Motos.Count; i++)
        {
            var b = UiFactory.Button(content.Transform, controller.Motos[i], controller, "EscolherMoto", i, suffix: i.ToString());
            b.RectTransform.SizeDelta = new Vector2(0f, 44f);
        }

        var picture = UiFactory.Picture(root, "Roda", Sprite.Create(WheelTexture()));
        picture.RectTransform.Place(new Vector2(0f, 1f), new Vector2(110f, 110f), new Vector2(20f, -20f));

        var brake = UiFactory.Button(root, "Frear", "◀ Frear", Key.Left, Key.PadLB);
        // The offset of -190 is the right pedal's 20 margin and 150 width plus a 20 gap, so the
        // two pedals don't overlap.
        brake.RectTransform.Place(new Vector2(1f, 1f), new Vector2(150f, 110f), new Vector2(-190f, -20f));
        var gas = UiFactory.Button(root, "Acelerar", "Acelerar ▶", Key.Right, Key.PadRB);
        gas.RectTransform.Place(new Vector2(1f, 1f), new Vector2(150f, 110f), new Vector2(-20f, -20f));
        foreach (var b in new[] { brake, gas }) ((Image)b.TargetGraphic!).CornerRadius = 24f;

        var hint = UiFactory.Label(root, "Ajuda", "F11: tela cheia · H: buzina · T: sombras · Q: qualidade · ◀ ▶: frear e acelerar", 18f, TextAnchor.MiddleCenter);
        hint.Shadow = true;
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(640f, 30f), new Vector2(0f, -28f));
    }

    private static void Sized(Platform.Objects.Component c, float height) => c.RectTransform.SizeDelta = new Vector2(0f, height);

    /// <summary>A wheel drawn into a texture: tyre, rim and spokes.</summary>
    private static Texture2D WheelTexture()
    {
        const int n = 96;
        var t = new Texture2D(n, n, "roda");
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // The half pixel measures from pixel centres, so the wheel is symmetric: dx runs
                // from -47.5 to 47.5. Below, r is 1 at the texture's edge.
                float dx = x - n / 2f + 0.5f, dy = y - n / 2f + 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy) / (n / 2f);
                // The sine of three times this angle is zero every 60 degrees, which gives six
                // spokes; they widen outwards because the test is on the angle. Inside r = 0.16
                // the hub is solid.
                float a = MathF.Atan2(dy, dx);
                // Pixels that no ring, spoke or hub claims stay transparent, such as the corners,
                // where r is about 1.4.
                Color c = Color.Clear;
                if (r < 1f && r > 0.78f) c = new Color(0.1f, 0.1f, 0.1f);
                else if (r <= 0.78f && r > 0.7f) c = new Color(0.8f, 0.8f, 0.85f);
                else if (r <= 0.7f && (MathF.Abs(MathF.Sin(a * 3f)) < 0.12f || r < 0.16f)) c = new Color(0.85f, 0.2f, 0.15f);
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }
}
