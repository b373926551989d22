/*
 * Follows state records from the owner of a networked object to the copies held by other clients,
 * using an in-process world whose clock moves only by Step. Parts stands for a view: it writes its
 * flags when its copy is the owner's and reads them back otherwise, counting the reads.
 * PartsFactory keeps the views by object id, so a test can pick out the same object on two
 * clients. Two tests use NetStateStream alone, to check its typed reads and its refusal to write
 * while reading.
 */
using DuasRodas.Protocol;
using System.Numerics;
using DuasRodas.Platform.Net;
using DuasRodas.RoomService.Tests.Support;

namespace DuasRodas.RoomService.Tests.Client;

/// <summary>State streams between an owner and the other copies, without sockets.</summary>
public sealed class StateStreamTests
{
    private sealed class Parts(int count) : INetworkViewTarget
    {
        public bool[] Shown { get; } = new bool[count];

        /// <summary>
        /// When set, it replaces the default writing of Shown, which lets a test send values a
        /// reader does not expect.
        /// </summary>
        public Action<NetStateStream>? Write { get; set; }

        public int Reads { get; private set; }

        public bool StreamsState => true;

        public void OnReplicatedCall(string name, IReadOnlyList<object> arguments, RoomPlayer? sender)
        {
        }

        /// <summary>
        /// One method serves both directions, and IsWriting picks the branch. The order of writes
        /// has to match the order of reads, because values are told apart by position and kind
        /// only.
        /// </summary>
        public void OnStreamState(NetStateStream stream)
        {
            if (stream.IsWriting)
            {
                if (Write is not null)
                    Write(stream);
                else
                    foreach (bool shown in Shown)
                        stream.Write(shown);
                return;
            }
            // Counted before any value is read, so a record whose first value is of the wrong kind
            // still counts as delivered.
            Reads++;
            // Read booleans in order; anything else ends the reading there.
            for (int i = 0; i < Shown.Length && stream.TryRead(out bool shown); i++)
                Shown[i] = shown;
        }
    }

    private sealed class PartsFactory : INetworkObjectFactory
    {
        public Dictionary<int, Parts> Views { get; } = [];

        public int ViewCountOf(string templateName) => 1;

        /// <summary>
        /// The assignment both stores the view under its object id and yields it as the single
        /// element of the list, in line with the 1 that ViewCountOf returns.
        /// </summary>
        public IReadOnlyList<INetworkViewTarget> CreateObject(NetworkObjectInfo info) => [Views[info.ObjectId] = new Parts(31)];

        public void DestroyObject(NetworkObjectInfo info) => Views.Remove(info.ObjectId);
    }

    [Fact]
    public void TheOwnersStateIsReadByTheOthersAtTheSendRate()
    {
        // A rate of 10 per second means one record every 100 ms, which the steps below rely on.
        var (world, _, _, anaParts, biaParts) = Pair(sendRate: 10);
        anaParts.Shown[0] = true;
        anaParts.Shown[30] = true;

        world.Step(TimeSpan.FromMilliseconds(100));
        Assert.Equal(1, biaParts.Reads);
        Assert.True(biaParts.Shown[0] && biaParts.Shown[30]);
        Assert.Equal(2, biaParts.Shown.Count(s => s));

        // At 150 ms no new record is due. The flag changed at this point travels with the next
        // one, at 200 ms.
        world.Step(TimeSpan.FromMilliseconds(50));
        Assert.Equal(1, biaParts.Reads);
        anaParts.Shown[0] = false;
        world.Step(TimeSpan.FromMilliseconds(50));
        Assert.Equal(2, biaParts.Reads);
        Assert.False(biaParts.Shown[0]);
        // The owner never gets its own state back.
        Assert.Equal(0, anaParts.Reads);
    }

    [Fact]
    public void AValueOfAnotherKindEndsTheReadingAndKeepsTheRest()
    {
        var (world, _, _, anaParts, biaParts) = Pair(sendRate: 10);
        // The copy starts all true so that a flag that was read as false can be told from one left
        // alone. Two falses are read, the 7 stops the loop at index 2, and flags 2 and 3 stay true
        // although a false follows the 7.
        Array.Fill(biaParts.Shown, true);
        anaParts.Write = stream =>
        {
            stream.Write(false);
            stream.Write(false);
            stream.Write(7);
            stream.Write(false);
        };

        world.Step(TimeSpan.FromMilliseconds(100));
        Assert.Equal([false, false, true, true], biaParts.Shown[..4]);
    }

