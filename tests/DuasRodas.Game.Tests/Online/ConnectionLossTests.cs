/*
 * Plays two games against a room service in its own process, breaks the link in different ways and
 * checks where each player ends up. Each test waits until the service listens, creates the
 * players, seats both in one room and only then causes the failure. Games advance only while they
 * are stepped, so the list handed to the Together helpers decides who plays on and who stands
 * still. At the end neither player may have recorded a failure.
 */
using DuasRodas.Game.content.Menu;
using DuasRodas.Game.progress;
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Net;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>
/// Two headless games in a room on the stand-alone room service over loopback: a dropped connection comes back to the
/// same place without the other player noticing more than a pause, and a service that dies sends both to the menu
/// with a notice, their saved progress untouched.
/// </summary>
[Trait("Category", "Socket")]
[Collection(OnlineCollection.Name)]
public class ConnectionLossTests
{
    private const string Room = "Queda";

    [Fact]
    public async Task A_dropped_connection_comes_back_to_the_same_rider_and_the_other_player_sees_one_rider_not_two()
    {
        using var service = new RoomServiceProcess();
        await service.Listening();
        using var ana = new OnlinePlayer("ana", service.Address, seed: 31);
        using var bia = new OnlinePlayer("bia", service.Address, seed: 32);
        OnlinePlayer[] all = [ana, bia];
        await RoomSteps.Seated(ana, bia, Room);
        // Ana's own rider and actor number are kept from before the drop, so that the later checks
        // can tell a resumed seat from a new one: the same object and the same number must come
        // back.
        var anaOwn = ana.Players[0];
        int actor = ana.Client.LocalPlayer!.ActorNumber;

        ana.Client.DropConnection();
        // Only Ana is stepped, and by a single frame, so the reconnecting state and its notice are
        // seen before she can be back in the room.
        ana.Engine.Frame(0.02f);
        Assert.Equal(RoomClientState.Reconnecting, ana.Client.State);
        Assert.Equal(AvisoConexao.TextoReconectando, AvisoConexao.Of(ana.Engine).NaTela);
        await Together.StepUntil(all, () => ana.Client.InRoom, "Ana back in her room");
        // Half a second more for both, so a second copy of Ana's rider or a late failure would
        // have time to appear before the counts are read.
        await Together.StepFor(all, 0.5);

        Assert.Equal(2, ana.Engine.ActiveScene.BuildIndex);
        Assert.Same(anaOwn, ana.Players[0]);
        Assert.Equal(actor, ana.Client.LocalPlayer!.ActorNumber);
        Assert.Equal(2, ana.Players.Count);
        Assert.Equal(2, bia.Players.Count);
        Assert.Equal(2, bia.Client.CurrentRoom!.PlayerCount);
        Assert.Equal("", AvisoConexao.Of(ana.Engine).NaTela);
        Assert.Empty(ana.Failures);
        Assert.Empty(bia.Failures);
    }

    [Fact]
    public async Task A_player_away_longer_than_the_grace_leaves_the_room_and_is_told_so_in_the_menu()
    {
        // Both times are cut to 1.5 s. Even one after the other they make 3 s, well inside the 8 s
        // allowed below for Ana to vanish from Bia's room.
        using var service = new RoomServiceProcess(options: ["--rejoin-grace-ms", "1500", "--timeout-ms", "1500"]);
        await service.Listening();
        using var ana = new OnlinePlayer("ana", service.Address, seed: 35);
        using var bia = new OnlinePlayer("bia", service.Address, seed: 36);
        OnlinePlayer[] all = [ana, bia];
        await RoomSteps.Seated(ana, bia, Room);

        // Ana's connection drops and her game hangs past the grace; Bia's game goes on.
        ana.Client.DropConnection();
        // Ana is left out of the list, so her game gets no frames and cannot reconnect in time.
        // That is also why she is still in scene 2 on the next check.
        await Together.StepUntil([bia], () => bia.Players.Count == 1 && bia.Client.CurrentRoom?.PlayerCount == 1, "Ana gone from Bia's room", seconds: 8);
        Assert.Equal(2, ana.Engine.ActiveScene.BuildIndex);

        // Ana is stepped again only now, after her seat has gone, so her attempt to return must
        // fail and lead to the menu with the Timeout text.
        await Together.StepUntil(all, () => ana.Engine.ActiveScene.Name == MenuScenes.MenuName, "Ana back in the menu", seconds: 3);
        await Together.StepFor(all, 0.2);
        Assert.Equal(AvisoConexao.TextoPara(DisconnectCause.Timeout), AvisoConexao.Of(ana.Engine).NaTela);
        Assert.Empty(ana.Failures);
        Assert.Empty(bia.Failures);
    }

    [Fact]
    public async Task A_killed_service_leaves_both_players_in_the_menu_with_a_notice_within_5_seconds()
    {
        // Declared without using because disposing it is the event under test: it happens below,
        // while both players are in the room.
        var service = new RoomServiceProcess();
        await service.Listening();
        using var ana = new OnlinePlayer("ana", service.Address, seed: 33);
        using var bia = new OnlinePlayer("bia", service.Address, seed: 34);
        OnlinePlayer[] all = [ana, bia];
        // Stored before the players are seated, so the last check covers joining, the loss of the
        // service and the return to the menu.
        ana.Engine.Prefs.SetInt(PrefKeys.Money, 1234);
        await RoomSteps.Seated(ana, bia, Room);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        service.Dispose();
        // The wait allows 8 s although the limit is 5, so a return after 6 s fails on the check
        // below, which reports the measured time.
        await Together.StepUntil(all, () => all.All(p => p.Engine.ActiveScene.Name == MenuScenes.MenuName), "both players in the menu", seconds: 8);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"back in the menu only after {clock.Elapsed.TotalSeconds:0.0} s");

        await Together.StepFor(all, 0.2);
        foreach (var p in all)
        {
            string notice = AvisoConexao.Of(p.Engine).NaTela;
            // A dead service must be reported as ServerUnreachable, unlike the overlong absence in
            // the test above, which gives Timeout.
            Assert.Equal(AvisoConexao.TextoPara(DisconnectCause.ServerUnreachable), notice);
            Assert.Empty(p.Failures);
        }
        Assert.Equal(1234, ana.Engine.Prefs.GetInt(PrefKeys.Money));
    }
}
