/*
 * Takes one networked template, a rider with a bike as its child, through two headless engines
 * joined by a room service and checks what reaches the second engine. The usual path is to build
 * an OnlinePair with RiderTemplate, call MeetInRoom, let Ana instantiate, then Step so the
 * messages are delivered before Only looks up the copies. The private behaviours are probes: Rider
 * records the calls it receives and what its view knew at Awake, while Parts streams one flag. Two
 * tests leave this path, one staying offline and one using views placed in both scenes by hand.
 */
using System.Numerics;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Tests.Net;

/// <summary>Networked objects in the engine: copies by template name, views, calls and transform streaming.</summary>
public sealed class NetworkObjectTests
{
    private sealed class Rider : Behaviour
    {
        public List<string> Heard { get; } = [];

        public bool MineAtAwake { get; private set; }

        public int ViewAtAwake { get; private set; }

        /// <summary>
        /// Takes a snapshot rather than reading the view later, because the test must tell whether
        /// owner and id were already set when the behaviour woke. A NetworkView has to be on the
        /// same object, or the lookup gives null and this throws.
        /// </summary>
        protected internal override void Awake()
        {
            var view = GetComponent<NetworkView>()!;
            MineAtAwake = view.IsMine;
            ViewAtAwake = view.ViewId;
        }

        /// <summary>
        /// The arguments and the sender become one line of text, so Ana's call with true and 0 is
        /// recorded as "vehicle True 0 from Ana". Without a sender, as with RunLocally, the name
        /// falls back to "local".
        /// </summary>
        [Replicated]
        public void OnPlayerVehicle(bool riding, int seat, ReplicatedCallInfo info) =>
            Heard.Add($"vehicle {riding} {seat} from {info.Sender?.NickName ?? "local"}");

        /// <summary>
        /// Carries no Replicated mark, so a network call by this name must not run it; "never" in
        /// Heard would give it away.
        /// </summary>
        public void NotReplicated() => Heard.Add("never");
    }

    private sealed class Parts : Behaviour, INetworkStateObserver
    {
        public bool Exhaust;

        /// <summary>
        /// Writing and reading must handle the same single bool. When nothing can be read, Exhaust
        /// keeps its last value.
        /// </summary>
        public void OnStreamState(NetStateStream stream)
        {
            if (stream.IsWriting)
                stream.Write(Exhaust);
            else if (stream.TryRead(out bool exhaust))
                Exhaust = exhaust;
        }
    }

    /// <summary>
    /// Gives the root and its child a view each, so that ids and streaming are also tested below
    /// the root.
    /// </summary>
    private static void RiderTemplate(HeadlessEngine test)
    {
        var root = new GameObject("JogadorMoto0");
        root.AddComponent<NetworkView>();
        root.AddComponent<Rider>();
        root.AddComponent<NetworkTransform>();
        var bike = new GameObject("Moto");
        bike.Transform.SetParent(root.Transform);
        bike.AddComponent<NetworkView>();
        bike.AddComponent<Parts>();
        test.Engine.Templates.Register("JogadorMoto0", root);
    }

    [Fact]
    public void AnInstantiatedTemplateAppearsOnBothEnginesWithItsViewsBound()
    {
        using var pair = new OnlinePair(RiderTemplate);
        pair.MeetInRoom();

        Assert.True(pair.Ana.Client.Instantiate("JogadorMoto0", new Vector3(5, 0, 2), Quaternion.Identity));
        pair.Step();

        var mine = pair.Ana.Only("JogadorMoto0");
        var theirs = pair.Bia.Only("JogadorMoto0");
        Assert.Equal(new Vector3(5, 0, 2), theirs.Transform.Position);
        var myViews = mine.GetComponentsInChildren<NetworkView>(true);
        var theirViews = theirs.GetComponentsInChildren<NetworkView>(true);
        // Ids must agree pairwise in hierarchy order across the engines, and the two within a copy
        // must differ, or traffic for the bike could reach the rider.
        Assert.Equal(myViews.Select(v => v.ViewId), theirViews.Select(v => v.ViewId));
        Assert.Equal(2, myViews.Select(v => v.ViewId).Distinct().Count());
        Assert.All(myViews, v => Assert.True(v.IsMine));
        Assert.All(theirViews, v => Assert.False(v.IsMine));
        Assert.Equal("Ana", theirViews[0].OwnerPlayer!.NickName);
        // The copy was bound before it woke.
        Assert.True(mine.GetComponent<Rider>()!.MineAtAwake);
        Assert.False(theirs.GetComponent<Rider>()!.MineAtAwake);
        Assert.Equal(myViews[0].ViewId, theirs.GetComponent<Rider>()!.ViewAtAwake);
    }

