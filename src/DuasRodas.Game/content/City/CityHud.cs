using System.Numerics;
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.City;

/// <summary>
/// The map's own interface: the money, the trip button, the trip and work hints, the police alert, the arrest
/// screen, the sleep offer and the sleeping screen, the park's welcome card. Laid out on the 1280 × 720 reference
/// so that nothing overlaps the riding controls at the bottom corners.
/// </summary>
public sealed class CityHud
{
    public Canvas Canvas { get; private init; } = null!;
    public Text Money { get; private init; } = null!;
    public Button Viagem { get; private init; } = null!;
    public GameObject TripHint { get; private init; } = null!;
    public GameObject WorkHint { get; private init; } = null!;
    public GameObject PoliceAlert { get; private init; } = null!;
    public GameObject Arrest { get; private init; } = null!;
    public Button PayFine { get; private init; } = null!;
    public GameObject SleepOffer { get; private init; } = null!;
    public Button Sleep { get; private init; } = null!;
    public GameObject Sleeping { get; private init; } = null!;
    public GameObject Welcome { get; private init; } = null!;
    public GameObject MoneyNotice { get; private init; } = null!;

    /// <summary>The park's welcome card, and the room at its right for its close button.</summary>
    public static readonly Vector2 WelcomeSize = new(540f, 64f);

    public const float WelcomeButtonRoom = 172f;

    private static readonly Color Red = new(0.78f, 0.1f, 0.1f, 0.92f);
    private static readonly Color Blue = new(0.1f, 0.2f, 0.5f, 0.9f);

