using System.Globalization;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.progress;

/// <summary>The wallet: the player's money and diamonds, shown on screen and saved at every change of the money.</summary>
public class moedanoBolso : Behaviour
{
    /// <summary>
    /// The wallet every other component of <paramref name="engine"/> pays through (the wallet's static instance): the
    /// one that started last in that engine, or null when none is running.
    /// </summary>
    /// <remarks>Kept as a service of the engine, so engines side by side each have their own and nothing outlives one.</remarks>
    public static moedanoBolso? Of(Engine engine) => engine.Services.Find<moedanoBolso>();

    public int money;
    public int diamantes;
    public Text? dinheirotxt;
    public GameObject? btn_bloquarParaUsarSkins;

    private int _shownMoney;
    private string? _shownText;

    /// <summary>The culture the money is shown in.</summary>
    public static readonly CultureInfo Brasil = LoadBrasil();

    /// <summary>An amount as the wallet shows it: the currency format of Brazil (R$ 1.234,50).</summary>
    public static string FormatMoney(int amount) => amount.ToString("C", Brasil);

    protected override void Start()
    {
        Engine.Services.Register(this);
        money = Engine.Prefs.GetInt(PrefKeys.Money, 0);
    }

    protected override void Update()
    {
        if (dinheirotxt is not null)
        {
            // Formatted again only when the amount changes, not every frame.
            if (_shownText is null || _shownMoney != money)
            {
                _shownMoney = money;
                _shownText = FormatMoney(money);
            }
            dinheirotxt.Value = _shownText;
        }
        if (diamantes <= 0) diamantes = 0;
    }

    protected override void OnDestroy()
    {
        Engine.Services.Unregister(this);
    }

    public bool VerificarSeTemDinheiro(int valor) => money >= valor;

    public bool VerificarSeTemDiamantes(int valor) => diamantes >= valor;

    public void Dinheiro(int valor)
    {
        money += valor;
        Engine.Log.Info("comprou" + valor.ToString(CultureInfo.InvariantCulture));
        Engine.Prefs.SetInt(PrefKeys.Money, money);
    }

    public void Diamantes(int valor)
    {
        diamantes += valor;
        Engine.Log.Info("comprou" + valor.ToString(CultureInfo.InvariantCulture));
        Engine.Prefs.SetInt(PrefKeys.Diamonds, diamantes);
    }

    public void trocadiamantes(int valor)
    {
        if (diamantes < valor)
        {
            Engine.Log.Info("nao tem dimaantes");
            return;
        }
        Diamantes(-valor);
        Dinheiro(valor * 10);
        Engine.Log.Info("comprou;");
    }

    private static CultureInfo LoadBrasil()
    {
        try
        {
            return CultureInfo.GetCultureInfo("pt-BR");
        }
        catch (CultureNotFoundException)
        {
            // Without culture data (a runtime set to invariant globalization) the wallet still shows reais.
            var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            var n = c.NumberFormat;
            n.CurrencySymbol = "R$";
            n.CurrencyDecimalSeparator = ",";
            n.CurrencyGroupSeparator = ".";
            n.CurrencyDecimalDigits = 2;
            n.CurrencyPositivePattern = 2;
            n.CurrencyNegativePattern = 9;
            n.NumberDecimalSeparator = ",";
            n.NumberGroupSeparator = ".";
            return CultureInfo.ReadOnly(c);
        }
    }

    public void LiberarSkin(int valor)
    {
        if (diamantes < valor)
        {
            Engine.Log.Info("nao tem dimaantes");
            return;
        }
        Diamantes(-valor);
        btn_bloquarParaUsarSkins?.SetActive(false);
        Engine.Log.Info("comprou skins;");
    }
}
