using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.frontend;

/// <summary>Switches the menu between its screens: one of <see cref="telas"/> shows at a time (0 is the main screen).</summary>
public class MenuTelas : Behaviour
{
    public List<GameObject> telas = [];
    public int telaAtual;

    protected override void Start() => Mostrar(telaAtual);

    public void Mostrar(int tela)
    {
        if (tela < 0 || tela >= telas.Count) return;
        telaAtual = tela;
        for (int i = 0; i < telas.Count; i++) telas[i]?.SetActive(i == tela);
    }

    public void Voltar() => Mostrar(0);
}
