using System.Numerics;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Prefs;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.frontend;

/// <summary>
/// Tells the player, once a run, that settings and progress are not being kept (a data folder that cannot be
/// written, a full disk); the game goes on. The notice sits at the top of the screen for <see cref="Segundos"/>
/// seconds over whatever scene is open, takes no touches, and follows a scene change while it shows.
/// </summary>
/// <remarks>Installed once per engine by the host; runs at the end of every frame on the main thread.</remarks>
public sealed class AvisoSalvamento
{
    /// <summary>How long the notice shows, in real seconds.</summary>
    public const float Segundos = 8f;

    /// <summary>The name of the notice's canvas.</summary>
    public const string Nome = "AvisoSalvamento";

    private readonly Engine _engine;
    private float _restante;
    private Canvas? _canvas;

    private AvisoSalvamento(Engine engine) => _engine = engine;

    /// <summary>True once the notice has been shown this run (it never shows again).</summary>
    public bool Mostrado { get; private set; }

    /// <summary>True while the notice is on screen.</summary>
    public bool NaTela => _canvas is { IsDestroyed: false };

    /// <summary>The notice's text.</summary>
    public string Texto { get; private set; } = "";

    /// <summary>Watches the engine's preferences store from now on.</summary>
    public static AvisoSalvamento Install(Engine engine)
    {
        var aviso = new AvisoSalvamento(engine);
        engine.AddEndOfFrameHook(aviso.Tick);
        return aviso;
    }

    /// <summary>What the player reads for a problem.</summary>
    public static string TextoPara(SaveProblem problema) =>
        (problema switch
        {
            SaveProblem.FolderNotWritable => "A pasta de dados do jogo não aceita gravação",
            SaveProblem.DiskFull => "O disco está cheio",
            _ => "Não foi possível gravar no disco",
        }) + ": o jogo continua, mas o progresso e as configurações não estão sendo salvos.";

    private void Tick()
    {
        if (!Mostrado)
        {
            if (_engine.Prefs.Problem == SaveProblem.None) return;
            Mostrado = true;
            Texto = TextoPara(_engine.Prefs.Problem);
            _restante = Segundos;
        }
        if (_restante <= 0f) return;
        _restante -= _engine.Time.UnscaledDeltaTime;
        if (_restante <= 0f)
        {
            if (NaTela) _engine.Destroy(_canvas!.GameObject);
            _canvas = null;
            return;
        }
        if (_canvas is null || _canvas.IsDestroyed || _canvas.Scene != _engine.ActiveScene) _canvas = Build(_engine.ActiveScene);
    }

    private Canvas Build(Platform.Scenes.Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, Nome, sortOrder: 1000);
        var panel = UiFactory.Panel(canvas.Transform, "Faixa", new Color(0.45f, 0.08f, 0.06f, 0.92f));
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(640f, 62f), new Vector2(0f, 12f));
        var label = UiFactory.Label(panel.Transform, "Texto", Texto, 18f, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch(12f, 4f, 12f, 4f);
        return canvas;
    }
}
