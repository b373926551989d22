/*
 * Checks that the children of a list are filtered and sorted by the text of an input field. Make
 * builds the scene and returns the engine with the field and the list. A test then sets the text,
 * steps the engine so the component sees it, and reads the result through Order and Shown.
 */
using DuasRodas.Game.character;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Character;

public class ActivateAndReorderChildrenTests
{
    private static (CharacterTestEngine T, InputField Field, Transform List) Make(params string[] names)
    {
        var t = new CharacterTestEngine();
        InputField field = null!;
        Transform list = null!;
        t.Load(s =>
        {
            var canvas = UiFactory.Canvas(s, "Canvas");
            field = UiFactory.InputField(canvas.Transform, "Busca", "Buscar");
            var go = s.CreateObject("Lista", canvas.Transform);
            list = go.Transform;
            foreach (var n in names) s.CreateObject(n, list);
            go.AddComponent(new ActivateAndReorderChildren { activationString = field });
        });
        return (t, field, list);
    }

    private static string[] Order(Transform list) => list.Children.Select(c => c.Name).ToArray();

    private static string[] Shown(Transform list) => list.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.Name).ToArray();

    /// <summary>
    /// Children sort by where a word is found: for "ab cd", ab matches at 0, xxcd at 2 through the
    /// second word, and zz matches nothing, so it goes last and is hidden. Case counts, so "Moto"
    /// hides moto.
    /// </summary>
    [Theory]
    [InlineData("ab cd", new[] { "zz", "xxcd", "ab" }, new[] { "ab", "xxcd", "zz" }, new[] { "ab", "xxcd" })]
    [InlineData("", new[] { "b", "a" }, new[] { "b", "a" }, new[] { "b", "a" })]
    [InlineData("Moto", new[] { "moto", "Scooter Moto", "Moto X" }, new[] { "Moto X", "Scooter Moto", "moto" }, new[] { "Scooter Moto", "Moto X" })]
    [InlineData("x  y", new[] { "q", "p" }, new[] { "q", "p" }, new[] { "q", "p" })]
    public void Children_are_filtered_by_the_words_and_ordered_by_where_they_match(string text, string[] names, string[] order, string[] shown)
    {
        var (t, field, list) = Make(names);
        using var _ = t;
        field.SetText(text);
        t.Step();
        Assert.Equal(order, Order(list));
        // Shown reads in list order while a row may name its children in another, so the expected
        // names are sorted first.
        Assert.Equal(shown.OrderBy(n => Array.IndexOf(order, n)).ToArray(), Shown(list));
    }

    [Fact]
    public void Children_with_equal_keys_keep_their_places_from_frame_to_frame()
    {
        // .NET's built-in sort uses insertion for up to 16 items, which keeps ties in place; forty
        // equal keys are enough to expose an unstable sort.
        var names = Enumerable.Range(0, 40).Select(i => $"item{i:00}").ToArray();
        var (t, field, list) = Make(names);
        using var _ = t;
        field.SetText("item");
        t.Step();
        var first = Order(list);
        Assert.Equal(names, first);
        t.Step(5);
        Assert.Equal(first, Order(list));
    }
}
