using System.Numerics;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.frontend;

/// <summary>A short notice above the middle of the screen ("Captura salva"), gone after <see cref="Segundos"/> real seconds.</summary>
public sealed class AvisoCurto : Behaviour
{
    public const float Segundos = 3f;

    /// <summary>The notice's canvas name.</summary>
    public const string Nome = "AvisoCurto";

    public Text? texto;

    private float _restante = Segundos;

    /// <summary>Shows <paramref name="text"/> over the open scene, replacing a notice still showing.</summary>
    public static void Mostrar(Engine engine, string text)
    {
        var scene = engine.ActiveScene;
        if (scene.FindFirst<AvisoCurto>() is { } open)
        {
            open._restante = Segundos;
            if (open.texto is not null) open.texto.Value = text;
            return;
        }
        var canvas = UiFactory.Canvas(scene, Nome, 900);
        var panel = UiFactory.Panel(canvas.Transform, "Aviso", new Color(0.05f, 0.06f, 0.08f, 0.88f), 10f);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 52f), new Vector2(0f, -150f));
        panel.RaycastTarget = false;
        var label = UiFactory.Label(panel.Transform, "Texto", text, 18f, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch(12f, 4f, 12f, 4f);
        label.BestFit = true;
        canvas.GameObject.AddComponent(new AvisoCurto { texto = label });
    }

    protected override void Update()
    {
        _restante -= Engine.Time.UnscaledDeltaTime;
        if (_restante <= 0f) Engine.Destroy(GameObject);
    }
}
