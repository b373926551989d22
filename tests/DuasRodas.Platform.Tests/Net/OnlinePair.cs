/*
 * Gives the network tests a deterministic online session, with no real network or waiting: time
 * passes only through Step. Construct it, call MeetInRoom, then alternate client actions with Step
 * and inspect each Side.
 */
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Tests.Net;

/// <summary>
/// Two players, each with its own headless engine and room client, on one in-process room
/// service. Every step runs a frame on both engines and moves the service's clock with them.
/// </summary>
internal sealed class OnlinePair : IDisposable
{
    /// <summary>
    /// Service has to be set before Player runs, since Player hands it to the clients. The template
    /// callback runs once per engine, so each gets its own objects.
    /// </summary>
    public OnlinePair(Action<HeadlessEngine> registerTemplates, RoomClientSettings? settings = null)
    {
        Service = new TestRoomService();
        settings ??= new RoomClientSettings { StreamSendRate = 20 };
        Ana = Player("Ana", registerTemplates, settings);
        Bia = Player("Bia", registerTemplates, settings);
    }

    public TestRoomService Service { get; }

    public Side Ana { get; }

    public Side Bia { get; }

    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++)
        {
            // The service's clock moves first, so both frames run at the new time.
            Service.Advance(TimeSpan.FromSeconds(dt));
            Ana.Test.Engine.Frame(dt);
            Bia.Test.Engine.Frame(dt);
        }
    }

    /// <summary>Both players in one room, Ana its creator.</summary>
    public void MeetInRoom()
    {
        Assert.True(Ana.Client.Connect());
        Assert.True(Bia.Client.Connect());
        // Each request is followed by a step because the next one builds on its result: Bia can
        // join "Praia" only once it exists.
        Step();
        Assert.True(Ana.Client.CreateRoom("Praia", new RoomOptions()));
        Step();
        Assert.True(Bia.Client.JoinRoom("Praia"));
        Step();
        Assert.True(Ana.Client.InRoom && Bia.Client.InRoom, "both in the room");
    }

    public void Dispose()
    {
        Ana.Test.Dispose();
        Bia.Test.Dispose();
    }

    private Side Player(string nickname, Action<HeadlessEngine> registerTemplates, RoomClientSettings settings)
    {
        var test = new HeadlessEngine();
        var client = new TestRoomClient(Service, settings) { NickName = nickname };
        var spawner = RoomServiceSetup.Attach(test.Engine, client);
        // Turns a failing client callback into a failed assertion that names the player.
        client.CallbackFailed += e => Assert.Fail($"{nickname}: {e}");
        registerTemplates(test);
        test.Load(_ => { });
        return new Side(test, client, spawner);
    }

    public sealed record Side(HeadlessEngine Test, TestRoomClient Client, NetworkObjectSpawner Spawner)
    {
        /// <summary>
        /// Fails unless exactly one live root has the copy's name; destroyed roots are skipped.
        /// </summary>
        public GameObject Only(string templateName) =>
            Assert.Single(Test.Engine.ActiveScene.Roots, r => r.Name == templateName + "(Clone)" && !r.IsDestroyed);
    }
}
