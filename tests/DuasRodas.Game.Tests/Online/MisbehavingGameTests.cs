using DuasRodas.Game.content.Menu;
using DuasRodas.Platform.Net;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>
/// The stand-alone room service's limits met by the real game: a game that stops polling, and one that floods its
/// room with calls, are let go, and the other player's game plays on in the room.
/// </summary>
[Trait("Category", "Socket")]
[Collection(OnlineCollection.Name)]
public class MisbehavingGameTests
{
    private const string Room = "Limites";

    [Fact]
    public async Task A_game_that_stops_polling_is_dropped_and_the_other_player_plays_on()
    {
        using var service = new RoomServiceProcess(options: ["--idle-timeout-ms", "1500", "--rejoin-grace-ms", "0"]);
        await service.Listening();
        using var ana = new OnlinePlayer("ana", service.Address, seed: 41);
        using var bia = new OnlinePlayer("bia", service.Address, seed: 42);
        OnlinePlayer[] all = [ana, bia];
        await RoomSteps.Seated(ana, bia, Room);

        // Ana's game hangs: no frame, no poll. Only Bia's game goes on.
        await Together.StepUntil([bia], () => bia.Players.Count == 1 && bia.Client.CurrentRoom?.PlayerCount == 1, "Ana dropped from Bia's room", seconds: 10);
        await Together.StepFor([bia], 1.0);

        Assert.True(bia.Client.InRoom, "Bia is still in her room");
        Assert.Equal(2, bia.Engine.ActiveScene.BuildIndex);
        Assert.Empty(bia.Failures);
    }

    [Fact]
    public async Task A_game_that_floods_its_room_with_calls_is_let_go_and_the_other_player_plays_on()
    {
        using var service = new RoomServiceProcess(options: ["--rejoin-grace-ms", "0"]);
        await service.Listening();
        using var ana = new OnlinePlayer("ana", service.Address, seed: 43);
        using var bia = new OnlinePlayer("bia", service.Address, seed: 44);
        OnlinePlayer[] all = [ana, bia];
        await RoomSteps.Seated(ana, bia, Room);

        // Far more tricks in one frame than the service lets one player send.
        var view = ana.Players[0].netView;
        for (int i = 0; i < 5000 && ana.Client.InRoom; i++)
            view.Call("OnManobras", CallTarget.All, i % 3);
        await Together.StepUntil(all, () => bia.Players.Count == 1 && bia.Client.CurrentRoom?.PlayerCount == 1, "Ana let go from Bia's room", seconds: 15);
        await Together.StepUntil(all, () => ana.Engine.ActiveScene.Name == MenuScenes.MenuName, "Ana's game back in the menu", seconds: 10);
        await Together.StepFor(all, 1.0);

        Assert.True(bia.Client.InRoom, "Bia is still in her room");
        Assert.Equal(2, bia.Engine.ActiveScene.BuildIndex);
        Assert.Empty(bia.Failures);
        Assert.Empty(ana.Failures);
    }
}
