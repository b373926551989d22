/*
 * Checks that pertacortebutt hides its object between pointer down and pointer up, and that both
 * calls do nothing harmful when no object is assigned.
 */
using DuasRodas.Game.character;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.Tests.Character;

public class PertacortebuttTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_object_is_hidden_while_pressed(bool withObject)
    {
        using var t = new CharacterTestEngine();
        pertacortebutt button = null!;
        GameObject? target = null;
        t.Load(s =>
        {
            if (withObject) target = s.CreateObject("target");
            button = s.CreateObject("button").AddComponent(new pertacortebutt { objectToToggle = target });
        });
        button.OnPointerDown();
        if (target is not null) Assert.False(target.ActiveSelf, "hidden while pressed");
        button.OnPointerUp();
        if (target is not null) Assert.True(target.ActiveSelf, "shown again on release");
        // An exception from the two direct calls would already fail the test; the count covers
        // those the engine logged.
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
    }
}
