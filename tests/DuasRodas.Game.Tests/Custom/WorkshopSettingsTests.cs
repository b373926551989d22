/*
 * Checks the workshop settings held by oficinamoto: the control scheme, the mirrors, the advert
 * buttons and the paint button. Buttons store a number in the preferences and the component
 * switches the matching objects on a later frame, so the tests step the engine between a press and
 * its check. At start the component reads the stored numbers back, which is why a test that wants
 * a stored value writes it before Build.
 */
using DuasRodas.Game.frontend;
using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Objects;
using static DuasRodas.Game.Tests.Custom.Fixtures;

namespace DuasRodas.Game.Tests.Custom;

public class WorkshopSettingsTests
{
    private static (oficinamoto Settings, List<GameObject> Controls, GameObject Mirrors, GameObject Panel) Build(CustomTestEngine t, int controls = 4)
    {
        oficinamoto o = null!;
        List<GameObject> sets = [];
        GameObject mirrors = null!, panel = null!;
        t.Load(s =>
        {
            // The component's adManagerSt is expected to be set after the first step, so the scene
            // needs a controller for it to find.
            Obj(s, "Ads").AddComponent<AdsController>();
            sets = Objs(s, "Controles", controls);
            mirrors = Obj(s, "retrovisor_original");
            panel = Obj(s, "PainelPintura");
            o = Obj(s, "Oficina").AddComponent<oficinamoto>();
            o.conreolers = sets;
            o.Retrovisor = [mirrors];
            o.painel = panel;
        });
        t.Step();
        return (o, sets, mirrors, panel);
    }

    [Fact]
    public void A_first_run_shows_the_arrow_controls_and_hides_the_mirrors()
    {
        using var t = new CustomTestEngine();
        var (o, sets, mirrors, panel) = Build(t);
        Assert.False(panel.ActiveSelf, "the panel is hidden at start");
        Assert.NotNull(o.adManagerSt);
        // With nothing stored, the scheme counts as 0, which shows the first control set only.
        Assert.Equal([true, false, false, false], Shown(sets));
        Assert.False(mirrors.ActiveSelf, "mirrors are hidden until switched on");
    }

    [Theory]
    [InlineData("buttonSetas", 0, new[] { true, false, false, false })]
    [InlineData("buttonJoystick", 1, new[] { false, true, false, false })]
    public void A_scheme_button_stores_its_scheme_and_the_next_frame_shows_its_control_set(string button, int scheme, bool[] shown)
    {
        using var t = new CustomTestEngine();
        var (o, sets, _, _) = Build(t);
        // Stores the opposite scheme first (1 for the arrows, 0 for the joystick), so the check on
        // the stored value can pass only if the button wrote it.
        t.Engine.Prefs.SetInt("IdSelect", 1 - scheme);
        // The method is found by its name as text, so renaming a button method breaks this test
        // when it runs, not when it compiles.
        typeof(oficinamoto).GetMethod(button)!.Invoke(o, null);
        t.Step();
        Assert.Equal(scheme, t.Engine.Prefs.GetInt("IdSelect", -1));
        Assert.Equal(scheme, o.idselectController);
        Assert.Equal(shown, Shown(sets));
    }

    [Fact]
    public void A_scheme_other_than_0_and_1_leaves_the_control_sets_as_they_are()
    {
        using var t = new CustomTestEngine();
        var (o, sets, _, _) = Build(t);
        sets[2].SetActive(true);
        o.idselectController = 2;
        t.Step(3);
        // Set 0 is still on from the first frame and set 2 was switched on by hand; three frames
        // with scheme 2 change neither.
        Assert.Equal([true, false, true, false], Shown(sets));
    }

    [Fact]
    public void A_scene_with_fewer_control_sets_switches_what_it_has()
    {
        using var t = new CustomTestEngine();
        var (o, sets, _, _) = Build(t, controls: 2);
        o.buttonJoystick();
        t.Step();
        // Two sets are enough for schemes 0 and 1, and the shorter list must not stop the switch.
        Assert.Equal([false, true], Shown(sets));
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, 1, false)]
    public void The_stored_scheme_and_mirror_flag_are_read_at_start(int scheme, int mirrorsFlag, bool mirrorsShown)
    {
        using var t = new CustomTestEngine();
        t.Engine.Prefs.SetInt("IdSelect", scheme);
        // The stored flag is the reverse of the test's argument: 0 stores 1, which shows the
        // mirrors, and 1 stores 0, which hides them.
        t.Engine.Prefs.SetInt("Idretros", mirrorsFlag == 0 ? 1 : 0);
        var (o, sets, mirrors, _) = Build(t);
        Assert.Equal(scheme, o.idselectController);
        Assert.Equal(scheme == 0, sets[0].ActiveSelf);
        Assert.Equal(scheme == 1, sets[1].ActiveSelf);
        Assert.Equal(mirrorsShown, mirrors.ActiveSelf);
    }

    [Fact]
    public void Mirror_buttons_store_the_flag_and_show_or_hide_the_mirrors()
    {
        using var t = new CustomTestEngine();
        var (o, _, mirrors, _) = Build(t);
        o.ativaRetrovisor();
        t.Step();
        Assert.True(mirrors.ActiveSelf);
        Assert.Equal(1, t.Engine.Prefs.GetInt("Idretros", -1));
        o.desativaRetrovisor();
        t.Step();
        Assert.False(mirrors.ActiveSelf);
        Assert.Equal(0, t.Engine.Prefs.GetInt("Idretros", -1));

        // The field is set directly, without a button. A frame with the value 5 must neither hide
        // the mirrors just switched on nor treat 5 as a plain "not 0".
        o.idRetrovisor = 5;
        mirrors.SetActive(true);
        t.Step();
        Assert.True(mirrors.ActiveSelf, "a flag other than 0 and 1 leaves the mirrors as they are");
    }

    [Fact]
    public void Banner_buttons_ask_the_ads_service_and_set_the_controllers_flag()
    {
        using var t = new CustomTestEngine();
        var ads = new TestAdsService();
        t.Engine.Services.Register<IAdsService>(ads);
        var (o, _, _, _) = Build(t);
        o.ShowBanner();
        Assert.True(ads.BannerShown);
        Assert.Equal(BannerPosition.Top, ads.LastBannerPosition);
        Assert.Equal(BannerType.Standard, ads.LastBannerType);
        // The flag on the controller changes together with the request to the service, so both are
        // checked after each button.
        Assert.True(o.adManagerSt!.banner);
        o.HideBanner();
        Assert.False(ads.BannerShown);
        Assert.False(o.adManagerSt.banner);

        o.adsPinta();
        Assert.Equal(1, ads.InterstitialsShown);
        // With no advert ready, the second press must leave the count at 1.
        ads.InterstitialReady = false;
        o.adsPinta();
        Assert.Equal(1, ads.InterstitialsShown);
    }

    [Fact]
    public void A_colour_button_logs_the_paint_line()
    {
        using var t = new CustomTestEngine();
        var (o, _, _, _) = Build(t);
        o.alterarCoroficina("vermelho");
        // Only the end of the line is compared, so text that the log puts in front doesn't matter.
        Assert.Contains(t.Lines, l => l.EndsWith("PINTOU A MOTO", StringComparison.Ordinal));
    }
}
