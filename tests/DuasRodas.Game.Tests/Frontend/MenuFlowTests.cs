/*
 * Tests the menu's smaller scripts in hand-built scenes: followed links that unlock a bike, the
 * quit button, and platform detection with its panels. Build makes three bikes and wires the link
 * script to the bike menu, so a link call changes the menu's lock flags and the preferences
 * together. The engine and its preferences outlive a scene, which lets a second Build within one
 * test act as a restart of the game.
 */
using DuasRodas.Game.frontend;
using DuasRodas.Game.progress;
using DuasRodas.Game.Tests.Progress;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.Tests.Frontend;

public sealed class MenuFlowTests : IDisposable
{
    private readonly MenuTestEngine _t = new();
    /// <summary>
    /// This and the fields below are filled by Build and point at the scene it loaded last; before
    /// that they are null.
    /// </summary>
    private ecolhasmotos _menu = null!;
    private joogsdeferentes _links = null!;
    private GameObject _youtub = null!;
    private GameObject _ista = null!;

    public void Dispose() => _t.Dispose();

    private void Build(int bikeOnShow)
    {
        // Written before the load, so the menu finds the bike to show when its script starts.
        _t.Engine.Prefs.SetInt("IdBike", bikeOnShow);
        _t.Load(scene =>
        {
            var bikes = new List<GameObject>();
            for (int i = 0; i < 3; i++) bikes.Add(scene.CreateObject("moto" + i));
            _menu = scene.CreateObject("menu").AddComponent(new ecolhasmotos
            {
                bike = bikes,
                canvasyt = scene.CreateObject("canvasyt"),
                insta = scene.CreateObject("insta"),
                buttonReward = scene.CreateObject("buttonReward"),
                IdUnlocked = [0, 1, 1],
            });
            _youtub = scene.CreateObject("youtub");
            _ista = scene.CreateObject("ista");
            _links = scene.CreateObject("links").AddComponent(new joogsdeferentes
            {
                ecolhasmotos = _menu,
                youtub = _youtub,
                ista = _ista,
                link = "https://example.org/duasrodas",
            });
        });
        // The first frame is part of the setup: it is when the object of an already followed link
        // gets hidden.
        _t.Step();
    }

    public enum Link { Send, Insta }

    [Theory]
    [InlineData(Link.Send, "idyt")]
    [InlineData(Link.Insta, "idistaa")]
    public void A_followed_link_opens_the_address_unlocks_the_bike_on_show_and_is_remembered(Link which, string key)
    {
        // Bike 2 starts locked, its flag being 1 in [0, 1, 1], so an unlock can be seen.
        Build(bikeOnShow: 2);
        Assert.True(_youtub.ActiveSelf && _ista.ActiveSelf, "first run: both link objects show");
        if (which == Link.Send) _links.linkSend();
        else _links.linkinsta();
        Assert.Equal(["https://example.org/duasrodas"], _t.System.Opened);
        // Only the bike on show changes; bike 1 stays locked.
        Assert.Equal([0, 1, 0], _menu.IdUnlocked);
        // Unlocked is saved as 0, so the default of -1 is needed to tell a saved flag from a
        // missing one.
        Assert.Equal(0, _t.Engine.Prefs.GetInt("IdUnlock2", -1));
        Assert.Equal(1, _t.Engine.Prefs.GetInt(key, 0));
        Assert.Equal(1, which == Link.Send ? _links.idyt : _links.idista);

        // After a restart the followed link's object is hidden in the first frame; the other stays.
        Build(bikeOnShow: 0);
        // All objects are new here, so a hidden one can only come from the preference that the
        // followed link saved.
        Assert.Equal(which != Link.Send, _youtub.ActiveSelf);
        Assert.Equal(which != Link.Insta, _ista.ActiveSelf);
    }

    [Fact]
    public void A_link_on_an_unlocked_bike_changes_no_flag()
    {
        // Bike 0 is unlocked already; following a link must leave its 0 alone and not pass the
        // unlock on to a locked bike.
        Build(bikeOnShow: 0);
        _links.linkSend();
        Assert.Equal([0, 1, 1], _menu.IdUnlocked);
    }

    [Fact]
    public void The_quit_button_asks_the_program_to_end()
    {
        // The call is made while the scene is being built, and the request is set at once, without
        // a frame.
        _t.Load(s => s.CreateObject("sair").AddComponent(new Exit_script()).button_exit());
        Assert.True(_t.Engine.QuitRequested);
    }

    [Theory]
    [InlineData("Android 14 (API 34)", 7, 0, "Este é um dispositivo Android.")]
    [InlineData("iOS 17.2", 7, 1, "Este é um dispositivo iOS.")]
    [InlineData("IOS android hybrid", 7, 0, "Este é um dispositivo Android.")]
    [InlineData("Linux 6.1.0 Debian GNU/Linux 12", 7, 7, "Sistema operacional não identificado.")]
    public void The_platform_is_told_from_the_system_description(string description, int sceneValue, int expected, string line)
    {
        // Set before the load, because the result is read right after it with no frame in between.
        _t.System.OperatingSystemDescription = description;
        SistemaDetector d = null!;
        _t.Load(s => d = s.CreateObject("sistema").AddComponent(new SistemaDetector { sistemaOperacional = sceneValue }));
        // Case does not matter, and Android wins when both names occur, as the hybrid row shows. A
        // system that is not recognised keeps the value set in the scene, here 7.
        Assert.Equal(expected, d.sistemaOperacional);
        Assert.Contains(line, _t.Lines);
    }

    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(1, false, 2)]
    [InlineData(5, true, 0)]
    public void The_platform_panels_follow_the_platform_every_frame(int system, bool shown, int iosLinesPerFrame)
    {
        // Names neither platform, so the number given to the detector stays in force.
        _t.System.OperatingSystemDescription = "desktop";
        var panels = new List<GameObject>();
        SistemaDetector d = null!;
        _t.Load(s =>
        {
            panels.Add(s.CreateObject("p0"));
            panels.Add(s.CreateObject("p1"));
            d = s.CreateObject("sistema").AddComponent(new SistemaDetector { sistemaOperacional = system, paineisIdentificadores = panels });
        });
        // For the unknown system the panels are made visible first; they must still be so
        // afterwards, which shows that they are not hidden.
        if (system == 5) panels.ForEach(p => p.SetActive(true));
        // Lines logged during the load are taken off, so only the three frames count: for system 1
        // that makes 2 × 3 = 6.
        int before = _t.Lines.Count(l => l == "Valor para iOS: 1");
        _t.Step(3);
        int lines = _t.Lines.Count(l => l == "Valor para iOS: 1") - before;
        Assert.Equal(iosLinesPerFrame * 3, lines);
        Assert.All(panels, p => Assert.Equal(shown, p.ActiveSelf));
    }
}
