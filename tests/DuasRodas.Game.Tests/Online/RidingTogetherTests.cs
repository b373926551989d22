/*
 * Plays one long session in which Ana acts, Bia watches from the start and Caio joins late, and
 * compares their copies of Ana with her own object. The phases build on each other: Ana's look is
 * set before she enters, her trick, parts and delivery happen before Caio comes, and the delivery
 * started early is finished only near the end. Each network effect is awaited with
 * Together.StepUntil, which steps all three games, since a game that is not stepped neither sends
 * nor receives. The small helpers at the bottom read one comparable value, such as paint or parts,
 * from any copy of a player.
 */
using DuasRodas.Platform.Ui;
using DuasRodas.Game.bike;
using DuasRodas.Game.character;
using DuasRodas.Game.progress;
using DuasRodas.Game.progress.custom;
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>
/// Three headless games and the stand-alone room service as its own process, over loopback: what one player does
/// (gets on, a trick, workshop parts, paint, outfit and helmet, a delivery, chat) shows on the others' copies of it, and
/// a player who joins afterwards sees all of it but none of the earlier chat; the delivery pays only its rider.
/// </summary>
[Collection(OnlineCollection.Name)]
[Trait("Category", "Socket")]
public class RidingTogetherTests
{
    private const string Room = "Rolê";

