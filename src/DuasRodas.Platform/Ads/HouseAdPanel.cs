using System.Numerics;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Platform.Ads;

/// <summary>
/// Draws the house ads of a <see cref="HouseAdsService"/> in one scene: the banner strip at the top and the
/// full-screen interstitial and rewarded-video panels with their countdown and close button ("FecharAnuncio").
/// </summary>
/// <remarks>
/// The full-screen ads sit on their own canvas above every other; the banner on one of its own below the game's
/// modal screens (pause, settings), which would otherwise show it on top of their shade. Each scene that loads gets
/// both.
/// </remarks>
public sealed class HouseAdPanel : Behaviour
{
    /// <summary>The full-screen ads: drawn above everything else of the game's interface.</summary>
    public const int SortOrder = 1000;

    /// <summary>The banner: above the play screens, below the modal screens (the pause menu is at 500).</summary>
    public const int BannerSortOrder = 400;

    private HouseAdsService _ads = null!;
    private GameObject _banner = null!;
    private GameObject _full = null!;
    private Text _title = null!;
    private Text _message = null!;
    private Text _countdown = null!;
    private Image _progress = null!;
    private Image _bike = null!;
    private Button _close = null!;
    private Text _closeLabel = null!;

    /// <summary>The panel of the ads, for tests and reports.</summary>
    public HouseAdsService Service => _ads;

    public GameObject BannerObject => _banner;

    public GameObject FullScreenObject => _full;

    public Text CountdownText => _countdown;

    public Button CloseButton => _close;

    /// <summary>Adds the ads' canvas to <paramref name="scene"/>.</summary>
    public static HouseAdPanel AddTo(Scene scene, HouseAdsService ads)
    {
        var canvas = UiFactory.Canvas(scene, "Anuncios", SortOrder);
        var bannerCanvas = UiFactory.Canvas(scene, "Anuncios Faixa", BannerSortOrder);
        var panel = canvas.GameObject.AddComponent(new HouseAdPanel());
        panel.Build(ads, canvas.Transform, bannerCanvas.Transform);
        return panel;
    }

    private void Build(HouseAdsService ads, Transform root, Transform bannerRoot)
    {
        _ads = ads;

        var banner = UiFactory.Panel(bannerRoot, "Banner", new Color(0.1f, 0.12f, 0.16f, 0.96f), 8f);
        banner.OutlineWidth = 2f;
        banner.OutlineColor = UiTheme.Accent;
        banner.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(468f, 56f), new Vector2(0f, 4f));
        var tag = UiFactory.Label(banner.Transform, "Tag", "ANÚNCIO", 13f, TextAnchor.UpperLeft, UiTheme.Accent, bold: true);
        tag.RectTransform.Place(new Vector2(0f, 0f), new Vector2(90f, 18f), new Vector2(8f, 3f));
        var bt = UiFactory.Label(banner.Transform, "Texto", "DuasRodas: entregas, manobras e motos novas!", 20f, TextAnchor.MiddleCenter);
        bt.RectTransform.Stretch(12f, 14f, 12f, 4f);
        _banner = banner.GameObject;

        var full = UiFactory.Panel(root, "TelaCheia", new Color(0.04f, 0.05f, 0.08f, 0.97f), 0f);
        full.RectTransform.Stretch();
        _full = full.GameObject;
        var card = UiFactory.Panel(full.Transform, "Cartao", new Color(0.12f, 0.14f, 0.19f, 1f), 18f);
        card.OutlineWidth = 2f;
        card.OutlineColor = UiTheme.Accent;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 460f));
        var adTag = UiFactory.Label(card.Transform, "Tag", "ANÚNCIO DA CASA", 16f, TextAnchor.MiddleLeft, UiTheme.Accent, bold: true);
        adTag.RectTransform.Place(new Vector2(0f, 0f), new Vector2(300f, 28f), new Vector2(24f, 18f));
        _title = UiFactory.Label(card.Transform, "Titulo", "", 44f, TextAnchor.MiddleCenter, bold: true);
        _title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(700f, 64f), new Vector2(0f, 56f));
        _message = UiFactory.Label(card.Transform, "Mensagem", "", 24f, TextAnchor.MiddleCenter);
        _message.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(680f, 70f), new Vector2(0f, 124f));

        var screen = UiFactory.Panel(card.Transform, "Video", new Color(0.2f, 0.45f, 0.75f, 1f), 10f);
        screen.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(620f, 120f), new Vector2(0f, 204f));
        var road = UiFactory.Panel(screen.Transform, "Estrada", new Color(0.18f, 0.18f, 0.2f, 1f), 0f);
        road.RectTransform.Anchors(new Vector2(0f, 0.72f), new Vector2(1f, 1f));
        _bike = UiFactory.Panel(screen.Transform, "Moto", UiTheme.Accent, 12f);
        _bike.RectTransform.Place(new Vector2(0f, 1f), new Vector2(70f, 36f), new Vector2(0f, -20f));
        var bar = UiFactory.Panel(card.Transform, "Barra", UiTheme.Control, 6f);
        bar.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(620f, 14f), new Vector2(0f, 336f));
        _progress = UiFactory.Panel(bar.Transform, "Progresso", UiTheme.Accent, 6f);
        _progress.RectTransform.Stretch();
        _progress.Type = ImageType.Filled;
        _progress.RaycastTarget = false;

        _countdown = UiFactory.Label(card.Transform, "Contagem", "", 22f, TextAnchor.MiddleLeft);
        _countdown.RectTransform.Place(new Vector2(0f, 1f), new Vector2(420f, 56f), new Vector2(24f, -22f));
        _close = UiFactory.Button(card.Transform, "FecharAnuncio", "Fechar", Key.Enter);
        _close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(200f, 56f), new Vector2(-24f, -22f));
        _close.OnClick.AddListener(() => _ads.Close());
        _closeLabel = _close.GetComponentInChildren<Text>()!;
        Sync();
    }

    protected internal override void Update() => Sync();

    private void Sync()
    {
        var showing = _ads.Showing;
        _banner.SetActive(_ads.BannerShown && showing == HouseAdKind.None);
        _full.SetActive(showing != HouseAdKind.None);
        if (showing == HouseAdKind.None) return;
        int secs = (int)MathF.Ceiling(_ads.SecondsLeft);
        float total = showing == HouseAdKind.Interstitial ? _ads.InterstitialSeconds : _ads.RewardedSeconds;
        float done = total <= 0f ? 1f : System.Math.Clamp(1f - _ads.SecondsLeft / total, 0f, 1f);
        _progress.FillAmount = done;
        var bikeRect = _bike.RectTransform;
        bikeRect.AnchorMin = bikeRect.AnchorMax = bikeRect.Pivot = new Vector2(done, 1f);
        if (showing == HouseAdKind.Interstitial)
        {
            _title.Value = "DuasRodas";
            _message.Value = "A cidade inteira espera por você: entregas, manobras e a polícia na sua cola.";
            _countdown.Value = secs > 0 ? $"Fechar em {secs} s" : "Pode fechar";
            _closeLabel.Value = "Fechar";
        }
        else
        {
            _title.Value = "Vídeo premiado";
            // Closing early still pays (the game grants the reward on close, watched or not): the screen says so.
            _message.Value = "Feche quando quiser: a recompensa é sua.";
            _countdown.Value = secs > 0 ? $"Fim do vídeo em {secs} s" : "Fim do vídeo";
            _closeLabel.Value = secs > 0 ? "Pular" : "Fechar";
        }
        _close.Interactable = _ads.CanClose;
    }
}
