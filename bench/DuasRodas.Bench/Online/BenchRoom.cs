using System.Diagnostics;
using System.Numerics;
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Net;

namespace DuasRodas.Bench.Online;

/// <summary>The set-up the room benchmarks share: every client into one room with a rider of its own.</summary>
internal static class BenchRoom
{
    /// <summary>
    /// Polls <paramref name="clients"/> until <paramref name="done"/> holds or <paramref name="limit"/> passes: the first
    /// client creates <paramref name="room"/>, the others join once it is in, and each puts one "rider" into it. A client
    /// that falls back to the master (its join refused while the room was being made) tries again.
    /// </summary>
    public static void SeatAll(OnlineRoomClient[] clients, string room, int maxPlayers, Func<bool> done, Stopwatch clock, TimeSpan limit)
    {
        var steps = new int[clients.Length];
        var end = clock.Elapsed + limit;
        using var pause = new ManualResetEventSlim(false);
        while (clock.Elapsed < end && !done())
        {
            for (int i = 0; i < clients.Length; i++)
            {
                var c = clients[i];
                c.Poll();
                if (steps[i] == 0 && c.IsConnected && (i == 0 || clients[0].InRoom))
                {
                    if (i == 0) c.CreateRoom(room, new RoomOptions { MaxPlayers = maxPlayers });
                    else c.JoinRoom(room);
                    steps[i] = 1;
                }
                else if (steps[i] == 1 && c.InRoom)
                {
                    c.Instantiate("rider", Vector3.Zero, Quaternion.Identity);
                    steps[i] = 2;
                }
                else if (steps[i] == 1 && c.State == RoomClientState.ConnectedToMaster)
                {
                    steps[i] = 0;
                }
            }
            pause.Wait(1);
        }
    }
}