    [Fact]
    public void VectorsAndRotationsTravelAsTheirFloats()
    {
        // The same stream object writes and then reads. The record holds 3 + 4 + 2 = 9 floats, and
        // the reads must take them in that order.
        var stream = new NetStateStream();
        var writer = new WireWriter();
        var rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0);
        stream.BeginWrite(writer, 1000);
        stream.Write(new Vector3(1, 2, 3));
        stream.Write(rotation);
        stream.Write(4f);
        stream.Write(5f);
        stream.End();

        stream.BeginRead(writer.Written, 1000, null);
        Assert.True(stream.TryRead(out Vector3 position));
        Assert.True(stream.TryRead(out Quaternion read));
        Assert.Equal(new Vector3(1, 2, 3), position);
        Assert.Equal(rotation, read);
        // Two floats are left: not a vector, and a failed read leaves them to be read one by one.
        Assert.False(stream.TryRead(out Vector3 _));
        Assert.True(stream.TryRead(out float four));
        Assert.True(stream.TryRead(out float five));
        Assert.Equal((4f, 5f), (four, five));
        Assert.False(stream.HasMore);
    }

    [Fact]
    public void OnlyTheOwnersCopyWrites()
    {
        var stream = new NetStateStream();
        stream.BeginRead([1, 1], 1000, null);
        Assert.True(stream.IsReading);
        Assert.Throws<InvalidOperationException>(() => stream.Write(true));
        // The refused write must not disturb the reading: the value is still there to be read.
        Assert.True(stream.TryRead(out bool value) && value);
    }

    [Fact]
    public void TheServerRelaysTheRoomsRecordsTogetherAfterItsInterval()
    {
        var world = new InProcess(new RoomServerSettings { StreamFlushInterval = TimeSpan.FromMilliseconds(30) });
        var settings = new RoomClientSettings { StreamSendRate = 10 };
        var factories = new List<PartsFactory>();
        foreach (string name in new[] { "Ana", "Bia", "Cris" })
        {
            var (client, _) = world.Connected(name, settings);
            var factory = new PartsFactory();
            factories.Add(factory);
            client.ObjectFactory = factory;
            // Ana comes first in the list because the room must exist before the others can join
            // it.
            Assert.True(name == "Ana" ? client.CreateRoom("Praia", new RoomOptions()) : client.JoinRoom("Praia"));
            client.Poll();
            Assert.True(client.Instantiate("JogadorMoto0", Vector3.Zero, Quaternion.Identity));
        }
        world.PollAll();
        world.PollAll();
        var cris = factories[2];
        Assert.Equal(3, cris.Views.Count);

        // Every client sends at t = 100 ms; the server holds the records for 30 ms.
        world.Step(TimeSpan.FromMilliseconds(100));
        // The clock stands at 100 ms here, then at 120 and 130; the records may arrive only at the
        // last, when the 30 ms are over.
        Assert.All(cris.Views.Values, v => Assert.Equal(0, v.Reads));
        world.Step(TimeSpan.FromMilliseconds(20));
        Assert.All(cris.Views.Values, v => Assert.Equal(0, v.Reads));
        world.Step(TimeSpan.FromMilliseconds(10));
        // Cris created her own object last, so the final 0 is hers: a client does not read what it
        // owns. The sum of 2 for each factory is one read from each of the other two clients.
        Assert.Equal([1, 1, 0], cris.Views.Values.Select(v => v.Reads));
        Assert.All(factories, f => Assert.Equal(2, f.Views.Values.Sum(v => v.Reads)));
    }

    /// <summary>
    /// Builds a room with one object owned by Ana and a copy of it at Bia. The polls between the
    /// steps deliver each answer before the next request depends on it.
    /// </summary>
    private static (InProcess World, TestRoomClient Ana, TestRoomClient Bia, Parts AnaParts, Parts BiaParts) Pair(int sendRate)
    {
        var world = new InProcess();
        var settings = new RoomClientSettings { StreamSendRate = sendRate };
        var (ana, _) = world.Connected("Ana", settings);
        var (bia, _) = world.Connected("Bia", settings);
        var anaFactory = new PartsFactory();
        var biaFactory = new PartsFactory();
        ana.ObjectFactory = anaFactory;
        bia.ObjectFactory = biaFactory;
        ana.CreateRoom("Praia", new RoomOptions());
        ana.Poll();
        bia.JoinRoom("Praia");
        bia.Poll();
        Assert.True(ana.Instantiate("JogadorMoto0", Vector3.Zero, Quaternion.Identity));
        ana.Poll();
        bia.Poll();
        // The object has the same id on both clients, so Ana's key also finds Bia's copy.
        int id = Assert.Single(anaFactory.Views).Key;
        return (world, ana, bia, anaFactory.Views[id], biaFactory.Views[id]);
    }
}
