/*
 * Drives the room service in process and checks how it holds back abusive clients: call floods,
 * password guessing and room names made to look alike. A test builds a world, puts clients in it,
 * sends requests and then polls, because refusals and kicks reach the recorder during a poll and
 * not from the call that sent the request. Time is moved by hand with Step, so allowances and
 * cooldowns can be tested without waiting. Expected bursts are read from a fresh settings object,
 * which ties the tests to the default settings.
 */
using DuasRodas.Platform.Net;
using DuasRodas.Protocol;
using DuasRodas.RoomService.Tests.Support;

namespace DuasRodas.RoomService.Tests.Hostile;

/// <summary>Kept-call floods, password guessing and look-alike room names, in process.</summary>
public sealed class AbuseTests
{
    /// <summary>
    /// So high that the call rate never stops a flood here; the caps on kept bytes have to do it.
    /// </summary>
    private static readonly RateLimit Unlimited = new(1_000_000, 1_000_000);

    [Fact]
    public void KeptCallsAreCappedPerActorPerRoomAndOnTheServer()
    {
        var world = new InProcess(new RoomServerSettings { CallRate = Unlimited });
        var host = world.Service.Host;
        var (ana, _) = world.InRoom("Ana", "Praia", create: true);
        var (bia, _) = world.InRoom("Bia", "Praia", create: false);
        // One argument fewer than the maximum, each string at its full length. The loop index put
        // in front fills the last place, so every call is as large as a call may be.
        object[] heavy = [.. Enumerable.Range(0, ProtocolInfo.MaxCallArguments - 1).Select(i => (object)new string((char)('a' + i), ProtocolInfo.MaxStringArgumentLength))];

        // One flooding actor keeps at most its share of bytes; its newest calls are the ones kept.
        for (int i = 0; i < 300; i++)
            Assert.True(ana.SendCall(9, "OnManobras", CallTarget.AllBuffered, [i, .. heavy]));
        world.PollAll();
        // The lower bound matters too: a server that kept nothing would pass a check of the upper
        // limit alone.
        Assert.InRange(host.KeptBytes, 1, host.Settings.MaxKeptBytesPerActor);

        // A late joiner gets what is kept, newest last, in order.
        var (caio, _) = world.Connected("Caio");
        var view = new RecordingView(9, false, null);
        // The view must be registered before the join, since the kept calls are delivered in the
        // poll that follows it.
        caio.RegisterSceneView(9, view);
        Assert.True(caio.JoinRoom("Praia"));
        caio.Poll();
        // The first argument is the loop index, so 299 at the end shows that the newest call
        // survived, and equality with the sorted list shows that the rest came in sending order.
        var kept = view.Calls.Select(c => (int)c.Arguments[0]).ToList();
        Assert.Equal(299, kept[^1]);
        Assert.Equal(kept.Order(), kept);

        // Room and server caps hold across actors.
        var small = new InProcess(new RoomServerSettings { CallRate = Unlimited, MaxKeptBytesPerRoom = 8_000, MaxKeptBytes = 12_000 });
        var (dani, _) = small.InRoom("Dani", "Sala 1", create: true);
        var (edu, _) = small.InRoom("Edu", "Sala 1", create: false);
        var (fia, _) = small.InRoom("Fia", "Sala 2", create: true);
        for (int i = 0; i < 100; i++)
        {
            dani.SendCall(9, "Salve", CallTarget.AllBuffered, i, new string('d', 100));
            edu.SendCall(9, "Salve", CallTarget.AllBuffered, i, new string('e', 100));
        }
        small.PollAll();
        Assert.InRange(small.Service.Host.KeptBytes, 1, 8_000);
        for (int i = 0; i < 100; i++)
            fia.SendCall(9, "Salve", CallTarget.AllBuffered, i, new string('f', 100));
        small.PollAll();
        // Sala 1 may hold 8,000 bytes at most, so a total of 8,001 or more proves that Sala 2 kept
        // something as well.
        Assert.InRange(small.Service.Host.KeptBytes, 8_001, 12_000);
    }

    [Fact]
    public void AKickedFlooderCannotComeStraightBack()
    {
        // A burst of 20 passes and at most 50 more may wait, so 100 calls with the clock standing
        // still go well past the 70 the server puts up with.
        var world = new InProcess(new RoomServerSettings { CallRate = new RateLimit(10, 20), MaxDeferredMessages = 50 });
        var (eve, events) = world.InRoom("Eve", "Praia", create: true);
        for (int i = 0; i < 100; i++)
            eve.SendCall(7, "GetMessage", CallTarget.All, "spam");
        world.PollAll();
        Assert.Equal([DisconnectCause.Kicked], events.Disconnects);

        // Connect still returns true during the cooldown; the refusal arrives in the next poll as
        // a second Kicked.
        Assert.True(eve.Connect());
        eve.Poll();
        Assert.Equal([DisconnectCause.Kicked, DisconnectCause.Kicked], events.Disconnects);
        world.InRoom("Ana", "Praia", create: true);

        // The world was built without its own KickCooldown, so the default read here is the one in
        // force.
        world.Step(new RoomServerSettings().KickCooldown);
        Assert.True(eve.Connect());
        eve.Poll();
        Assert.True(eve.IsConnected);
    }

