/*
 * Checks both ends of the request rules. Normal clients show that bad requests are refused before
 * sending, while raw messages skip those checks and show that the server refuses the same things
 * with an answer. Tables of cases sit on the limits themselves, one at the limit and one just
 * over, so a shifted comparison makes a row fail. In-process tests have to poll before an answer
 * shows; those over sockets wait for it. The last part covers a server that stays silent, using a
 * client whose transport is replaced and a clock moved by hand.
 */
using DuasRodas.Platform.Net;
using DuasRodas.Protocol;
using DuasRodas.RoomService.Tests.Support;

namespace DuasRodas.RoomService.Tests.Hostile;

/// <summary>
/// Requests over the limits: the client checks the shared limits before it sends, the server
/// answers every request it refuses, and a refused room never reaches the lobby.
/// </summary>
public sealed class RequestLimitTests
{
    /// <summary>
    /// Gives the keys p0, p1 and so on with their index as value; zero gives an empty dictionary.
    /// </summary>
    private static Dictionary<string, object> Properties(int count) =>
        Enumerable.Range(0, count).ToDictionary(i => $"p{i}", i => (object)i);

    /// <summary>
    /// A null at the end means that the room is made. A password takes up one property place: the
    /// maximum fits without one, but with one it is a property too many, and one fewer fits again.
    /// </summary>
    public static TheoryData<string, string?, int, RoomFailure?> Creations => new()
    {
        { "Praia", null, ProtocolInfo.MaxProperties, null },
        { "Praia", "senha", ProtocolInfo.MaxProperties - 1, null },
        { "Praia", "senha", ProtocolInfo.MaxProperties, RoomFailure.TooManyProperties },
        { new string('s', ProtocolInfo.MaxRoomNameLength), null, 0, null },
        { new string('s', ProtocolInfo.MaxRoomNameLength + 1), null, 0, RoomFailure.InvalidName },
        { new string('s', ProtocolInfo.MaxRoomNameInputLength + 1), null, 0, RoomFailure.InvalidName },
        { "Praia", new string('x', ProtocolInfo.MaxPasswordLength + 1), 0, RoomFailure.PasswordTooLong },
        { "\u200B\u2060", null, 0, RoomFailure.InvalidName },
    };

    [Theory]
    [MemberData(nameof(Creations))]
    public void TheClientChecksACreationAsTheServerDoes(string name, string? password, int properties, RoomFailure? expected)
    {
        var options = new RoomOptions { Password = password, CustomProperties = Properties(properties) };

        // The client refuses at once, answering in its next poll as the server would.
        var world = new InProcess();
        var (ana, events) = world.Connected("Ana");
        Assert.True(ana.CreateRoom(name, options));
        ana.Poll();
        // An empty list is expected on success, so an unexpected failure is caught as well.
        Assert.Equal(expected is null ? [] : [expected.Value], events.Failures);
        Assert.Equal(expected is null, ana.InRoom);
        // The refusal was the client's own, so the server must not hold a room.
        if (expected is not null)
            Assert.Equal(0, world.Service.Host.RoomCount);

        // The server, given the same request by a client that does not check, answers the same
        // (a name too long to read at all is answered as an invalid request).
        var server = new InProcess();
        var (eve, eveEvents) = server.Connected("Eve");
        var writer = new WireWriter();
        new CreateRoomMessage(name, 0, true, true, password, options.CustomProperties!, []).Write(writer);
        eve.SendRaw(writer.Written);
        eve.Poll();
        // One row differs between the two ends: the client calls the name invalid, while the
        // server gives up reading the message before it can judge the name.
        var answered = name.Length > ProtocolInfo.MaxRoomNameInputLength ? RoomFailure.InvalidRequest : expected;
        Assert.Equal(answered is null ? [] : [answered.Value], eveEvents.Failures);
    }

    [Fact]
    public async Task ARoomThatWouldBreakTheListIsRefusedAndTheLobbyKeepsItsList()
    {
        await using var service = LoopbackService.Start();
        var (watcher, watcherEvents) = await service.Connected("Vigia", inLobby: true);
        var eve = service.Raw(RawPeer.Hello("Eve"));
        await service.Until(() => eve.Connected, "Eve connected");

        // The full number of properties plus a password is one too many, and all of the properties
        // are asked to be shown in the lobby.
        eve.Send(w => new CreateRoomMessage("Cheia", 0, true, true, "senha", Properties(ProtocolInfo.MaxProperties), [.. Properties(ProtocolInfo.MaxProperties).Keys]).Write(w));
        await service.Until(() => eve.Failures.Any(), "Eve's answer");
        Assert.Equal(new OperationFailedMessage(RoomOperation.CreateRoom, RoomFailure.TooManyProperties), eve.Failures.Single());

        // The largest room that is allowed: one property below the maximum, with the password
        // taking the last place. The watcher must still be able to read a list that holds it.
        await service.InRoom("Ana", "Praia", create: true, new RoomOptions { Password = "x", CustomProperties = Properties(ProtocolInfo.MaxProperties - 1) });
        await service.Until(() => watcherEvents.LatestListing("Praia") is not null, "the lobby sees Ana's room");
        // Eve had her answer before Ana's room was made, so once the lobby shows Praia, a listing
        // for Cheia would have had its chance to appear.
        Assert.Null(watcherEvents.LatestListing("Cheia"));
        Assert.Equal(0, watcher.MalformedMessages);
    }

