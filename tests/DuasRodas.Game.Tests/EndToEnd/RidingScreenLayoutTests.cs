using DuasRodas.Game.Tests.Frontend;
using DuasRodas.Game.Tests.World;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>The map's riding screen with everything it can show at once: a trip, the work zone, the police alert.</summary>
public class RidingScreenLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Nothing_on_the_riding_screen_lies_over_anything_else(int width, int height)
    {
        using var t = WorldTestEngine.InGame(width: width, height: height);
        var scene = t.Engine.ActiveScene;
        t.Step(2);
        scene.FindFirst<character.subirmotoca>()!.EntrarnoCarro();
        t.Step(5);
        scene.FindFirst<world.levaentregaa>()!.Viagem();
        foreach (var name in new[] { "Alerta PM", "Dica de trabalho", "Viagem", "Aviso de dinheiro", "Boas-vindas do parque" }) FindDeep(scene, name).SetActive(true);
        // The ramp plaza's card shows while its zone says so.
        scene.FindFirst<character.naoeveicolo>()!.ToDentro = true;
        t.Step(2);

        var problems = LayoutCheck.Problems(t.Engine);
        problems.AddRange(UiChecks.Find(t.Engine.EventSystem).Select(f => f.ToString()));
        // Each trick's name on one line.
        var list = t.Engine.EventSystem.BuildDisplayList();
        for (int i = 0; i < list.Commands.Count; i++)
            if (list.Commands[i] is { Kind: UiCommandKind.Text, Source: { } label } c && label.Transform.Parent?.Parent?.Name == "Manobras" && list.LineRects(i).Count() > 1)
                problems.Add($"the trick name '{c.Text}' takes {list.LineRects(i).Count()} lines");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static Platform.Objects.GameObject FindDeep(Scene scene, string name) =>
        scene.Walk(includeInactive: true).First(g => g.Name == name);
}
