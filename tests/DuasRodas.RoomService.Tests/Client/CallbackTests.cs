/*
 * Checks how a room client hands events to its registered targets. Connecting and server messages
 * only take effect for targets when the client is polled, so each test registers its targets,
 * causes an event and then polls. Small private targets log, throw or look at the client from
 * inside the callback, which lets the tests check order and isolation between targets.
 */
using DuasRodas.Platform.Net;
using DuasRodas.RoomService.Tests.Support;

namespace DuasRodas.RoomService.Tests.Client;

/// <summary>How callbacks reach their targets.</summary>
public sealed class CallbackTests
{
    private sealed class OnlyConnection(List<string> log, string name) : IConnectionCallbacks
    {
        /// <summary>
        /// Runs inside the callback, after the name is logged, so a test can change the target list
        /// while the client is still going through it.
        /// </summary>
        public Action? Then { get; set; }

        public void OnConnectedToMaster()
        {
            log.Add(name);
            Then?.Invoke();
        }
    }

    private sealed class Throwing : IConnectionCallbacks
    {
        public void OnConnectedToMaster() => throw new InvalidOperationException("falha do jogo");
    }

    [Fact]
    public void ATargetRemovedDuringACallbackGetsNothingMore()
    {
        var client = new TestRoomClient(new TestRoomService());
        var log = new List<string>();
        var first = new OnlyConnection(log, "first");
        var second = new OnlyConnection(log, "second");
        first.Then = () => client.RemoveCallbackTarget(second);
        client.AddCallbackTarget(first);
        client.AddCallbackTarget(second);
        // A repeated registration, yet "first" is logged once: adding the same target again must
        // not double its calls.
        client.AddCallbackTarget(first);

        client.Connect();
        client.Poll();
        Assert.Equal(["first"], log);
    }

    [Fact]
    public void AThrowingCallbackIsReportedAndTheOthersStillRun()
    {
        var client = new TestRoomClient(new TestRoomService());
        var failures = new List<Exception>();
        var events = new Recorder();
        client.CallbackFailed += failures.Add;
        // Registered ahead of the recorder, so the recorder is only reached if the exception does
        // not end the round.
        client.AddCallbackTarget(new Throwing());
        client.AddCallbackTarget(events);

        client.Connect();
        client.Poll();
        Assert.Equal("falha do jogo", Assert.Single(failures).Message);
        Assert.Equal(["connected"], events.Events);
    }

    [Fact]
    public void AnObjectOfAnAbsentPlayerIsGoneBeforeThePlayerLeftCallback()
    {
        var world = new InProcess();
        var (ana, _) = world.InRoom("Ana", "Praia", create: true);
        // Bia joins the room that Ana has just created, so the order of these two calls matters.
        var (bia, biaEvents) = world.InRoom("Bia", "Praia", create: false);
        var factory = new RecordingFactory(("Moto", 1));
        bia.ObjectFactory = factory;
        ana.Instantiate("Moto", default, System.Numerics.Quaternion.Identity);
        world.PollAll();
        Assert.Single(factory.Live);

        // Starts at −1 so that a callback that never ran cannot pass for a count of 0.
        int objectsWhenTold = -1;
        bia.AddCallbackTarget(new LeftWatcher(() => objectsWhenTold = bia.Objects.Count));
        // Ana is dropped by the service and does not leave by herself, so Bia's client has to
        // clear Ana's object on its own side.
        world.Service.TimeOut(ana);
        world.PollAll();
        Assert.Equal(0, objectsWhenTold);
        Assert.Empty(factory.Live);
        Assert.Single(biaEvents.Left);
    }

    private sealed class LeftWatcher(Action seen) : IInRoomCallbacks
    {
        public void OnPlayerLeftRoom(RoomPlayer player) => seen();
    }
}