    public static CityHud Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "HUD Cidade", sortOrder: 5);
        var root = canvas.Transform;
        // The arrest, sleep and sleeping screens go over everything, the riding screen and the house ads' banner
        // included; the pause menu (500) still comes over them.
        var screens = UiFactory.Canvas(scene, "Telas da Cidade", sortOrder: HouseAdPanel.BannerSortOrder + 50).Transform;
        // The money's notice, a moment long, comes over the cards that stay until closed (the ramp plaza's).
        var notices = UiFactory.Canvas(scene, "Avisos da Cidade", sortOrder: 6).Transform;

        var moneyCard = UiFactory.Panel(root, "Carteira");
        moneyCard.RectTransform.Place(new Vector2(0f, 0f), new Vector2(230f, 48f), new Vector2(20f, 84f));
        var money = UiFactory.Label(moneyCard.Transform, "Dinheiro", "R$ 0,00", 26f, TextAnchor.MiddleCenter, UiTheme.TextLight, bold: true);
        money.RectTransform.Stretch(8f, 4f, 8f, 4f);

        // The trip button sits at the right edge, above the riding controls' corner.
        var bindings = frontend.ControlBindings.For(scene.Engine);
        var viagem = UiFactory.Button(root, "Viagem", "Iniciar entrega");
        frontend.BoundControl.AttachLabelled(viagem, bindings, "Viagem", "Iniciar entrega");
        viagem.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(250f, 64f), new Vector2(-16f, 0f));
        viagem.GameObject.SetActive(false);

        var trip = Card(root, "Entrega em andamento", "ENTREGA EM ANDAMENTO\nSiga o farol amarelo até o cliente.", new Vector2(0.5f, 0f), new Vector2(460f, 70f), new Vector2(0f, 66f), Blue);
        trip.SetActive(false);
        // Right over the trip button it explains, away from the trip card and the police alert in the middle.
        var work = Card(root, "Dica de trabalho", "Ponto de entregas: aperte Iniciar entrega para pegar um pedido.", new Vector2(1f, 0.5f), new Vector2(250f, 88f), new Vector2(-16f, -84f), Blue);
        work.SetActive(false);

        // The police alert is found by its tag when the alert zone starts, so it starts shown.
        // Under the riding screen's option bar (the backpack buttons), not behind it.
        var alert = Card(root, "Alerta PM", "ALERTA! A polícia foi chamada!", new Vector2(0.5f, 0f), new Vector2(520f, 56f), new Vector2(0f, 212f), Red);
        alert.Tag = "PM";

        var arrest = UiFactory.Panel(screens, "Preso", new Color(0f, 0f, 0f, 0.78f), 0f);
        arrest.RectTransform.Stretch();
        var box = UiFactory.Panel(arrest.Transform, "Quadro", UiTheme.Panel);
        box.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(620f, 300f));
        var title = UiFactory.Label(box.Transform, "Titulo", "VOCÊ FOI PEGO PELA POLÍCIA!", 34f, TextAnchor.MiddleCenter, new Color(1f, 0.35f, 0.3f), bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(580f, 60f), new Vector2(0f, 24f));
        var body = UiFactory.Label(box.Transform, "Texto", "Pague a multa de R$ 300,00 para voltar às ruas.", 24f, TextAnchor.MiddleCenter);
        body.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(580f, 70f), new Vector2(0f, 100f));
        var pay = UiFactory.Button(box.Transform, "foipego", "Pagar multa");
        frontend.BoundControl.AttachLabelled(pay, bindings, "PagarMulta", "Pagar multa");
        pay.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(260f, 64f), new Vector2(0f, -28f));
        arrest.GameObject.SetActive(false);

        var offer = UiFactory.Panel(screens, "Painelconfirma", UiTheme.Panel);
        offer.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520f, 190f), new Vector2(0f, -60f));
        var ask = UiFactory.Label(offer.Transform, "Pergunta", "Dormir até o amanhecer?", 28f, TextAnchor.MiddleCenter, bold: true);
        ask.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(480f, 56f), new Vector2(0f, 22f));
        var sleep = UiFactory.Button(offer.Transform, "dormim", "Dormir");
        frontend.BoundControl.AttachLabelled(sleep, bindings, "Dormir", "Dormir");
        sleep.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(240f, 60f), new Vector2(0f, -24f));
        offer.GameObject.SetActive(false);

        var sleeping = UiFactory.Panel(screens, "Dormindo", new Color(0.02f, 0.03f, 0.08f, 0.93f), 0f);
        sleeping.RectTransform.Stretch();
        var zzz = UiFactory.Label(sleeping.Transform, "Zzz", "Dormindo... Zzz", 44f, TextAnchor.MiddleCenter, new Color(0.8f, 0.85f, 1f), bold: true);
        zzz.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(700f, 80f), new Vector2(0f, -20f));
        var dawn = UiFactory.Label(sleeping.Transform, "Amanhecer", "O dia vai amanhecer em breve.", 24f, TextAnchor.MiddleCenter, new Color(0.7f, 0.75f, 0.9f));
        dawn.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(700f, 50f), new Vector2(0f, 50f));
        sleeping.GameObject.SetActive(false);

        // What the money just did, left of the bike and under the map in the corner: the amount large, the reason under it.
        var notice = UiFactory.Panel(notices, "Aviso de dinheiro", new Color(0.06f, 0.08f, 0.1f, 0.9f));
        notice.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(320f, 88f), new Vector2(220f, -80f));
        var amount = UiFactory.Label(notice.Transform, "Valor", "+R$ 0,00", 36f, TextAnchor.MiddleCenter, new Color(0.35f, 0.95f, 0.45f), bold: true);
        amount.RectTransform.Anchors(new Vector2(0f, 0f), new Vector2(1f, 0.6f), 8f, 4f, 8f, 0f);
        var reason = UiFactory.Label(notice.Transform, "Motivo", "", 20f, TextAnchor.MiddleCenter, UiTheme.TextLight);
        reason.RectTransform.Anchors(new Vector2(0f, 0.58f), new Vector2(1f, 1f), 8f, 0f, 8f, 6f);
        canvas.GameObject.AddComponent(new progress.AvisoDinheiro { painel = notice.GameObject, valorTxt = amount, motivoTxt = reason });

        // The park's welcome: under the map in the corner and over the walking stick's ring, its text at the left and
        // room at the right for the button that puts it away (the park's builder adds it).
        var welcome = UiFactory.Panel(root, "Boas-vindas do parque", Blue);
        welcome.RectTransform.Place(new Vector2(0f, 0.5f), WelcomeSize, new Vector2(20f, 64f));
        var welcomeText = UiFactory.Label(welcome.Transform, "Texto", "Parque Central\nNo abrigo dá para dormir até o amanhecer.", 20f, TextAnchor.MiddleCenter, UiTheme.TextLight, bold: true);
        welcomeText.RectTransform.Anchors(Vector2.Zero, Vector2.One, 12f, 4f, WelcomeButtonRoom, 4f);
        welcome.GameObject.SetActive(false);

        // The arrest screen covers everything else.
        arrest.Transform.SetAsLastSibling();

        return new CityHud
        {
            Canvas = canvas,
            Money = money,
            Viagem = viagem,
            TripHint = trip,
            WorkHint = work,
            PoliceAlert = alert,
            Arrest = arrest.GameObject,
            PayFine = pay,
            SleepOffer = offer.GameObject,
            Sleep = sleep,
            Sleeping = sleeping.GameObject,
            Welcome = welcome.GameObject,
            MoneyNotice = notice.GameObject,
        };
    }

    private static GameObject Card(Transform parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset, Color colour)
    {
        var card = UiFactory.Panel(parent, name, colour);
        card.RectTransform.Place(anchor, size, offset);
        var label = UiFactory.Label(card.Transform, "Texto", text, 22f, TextAnchor.MiddleCenter, UiTheme.TextLight, bold: true);
        label.RectTransform.Stretch(12f, 4f, 12f, 4f);
        return card.GameObject;
    }
}