    [Fact]
    public async Task A_later_joiner_sees_the_other_riders_look_and_riding_state_and_only_the_chat_sent_after_it_came()
    {
        // Declared first and so disposed last, after the three games that are connected to it.
        using var service = new RoomServiceProcess();
        await service.Listening();
        using var ana = new OnlinePlayer("ana", service.Address, seed: 21);
        using var bia = new OnlinePlayer("bia", service.Address, seed: 22);
        using var caio = new OnlinePlayer("caio", service.Address, seed: 23);
        OnlinePlayer[] all = [ana, bia, caio];

        // Ana's paint, trousers, shirt and helmet, as chosen in the menus.
        var prefs = ana.Engine.Prefs;
        // Written before Ana enters the room, so the values are in place when her player object is
        // made. The same four numbers are expected again on the copies further down.
        prefs.SetFloat(PrefKeys.PaintR, 0.9f);
        prefs.SetFloat(PrefKeys.PaintG, 0.1f);
        prefs.SetFloat(PrefKeys.PaintB, 0.2f);
        prefs.SetFloat(PrefKeys.PaintA, 1f);
        prefs.SetInt(PrefKeys.LegWear, 1);
        prefs.SetInt(PrefKeys.ShirtTexture, 1);
        prefs.SetInt(PrefKeys.Helmet, 1);

        await RoomSteps.Create(ana, "Ana", Room, all);
        await RoomSteps.Join(bia, "Bia", Room, 2, all);
        // Ana's client learns of Bia at its own pace, so her side is awaited separately.
        await Together.StepUntil(all, () => ana.Players.Count == 2, "Bia's object on Ana's client");

        // Ana gets on, does trick 2, changes a workshop part, starts a delivery, and says two things.
        var anaOwn = ana.Players[0];
        anaOwn.Personagem.GameObject.GetComponent<subirmotoca>()!.EntrarnoCarro();
        ana.Engine.ActiveScene.Find("CanvasCarro")!.GetComponent<atvmanob>()!.ManobraOn(2);
        var workshop = anaOwn.Moto.GameObject.GetComponent<OnOficina>()!;
        workshop.ButtonOficina($"{workshop.i},0");
        var giver = anaOwn.Moto.GameObject.GetComponent<world.levaentregaa>()!;
        giver.OnViagem();
        Say(ana, "oi, tudo bem?");
        Say(ana, "bora pra oficina, é logo ali");
        // The chat lines were sent last, so their arrival serves as the sign that Ana's earlier
        // calls have arrived too; the next check on the trick reads Bia's copy without a wait of
        // its own.
        await Together.StepUntil(all, () => Lines(bia).Count(l => l.StartsWith("Ana: ", StringComparison.Ordinal)) == 2, "Ana's two lines on Bia's screen");

        // This copy is kept for the rest of the test, so every later check on Bia's side reads the
        // same object.
        var anaOnBia = CopyOf(bia, ana);
        Assert.True(!anaOnBia.Personagem.GameObject.ActiveSelf && anaOnBia.Moto.GameObject.GetComponent<TrickFigures>()!.showing == 2,
            "Bia sees Ana on her bike, mid-trick");
        // A value of -1 means no figure is showing: Ana's trick must play on her copy only, not on
        // the bike Bia owns.
        Assert.Equal(-1, bia.Players[0].Moto.GameObject.GetComponent<TrickFigures>()!.showing);
        await Together.StepUntil(all, () => giver.Viagens == 1 && Trip(anaOnBia).Viagens == 1, "Ana's trip on her own client and on Bia's");
        Assert.True(giver.destino[giver.num].ActiveSelf, "the drawn destination shows on Ana's map");
        // Looks only under Bia's own player object, because Ana's destination may well show on
        // Ana's copy in the same scene.
        Assert.DoesNotContain(bia.Players[0].GetComponentsInChildren<world.Entrega>(includeInactive: true), e => e.GameObject.ActiveSelf);

        // Ana presses and lets go of the forward control at once: on Bia's copy of her bike the release sound plays last.
        var forward = ana.Engine.ActiveScene.Find("CanvasCarro")!.Transform.FindDeep(botaoSom.ForwardControl)!.GameObject.GetComponent<Platform.Ui.Button>()!;
        // No frame runs between press and release, so the two leave back to back. If they were
        // applied in the wrong order, the copy would be left on the press sound and the wait below
        // would time out.
        forward.OnPress.Invoke();
        forward.OnRelease.Invoke();
        var sounds = anaOnBia.Moto.GameObject.GetComponent<botaoSom>()!;
        await Together.StepUntil(all, () => sounds.currentlyPlayingSound == sounds.buttonReleaseSound, "the release sound on Bia's copy of Ana's bike");

        // Her horn flames up on Bia's copy of her bike, and goes out.
        var horn = anaOwn.Moto.GameObject.GetComponent<CARHORN>()!;
        var flame = anaOnBia.Moto.GameObject.GetComponent<CARHORN>()!.efeitos[0]!;
        horn.OnplayHorn();
        // The flame has to be seen before the horn is stopped; with both calls sent together it
        // could go on and off between two checks, and this wait would never end well.
        await Together.StepUntil(all, () => flame.ActiveSelf, "Ana's horn on Bia's screen");
        horn.OnstopHorn();
        await Together.StepUntil(all, () => !flame.ActiveSelf, "Ana's horn stopped on Bia's screen");
        await Together.StepFor(all, 0.2);
        var tag = anaOnBia.Moto.Find("CamName")!;
        Assert.True(tag.GameObject.ActiveSelf, "Ana's name tag shows over her bike on Bia's screen");
        Assert.Equal("Ana", tag.GameObject.GetComponent<Text3D>()!.Text);
        var bikeCamera = Camera.GetMain(bia.Engine.ActiveScene) ?? bia.Engine.ActiveScene.FindFirst<Camera>()!;
        var toCamera = System.Numerics.Vector3.Normalize(bikeCamera.Transform.Position - tag.Position);
        // The dot product of two unit vectors is -1 when they point in opposite directions, so the
        // tag's forward must point away from the camera. The bound of -0.99 leaves about 8 degrees
        // of play.
        Assert.True(System.Numerics.Vector3.Dot(tag.Forward, toCamera) < -0.99f, "the tag's text faces Bia's camera");
        Assert.False(anaOwn.Moto.Find("CamName")!.GameObject.ActiveSelf, "Ana never sees her own tag");
        Assert.Contains("Ana: oi, tudo bem?", Lines(ana));
        Assert.True(OwnLine(ana, "Ana: oi, tudo bem?"), "Ana's own lines are marked on her screen");
        Assert.False(OwnLine(bia, "Ana: oi, tudo bem?"), "on Bia's screen Ana's lines are not Bia's own");
        Assert.Contains(Lines(ana), l => l == "Bia entrou na sala.");

        // Caio comes in after all that: his copy of Ana matches her on every point, and he has none of the chat.
        await RoomSteps.Join(caio, "Caio", Room, 3, all);
        // Caio's client holds copies of both Ana and Bia, so a fixed index would not tell which is
        // which.
        var anaOnCaio = CopyOf(caio, ana);
        await Together.StepUntil(all, () => anaOnCaio.Moto.GameObject.GetComponent<TrickFigures>()!.showing == 2, "the kept trick replayed on Caio's copy of Ana");
        await Together.StepUntil(all, () => Trip(anaOnCaio).Viagens == 1, "the kept trip replayed on Caio's copy of Ana");
        // The parts stream goes at least once a second.
        await Together.StepUntil(all, () => Parts(anaOnCaio) == Parts(anaOwn), "Ana's parts streamed to Caio", seconds: 3);
        foreach (var (viewer, copy) in new[] { ("Bia", anaOnBia), ("Caio", anaOnCaio) })
        {
            // Seated or in a figure; a figure that just ended hands back to the seated rider within a frame or two.
            await Together.StepUntil(all, () => copy.Sentado!.ActiveSelf || copy.Moto.GameObject.GetComponent<TrickFigures>()!.showing >= 0,
                $"{viewer} sees Ana on the bike", seconds: 1);
            Assert.False(copy.Personagem.GameObject.ActiveSelf, $"{viewer} does not see Ana on foot");
            Assert.Equal(Paint(anaOwn), Paint(copy));
            // Equal paint alone would also pass if both bikes had kept a default colour; the
            // literal ties it to the values set in Ana's preferences at the start.
            Assert.Equal(new Color(0.9f, 0.1f, 0.2f, 1f), Paint(copy));
            Assert.Equal(Parts(anaOwn), Parts(copy));
            var legs = copy.Personagem.GameObject.GetComponent<CALÇAS>()!;
            Assert.True(legs.calça[0].ActiveSelf && !legs.bremuda[0].ActiveSelf, $"{viewer} sees Ana in trousers");
            Assert.Equal(Shirt(anaOwn), Shirt(copy));
            Assert.Equal(1, copy.GetComponent<OnLine>()!.Capacete);
            // The line above checks the helmet number held on the player's root, this one the
            // number selected on the rider figure; both must match the preference of 1.
            Assert.Equal(1, copy.Personagem.GameObject.GetComponent<sellecioneskiiin>()!.CarregarCapacetes!.selectedCapacetesIndex);
            Assert.True(Trip(copy).destino.Count(d => d.ActiveSelf) == 1, $"{viewer} sees one destination for Ana");
            // Single also fails the test if the bike has no backpack object or more than one.
            Assert.True(Trip(copy).Mochila.Single().ActiveSelf, $"{viewer} sees the delivery backpack on Ana's bike");
        }
        // Bia's bike was left as it was, so differing flags show that the workshop press really
        // changed Ana's parts and that the equal strings above mean something.
        Assert.NotEqual(Parts(anaOwn), Parts(CopyOf(caio, bia)));
        Assert.DoesNotContain(Lines(caio), l => l.StartsWith("Ana: ", StringComparison.Ordinal));

        // A line after Caio came is on every screen, his own included: Enter opens the chat, he types, Enter sends.
        var caioBox = caio.Engine.ActiveScene.FindFirst<ChatCaixa>()!;
        await Tap(all, caio, Platform.Input.Key.Enter);
        Assert.True(caioBox.Aberto && caio.Engine.EventSystem.Focused == caioBox.Campo, "Enter opens the chat, ready to type");
        // The text is put into the scripted input state, so frames must run for the focused field
        // to take it before Enter is pressed.
        caio.Input.State.TypedText = "cheguei! ação já começou?";
        await Together.StepFor(all, 0.05);
        await Tap(all, caio, Platform.Input.Key.Enter);
        Assert.False(caioBox.Aberto, "Enter sends and closes");
        // Esc closes an open chat without sending, and without pausing the game.
        await Tap(all, caio, Platform.Input.Key.Enter);
        caio.Input.State.TypedText = "não vai";
        await Together.StepFor(all, 0.05);
        await Tap(all, caio, Platform.Input.Key.Escape);
        Assert.False(caioBox.Aberto, "Esc closes the chat");
        Assert.True(caio.Engine.Time.TimeScale > 0f, "the Esc that closed the chat did not pause the game");
        // Caio's sent line also marks the moment after which the unsent one is looked for.
        await Together.StepUntil(all, () => all.All(p => Lines(p).Contains("Caio: cheguei! ação já começou?")), "Caio's line on every screen");
        Assert.True(OwnLine(caio, "Caio: cheguei! ação já começou?"), "Caio's own line is marked on his screen");
        Assert.DoesNotContain(Lines(ana), l => l.Contains("não vai", StringComparison.Ordinal));

        // Bia says 25 things: every screen keeps her newest 20.
        for (int k = 0; k < 25; k++) Say(bia, $"linha {k}");
        // All 25 lines are sent without a frame in between, so the wait is for the last of them,
        // and a short extra time lets the lists settle.
        await Together.StepUntil(all, () => all.All(p => Lines(p).Contains("Bia: linha 24")), "Bia's last line on every screen", seconds: 30);
        await Together.StepFor(all, 0.3);
        foreach (var p in all)
            Assert.Equal(Enumerable.Range(5, 20).Select(k => $"Bia: linha {k}"), Lines(p).Where(l => l.StartsWith("Bia: ", StringComparison.Ordinal)));
        // This notice is older than Bia's 25 lines, so it shows that her lines did not push it
        // out.
        Assert.Contains("Caio entrou na sala.", Lines(ana));

        // Ana rides to her destination: her trip ends on every screen, and she is paid, nobody else is.
        var destination = giver.destino[giver.num];
        // The bike is placed 0.6 above the destination rather than ridden there; the frames that
        // follow let Ana's game notice the arrival.
        anaOwn.Moto.Position = destination.Transform.Position + new System.Numerics.Vector3(0f, 0.6f, 0f);
        // Comparing with exactly one payment works because each player has a new data directory
        // and so starts without money.
        await Together.StepUntil(all, () => ana.Engine.Prefs.GetInt(PrefKeys.Money) == world.Entrega.Pagamento, "Ana paid for her delivery", seconds: 5);
        await Together.StepUntil(all, () => new[] { anaOwn, anaOnBia, anaOnCaio }.All(c => !c.Moto.Find("Mochila")!.GameObject.ActiveSelf), "the backpack off Ana's bike on every screen");
        await Together.StepFor(all, 0.5);
        foreach (var (viewer, copy) in new[] { ("Ana", anaOwn), ("Bia", anaOnBia), ("Caio", anaOnCaio) })
            Assert.True(Trip(copy).destino.All(d => !d.ActiveSelf), $"{viewer} sees no destination left for Ana");
        // Checked again after another half second, so a second payment for the same trip would
        // show.
        Assert.Equal(world.Entrega.Pagamento, ana.Engine.Prefs.GetInt(PrefKeys.Money));
        Assert.Equal(0, bia.Engine.Prefs.GetInt(PrefKeys.Money));
        Assert.Equal(0, caio.Engine.Prefs.GetInt(PrefKeys.Money));

        foreach (var p in all)
        {
            Assert.Empty(p.Failures);
            // The message lists the log lines containing "xception", which matches the word with
            // either a capital or a small first letter.
            Assert.True(0 == p.Engine.Log.ExceptionCount, string.Join("\n", p.Lines.Where(l => l.Contains("xception"))));
        }
    }

