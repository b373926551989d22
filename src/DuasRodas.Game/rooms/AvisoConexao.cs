using System.Numerics;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.rooms;

/// <summary>
/// The online notices over whatever scene is open: "Reconectando…" while a dropped connection is being got back, and
/// after the online map gave up on the service, why the player is back in the menu (shown for <see cref="Segundos"/>
/// seconds, following the scene change to the menu). The banner takes no touches.
/// </summary>
/// <remarks>One per engine, in its services, so it outlives scene loads; runs at the end of every frame.</remarks>
public sealed class AvisoConexao
{
    /// <summary>How long a notice shows, in real seconds.</summary>
    public const float Segundos = 8f;

    /// <summary>The name of the banner's canvas.</summary>
    public const string Nome = "AvisoConexao";

    /// <summary>What shows while the connection is being got back.</summary>
    public const string TextoReconectando = "Reconectando…";

    private readonly Engine _engine;
    private float _restante;
    private Canvas? _canvas;
    private Text? _label;

    private AvisoConexao(Engine engine) => _engine = engine;

    /// <summary>True while the session is getting a dropped connection back.</summary>
    public bool Reconectando { get; set; }

    /// <summary>The last notice of why the online map was left, or empty.</summary>
    public string Texto { get; private set; } = "";

    /// <summary>What is on screen now, or empty.</summary>
    public string NaTela => _canvas is { IsDestroyed: false } && _label is not null ? _label.Value : "";

    /// <summary>The engine's notices, installed the first time they are asked for.</summary>
    public static AvisoConexao Of(Engine engine)
    {
        if (engine.Services.Find<AvisoConexao>() is { } found) return found;
        var made = new AvisoConexao(engine);
        engine.Services.Register(made);
        engine.AddEndOfFrameHook(made.Tick);
        return made;
    }

    /// <summary>Why the connection was given up, as the player reads it; empty when the player left on purpose.</summary>
    public static string TextoPara(DisconnectCause causa) => causa switch
    {
        DisconnectCause.ClientRequest or DisconnectCause.None => "",
        DisconnectCause.ServerShutdown => "O servidor de salas foi desligado. Você voltou ao menu; seu progresso está salvo.",
        DisconnectCause.ServerUnreachable => "O servidor de salas parou de responder. Você voltou ao menu; seu progresso está salvo.",
        DisconnectCause.Kicked or DisconnectCause.TooSlow => "O servidor de salas encerrou a sua conexão. Você voltou ao menu.",
        _ => "A conexão com o servidor de salas caiu e não voltou a tempo. Você voltou ao menu; seu progresso está salvo.",
    };

    /// <summary>Shows why the online map was left (nothing for an empty text).</summary>
    public void Mostrar(string texto)
    {
        Reconectando = false;
        if (texto.Length == 0) return;
        Texto = texto;
        _restante = Segundos;
        _engine.Log.Info(texto);
    }

    private void Tick()
    {
        string texto = Reconectando ? TextoReconectando : _restante > 0f ? Texto : "";
        if (!Reconectando && _restante > 0f) _restante -= _engine.Time.UnscaledDeltaTime;
        if (texto.Length == 0)
        {
            if (_canvas is { IsDestroyed: false }) _engine.Destroy(_canvas.GameObject);
            _canvas = null;
            return;
        }
        if (_canvas is null || _canvas.IsDestroyed || _canvas.Scene != _engine.ActiveScene) Build(_engine.ActiveScene);
        _label!.Value = texto;
    }

    private void Build(Platform.Scenes.Scene scene)
    {
        _canvas = UiFactory.Canvas(scene, Nome, sortOrder: 1000);
        var panel = UiFactory.Panel(_canvas.Transform, "Faixa", new Color(0.10f, 0.16f, 0.30f, 0.92f));
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(640f, 62f), new Vector2(0f, 82f));
        _label = UiFactory.Label(panel.Transform, "Texto", "", 18f, TextAnchor.MiddleCenter);
        _label.RectTransform.Stretch(12f, 4f, 12f, 4f);
    }
}
