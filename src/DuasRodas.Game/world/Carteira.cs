using DuasRodas.Platform.Loop;

namespace DuasRodas.Game.world;

/// <summary>
/// The one place where the world's activities pay money in or take it out.
/// </summary>
/// <remarks>
/// Stands in for the wallet of the progress subsystem until it is merged here: it adds the amount to "money",
/// logs "comprou" with the signed amount and writes the store at once, as the wallet does.
/// </remarks>
internal static class Carteira
{
    public const string ChaveDinheiro = "money";

    public static void Dinheiro(Engine engine, int valor)
    {
        int money = engine.Prefs.GetInt(ChaveDinheiro, 0) + valor;
        engine.Log.Info("comprou" + valor.ToString(System.Globalization.CultureInfo.InvariantCulture));
        engine.Prefs.SetInt(ChaveDinheiro, money);
        engine.Prefs.Save();
    }
}