    [Fact]
    public void ACallThroughAViewRunsTheMarkedReceiversOnEveryCopy()
    {
        using var pair = new OnlinePair(RiderTemplate);
        pair.MeetInRoom();
        pair.Ana.Client.Instantiate("JogadorMoto0", Vector3.Zero, Quaternion.Identity);
        pair.Step();
        var mine = pair.Ana.Only("JogadorMoto0");
        var theirs = pair.Bia.Only("JogadorMoto0");

        Assert.True(mine.GetComponent<NetworkView>()!.Call("OnPlayerVehicle", CallTarget.AllBuffered, true, 0));
        // Bia does not own this copy, so her call is refused and no "vehicle False 0" line may
        // appear in either list.
        Assert.False(theirs.GetComponent<NetworkView>()!.Call("OnPlayerVehicle", CallTarget.All, false, 0));
        // The send is accepted although no marked receiver exists; the miss shows up on arrival,
        // as the one unhandled call on Bia's view.
        Assert.True(mine.GetComponent<NetworkView>()!.Call("NotReplicated", CallTarget.All));
        pair.Step();

        Assert.Equal(["vehicle True 0 from Ana"], mine.GetComponent<Rider>()!.Heard);
        Assert.Equal(["vehicle True 0 from Ana"], theirs.GetComponent<Rider>()!.Heard);
        Assert.Equal(1, theirs.GetComponent<NetworkView>()!.UnhandledCalls);
    }

    [Fact]
    public void OfflineAViewSendsNothingAndTheGameMayRunTheCallLocally()
    {
        using var test = new HeadlessEngine();
        RiderTemplate(test);
        test.Load(_ => { });
        Assert.True(test.Engine.Templates.TryGet("JogadorMoto0", out var template));
        var copy = test.Engine.Instantiate(template);

        var view = copy.GetComponent<NetworkView>()!;
        Assert.False(view.IsOnline);
        Assert.False(view.IsMine);
        Assert.False(view.Call("OnPlayerVehicle", CallTarget.All, true, 0));
        // Returns the number of receivers run. The refused Call before it ran none, so Heard holds
        // just this entry.
        Assert.Equal(1, view.RunLocally("OnPlayerVehicle", true, 0));
        Assert.Equal(["vehicle True 0 from local"], copy.GetComponent<Rider>()!.Heard);
    }

    [Fact]
    public void StreamedStateAndTheTransformFollowTheOwner()
    {
        using var pair = new OnlinePair(RiderTemplate);
        pair.MeetInRoom();
        pair.Ana.Client.Instantiate("JogadorMoto0", Vector3.Zero, Quaternion.Identity);
        pair.Step();
        var mine = pair.Ana.Only("JogadorMoto0");
        var theirs = pair.Bia.Only("JogadorMoto0");

        mine.GetComponentInChildren<Parts>(true)!.Exhaust = true;
        // Ana rides along X at 10 m/s for two seconds.
        for (int frame = 0; frame < 100; frame++)
        {
            mine.Transform.Position = new Vector3(frame * 0.2f, 0, 0);
            pair.Step();
        }

        Assert.True(theirs.GetComponentInChildren<Parts>(true)!.Exhaust);
        float behind = mine.Transform.Position.X - theirs.Transform.Position.X;
        // The copy trails its owner: at 10 m/s, 0.5 to 2.5 m is a lag of 0.05 to 0.25 s. Two
        // seconds at 20 sends a second give about 40 poses, so asking for 30 leaves slack.
        Assert.InRange(behind, 0.5f, 2.5f);
        Assert.True(theirs.GetComponent<NetworkTransform>()!.PosesReceived >= 30);
        // Ana stops: Bia's copy comes to rest where Ana is.
        pair.Step(30);
        // The 30 frames last 0.6 s, longer than the lag allowed above, so the copy has time to
        // reach the final x of 99 * 0.2 = 19.8.
        Assert.Equal(mine.Transform.Position.X, theirs.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void AnOwnersObjectsLeaveTheOtherEngineWithTheOwner()
    {
        using var pair = new OnlinePair(RiderTemplate);
        pair.MeetInRoom();
        pair.Ana.Client.Instantiate("JogadorMoto0", Vector3.Zero, Quaternion.Identity);
        pair.Step();
        var theirs = pair.Bia.Only("JogadorMoto0");

        pair.Ana.Client.LeaveRoom();
        pair.Step(2);
        Assert.True(theirs.IsDestroyed);
        // Leaving must clear the leaver's own scene too. The prefix match is needed because copies
        // carry "(Clone)" after the template name.
        Assert.DoesNotContain(pair.Ana.Test.Engine.ActiveScene.Roots, r => !r.IsDestroyed && r.Name.StartsWith("JogadorMoto0", StringComparison.Ordinal));
    }

    [Fact]
    public void SceneViewsCarryCallsBetweenTheSameObjectOfEveryScene()
    {
        using var pair = new OnlinePair(_ => { });
        Rider Chat(OnlinePair.Side side)
        {
            var go = side.Test.Engine.CreateObject("Chat");
            // The shared id 7 is what pairs two objects created separately on each engine. It is
            // set in the initializer, before the view is attached and before Rider is added.
            go.AddComponent(new NetworkView { SceneViewId = 7 });
            return go.AddComponent<Rider>();
        }
        var anaChat = Chat(pair.Ana);
        var biaChat = Chat(pair.Bia);
        pair.MeetInRoom();

        // Bia neither created the room nor instantiated the object, yet a scene view accepts her
        // call, and CallTarget.All runs it on her own copy as well.
        Assert.True(biaChat.GetComponent<NetworkView>()!.Call("OnPlayerVehicle", CallTarget.All, false, 2));
        pair.Step();
        Assert.Equal(["vehicle False 2 from Bia"], anaChat.Heard);
        Assert.Equal(anaChat.Heard, biaChat.Heard);
    }
}
