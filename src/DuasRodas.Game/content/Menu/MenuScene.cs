/*
 * Builds the whole menu scene in code: a lit stage with a stand, a model of each bike on it, and a
 * canvas with the main screen and the screens opened from it. Build runs the steps in order and
 * passes the shared objects along: the stand, the effects, the ecolhasmotos menu, the ads
 * controller and the MenuTelas switcher. The helpers lay out one area each and finish wiring those
 * components through their fields. Buttons reach the components by method name, so the behaviour
 * after the build lies in the components and not here.
 */
using System.Numerics;
using DuasRodas.Game.frontend;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Menu;

/// <summary>
/// "MENU GAMER": the bike on show turning on its stand, browsing and unlocking, the wallet, the skin shop, the
/// link panels, and the screens for settings, music, the rider and online play.
/// </summary>
internal static class MenuScene
{
    /// <summary>Screens of <see cref="MenuTelas"/>, in order.</summary>
    public const int Principal = 0, Configuracoes = 1, Musicas = 2, Piloto = 3, Online = 4;

    /// <summary>
    /// Each of these addresses goes to its own joogsdeferentes component in BuildRightColumn, which
    /// the matching link card calls.
    /// </summary>
    public const string LinkCanal = "https://www.youtube.com/results?search_query=DuasRodas";
    public const string LinkPerfil = "https://www.instagram.com/explore/tags/duasrodas/";

    /// <summary>
    /// Fills an empty scene. The order matters: components are created before the buttons that call
    /// them, and the list of screens is set last, when all five exist.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The stage comes first because the later steps need its parts: the models hang from the
        // stand, the settings screen receives the sun and the effects, and the rider screen hides
        // the stand.
        var (sun, effects, stand) = BuildStage(scene);
        var bikes = new List<GameObject>();
        // Models are added in catalogue order, so a position in this list is the bike index. The
        // lock flags and the names given to VitrineMoto follow the same order, and changing one of
        // them alone would pair a bike with another bike's name or lock.
        for (int i = 0; i < MenuBikes.Count; i++) bikes.Add(MenuBikes.BuildModel(scene, stand.Transform, i));

        scene.CreateObject("QualidadeSalva").AddComponent(new QualidadeSalva());
        var canvas = UiFactory.Canvas(scene, "Canvas MENU GAMER");
        var root = canvas.Transform;

        // The wallet stays on show over every screen.
        var walletPanel = UiFactory.Panel(root, "Carteira", UiTheme.Panel, 12f).At(16f, 10f, 280f, 76f);
        UiFactory.Label(walletPanel.Transform, "Rotulo", "Carteira", 16f, color: MenuUi.Muted).Row(6f, 22f, 14f, 14f);
        var money = UiFactory.Label(walletPanel.Transform, "dinheirotxt", "", 28f, color: MenuUi.Title, bold: true).Row(30f, 40f, 14f, 14f);
        var wallet = walletPanel.GameObject.AddComponent(new moedanoBolso { dinheirotxt = money });

        // The switcher sits on the canvas root and not on one of the screens, so hiding a screen
        // does not switch off the component that has to show the next one.
        var screens = root.GameObject.AddComponent(new MenuTelas());
        var main = UiFactory.Group(root, "TelaPrincipal");
        main.Stretch();

        var menuObject = scene.CreateObject("ecolhasmotos");
        // In spite of its name, IdUnlocked receives lock flags, where non-zero means locked. The
        // list starts 0, 0, 1, so bikes 0 and 1 are open and bike 2 is locked.
        var menu = menuObject.AddComponent(new ecolhasmotos
        {
            bike = bikes,
            IdUnlocked = MenuBikes.InitialLocks,
        });
        // The ads controller needs the menu, so it is made after it; the reward button that calls
        // it is handed to the menu later, in BuildCenter.
        var ads = scene.CreateObject("AdsController").AddComponent(new AdsController { ecolhasmotos = menu });
        // Browsing is counted: every fourth bike looked at offers the video that unlocks the one on show.
        var flow = menuObject.AddComponent(new mudamudacenna { adManagerSt = ads });