    [Fact]
    public void PasswordGuessesAreLimitedPerAddress()
    {
        var world = new InProcess();
        world.InRoom("Ana", "Cofre", create: true, new RoomOptions { Password = "certa" });
        var (eve, events) = world.Connected("Eve");

        // Eight wrong guesses and then the right password make nine attempts with no time passing
        // between them.
        for (int i = 0; i < 8; i++)
        {
            Assert.True(eve.JoinRoom("Cofre", $"chute{i}"));
            eve.Poll();
        }
        Assert.True(eve.JoinRoom("Cofre", "certa"));
        eve.Poll();

        var burst = (int)new RoomServerSettings().PasswordRatePerAddress.Burst;
        // The first attempts use up the burst and the others are limited: a burst of 5 would give
        // five WrongPassword and four RateLimited. The burst has to be below 9, or the right
        // password would be let in.
        Assert.Equal(Enumerable.Repeat(RoomFailure.WrongPassword, burst).Concat(Enumerable.Repeat(RoomFailure.RateLimited, 9 - burst)), events.Failures);
        Assert.False(eve.InRoom, "even the right password waits while guessing is limited");

        // Reconnecting does not refill the allowance; time does.
        eve.Disconnect();
        eve.Poll();
        Assert.True(eve.Connect());
        eve.Poll();
        Assert.True(eve.JoinRoom("Cofre", "certa"));
        eve.Poll();
        Assert.Equal(RoomFailure.RateLimited, events.Failures[^1]);
        // Five seconds must give back at least one attempt at the default rate.
        world.Step(TimeSpan.FromSeconds(5));
        Assert.True(eve.JoinRoom("Cofre", "certa"));
        eve.Poll();
        Assert.True(eve.InRoom);
    }

    [Fact]
    public void PasswordGuessesAtOneRoomAreLimitedFromEveryAddress()
    {
        var world = new InProcess();
        world.InRoom("Ana", "Cofre", create: true, new RoomOptions { Password = "certa" });
        var failures = new List<RoomFailure>();
        // Every guess comes from a new client, so no client guesses twice and it is the room's
        // shared allowance that runs out.
        for (int i = 0; i < 15; i++)
        {
            var (guesser, events) = world.Connected($"g{i}");
            Assert.True(guesser.JoinRoom("Cofre", $"chute{i}"));
            guesser.Poll();
            failures.AddRange(events.Failures);
        }
        var burst = (int)new RoomServerSettings().PasswordRatePerRoom.Burst;
        Assert.Equal(Enumerable.Repeat(RoomFailure.WrongPassword, burst).Concat(Enumerable.Repeat(RoomFailure.RateLimited, 15 - burst)), failures);
        // The counter takes in the limited attempts and leaves out the guesses that were checked
        // and found wrong.
        Assert.Equal(15 - burst, world.Service.Host.Stats.PasswordLimited);
    }

    /// <summary>
    /// The NameTaken rows all come down to "sala" once invisible characters are dropped, case and
    /// full-width letters are folded and the Cyrillic letter is matched to the Latin one. The last
    /// two rows have nothing visible, so no name is left.
    /// </summary>
    public static TheoryData<string, RoomFailure> LookAlikes => new()
    {
        { "sala", RoomFailure.NameTaken },
        { "sala\u200B", RoomFailure.NameTaken },
        { "\uFEFFs\u00ADala", RoomFailure.NameTaken },
        { "s\u0430la", RoomFailure.NameTaken },
        { "SALA", RoomFailure.NameTaken },
        { "ｓａｌａ", RoomFailure.NameTaken },
        { "sala\u2028", RoomFailure.NameTaken },
        { "sala\U000E0041", RoomFailure.NameTaken },
        { "\u200B", RoomFailure.InvalidName },
        { "\u2060\u200D\u00AD", RoomFailure.InvalidName },
    };

    [Theory]
    [MemberData(nameof(LookAlikes))]
    public void RoomNamesThatLookTheSameAreOneName(string name, RoomFailure expected)
    {
        var world = new InProcess();
        world.InRoom("Ana", "sala", create: true);
        var (eve, events) = world.Connected("Eve");

        // The server refuses it (the client, which checks first, is bypassed).
        var writer = new WireWriter();
        new CreateRoomMessage(name, 0, true, true, null, new Dictionary<string, object>(), []).Write(writer);
        eve.SendRaw(writer.Written);
        eve.Poll();
        Assert.Equal([expected], events.Failures);

        // And a join by a look-alike name finds the room.
        if (expected == RoomFailure.NameTaken)
        {
            Assert.True(eve.JoinRoom(name));
            eve.Poll();
            // Eve sees the name as Ana wrote it and not as she typed it, which shows that she is
            // in Ana's room.
            Assert.Equal("sala", eve.CurrentRoom?.Name);
        }
    }
}