    /// <summary>
    /// Steps all games while the key is down and again after its release. Without the second
    /// stretch, two Enter taps in a row could look like one long press.
    /// </summary>
    private static async Task Tap(OnlinePlayer[] all, OnlinePlayer p, Platform.Input.Key key)
    {
        p.Input.Press(key);
        await Together.StepFor(all, 0.05);
        p.Input.Release(key);
        await Together.StepFor(all, 0.05);
    }

    /// <summary>
    /// Goes through the chat box directly, without keys or frames. The line reaches the other
    /// players only once the games are stepped again.
    /// </summary>
    private static void Say(OnlinePlayer p, string text)
    {
        var box = p.Engine.ActiveScene.FindFirst<ChatCaixa>()!;
        box.Abrir();
        box.Campo.SetText(text);
        box.Enviar();
    }

    /// <summary>
    /// Returns the texts in the order of the list's children. Destroyed lines are filtered out,
    /// since they may still be among the children when this is called.
    /// </summary>
    private static List<string> Lines(OnlinePlayer p)
    {
        var box = p.Engine.ActiveScene.FindFirst<ChatCaixa>()!;
        return [.. box.Linhas.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject.GetComponent<Message>()!.MyMessage.Value)];
    }

    /// <summary>
    /// A bold line is one the viewer wrote. First throws when the text is not on the screen, so
    /// callers make sure of the line beforehand.
    /// </summary>
    private static bool OwnLine(OnlinePlayer p, string text)
    {
        var box = p.Engine.ActiveScene.FindFirst<ChatCaixa>()!;
        return box.Linhas.Children.Select(c => c.GameObject.GetComponent<Message>()!.MyMessage).First(t => t.Value == text).Bold;
    }

    /// <summary>
    /// Matches on the actor number the service gave the owner, so the owner must be in the room and
    /// its object must already exist on the viewer's client; otherwise this throws.
    /// </summary>
    private static JogadorOnline CopyOf(OnlinePlayer viewer, OnlinePlayer owner) =>
        viewer.Players.First(p => p.netView.OwnerActorNumber == owner.Client.LocalPlayer!.ActorNumber);

    private static world.levaentregaa Trip(JogadorOnline p) => p.Moto.GameObject.GetComponent<world.levaentregaa>()!;

    /// <summary>
    /// Reads the colour from the first painted material whose name contains "Bike-Color", and
    /// throws if there is none.
    /// </summary>
    private static Color Paint(JogadorOnline p)
    {
        var colours = p.Moto.GameObject.GetComponent<salvacores>()!;
        return colours.Tinta.SelectMany(r => r.Materials).First(m => m.Name.Contains("Bike-Color", StringComparison.Ordinal)).Color;
    }

    /// <summary>
    /// Turns the flags that WriteParts hands out into text, one digit each: on, off, on becomes
    /// "101". Equal strings therefore mean the same parts in the same order, and a failed
    /// comparison shows where they differ.
    /// </summary>
    private static string Parts(JogadorOnline p)
    {
        var parts = p.Moto.GameObject.GetComponent<salvapecasonline>()!;
        var flags = new System.Text.StringBuilder();
        parts.WriteParts(b => flags.Append(b ? '1' : '0'));
        return flags.ToString();
    }

    /// <summary>
    /// Takes the texture name from the first shirt renderer only; the result is null when there is
    /// no renderer, material or texture.
    /// </summary>
    private static string? Shirt(JogadorOnline p) =>
        p.Personagem.GameObject.GetComponent<sellecioneskiiin>()!.MeshBlusa.Select(r => r.Material?.MainTexture?.Name).FirstOrDefault();
}
