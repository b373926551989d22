using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Ads;

/// <summary>
/// The local ads service: the game's own house ads, with no network and no third-party code. The banner is a
/// strip at the top; an interstitial and a rewarded video are full-screen panels with a countdown and a
/// close button. A rewarded video reports that it was watched to the end when it is closed after its countdown.
/// Interstitials are spaced: one is ready only after <see cref="InterstitialSpacingSeconds"/> of play since the last
/// full-screen ad, so the ad points of the game (a return to the menu, the workshop bay) do not each show one.
/// </summary>
/// <remarks>
/// Main thread only. The countdown runs on real (unscaled) time, so a paused game still counts down, and the
/// game itself never waits for an ad. <see cref="Attach"/> ties the service to an engine: it then counts down
/// every frame and puts the panels into each scene that loads. A scene load while a rewarded video is up
/// closes the video without calling its handler, because the handler belongs to the scene that went away.
/// </remarks>
public sealed class HouseAdsService : IAdsService, IAdsSwitch
{
    private Action<bool>? _handler;
    private Engine? _engine;

    /// <summary>Seconds an interstitial runs before it can be closed.</summary>
    public float InterstitialSeconds { get; set; } = 5f;

    /// <summary>Seconds a rewarded video runs before it counts as watched to the end.</summary>
    public float RewardedSeconds { get; set; } = 10f;

    /// <summary>
    /// Seconds of play (real time with no full-screen ad up) an interstitial waits for after the last full-screen
    /// ad closed: at most one interstitial in that much play, and never one straight after another ad.
    /// </summary>
    public float InterstitialSpacingSeconds { get; set; } = 180f;

    /// <summary>Seconds of play since the last full-screen ad closed (the whole run at first).</summary>
    public float SecondsOfPlaySinceLastAd { get; private set; } = float.PositiveInfinity;

    /// <summary>Whether any ad is ever ready; off, nothing is shown and nothing is granted.</summary>
    public bool AdsEnabled
    {
        get => _adsEnabled;
        set
        {
            if (_adsEnabled == value) return;
            _adsEnabled = value;
            if (!value) BannerShown = false;
            Changed?.Invoke();
        }
    }

    private bool _adsEnabled = true;

    public bool Initialized { get; private set; }

    public bool BannerShown { get; private set; }

    public BannerPosition BannerPosition { get; private set; } = BannerPosition.Top;

    /// <summary>The full-screen ad that is up, if any.</summary>
    public HouseAdKind Showing { get; private set; }

    /// <summary>Seconds left on the countdown of the ad that is up.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>True when the ad that is up may be closed now (an interstitial after its countdown; a video at any time).</summary>
    public bool CanClose => Showing switch
    {
        HouseAdKind.Interstitial => SecondsLeft <= 0f,
        HouseAdKind.RewardedVideo => true,
        _ => false,
    };

    /// <summary>True once a rewarded video that is up has run its full length.</summary>
    public bool WatchedToEnd => Showing == HouseAdKind.RewardedVideo && SecondsLeft <= 0f;

    /// <summary>How many of each were shown (for reports and tests).</summary>
    public int InterstitialsShown { get; private set; }

    public int RewardedShown { get; private set; }

    /// <summary>Raised whenever the banner or a full-screen ad appears or goes.</summary>
    public event Action? Changed;

    public void Initialize()
    {
        if (Initialized) return;
        Initialized = true;
        Changed?.Invoke();
    }

    public void ShowBanner(BannerPosition position, BannerType type)
    {
        if (!Initialized || !AdsEnabled) return;
        BannerPosition = position;
        BannerShown = true;
        Changed?.Invoke();
    }

    public void HideBanner()
    {
        if (!BannerShown) return;
        BannerShown = false;
        Changed?.Invoke();
    }

    public bool IsInterstitialReady() =>
        Initialized && AdsEnabled && Showing == HouseAdKind.None && SecondsOfPlaySinceLastAd >= InterstitialSpacingSeconds;

    public bool IsRewardedVideoReady() => Initialized && AdsEnabled && Showing == HouseAdKind.None;

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady()) return;
        Showing = HouseAdKind.Interstitial;
        SecondsLeft = InterstitialSeconds;
        InterstitialsShown++;
        Changed?.Invoke();
    }

    public void ShowRewardedVideo(Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (!IsRewardedVideoReady()) return;
        Showing = HouseAdKind.RewardedVideo;
        SecondsLeft = RewardedSeconds;
        _handler = completed;
        RewardedShown++;
        Changed?.Invoke();
    }

    /// <summary>Runs the countdown of the ad that is up by <paramref name="realSeconds"/>.</summary>
    public void Advance(float realSeconds)
    {
        if (!(realSeconds > 0f)) return;
        if (Showing == HouseAdKind.None)
        {
            SecondsOfPlaySinceLastAd += realSeconds;
            return;
        }
        SecondsLeft = MathF.Max(0f, SecondsLeft - realSeconds);
    }

    /// <summary>
    /// The close button: closes the ad that is up when it may be closed. A rewarded video then calls its handler
    /// with whether it ran its full length. Returns false when nothing was closed.
    /// </summary>
    public bool Close()
    {
        if (!CanClose) return false;
        var kind = Showing;
        bool watched = WatchedToEnd;
        var handler = _handler;
        Showing = HouseAdKind.None;
        SecondsLeft = 0f;
        _handler = null;
        SecondsOfPlaySinceLastAd = 0f;
        Changed?.Invoke();
        if (kind == HouseAdKind.RewardedVideo) handler?.Invoke(watched);
        return true;
    }

    /// <summary>
    /// Ties the service to <paramref name="engine"/>: the countdown runs every frame on real time, and a scene load
    /// drops a rewarded video that is up. <paramref name="onSceneLoaded"/> lets a view put its panels into each new scene.
    /// </summary>
    public void Attach(Engine engine, Action<Scene>? onSceneLoaded = null)
    {
        if (_engine is not null) throw new InvalidOperationException("The ads service is attached already.");
        _engine = engine;
        engine.AddInterfaceHook(() => Advance(engine.Time.UnscaledDeltaTime), order: -100);
        engine.SceneLoaded += scene =>
        {
            DropRewardedVideo();
            onSceneLoaded?.Invoke(scene);
        };
    }

    /// <summary>
    /// Makes the house-ads service of <paramref name="engine"/>: registered as its <see cref="IAdsService"/>, counting
    /// down every frame, with its banner and panels in every scene that loads.
    /// </summary>
    public static HouseAdsService Install(Engine engine, bool enabled = true)
    {
        var ads = new HouseAdsService { AdsEnabled = enabled };
        engine.Services.Register<IAdsService>(ads);
        ads.Attach(engine, scene => HouseAdPanel.AddTo(scene, ads));
        if (engine.ActiveScene.IsRunning) HouseAdPanel.AddTo(engine.ActiveScene, ads);
        return ads;
    }

    private void DropRewardedVideo()
    {
        if (Showing != HouseAdKind.RewardedVideo) return;
        _engine?.Log.Info("Vídeo premiado fechado pela troca de cena; nada foi concedido.");
        SecondsOfPlaySinceLastAd = 0f;
        Showing = HouseAdKind.None;
        SecondsLeft = 0f;
        _handler = null;
        Changed?.Invoke();
    }
}