    /// <summary>
    /// Names of 120 characters can be read and are judged invalid, while 400 is too long to read
    /// and makes the whole request invalid. The last row is a join cut short after one byte; its
    /// type byte is still enough to say which operation failed.
    /// </summary>
    public static TheoryData<byte[], RoomOperation, RoomFailure> Unanswered
    {
        get
        {
            byte[] Build(Action<WireWriter> write)
            {
                // A new writer for each row keeps the messages from running together.
                var writer = new WireWriter();
                write(writer);
                return writer.ToArray();
            }
            var none = new Dictionary<string, object>();
            return new()
            {
                { Build(w => new CreateRoomMessage(new string('n', 120), 0, true, true, null, none, []).Write(w)), RoomOperation.CreateRoom, RoomFailure.InvalidName },
                { Build(w => new CreateRoomMessage(new string('n', 400), 0, true, true, null, none, []).Write(w)), RoomOperation.CreateRoom, RoomFailure.InvalidRequest },
                { Build(w => new CreateRoomMessage("Praia", 0, true, true, new string('p', 70), none, []).Write(w)), RoomOperation.CreateRoom, RoomFailure.PasswordTooLong },
                { Build(w => new JoinRoomMessage("Praia", new string('p', 70)).Write(w)), RoomOperation.JoinRoom, RoomFailure.PasswordTooLong },
                { Build(w => new JoinRoomMessage(new string('n', 120), "").Write(w)), RoomOperation.JoinRoom, RoomFailure.InvalidName },
                { [(byte)MessageType.JoinRoom, 1], RoomOperation.JoinRoom, RoomFailure.InvalidRequest },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Unanswered))]
    public async Task EveryCreateAndJoinTheServerCannotAcceptIsAnswered(byte[] request, RoomOperation operation, RoomFailure expected)
    {
        await using var service = LoopbackService.Start();
        // Praia exists already, yet the row that creates it with a long password expects
        // PasswordTooLong and not NameTaken, so the length has to be checked first.
        await service.InRoom("Ana", "Praia", create: true);
        var eve = service.Raw(RawPeer.Hello("Eve"));
        await service.Until(() => eve.Connected, "Eve connected");

        eve.Send(request);
        await service.Until(() => eve.Failures.Any(), "the answer");
        // Single also fails if the server answers the same request twice.
        Assert.Equal(new OperationFailedMessage(operation, expected), eve.Failures.Single());
    }

    [Fact]
    public async Task ALeaveAfterManyQuickOperationsIsAnswered()
    {
        await using var service = LoopbackService.Start();
        var (ana, events) = await service.InRoom("Ana", "Praia", create: true);
        // The changes and the leave are sent without waiting for answers, so the server gets 31
        // requests in quick succession and may drop neither the changes nor the leave.
        for (int i = 0; i < 30; i++)
            Assert.True(ana.SetRoomProperties(new Dictionary<string, object> { ["volta"] = i }));
        Assert.True(ana.LeaveRoom());

        await service.Until(() => events.Count("leftRoom") == 1, "Ana out of the room");
        Assert.Equal(RoomClientState.ConnectedToMaster, ana.State);
        await service.Until(() => events.Count("properties") == 30, "every change applied, in order, before the leave");
        // The name can be taken again only because the room closed when Ana, its one member, left.
        Assert.True(ana.CreateRoom("Praia", new RoomOptions()));
        await service.Until(() => ana.InRoom, "Ana in a room again");
    }

    [Fact]
    public void AClientGivesUpARequestTheServerNeverAnswers()
    {
        // Time stands still until the test adds to it, so the timeout can be checked to the
        // millisecond.
        var clock = new ManualClock();
        var client = new DeafServerClient(clock);
        var events = new Recorder();
        client.AddCallbackTarget(events);
        Assert.True(client.Connect());
        client.Poll();
        Assert.True(client.IsConnected);

        Assert.True(client.JoinRoom("Praia"));
        // One millisecond short of the timeout the client must still be waiting. The 2 ms added
        // below bring it to one past the timeout, where it must give up.
        clock.NowMs += (long)client.Settings.OperationTimeout.TotalMilliseconds - 1;
        client.Poll();
        Assert.Equal(RoomClientState.JoiningRoom, client.State);

        clock.NowMs += 2;
        client.Poll();
        Assert.Equal(RoomClientState.Disconnected, client.State);
        Assert.Equal([DisconnectCause.Timeout], events.Disconnects);
        // Reporting the timeout is not enough; the client must close its transport too.
        Assert.True(client.Closed);
    }

