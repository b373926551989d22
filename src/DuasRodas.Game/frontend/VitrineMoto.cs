using System.Numerics;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.frontend;

/// <summary>
/// The menu's show stand: turns the bikes on their stand and shows the name and lock state of the bike on show
/// and the name of the chosen one. A locked bike cannot be selected from here: its select button is off.
/// </summary>
public class VitrineMoto : Behaviour
{
    public ecolhasmotos menu = null!;
    public List<string> nomes = [];
    public Transform? mesa;
    public float grausPorSegundo = 24f;
    public Text? nomeTxt;
    public Text? estadoTxt;
    public Text? escolhidaTxt;
    public Button? botaoSelecionar;

    protected override void Update()
    {
        mesa?.Rotate(new Vector3(0f, grausPorSegundo * Engine.Time.DeltaTime, 0f));
        int shown = menu.selectedBikeIndex;
        bool locked = menu.IsLocked(shown);
        if (nomeTxt is not null) nomeTxt.Value = Nome(shown);
        if (estadoTxt is not null)
        {
            estadoTxt.Value = locked ? "Bloqueada — assista a um vídeo para liberar" : "Liberada";
            estadoTxt.Color = locked ? new Platform.Rendering.Color(1f, 0.45f, 0.35f) : new Platform.Rendering.Color(0.45f, 0.9f, 0.5f);
        }
        if (escolhidaTxt is not null) escolhidaTxt.Value = "Moto escolhida: " + Nome(Engine.Prefs.GetInt(PrefKeys.IdBike, 0));
        if (botaoSelecionar is not null) botaoSelecionar.Interactable = !locked;
    }

    private string Nome(int index) => index >= 0 && index < nomes.Count ? nomes[index] : $"Moto {index + 1}";
}
