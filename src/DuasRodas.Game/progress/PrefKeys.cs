using System.Globalization;

namespace DuasRodas.Game.progress;

/// <summary>
/// Every key of the preferences store, written once. The keys are the saved names in the player's store: they are
/// spelled exactly as stored (case, "?", ".", "-" and "ç" included) and never change.
/// </summary>
public static class PrefKeys
{
    // ---- economy ----

    /// <summary>Integer: the money in the wallet; may be negative.</summary>
    public const string Money = "money";

    /// <summary>Integer: the diamonds in the wallet, written at every change and never read back.</summary>
    public const string Diamonds = "diamantes";

    /// <summary>The prefix of a skin's ownership ("skin" + index): "active" when owned, "desativado" after a reset.</summary>
    public const string SkinPrefix = "skin";

    /// <summary>String: "liberItem" once a skin was wanted but not affordable.</summary>
    public const string Reward = "recompensa";

    /// <summary>Integer: the skin the player lacked the money for.</summary>
    public const string SkinId = "skinID";

    /// <summary>The value of an owned skin's key.</summary>
    public const string SkinOwned = "active";

    /// <summary>The value a reset writes to every skin's key.</summary>
    public const string SkinReset = "desativado";

    /// <summary>The value of <see cref="Reward"/> when a skin was wanted.</summary>
    public const string RewardWanted = "liberItem";

    // ---- bike choice and unlocks ----

    /// <summary>Integer: the chosen bike's index; also part of the player's bike object's name online.</summary>
    public const string IdBike = "IdBike";

    /// <summary>Integer: how many bike lock flags are stored; 0 leaves the menu's first-run flags in force.</summary>
    public const string IdUnlockLength = "IdUnlock.Length";

    /// <summary>The prefix of a bike's lock flag ("IdUnlock" + index): non-zero is locked.</summary>
    public const string IdUnlockPrefix = "IdUnlock";

    /// <summary>Integer: 1 once the first outside link was followed.</summary>
    public const string FirstLinkFollowed = "idyt";

    /// <summary>Integer: 1 once the second outside link was followed.</summary>
    public const string SecondLinkFollowed = "idistaa";

    // ---- bike customisation ----

    /// <summary>Integer: the riding controls shown, 0 arrow buttons, 1 joystick.</summary>
    public const string IdSelect = "IdSelect";

    /// <summary>Integer: 1 when the mirrors are shown.</summary>
    public const string Mirrors = "Idretros";

    /// <summary>Float: the red part of the paint colour.</summary>
    public const string PaintR = "Bike-Color-R";

    /// <summary>Float: the green part of the paint colour.</summary>
    public const string PaintG = "Bike-Color-G";

    /// <summary>Float: the blue part of the paint colour.</summary>
    public const string PaintB = "Bike-Color-B";

    /// <summary>Float: the opacity part of the paint colour.</summary>
    public const string PaintA = "Bike-Color-A";

    // ---- rider outfit ----

    /// <summary>The suffix of a clothing group's key (the group's name + "Clothing"): the chosen garment.</summary>
    public const string ClothingSuffix = "Clothing";

    /// <summary>Integer: the chosen helmet.</summary>
    public const string Helmet = "IdCapacetes";

    /// <summary>Integer: the leg wear, 0 shorts, 1 trousers.</summary>
    public const string LegWear = "IDADS";

    /// <summary>Integer: the face texture; its absence marks an outfit never chosen.</summary>
    public const string FaceTexture = "MeshRosto";

    /// <summary>Integer: the trousers texture.</summary>
    public const string TrousersTexture = "MeshCalça";

    /// <summary>Integer: the shorts texture.</summary>
    public const string ShortsTexture = "MeshBermuda";

    /// <summary>Integer: the shirt texture.</summary>
    public const string ShirtTexture = "MeshBlusa";

    /// <summary>Integer: the helmet texture.</summary>
    public const string HelmetTexture = "MeshCapacete";

    /// <summary>Integer: the texture of the helmet's second part.</summary>
    public const string HelmetSecondTexture = "MeshTwoCapacete";

    /// <summary>Integer: 1 when the rider wears the backpack.</summary>
    public const string Backpack = "mochila";

    // ---- controls and graphics ----

    /// <summary>Integer: the ads panel's control choice, 0 joystick, 1 arrows.</summary>
    public const string AdsPanelControls = "idcontros";

    /// <summary>Integer: the chosen graphics quality level.</summary>
    public const string Quality = "Quality";

    /// <summary>The prefix of a control binding's keys ("Controle.Acelerar.Tecla"): the input's name, empty for none.</summary>
    public const string ControlPrefix = "Controle.";

    /// <summary>Integer: the on-screen controls, 0 automatic, 1 always, 2 never.</summary>
    public const string TouchControlsMode = "ControlesNaTela";

    /// <summary>Float: the on-foot camera's mouse sensitivity, 1 normal.</summary>
    public const string MouseSensitivity = "SensibilidadeMouse";

    /// <summary>Integer: 1 when moving the mouse up looks down on foot.</summary>
    public const string MouseInvert = "MouseInvertido";

    /// <summary>Integer: the window size's index in the display screen's list.</summary>
    public const string WindowSize = "Tela.Tamanho";

    /// <summary>Integer: 1 for full screen.</summary>
    public const string FullScreen = "Tela.Cheia";

    /// <summary>Integer: 1 (the default) waits for the screen's refresh, 0 does not.</summary>
    public const string VSync = "Tela.VSync";

    /// <summary>Integer: the most frames a second, 0 for no cap.</summary>
    public const string FrameCap = "Tela.LimiteQuadros";

    /// <summary>Integer: the interface's size in percent, 75..150, 100 normal.</summary>
    public const string InterfaceScale = "Tela.Escala";

    /// <summary>Integer: 1 shows the riding speed in km/h instead of metres per second.</summary>
    public const string SpeedKmh = "VelocidadeKmh";

    // ---- lobby and rooms ----

    /// <summary>String: the player's nickname.</summary>
    public const string NickName = "NickName";

    /// <summary>String: the name of the room to create.</summary>
    public const string RoomName = "SalveNameSala";

    /// <summary>Integer: 1 when the room to create is protected by a password.</summary>
    public const string RoomProtected = "SenhaON";

    /// <summary>Integer: the most players the room to create takes.</summary>
    public const string RoomMaxPlayers = "Maximo";

    /// <summary>Integer: 1 when the game scene creates a room, 0 when it joins the clicked one.</summary>
    public const string CreateRoom = "Creat?";

    /// <summary>String: the name of the room to join.</summary>
    public const string RoomToJoin = "ClickNameSalaEnter";

    /// <summary>String: the address of the room service the player chose in the lobby, as HOST:PORT; empty or absent: this computer.</summary>
    public const string ServerAddress = "EnderecoServidor";

    // ---- composed keys ----

    /// <summary>The ownership key of skin <paramref name="index"/>: "skin3".</summary>
    public static string Skin(int index) => SkinPrefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The lock flag key of bike <paramref name="index"/>: "IdUnlock3".</summary>
    public static string IdUnlock(int index) => IdUnlockPrefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The garment key of the clothing group named <paramref name="group"/>.</summary>
    public static string Clothing(string group) => group + ClothingSuffix;

    /// <summary>The six outfit texture keys, in the order the outfit lists them.</summary>
    public static IReadOnlyList<string> OutfitTextures { get; } =
        [FaceTexture, TrousersTexture, ShortsTexture, ShirtTexture, HelmetTexture, HelmetSecondTexture];
}
