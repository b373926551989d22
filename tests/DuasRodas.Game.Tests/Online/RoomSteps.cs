/*
 * Plays the lobby's steps on OnlinePlayer clients, through its text fields and buttons, until the
 * players share a public room. Seated runs Create to its end before Join, because Join first waits
 * for the room to appear in the joiner's list. Each wait hands the whole list of players to
 * Together, so the list must hold everyone whose game has to advance.
 */
namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>A player going through the lobby into a public room, as a player would.</summary>
internal static class RoomSteps
{
    /// <summary>
    /// The wait asks for exactly one player object, so this suits only a new room that nobody else
    /// has entered yet.
    /// </summary>
    public static async Task Create(OnlinePlayer p, string nick, string room, IReadOnlyList<OnlinePlayer> all)
    {
        p.OpenLobby();
        var lobby = p.Lobby;
        lobby.NickName.SetText(nick);
        lobby.Nome();
        await Together.StepUntil(all, () => lobby.CriarSala.ActiveSelf, $"{nick}'s create-room form after connecting");
        lobby.roomNameInputField.SetText(room);
        lobby.PMax(8);
        lobby.CreateRoom();
        await Together.StepUntil(all, () => p.Players.Count == 1 && p.Client.InRoom, $"{nick} in the room with a player object");
    }

    /// <summary>
    /// The players argument is the total expected in the room, the joiner included: 2 for the
    /// second to arrive. It is compared for equality, so a wrong total ends in a failed wait.
    /// </summary>
    public static async Task Join(OnlinePlayer p, string nick, string room, int players, IReadOnlyList<OnlinePlayer> all)
    {
        p.OpenLobby();
        var lobby = p.Lobby;
        lobby.NickName.SetText(nick);
        lobby.Nome();
        await Together.StepUntil(all, () => lobby.roomListContentPublic.Find(room) is not null, $"the room in {nick}'s list");
        await Together.StepFor(all, 0.2);
        // The entry is looked up again after the extra 0.2, so the click goes to the one in the
        // list at that moment.
        lobby.roomListContentPublic.Find(room)!.GameObject.GetComponent<rooms.RoomManager>()!.roomButton.OnClick.Invoke();
        await Together.StepUntil(all, () => p.Engine.ActiveScene.BuildIndex == 2 && p.Players.Count == players, $"{nick} in the room with {players} player objects");
    }

    /// <summary>Ana creates the room and Bia joins it, each in her own game, until each game shows both player objects.</summary>
    public static async Task Seated(OnlinePlayer ana, OnlinePlayer bia, string room)
    {
        OnlinePlayer[] all = [ana, bia];
        await Create(ana, "Ana", room, all);
        await Join(bia, "Bia", room, 2, all);
        // Join watched only Bia's game, and Ana's may show the second object later.
        await Together.StepUntil(all, () => ana.Players.Count == 2 && bia.Players.Count == 2, "each player's object on the other's client");
    }
}
