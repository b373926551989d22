using DuasRodas.Game.character;
using DuasRodas.Game.Tests.World;
using DuasRodas.Platform.Input;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>The rider on foot in the single-player map, through the keys the desktop feeds.</summary>
public class OnFootMapTests
{
    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    public void The_fly_key_flies_right_after_a_jump_lands(float dt)
    {
        using var t = WorldTestEngine.InGame();
        t.Run(1f, dt);
        var fly = t.Engine.ActiveScene.FindFirst<FlyBehaviourMobile>()!;
        var rider = fly.Transform;
        float ground = rider.Position.Y;

        void Tap(Key key)
        {
            t.Input.Press(key);
            t.Step(2, dt);
            t.Input.Release(key);
            t.Step(2, dt);
        }

        Tap(Key.Space);
        t.StepUntil(() => rider.Position.Y > ground + 0.5f, "in the air", 200, dt);
        t.StepUntil(() => rider.Position.Y < ground + 0.02f, "back on the ground", 300, dt);
        var manager = t.Engine.ActiveScene.FindFirst<MobileBehaviour>()!;
        // Pressed as the player sees the rider touch down, while the jump still holds its lock for a step or two.
        Tap(Key.F);
        t.Step(5, dt);
        Assert.True(fly.IsFlying, $"the fly key right after landing should fly; the jump's lock is {manager.behaviourLocked}");
    }
}
