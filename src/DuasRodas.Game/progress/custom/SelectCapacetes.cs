/*
 * Browses the helmets with the arrow keys or the menu buttons. The arrows move the index by one,
 * stop at both ends and redraw, and Update also shows the current helmet each frame before it
 * reads the keys. Browsing changes the index alone; the choice reaches the preferences when
 * SelectIdCapacetes is called.
 */
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.progress.custom;

/// <summary>The helmet choice in the menu: arrows without wrap-around, select stores it.</summary>
public class SelectCapacetes : Behaviour
{
    public List<GameObject> Capacetes = [];
    public int selectedCapacetesIndex;

    protected override void Start()
    {
        ShowSelected();
        int stored = Engine.Prefs.GetInt(PrefKeys.Helmet, 0);
        if (stored >= 0 && stored < Capacetes.Count) selectedCapacetesIndex = stored;
        else Engine.Log.Warning($"SelectCapacetes: capacete {stored} não existe; fica o {selectedCapacetesIndex}.");
    }

    protected override void Update()
    {
        ShowSelected();
        if (Engine.Input.GetKeyDown(Key.Right)) RightArrowProximo();
        else if (Engine.Input.GetKeyDown(Key.Left)) LeftArrowVoltar();
    }

    public void RightArrowProximo()
    {
        // An empty list gives a last index of -1, so index 0 already stops here.
        if (selectedCapacetesIndex >= Capacetes.Count - 1) return;
        selectedCapacetesIndex++;
        ShowSelected();
    }

    public void LeftArrowVoltar()
    {
        if (selectedCapacetesIndex <= 0) return;
        selectedCapacetesIndex--;
        ShowSelected();
    }

    public void SelectIdCapacetes() => Engine.Prefs.SetInt(PrefKeys.Helmet, selectedCapacetesIndex);

    public void PlayGame() => Engine.LoadScene(1);

    private void ShowSelected() => CustomRules.ShowOnly(Capacetes, selectedCapacetesIndex);
}
