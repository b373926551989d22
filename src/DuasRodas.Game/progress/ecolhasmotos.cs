using System.Collections;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.progress;

/// <summary>The bike menu: one bike on show, arrows to browse, the unlock button while it is locked, select and play.</summary>
public class ecolhasmotos : Behaviour
{
    public List<GameObject> bike = [];
    public int selectedBikeIndex;
    public GameObject canvasyt = null!;
    public GameObject buttonReward = null!;
    public GameObject insta = null!;
    public List<int> IdUnlocked = [];

    protected override void Start()
    {
        ShowOnly(selectedBikeIndex);
        // A stored choice from a build with more bikes would point past the list; keep it on a bike that exists.
        selectedBikeIndex = ClampToBikes(Engine.Prefs.GetInt(PrefKeys.IdBike, 0));
        int stored = Engine.Prefs.GetInt(PrefKeys.IdUnlockLength, 0);
        if (stored > 0)
        {
            // Flags beyond this menu's bikes belong to bikes it does not have.
            int n = System.Math.Min(stored, IdUnlocked.Count);
            for (int p = 0; p < n; p++) IdUnlocked[p] = Engine.Prefs.GetInt(PrefKeys.IdUnlock(p), 0);
        }
    }

    protected override void Update()
    {
        if (selectedBikeIndex == 12) insta.SetActive(true);
        ShowOnly(selectedBikeIndex);
        if (selectedBikeIndex == 5) canvasyt.SetActive(true);
        var input = Engine.Input;
        // Both arrows in one frame count as the right arrow alone, also at the last bike where it does nothing.
        if (input.GetKeyDown(Key.Right))
        {
            if (selectedBikeIndex < bike.Count - 1)
            {
                selectedBikeIndex++;
                ShowOnly(selectedBikeIndex);
            }
        }
        else if (input.GetKeyDown(Key.Left) && selectedBikeIndex > 0)
        {
            selectedBikeIndex--;
            ShowOnly(selectedBikeIndex);
        }
        buttonReward.SetActive(IsLocked(selectedBikeIndex));
    }

    public void RightArrowButton()
    {
        if (selectedBikeIndex < bike.Count - 1)
        {
            selectedBikeIndex++;
            ShowOnly(selectedBikeIndex);
        }
    }

    public void LeftArrowButton()
    {
        if (selectedBikeIndex > 0)
        {
            selectedBikeIndex--;
            ShowOnly(selectedBikeIndex);
        }
    }

    public void SelectMotoButton() => Engine.Prefs.SetInt(PrefKeys.IdBike, selectedBikeIndex);

    public void UnlockedMoto()
    {
        if (IsLocked(selectedBikeIndex))
        {
            IdUnlocked[selectedBikeIndex] = 0;
            buttonReward.SetActive(false);
        }
        else
        {
            buttonReward.SetActive(true);
        }
        var prefs = Engine.Prefs;
        prefs.SetInt(PrefKeys.IdUnlockLength, IdUnlocked.Count);
        for (int i = 0; i < IdUnlocked.Count; i++) prefs.SetInt(PrefKeys.IdUnlock(i), IdUnlocked[i]);
    }

    public void PlayGame()
    {
        var connection = Engine.Services.Find<IRoomClient>();
        if (connection is { IsConnected: true }) connection.Disconnect();
        StartCoroutine(LoadMapAfterDelay());
    }

    private IEnumerator LoadMapAfterDelay()
    {
        yield return new WaitForSeconds(0.2f);
        Engine.LoadScene("MAPAOOOO");
    }

    public void QuitGame() => Engine.Quit();

    /// <summary>True when the bike at <paramref name="index"/> has a non-zero lock flag; a bike without a flag counts as unlocked.</summary>
    public bool IsLocked(int index) => index >= 0 && index < IdUnlocked.Count && IdUnlocked[index] != 0;

    private int ClampToBikes(int index) => bike.Count == 0 ? 0 : System.Math.Clamp(index, 0, bike.Count - 1);

    private void ShowOnly(int index)
    {
        for (int i = 0; i < bike.Count; i++)
            if (i != index) bike[i]?.SetActive(false);
        if (index >= 0 && index < bike.Count) bike[index]?.SetActive(true);
    }
}