    [Theory]
    [InlineData(ProtocolInfo.MaxStringArgumentLength, true)]
    [InlineData(ProtocolInfo.MaxStringArgumentLength + 1, false)]
    public void TheClientSendsChatLinesUpToTheLimitWhole(int length, bool sent)
    {
        var world = new InProcess();
        var (ana, _) = world.InRoom("Ana", "Praia", create: true);
        var chat = new RecordingView(3, false, null);
        ana.RegisterSceneView(3, chat);

        string line = new('a', length);
        // One character over the limit makes the send return false: the line is refused, not cut
        // short.
        Assert.Equal(sent, ana.SendCall(3, "GetMessage", CallTarget.All, line));
        ana.Poll();
        // A call to All comes back to its sender, so Ana's own view shows what was delivered.
        Assert.Equal(sent ? [line] : [], chat.Calls.Select(c => (string)c.Arguments[0]));
    }

    /// <summary>
    /// The lengths run from one over the limit to the longest text the server still reads, where a
    /// polite refusal is possible because the message itself can be understood.
    /// </summary>
    [Theory]
    [InlineData(ProtocolInfo.MaxStringArgumentLength + 1)]
    [InlineData(450)]
    [InlineData(ProtocolInfo.MaxStringArgumentInputLength)]
    public void AnOverLongLineFromAClientThatDoesNotCheckIsRefusedPolitely(int length)
    {
        var world = new InProcess();
        var (eve, events) = world.InRoom("Eve", "Praia", create: true);
        var (bia, _) = world.InRoom("Bia", "Praia", create: false);
        var chat = new RecordingView(3, false, null);
        bia.RegisterSceneView(3, chat);

        var writer = new WireWriter();
        new CallMessage(3, WireTarget.All, "GetMessage", [new string('a', length)]).Write(writer);
        for (int i = 0; i < 30; i++)
            eve.SendRaw(writer.Written);
        world.PollAll();

        Assert.Empty(chat.Calls);
        // Each of the 30 lines gets its own refusal, and none of them counts towards a kick.
        Assert.Equal(Enumerable.Repeat(RoomFailure.TextTooLong, 30), events.RefusedCalls);
        Assert.True(eve.InRoom, "refused, not kicked");
    }

    private sealed class ManualClock
    {
        public long NowMs { get; set; }
    }

    /// <summary>
    /// The columns are template, x position, number of data values and length of each value. After
    /// the valid first row, each row breaks a single rule, so a failure points to the check
    /// concerned.
    /// </summary>
    public static TheoryData<string, float, int, int, bool> Objects => new()
    {
        { "JogadorMoto0", 1f, 0, 0, true },
        { "", 1f, 0, 0, false },
        { new string('t', ProtocolInfo.MaxTemplateNameLength + 1), 1f, 0, 0, false },
        { "JogadorMoto0", float.NaN, 0, 0, false },
        { "JogadorMoto0", 1f, ProtocolInfo.MaxInstantiationData + 1, 0, false },
        { "JogadorMoto0", 1f, 1, ProtocolInfo.MaxPropertyStringLength + 1, false },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void TheClientAsksOnlyForObjectsTheServerWouldMake(string template, float x, int values, int stringLength, bool made)
    {
        var world = new InProcess();
        var (ana, _) = world.InRoom("Ana", "Praia", create: true);
        object[] data = [.. Enumerable.Range(0, values).Select(_ => (object)new string('d', stringLength))];
        // Taken before the request and compared at the end: had the client let a bad request
        // through, the server would have counted it as malformed.
        long violations = world.Service.Host.Stats.Malformed;

        Assert.Equal(made, ana.Instantiate(template, new System.Numerics.Vector3(x, 0, 0), System.Numerics.Quaternion.Identity, data: data));
        ana.Poll();
        Assert.Equal(made ? 1 : 0, ana.Objects.Count);
        Assert.Equal(violations, world.Service.Host.Stats.Malformed);
    }

    /// <summary>A client whose server welcomes it and then answers nothing at all.</summary>
    private sealed class DeafServerClient(ManualClock clock) : RoomClient(new RoomClientSettings(), () => clock.NowMs)
    {
        private bool _welcomed;

        public bool Closed { get; private set; }

        protected override bool OpenTransport(byte[] hello) => true;

        /// <summary>
        /// Claims success and drops the message, so the client believes its request is on the way
        /// and starts waiting.
        /// </summary>
        protected override bool SendToServer(ReadOnlySpan<byte> message, bool sequenced) => true;

        /// <summary>
        /// The first poll hands over the welcome, which takes the client to connected; later polls
        /// bring nothing. Without the flag the welcome would be repeated at each poll.
        /// </summary>
        protected override void PollTransport()
        {
            if (_welcomed)
                return;
            _welcomed = true;
            var writer = new WireWriter();
            new WelcomeMessage(ProtocolInfo.Version, 20).Write(writer);
            OnTransportMessage(writer.Written);
        }

        protected override void CloseTransport() => Closed = true;
    }
}
