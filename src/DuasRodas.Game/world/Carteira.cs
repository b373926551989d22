using DuasRodas.Game.progress;
using DuasRodas.Platform.Loop;

namespace DuasRodas.Game.world;

/// <summary>The one place where the world's activities pay money in or take it out: the scene's wallet.</summary>
internal static class Carteira
{
    /// <summary>Pays <paramref name="valor"/> in (or takes it out) and, with a <paramref name="motivo"/>, tells the player.</summary>
    public static void Dinheiro(Engine engine, int valor, string? motivo = null)
    {
        if (motivo is not null) AvisoDinheiro.Avisar(engine, valor, motivo);
        var carteira = moedanoBolso.Of(engine);
        if (carteira is not null && !carteira.IsDestroyed)
        {
            carteira.Dinheiro(valor);
            return;
        }
        // A scene without a wallet still keeps the money: the same change, straight into the store.
        engine.Log.Info("comprou" + valor.ToString(System.Globalization.CultureInfo.InvariantCulture));
        engine.Prefs.SetInt(PrefKeys.Money, engine.Prefs.GetInt(PrefKeys.Money, 0) + valor);
    }
}