        BuildCenter(main, menu, ads, flow, stand.Transform);
        BuildRevButton(main, stand);
        BuildShop(main, ads, wallet);
        BuildRightColumn(main, screens, menu);

        // The two top buttons are placed from the right edge. This one covers 16 to 126 px from it
        // and the next starts at 136, so widening it by more than 10 px makes them overlap.
        UiFactory.Button(main.Transform, "Sair", menu, nameof(ecolhasmotos.QuitGame)).RectTransform.Place(new Vector2(1f, 0f), new Vector2(110f, 52f), new Vector2(-16f, 14f));
        UiFactory.Button(main.Transform, "Configurações", screens, nameof(MenuTelas.Mostrar), Configuracoes, "Configuracoes")
            .RectTransform.Place(new Vector2(1f, 0f), new Vector2(190f, 52f), new Vector2(-136f, 14f));
        // The ads panel: a video on request, which unlocks the bike on show when it is watched to the end.
        var adsPanel = ads.GameObject.AddComponent(new ADSMD());
        // Right of the wallet, clear of the banner at the top centre.
        UiFactory.Button(main.Transform, "Vídeo", adsPanel, nameof(ADSMD.ativaADS)).At(304f, 14f, 96f, 52f);

        var settings = SettingsScreen.Build(root, sun, effects, screens, nameof(MenuTelas.Voltar));
        var music = MusicScreen.Build(root, screens, nameof(MenuTelas.Voltar));
        // The outfit screen has the stage to itself: its own rider, not the bike turning on the stand. The rider stands
        // further back than the stand and right of the wallet, so the whole figure shows between the wallet and the
        // screen's panel, its helmet clear of the wallet.
        var rider = Custom.OutfitScreens.Build(scene, root, screens, nameof(MenuTelas.Voltar), new Vector3(-1.0f, 0f, 1f));
        // Ties the stand to the rider screen. The bikes, the plate and the neon ring are all
        // children of the stand, so they go out of sight with it.
        rider.Screen.AddComponent(new EscondeComTela { esconder = stand });
        var online = BuildOnlineScreen(root, screens);
        // The position in this array must match the screen constants, because the buttons pass
        // those numbers to Mostrar: Piloto is 3, so the rider's screen has to be the fourth entry.
        // A new screen needs a constant and an entry at the same position.
        screens.telas = [main.GameObject, settings, music, rider.Screen, online];
    }

    /// <summary>
    /// Sets the lighting, camera, floor, wall and stand, and returns the parts that other steps
    /// use: the sun and the effects for the settings screen, and the stand for the bikes, the rev
    /// button and the rider screen.
    /// </summary>
    private static (GameObject Sun, List<GameObject> Effects, GameObject Stand) BuildStage(Scene scene)
    {
        var rs = scene.RenderSettings;
        rs.Fog = false;
        rs.AmbientSkyColor = new Color(0.42f, 0.45f, 0.55f);
        rs.AmbientGroundColor = new Color(0.2f, 0.18f, 0.17f);
        rs.SkyColor = new Color(0.05f, 0.06f, 0.1f);
        rs.HorizonColor = new Color(0.22f, 0.16f, 0.16f);

        var sun = scene.CreateObject("Sol");
        sun.Transform.EulerAngles = new Vector3(38f, -35f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Shadows = LightShadows.Soft, Intensity = 1.1f, Color = new Color(1f, 0.95f, 0.88f), ShadowBias = 0.2f });

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0f, 1.55f, -4.6f);
        // The camera looks at a point 0.42 m up on the stand's axis. From 1.55 m up and 4.6 m
        // back, that tilts it down by about 14 degrees.
        cam.Transform.LookAt(new Vector3(0f, 0.42f, 0f));
        cam.AddComponent(new Camera { FieldOfView = 40f, ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0.06f, 0.07f, 0.1f), FarClipPlane = 120f });
        cam.AddComponent(new AudioListener());

        var floor = scene.CreateObject("Piso");
        floor.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Plane(60f, 60f) });
        floor.AddComponent(new MeshRenderer { SharedMaterials = [new Material(name: "piso") { Color = new Color(0.16f, 0.17f, 0.2f) }], ShadowCasting = ShadowCastingMode.Off });

        var wall = scene.CreateObject("Parede");
        // The wall is 6 m high and centred at 3 m, so it stands on the floor. It is 0.4 m thick
        // around z = 7, which puts its front face at 6.8.
        wall.Transform.Position = new Vector3(0f, 3f, 7f);
        wall.Transform.LocalScale = new Vector3(30f, 6f, 0.4f);
        wall.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Box() });
        wall.AddComponent(new MeshRenderer { SharedMaterials = [new Material(name: "parede") { Color = new Color(0.2f, 0.21f, 0.25f) }] });

        // The stand stands on the floor, its plate top 8 cm up, where the bikes' wheels touch.
        var stand = scene.CreateObject("Vitrine");
        stand.Transform.Position = new Vector3(0f, 0.08f, 0f);
        var disc = scene.CreateObject("Prato", stand.Transform);
        // The plate is 8 cm thick and lowered by half of that, so its top lies at the stand's own
        // origin, the height at which the models are parented.
        disc.Transform.LocalPosition = new Vector3(0f, -0.04f, 0f);
        disc.Transform.LocalScale = new Vector3(3f, 0.08f, 3f);
        disc.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Cylinder(0.5f, 1f, 48) });
        // The plate takes the bike's shadow but throws none: a thin disc shadowing itself only speckles.
        disc.AddComponent(new MeshRenderer { SharedMaterials = [new Material(name: "prato") { Color = new Color(0.3f, 0.31f, 0.35f) }], ShadowCasting = ShadowCastingMode.Off });

        // The effect objects: neon ring on the stand and light strips on the wall.
        var neon = new Material(Shader.Unlit, "neon") { Color = new Color(1f, 0.55f, 0.1f) };
        // Collects the objects the settings can switch as effects: the ring and both wall strips.
        // They share one neon material, so a change to its colour shows on all three.
        var effects = new List<GameObject>();
        var ring = scene.CreateObject("Neon", stand.Transform);
        // Just wider than the plate and just below its top, so only its rim glows.
        ring.Transform.LocalPosition = new Vector3(0f, -0.045f, 0f);
        // The ring is 3.1 m across against the plate's 3 m, which leaves a 5 cm rim. Its top is at
        // -0.045 + 0.035 = -0.01, 1 cm under the plate's top, so the two surfaces do not flicker
        // against each other.
        ring.Transform.LocalScale = new Vector3(3.1f, 0.07f, 3.1f);
        ring.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Cylinder(0.5f, 1f, 48) });
        ring.AddComponent(new MeshRenderer { SharedMaterials = [neon], ShadowCasting = ShadowCastingMode.Off });
        effects.Add(ring);
        foreach (float x in new[] { -3.4f, 3.4f })
        {
            var column = scene.CreateObject("Coluna");
            // The strips reach from z = 6.725 to 6.775, just in front of the wall face at 6.8.
            // Further back they would sink into the wall.
            column.Transform.Position = new Vector3(x, 1.6f, 6.75f);
            column.Transform.LocalScale = new Vector3(0.08f, 3.2f, 0.05f);
            column.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Box() });
            column.AddComponent(new MeshRenderer { SharedMaterials = [neon], ShadowCasting = ShadowCastingMode.Off });
            effects.Add(column);
        }
        return (sun, effects, stand);
    }

    /// <summary>
    /// Lays out the middle of the main screen and completes the menu's wiring. The labels are
    /// created empty, and VitrineMoto receives them with the bike names and the stand.
    /// </summary>
    private static void BuildCenter(RectTransform main, ecolhasmotos menu, AdsController ads, mudamudacenna flow, Transform stand)
    {
        var m = main.Transform;
        var chosen = UiFactory.Label(m, "MotoEscolhida", "", 22f, TextAnchor.MiddleCenter, MenuUi.Muted);
        chosen.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(560f, 30f), new Vector2(0f, 70f));

        var left = UiFactory.Button(m, "<", menu, nameof(ecolhasmotos.LeftArrowButton));
        left.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(64f, 96f), new Vector2(-262f, -40f));
        var right = UiFactory.Button(m, ">", menu, nameof(ecolhasmotos.RightArrowButton));
        right.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(64f, 96f), new Vector2(262f, -40f));
        foreach (var arrow in new[] { left, right })
        {
            // Adds a second call to each arrow, next to the one that changes the bike, so that a
            // step in either direction is counted.
            arrow.OnClick.AddCall(flow, nameof(mudamudacenna.IncrementarContador));
            var label = arrow.GetComponentInChildren<Text>()!;
            label.FontSize = 46f;
            label.Bold = true;
        }

        // A dark band keeps the name readable over the stand's glowing rim.
        var band = UiFactory.Panel(m, "FaixaNome", new Color(0.05f, 0.06f, 0.09f, 0.78f), 14f);
        // The band is only a backdrop, so it must not catch the pointer. It is created before the
        // name and state labels so that they are drawn over it.
        band.RaycastTarget = false;
        band.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(560f, 92f), new Vector2(0f, -104f));
        var name = UiFactory.Label(m, "NomeMoto", "", 40f, TextAnchor.MiddleCenter, bold: true);
        // Best fit is off so that the name keeps its size of 40 whatever its length. A very long
        // bike name has to fit the 600 px box by itself.
        name.BestFit = false;
        name.Shadow = true;
        name.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(600f, 50f), new Vector2(0f, -150f));
        var state = UiFactory.Label(m, "EstadoMoto", "", 22f, TextAnchor.MiddleCenter);
        state.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(600f, 30f), new Vector2(0f, -114f));

        var reward = UiFactory.Button(m, "Liberar com vídeo", ads, nameof(AdsController.LIBERAMOTOS));
        // The three bottom buttons form one centred row: this one spans -306 to -106, the next -90
        // to 90 and the last 106 to 306, with 16 px between them. A wider button means moving its
        // neighbours.
        reward.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(200f, 60f), new Vector2(-206f, -24f));
        reward.Accent(new Color(0.55f, 0.25f, 0.75f, 1f));
        var select = UiFactory.Button(m, "Selecionar", menu, nameof(ecolhasmotos.SelectMotoButton));
        select.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(180f, 60f), new Vector2(0f, -24f));
        var play = UiFactory.Button(m, "JOGAR", menu, nameof(ecolhasmotos.PlayGame)).Accent(MenuUi.Go);
        play.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(200f, 60f), new Vector2(206f, -24f));
        play.GetComponentInChildren<Text>()!.Bold = true;

        menu.buttonReward = reward.GameObject;
        // The component goes on the menu's own object, and nomes must stay in the same order as
        // the menu's bike list, since both are looked up by bike index.
        menu.GameObject.AddComponent(new VitrineMoto
        {
            menu = menu,
            nomes = MenuBikes.Names,
            mesa = stand,
            nomeTxt = name,
            estadoTxt = state,
            escolhidaTxt = chosen,
            botaoSelecionar = select,
        });
    }

    /// <summary>
    /// A hold button under the bike on show: it revs the engine while held, and held long the stand's plate glows red.
    /// </summary>
    private static void BuildRevButton(RectTransform main, GameObject stand)
    {
        // Holding needs both press and release, so this button is made without a click operation
        // and its calls are added to OnPress and OnRelease below.
        var rev = UiFactory.Button(main.Transform, "Acelerar", "Acelerar");
        // Under the right arrow, beside the bike.
        rev.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(110f, 50f), new Vector2(262f, 40f));
        var engine = rev.GameObject.AddComponent(new AudioSource { Volume = 0.6f });
        // The limiter has a source of its own, so its clip and volume are separate from the
        // engine's.
        var limiter = rev.GameObject.AddComponent(new AudioSource { Volume = 0.35f });
        var sound = rev.GameObject.AddComponent(new character.SoundAndDisableScriptButton
        {
            button = rev,
            audioSource = engine,
            audioSource1 = limiter,
            audioClip = AudioClip.Create("acelerar", Bikes.BikeSounds.Engine(RevHz, 7), 1, Bikes.BikeSounds.Rate),
            audioClip1 = AudioClip.Create("cortagiro", Bikes.BikeSounds.RevLimiter(RevHz), 1, Bikes.BikeSounds.Rate),
        });
        // Looks the plate up by the name BuildStage gives it. If the object is renamed there or
        // loses its renderer, the build stops here with a null reference.
        var plate = stand.Transform.Find("Prato")!.GameObject.GetComponent<MeshRenderer>()!;
        // The plate's present material is kept as the one to go back to, so this must run while
        // the plate still wears its normal colour.
        var glow = rev.GameObject.AddComponent(new character.colooo
        {
            whiteMaterial = plate.SharedMaterial!,
            redMaterial = new Material(name: "prato quente") { Color = new Color(0.85f, 0.12f, 0.08f) },
            rends = [plate],
        });
        // Both components need the press and the release. Without the release call, neither would
        // learn that the button was let go.
        rev.OnPress.AddCall(sound, nameof(character.SoundAndDisableScriptButton.OnPointerDown));
        rev.OnRelease.AddCall(sound, nameof(character.SoundAndDisableScriptButton.OnPointerUp));
        rev.OnPress.AddCall(glow, nameof(character.colooo.OnPointerDown));
        rev.OnRelease.AddCall(glow, nameof(character.colooo.OnPointerUp));
    }

    /// <summary>The engine note of the rev button, in hertz: a mid-size single at high revs.</summary>
    private const float RevHz = 70f;

    /// <summary>
    /// Builds the skin shop, one card per entry of MenuSkins.All. The entry's index links
    /// everything: the price in custodointem, the argument of the buy button and the lock marker in
    /// skins.
    /// </summary>
    private static void BuildShop(RectTransform main, AdsController ads, moedanoBolso wallet)
    {
        var panel = UiFactory.Panel(main.Transform, "LojaDeSkins", UiTheme.Panel, 14f).At(16f, 96f, 300f, 600f);
        var p = panel.Transform;
        UiFactory.Label(p, "Titulo", "Loja de skins", 28f, TextAnchor.MiddleCenter, MenuUi.Title, bold: true).Row(10f, 36f);
        var markers = new List<GameObject>();
        var shop = panel.GameObject.AddComponent(new SkinSelectS
        {
            adManagerSt = ads,
            custodointem = [.. MenuSkins.All.Select(s => s.Price)],
            comprei = panel.GameObject.AddComponent(new AudioSource { Clip = MenuSounds.Purchase(), Volume = 0.7f }),
        });
        for (int i = 0; i < MenuSkins.All.Length; i++)
        {
            var skin = MenuSkins.All[i];
            // Two cards per row: the remainder picks the column and the whole-number division
            // picks the row. Card 3 lands at x = 12 + 146 = 158 and y = 52 + 158 = 210. Three rows
            // end at 518, just above the hint at 522, so a seventh skin would run into it.
            float x = 12f + i % 2 * 146f, y = 52f + i / 2 * 158f;
            var card = UiFactory.Panel(p, "Skin" + i, MenuUi.Card, 10f).At(x, y, 134f, 150f);
            var c = card.Transform;
            var swatch = UiFactory.Panel(c, "Amostra", Color.White, 6f).At(12f, 8f, 110f, 56f);
            swatch.Texture = MenuSkins.Swatch(skin);
            swatch.RaycastTarget = false;
            UiFactory.Label(c, "Nome", skin.Name, 19f, TextAnchor.MiddleCenter, bold: true).Row(66f, 24f, 6f, 6f);
            // The cast drops any fraction for the label only; the shop's own price list takes the
            // price uncut.
            UiFactory.Label(c, "Preco", moedanoBolso.FormatMoney((int)skin.Price), 17f, TextAnchor.MiddleCenter, UiTheme.Accent).Row(90f, 22f, 6f, 6f);
            var buy = UiFactory.Button(c, "Comprar", shop, nameof(SkinSelectS.saveSkin), i, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            buy.At(12f, 114f, 110f, 30f);
            buy.GetComponentInChildren<Text>()!.FontSize = 18f;

            // The lock marker covers the swatch while the skin is not owned.
            var marker = UiFactory.Panel(c, "Cadeado", new Color(0.05f, 0.05f, 0.07f, 0.78f), 6f).At(12f, 8f, 110f, 56f);
            // The marker lies exactly over the swatch and lets the pointer through, as do the
            // swatch and the lock drawn on it.
            marker.RaycastTarget = false;
            var lockBody = UiFactory.Panel(marker.Transform, "Trava", new Color(0.95f, 0.4f, 0.3f), 3f).At(45f, 8f, 20f, 16f);
            lockBody.RaycastTarget = false;
            UiFactory.Label(marker.Transform, "Bloqueada", "BLOQUEADA", 14f, TextAnchor.MiddleCenter, new Color(0.95f, 0.5f, 0.4f), bold: true).Row(30f, 20f, 2f, 2f);
            markers.Add(marker.GameObject);
        }
        // Set after the loop because the two depend on each other: the buy buttons need the shop
        // component, and the shop needs the finished markers.
        shop.skins = markers;

        // The 200 here and on the button is only text. The button passes no amount, so both
        // captions must agree with what AssistirVideoMoney pays.
        UiFactory.Label(p, "DicaVideo", "Sem dinheiro? Um vídeo paga " + moedanoBolso.FormatMoney(200), 16f, TextAnchor.MiddleCenter, MenuUi.Muted).Row(522f, 24f, 8f, 8f);
        var video = UiFactory.Button(p, "Ganhar " + moedanoBolso.FormatMoney(200), ads, nameof(AdsController.AssistirVideoMoney));
        video.Row(550f, 42f, 12f, 12f);
        video.Accent(new Color(0.55f, 0.25f, 0.75f, 1f));
        _ = wallet;
    }

    /// <summary>
    /// Builds the column opposite the shop, with the same size and top edge. It holds the buttons
    /// for three screens and the two link panels, which it also hands to the menu.
    /// </summary>
    private static void BuildRightColumn(RectTransform main, MenuTelas screens, ecolhasmotos menu)
    {
        var panel = UiFactory.Panel(main.Transform, "MaisOpcoes", UiTheme.Panel, 14f);
        panel.RectTransform.Place(new Vector2(1f, 0f), new Vector2(300f, 600f), new Vector2(-16f, 96f));
        var p = panel.Transform;
        UiFactory.Label(p, "Titulo", "Mais opções", 28f, TextAnchor.MiddleCenter, MenuUi.Title, bold: true).Row(10f, 36f);
        UiFactory.Button(p, "Piloto", screens, nameof(MenuTelas.Mostrar), Piloto, "Piloto").Row(56f, 52f);
        UiFactory.Button(p, "Jogar online", screens, nameof(MenuTelas.Mostrar), Online, "Online").Row(118f, 52f);
        UiFactory.Button(p, "Músicas", screens, nameof(MenuTelas.Mostrar), Musicas, "Musicas").Row(180f, 52f);

        var links = UiFactory.Group(p, "Links");
        links.Row(250f, 340f, 0f, 0f);
        // Each panel is 160 px high and the second starts at 172, so there are 12 px between them
        // and the pair ends at 332, inside the group's 340.
        var (canvasyt, youtub) = LinkPanel(links, "canvasyt", 0f, "Canal DuasRodas", "Visite o canal e libere a moto da vitrine.", "Visitar canal");
        var (insta, ista) = LinkPanel(links, "insta", 172f, "Perfil DuasRodas", "Siga o perfil e libere a moto da vitrine.", "Ver perfil");
        menu.canvasyt = canvasyt;
        menu.insta = insta;
        // Both panels start hidden. The menu already holds them, so it can show them later without
        // searching the scene.
        canvasyt.SetActive(false);
        insta.SetActive(false);

        // Both link components sit on the group that holds the panels, so they stay active while
        // the panels are hidden. Each gets both cards but only its own address, and each card
        // calls a different method.
        var canal = links.GameObject.AddComponent(new joogsdeferentes { ecolhasmotos = menu, youtub = youtub.GameObject, ista = ista.GameObject, link = LinkCanal });
        youtub.Bind(canal, nameof(joogsdeferentes.linkSend));
        var perfil = links.GameObject.AddComponent(new joogsdeferentes { ecolhasmotos = menu, youtub = youtub.GameObject, ista = ista.GameObject, link = LinkPerfil });
        ista.Bind(perfil, nameof(joogsdeferentes.linkinsta));
    }

    /// <summary>A link panel: the outer object shows once its bike has been on show; the card inside goes once the link is followed.</summary>
    private static (GameObject Panel, Button Card) LinkPanel(RectTransform parent, string name, float top, string title, string text, string action)
    {
        var outer = UiFactory.Group(parent.Transform, name);
        outer.Row(top, 160f, 12f, 12f);
        // The whole card is the button. Its name depends on the panel's: "canvasyt" gives
        // "linkSend" and any other name gives "linkinsta", so a third panel would share the second
        // one's button name.
        var card = UiFactory.Button(outer.Transform, name == "canvasyt" ? "linkSend" : "linkinsta", "");
        card.RectTransform.Stretch();
        // The colours are changed only when the button is drawn by an Image; with another kind of
        // graphic the card keeps its default look.
        if (card.TargetGraphic is Image bg)
        {
            bg.Color = new Color(0.28f, 0.12f, 0.16f, 0.95f);
            bg.OutlineColor = UiTheme.Accent;
        }
        UiFactory.Label(card.Transform, "Titulo", title, 22f, TextAnchor.MiddleCenter, MenuUi.Title, bold: true).Row(10f, 30f, 8f, 8f);
        UiFactory.Label(card.Transform, "Texto", text, 17f, TextAnchor.MiddleCenter, MenuUi.Muted).Row(44f, 52f, 10f, 10f);
        var go = UiFactory.Panel(card.Transform, "Acao", UiTheme.Accent, 8f).Row(104f, 42f, 30f, 30f);
        // This only looks like a button. It ignores the pointer so that a click on it reaches the
        // card underneath, which carries the link.
        go.RaycastTarget = false;
        UiFactory.Label(go.Transform, "Texto", action, 20f, TextAnchor.MiddleCenter, UiTheme.TextDark, bold: true).RectTransform.Stretch(4f, 2f, 4f, 2f);
        return (outer.GameObject, card);
    }

    /// <summary>
    /// Builds the online screen, whose main button asks EntrarOnline to open the lobby scene by
    /// name. Going back uses the same MenuTelas switcher as the other screens.
    /// </summary>
    private static GameObject BuildOnlineScreen(Transform root, MenuTelas screens)
    {
        var s = MenuUi.Screen(root, "TelaOnline", "Jogar online");
        var t = s.Transform;
        UiFactory.Label(t, "Texto", "Entre no saguão para criar uma sala ou entrar na sala de um amigo.", 24f, TextAnchor.MiddleCenter, MenuUi.Muted).Row(120f, 80f, 60f, 60f);
        var notice = UiFactory.Label(t, "Aviso", "O modo online ainda não está disponível nesta versão.", 22f, TextAnchor.MiddleCenter, new Color(1f, 0.6f, 0.4f));
        notice.Row(330f, 40f, 40f, 40f);
        // The notice starts hidden and is handed to EntrarOnline, which can then show it without
        // building anything.
        notice.GameObject.SetActive(false);
        var online = s.GameObject.AddComponent(new EntrarOnline { cenaSaguao = MenuScenes.LobbyName, aviso = notice.GameObject });
        UiFactory.Button(t, "Entrar no saguão", online, nameof(EntrarOnline.AbrirSaguao)).At(230f, 240f, 300f, 60f).Accent(MenuUi.Go);
        UiFactory.Button(t, "Voltar", screens, nameof(MenuTelas.Voltar)).At(272f, 480f, 216f, 54f);
        return s.GameObject;
    }
}
