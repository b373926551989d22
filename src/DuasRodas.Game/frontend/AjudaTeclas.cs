using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.frontend;

/// <summary>The key-bindings help: shown by itself the first time a map opens, then on F1.</summary>
public class AjudaTeclas : Behaviour
{
    /// <summary>The key that remembers the help has been seen.</summary>
    public const string ChaveVista = "AjudaTeclasVista";

    public GameObject painel = null!;

    protected override void Start() => painel.SetActive(Engine.Prefs.GetInt(ChaveVista, 0) == 0);

    protected override void Update()
    {
        var bindings = ControlBindings.For(Engine);
        if (!bindings.Listening && bindings.WentDown(Engine.Input, "Ajuda")) painel.SetActive(!painel.ActiveSelf);
    }

    public void Entendi()
    {
        painel.SetActive(false);
        Engine.Prefs.SetInt(ChaveVista, 1);
    }
}
