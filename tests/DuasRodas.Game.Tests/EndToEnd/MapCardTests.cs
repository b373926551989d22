/*
 * Covers the two zone cards from both sides: how they open and close, and whether they fit on the
 * screen. The first test moves the rider's body in and out of a zone and closes the card once by
 * key and once by touch. The second forces both cards and the money notice up together and runs
 * the layout checks at two screen sizes, on foot and riding.
 */
using DuasRodas.Game.character;
using DuasRodas.Game.Tests.World;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>The cards that the ramp plaza and the park show in the single-player map.</summary>
public class MapCardTests
{
    [Theory]
    [InlineData("Praça das Rampas", "sair")]
    [InlineData("Aviso do parque", "fechar")]
    public void Walking_in_shows_the_card_which_stays_after_leaving_until_its_button_or_X_closes_it(string zoneName, string closeButton)
    {
        using var t = WorldTestEngine.InGame();
        t.Step(5);
        var scene = t.Engine.ActiveScene;
        var zone = scene.Find(zoneName)!;
        // The two zones keep their card in different components: the naoeveicolo one is tried
        // first, and ativagg's Painel is used when that gives null.
        GameObject card = zone.GetComponent<naoeveicolo>()?.Canvas1 ?? zone.GetComponent<world.ativagg>()!.Painel!;
        Assert.False(card.ActiveSelf, "the card waits for the rider");

        var rider = scene.FindFirst<MobileBehaviour>()!.GetComponent<Rigidbody>()!;
        var start = rider.Position;
        // Used twice, because each way of closing needs an open card; the second call also shows
        // that a closed card opens again on the next visit.
        void WalkInAndOut()
        {
            // The body is placed straight into the zone, just above its origin, and the ten steps
            // let the physics and scripts react.
            rider.Position = zone.Transform.Position + new System.Numerics.Vector3(0f, 0.1f, 0f);
            t.Step(10);
            Assert.True(card.ActiveInHierarchy, "walking in shows the card");
            rider.Position = start;
            t.Step(10);
            Assert.True(card.ActiveInHierarchy, "the card stays after the rider walks off");
        }

        WalkInAndOut();
        t.Tap(Key.X);
        t.Step(2);
        Assert.False(card.ActiveSelf, "X closes the card");

        WalkInAndOut();
        var es = t.Engine.EventSystem;
        es.BuildDisplayList();
        var button = es.FindControl(closeButton);
        // Controls are found by name, so the parent check makes sure this button belongs to the
        // card under test and not to another panel.
        Assert.True(button is not null && button.Transform.IsChildOf(card.Transform), $"the card has its close button {closeButton}");
        // A touch needs a step between finger down and finger up for the interface to see both.
        t.Input.FingerDown(0, es.TouchPointOf(button));
        t.Step();
        t.Input.FingerUp(0);
        t.Step(2);
        Assert.False(card.ActiveSelf, "the close button closes the card");
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1920, 1080, true)]
    public void Both_cards_and_the_money_notice_lie_over_nothing_on_foot_or_riding(int width, int height, bool riding)
    {
        using var t = WorldTestEngine.InGame(width: width, height: height);
        var scene = t.Engine.ActiveScene;
        t.Step(2);
        if (riding) scene.FindFirst<subirmotoca>()!.EntrarnoCarro();
        t.Step(5);
        // Cards and notice are switched on directly, as the rider couldn't stand in both zones at
        // once.
        scene.FindFirst<naoeveicolo>()!.ToDentro = true;
        scene.Find("Aviso do parque")!.GetComponent<world.ativagg>()!.Painel!.SetActive(true);
        scene.Walk(includeInactive: true).First(g => g.Name == "Aviso de dinheiro").SetActive(true);
        t.Step(2);
        // Guards against an empty pass: if either card were not up, the layout checks would have
        // nothing of it to find fault with.
        Assert.NotNull(t.Engine.EventSystem.FindControl("fechar"));
        Assert.NotNull(t.Engine.EventSystem.FindControl("sair"));
        // Findings of both checkers are gathered first, so a failure lists them all at once.
        var problems = Frontend.LayoutCheck.Problems(t.Engine);
        problems.AddRange(UiChecks.Find(t.Engine.EventSystem).Select(f => f.ToString()));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
