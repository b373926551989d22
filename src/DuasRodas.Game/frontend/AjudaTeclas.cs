using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.frontend;

/// <summary>The key-bindings help, listing every binding as it is now: shown by itself the first time a map opens, then on its key (F1).</summary>
public class AjudaTeclas : Behaviour
{
    /// <summary>The key that remembers the help has been seen.</summary>
    public const string ChaveVista = "AjudaTeclasVista";

    public GameObject painel = null!;

    /// <summary>The riding bindings' list, and the on-foot and everywhere one; rewritten when a binding changes.</summary>
    public Text? teclasMoto;

    public Text? teclasAPe;

    private int _version = -1;


    protected override void Update()
    {
        var bindings = ControlBindings.For(Engine);
        if (!bindings.KeysTaken(Engine.Time.FrameCount) && bindings.WentDown(Engine.Input, "Ajuda")) painel.SetActive(!painel.ActiveSelf);
        if (bindings.Version != _version) Refresh(bindings);
    }

    protected override void Start()
    {
        painel.SetActive(Engine.Prefs.GetInt(ChaveVista, 0) == 0);
        Refresh(ControlBindings.For(Engine));
    }

    private void Refresh(ControlBindings bindings)
    {
        _version = bindings.Version;
        if (teclasMoto is not null) teclasMoto.Value = List(bindings, c => c == ControlContext.Riding);
        if (teclasAPe is not null) teclasAPe.Value = List(bindings, c => c != ControlContext.Riding);
    }

    /// <summary>"Action: keys · pad button", one line per action of the contexts chosen.</summary>
    public static string List(ControlBindings bindings, Func<ControlContext, bool> which) =>
        string.Join('\n', ControlBindings.Actions.Where(a => which(a.Context)).Select(a => $"{a.Label}: {bindings.Describe(a.Id)}"));

    public void Entendi()
    {
        painel.SetActive(false);
        Engine.Prefs.SetInt(ChaveVista, 1);
    }
}
