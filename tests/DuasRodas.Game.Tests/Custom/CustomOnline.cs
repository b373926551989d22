using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.Tests.Custom;

/// <summary>
/// Players, each with a headless engine and room client, on one in-process room service. Every step runs a frame
/// on every engine and moves the service's clock with them. The room client itself tells the outfit components they are connected.
/// </summary>
internal sealed class CustomOnline : IDisposable
{
    private readonly Action<CustomTestEngine> _templates;
    private readonly List<Side> _sides = [];

    public CustomOnline(Action<CustomTestEngine> templates) => _templates = templates;

    public TestRoomService Service { get; } = new();

    public IReadOnlyList<Side> Sides => _sides;

    /// <summary>A player that connects and joins the room "Oficina" (the first one creates it), with its store set by <paramref name="prefs"/>.</summary>
    public Side Join(string nickname, Action<Platform.Prefs.PreferencesStore>? prefs = null)
    {
        var test = new CustomTestEngine();
        prefs?.Invoke(test.Engine.Prefs);
        var client = new TestRoomClient(Service, new RoomClientSettings { StreamSendRate = 20 }) { NickName = nickname };
        var spawner = RoomServiceSetup.Attach(test.Engine, client);
        client.CallbackFailed += e => Assert.Fail($"{nickname}: {e}");
        _templates(test);
        test.Load(_ => { });
        var side = new Side(test, client, spawner);
        _sides.Add(side);
        Assert.True(client.Connect(), $"{nickname} connects");
        Step();
        Assert.True(_sides.Count == 1 ? client.CreateRoom("Oficina", new RoomOptions()) : client.JoinRoom("Oficina"), $"{nickname} enters the room");
        Step(2);
        Assert.True(client.InRoom, $"{nickname} is in the room");
        return side;
    }

    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++)
        {
            Service.Advance(TimeSpan.FromSeconds(dt));
            foreach (var s in _sides) s.Test.Engine.Frame(dt);
        }
    }

    public void Dispose()
    {
        foreach (var s in _sides) s.Test.Dispose();
    }

    public sealed record Side(CustomTestEngine Test, TestRoomClient Client, NetworkObjectSpawner Spawner)
    {
        /// <summary>This client's copies of a template, in the order they were made.</summary>
        public List<GameObject> Copies(string template) =>
            [.. Test.Engine.ActiveScene.Roots.Where(r => r.Name == template + "(Clone)" && !r.IsDestroyed)];

        /// <summary>This client's copy of the object owned by <paramref name="owner"/>.</summary>
        public GameObject CopyOwnedBy(string template, Side owner) =>
            Assert.Single(Copies(template), c => c.GetComponent<NetworkView>()!.OwnerActorNumber == owner.Client.LocalPlayer!.ActorNumber);
    }
}
