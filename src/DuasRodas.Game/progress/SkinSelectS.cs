/*
 * Sells skins against the scene's wallet, with the preferences as the only record of ownership.
 * saveSkin checks the price, then the wallet, then the balance, and only then takes the money,
 * stores the skin as owned and refreshes the display. Prices and display objects are separate
 * lists that share the skin's index.
 */
using System.Globalization;
using DuasRodas.Game.frontend;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.progress;

/// <summary>The skin shop: sells skins for money, keeps ownership in the store, offers the money video when money is short.</summary>
public class SkinSelectS : Behaviour
{
    public List<GameObject> skins = [];
    public AdsController? adManagerSt;
    public List<float> custodointem = [];
    public AudioSource? comprei;

    protected override void Start() => Atualizar();

    public void saveSkin(int id)
    {
        if (id < 0 || id >= custodointem.Count)
        {
            Engine.Log.Warning($"SkinSelectS: a skin {id} não tem preço; nada foi comprado.");
            return;
        }
        var wallet = moedanoBolso.Of(Engine);
        if (wallet is null || wallet.IsDestroyed)
        {
            Engine.Log.Warning("SkinSelectS: não há carteira nesta cena; nada foi comprado.");
            return;
        }
        // The cast drops the fraction, so a price of 99.9 costs 99.
        int price = (int)custodointem[id];
        if (wallet.money < price)
        {
            Engine.Log.Info("nao tem dinheiro");
            // Nothing is charged on this path: the wanted skin's index is stored before the video
            // is requested, and the method ends there.
            Engine.Prefs.SetString(PrefKeys.Reward, PrefKeys.RewardWanted);
            Engine.Prefs.SetInt(PrefKeys.SkinId, id);
            adManagerSt?.AssistirVideoMoney();
            return;
        }
        wallet.Dinheiro(-price);
        Engine.Prefs.SetString(PrefKeys.Skin(id), PrefKeys.SkinOwned);
        Atualizar();
        comprei?.Play();
        Engine.Log.Info("comprou foi gasto dinheiro" + ((float)price).ToString(CultureInfo.InvariantCulture));
    }

    public void Atualizar()
    {
        for (int i = 0; i < skins.Count; i++)
        {
            bool owned = Engine.Prefs.GetString(PrefKeys.Skin(i), "") == PrefKeys.SkinOwned;
            // Each object is active while its skin is not owned, so a purchase hides it.
            skins[i]?.SetActive(!owned);
        }
    }

    /// <summary>True when skin <paramref name="id"/> is owned in the store.</summary>
    public bool Owned(int id) => Engine.Prefs.GetString(PrefKeys.Skin(id), "") == PrefKeys.SkinOwned;

    public void DeletarSaveSkin()
    {
        for (int i = 0; i < skins.Count; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            // Ownership needs an exact match with the owned value, so this text makes the skin
            // count as not owned.
            Engine.Prefs.SetString(PrefKeys.Skin(i), PrefKeys.SkinReset);
            Engine.Log.Info("skin ID:" + n + " Foi Deletado");
        }
    }
}
