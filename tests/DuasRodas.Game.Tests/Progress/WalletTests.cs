/*
 * Checks the wallet component: how it takes its starting values, changes money and diamonds,
 * writes them to the preferences, logs each change and formats the money label. Tests that need
 * stored money set it before Build, which loads a scene with one wallet and steps once so that it
 * starts. Money comes from the store, while diamonds come from the value set in the scene. The
 * last tests cover which wallet moedanoBolso.Of returns for an engine when there are two wallets,
 * when one is removed, and when two engines run side by side.
 */
using DuasRodas.Game.progress;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Progress;

public sealed class WalletTests : IDisposable
{
    private readonly MenuTestEngine _t = new();
    private moedanoBolso _wallet = null!;
    private GameObject _lock = null!;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Money is not a parameter because the wallet reads it from the store; a test that wants some
    /// writes it before this call.
    /// </summary>
    private void Build(int sceneDiamonds = 0)
    {
        _t.Load(scene =>
        {
            _lock = scene.CreateObject("btn_bloquarParaUsarSkins");
            _wallet = scene.CreateObject("carteira").AddComponent(new moedanoBolso
            {
                diamantes = sceneDiamonds,
                btn_bloquarParaUsarSkins = _lock,
            });
        });
        _t.Step();
    }

    [Fact]
    public void The_wallet_starts_with_the_stored_money_and_becomes_the_static_wallet()
    {
        _t.Engine.Prefs.SetInt("money", 750);
        Build();
        Assert.Same(_wallet, moedanoBolso.Of(_t.Engine));
        Assert.Equal(750, _wallet.money);
    }

    /// <summary>
    /// Money has no floor: 50 - 300 gives -250, and a later 200 brings it to -50. An amount of 0 is
    /// still logged and written.
    /// </summary>
    [Theory]
    [InlineData(0, 100, "comprou100", 100)]
    [InlineData(50, -300, "comprou-300", -250)]
    [InlineData(-250, 200, "comprou200", -50)]
    [InlineData(10, 0, "comprou0", 10)]
    public void Dinheiro_adds_the_signed_amount_logs_it_and_writes_money_at_once(int start, int amount, string line, int expected)
    {
        _t.Engine.Prefs.SetInt("money", start);
        Build();
        _wallet.Dinheiro(amount);
        Assert.Equal(expected, _wallet.money);
        // No step runs between the call and this read, so the value must already be in the store.
        // The default int.MinValue cannot be mistaken for an expected amount.
        Assert.Equal(expected, _t.Engine.Prefs.GetInt("money", int.MinValue));
        Assert.Equal(line, _t.Lines[^1]);
    }

    [Fact]
    public void Money_goes_to_the_disk_from_the_end_of_the_frame_and_survives_a_restart()
    {
        Build();
        _wallet.Dinheiro(-300);
        _t.Step();
        // The frame hands the change to the writer; the write itself runs off the main thread.
        _t.Engine.Prefs.WaitForWrites();
        // A second engine on the same data directory has to load the value from disk. The default
        // 0 differs from -300, so a lost write would show.
        using var again = new MenuTestEngine(dataDir: _t.DataDir);
        Assert.Equal(-300, again.Engine.Prefs.GetInt("money", 0));
    }

    /// <summary>
    /// Amounts are whole units shown with two decimals, a point between thousands and a comma
    /// before the decimals. The minus sign stands before the currency symbol.
    /// </summary>
    [Theory]
    [InlineData(0, "R$ 0,00")]
    [InlineData(1234, "R$ 1.234,00")]
    [InlineData(1000000, "R$ 1.000.000,00")]
    [InlineData(-300, "-R$ 300,00")]
    [InlineData(-1234, "-R$ 1.234,00")]
    public void Money_is_shown_in_the_brazilian_currency_format(int amount, string text)
    {
        Assert.Equal(text, moedanoBolso.FormatMoney(amount));
    }

    [Fact]
    public void The_label_shows_the_money_every_frame_negative_too()
    {
        _t.Engine.Prefs.SetInt("money", 1234);
        Text label = null!;
        _t.Load(scene =>
        {
            label = scene.CreateObject("dinheirotxt").AddComponent(new Text { Value = "?" });
            _wallet = scene.CreateObject("carteira").AddComponent(new moedanoBolso { dinheirotxt = label });
        });
        _t.Step();
        Assert.Equal("R$ 1.234,00", label.Value);
        _wallet.Dinheiro(-1534);
        // The label is refreshed by the frame, not by Dinheiro, so a step is needed before reading
        // it: 1234 - 1534 = -300.
        _t.Step();
        Assert.Equal("-R$ 300,00", label.Value);
    }

    [Fact]
    public void The_culture_data_for_brazil_is_present()
    {
        // Without ICU's data .NET would fall back to invariant formats ("¤1,234.50").
        Assert.Equal("R$ 1.234,50", 1234.5m.ToString("C", moedanoBolso.Brasil));
    }

