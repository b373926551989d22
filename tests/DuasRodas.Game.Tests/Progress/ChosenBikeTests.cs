/*
 * Tests MotoCarregaR, which shows the stored bike on a player object and hides the others. Each
 * test stores a choice under IdBike where it needs one, then calls Build, which makes four visible
 * bikes and steps one frame so that the loader acts. A NetworkView on the player makes the loader
 * leave everything as the scene set it.
 */
using DuasRodas.Game.progress;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.Tests.Progress;

public sealed class ChosenBikeTests : IDisposable
{
    private readonly MenuTestEngine _t = new();
    private readonly List<GameObject> _bikes = [];

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The index starts at 1, which no test stores, so a changed index shows that the choice was
    /// read. The bike list is not cleared, so call this once per test.
    /// </summary>
    private MotoCarregaR Build(bool networked)
    {
        MotoCarregaR loader = null!;
        _t.Load(scene =>
        {
            for (int i = 0; i < 4; i++) _bikes.Add(scene.CreateObject("moto" + i));
            var go = scene.CreateObject("jogador");
            var view = networked ? go.AddComponent(new NetworkView()) : null;
            loader = go.AddComponent(new MotoCarregaR { bike = [.. _bikes], netView = view, selectedBikeIndex = 1 });
        });
        _t.Step();
        return loader;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void Offline_the_chosen_bike_is_the_only_one_shown(int chosen)
    {
        // For 0 the key is left unset, so that case covers the default when nothing was ever
        // chosen.
        if (chosen != 0) _t.Engine.Prefs.SetInt("IdBike", chosen);
        var loader = Build(networked: false);
        Assert.Equal(chosen, loader.selectedBikeIndex);
        for (int i = 0; i < _bikes.Count; i++) Assert.Equal(i == chosen, _bikes[i].ActiveSelf);
    }

    [Fact]
    public void With_a_network_view_nothing_changes()
    {
        _t.Engine.Prefs.SetInt("IdBike", 3);
        var loader = Build(networked: true);
        // The stored 3 is ignored: the index keeps the scene's 1 and all four bikes stay visible.
        Assert.Equal(1, loader.selectedBikeIndex);
        Assert.All(_bikes, b => Assert.True(b.ActiveSelf));
    }

    [Fact]
    public void A_stored_bike_this_scene_lacks_hides_every_bike_and_says_so()
    {
        // The scene has bikes 0 to 3. Unlike the menu, the loader does not bring 9 back into
        // range; it hides all four and logs the missing index.
        _t.Engine.Prefs.SetInt("IdBike", 9);
        Build(networked: false);
        Assert.All(_bikes, b => Assert.False(b.ActiveSelf));
        Assert.Contains(_t.Lines, l => l.Contains("a moto 9 não existe", StringComparison.Ordinal));
    }
}