    /// <summary>
    /// The stored 99 is ignored in favour of the scene's 5. Then 5 - 8 = -3 is both held and stored
    /// at once, and the next frame raises only the field to 0. The store keeps -3 because the floor
    /// is not written back.
    /// </summary>
    [Fact]
    public void Diamonds_start_from_the_scene_not_the_store_and_are_floored_at_0_each_frame()
    {
        _t.Engine.Prefs.SetInt("diamantes", 99);
        Build(sceneDiamonds: 5);
        Assert.Equal(5, _wallet.diamantes);
        _wallet.Diamantes(-8);
        Assert.Equal(-3, _wallet.diamantes);
        Assert.Equal(-3, _t.Engine.Prefs.GetInt("diamantes", 0));
        Assert.Equal("comprou-8", _t.Lines[^1]);
        _t.Step();
        Assert.Equal(0, _wallet.diamantes);
        Assert.Equal(-3, _t.Engine.Prefs.GetInt("diamantes", 0));
    }

    /// <summary>
    /// An exchange is all or nothing. Having exactly enough passes, so 3 diamonds become 30 money;
    /// 2 diamonds against a request for 3 change nothing; 10 less 4 leaves 6 and pays 40.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0, 30, true)]
    [InlineData(2, 3, 2, 0, false)]
    [InlineData(10, 4, 6, 40, true)]
    public void Trocadiamantes_exchanges_at_10_money_per_diamond(int diamonds, int exchange, int diamondsAfter, int moneyAfter, bool done)
    {
        Build(sceneDiamonds: diamonds);
        _wallet.trocadiamantes(exchange);
        Assert.Equal(diamondsAfter, _wallet.diamantes);
        Assert.Equal(moneyAfter, _wallet.money);
        Assert.Equal(done ? "comprou;" : "nao tem dimaantes", _t.Lines[^1]);
        // Money reads 0 whether it was never written or written as 0, so only HasKey can show that
        // the refusal left the store alone.
        if (!done) Assert.False(_t.Engine.Prefs.HasKey("money"), "a refused exchange writes nothing");
    }

    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(4, 5, false)]
    public void LiberarSkin_pays_diamonds_and_hides_the_skin_lock(int diamonds, int price, bool done)
    {
        Build(sceneDiamonds: diamonds);
        _wallet.LiberarSkin(price);
        Assert.Equal(done ? diamonds - price : diamonds, _wallet.diamantes);
        // The lock starts active and goes inactive only when the price is paid; a refusal leaves
        // both the lock and the diamonds as they were.
        Assert.Equal(!done, _lock.ActiveSelf);
        Assert.Equal(done ? "comprou skins;" : "nao tem dimaantes", _t.Lines[^1]);
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(99, 100, false)]
    [InlineData(0, 1, false)]
    public void The_checks_compare_at_least(int money, int asked, bool enough)
    {
        _t.Engine.Prefs.SetInt("money", money);
        // The same number serves as money and as diamonds, so each row tests both checks at, or
        // just below, the asked amount.
        Build(sceneDiamonds: money);
        Assert.Equal(enough, _wallet.VerificarSeTemDinheiro(asked));
        Assert.Equal(enough, _wallet.VerificarSeTemDiamantes(asked));
    }

    [Fact]
    public void With_two_wallets_the_one_that_started_last_is_the_static_wallet()
    {
        moedanoBolso first = null!, second = null!;
        _t.Load(scene =>
        {
            first = scene.CreateObject("a").AddComponent(new moedanoBolso());
            var late = scene.CreateObject("b");
            // An inactive object does not start with the scene, which fixes the order: the first
            // wallet starts in the first step, the second only after it is activated below.
            late.SetActive(false);
            second = late.AddComponent(new moedanoBolso());
        });
        _t.Step();
        Assert.Same(first, moedanoBolso.Of(_t.Engine));
        second.GameObject.SetActive(true);
        _t.Step();
        Assert.Same(second, moedanoBolso.Of(_t.Engine));
    }

    [Fact]
    public void A_removed_wallet_is_no_longer_the_static_wallet()
    {
        Build();
        _t.Engine.Destroy(_wallet.GameObject);
        // The step lets the engine finish the removal before the lookup is tried.
        _t.Step();
        Assert.Null(moedanoBolso.Of(_t.Engine));
    }

    /// <summary>
    /// The wallet is looked up per engine. Were it kept in one place for the whole thread, the
    /// wallet started last, in the other engine, would be returned for both.
    /// </summary>
    [Fact]
    public void Two_engines_on_one_thread_each_pay_through_their_own_wallet()
    {
        using var other = new MenuTestEngine();
        Build();
        var second = other.Load(scene => scene.CreateObject("carteira").AddComponent(new moedanoBolso())).Find("carteira")!.GetComponent<moedanoBolso>()!;
        other.Step();
        Assert.Same(_wallet, moedanoBolso.Of(_t.Engine));
        Assert.Same(second, moedanoBolso.Of(other.Engine));
    }
}
