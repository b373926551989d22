/*
 * Checks how MoverPersonagem drives a character from keyboard and mouse, and how it treats another
 * player's copy. Make loads a ground and a character whose body starts kinematic, then steps once
 * so that the mover has set itself up before a test looks at it. The tests press keys or move the
 * mouse through the engine's input, step on, and read the body's velocity or the rotation. Make
 * hands the running engine to its caller, which has to dispose of it.
 */
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.character;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.Tests.Character;

public class MoverPersonagemTests
{
    /// <summary>
    /// Only the ownership answer varies between tests; SendToAll does nothing, so no message leaves
    /// the test.
    /// </summary>
    private sealed class View(bool mine) : INetworkIdentity
    {
        public int ViewId => 7;
        public bool IsMine => mine;
        public void SendToAll(string method, bool kept, params object[] args) { }
    }

    private static (CharacterTestEngine T, MoverPersonagem Mover, Rigidbody Body) Make(INetworkIdentity? view, float height = 0f)
    {
        var t = new CharacterTestEngine();
        MoverPersonagem mover = null!;
        Rigidbody body = null!;
        t.Load(s =>
        {
            var ground = s.CreateObject("Chao");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent(new BoxCollider { Size = new Vector3(100f, 1f, 100f) });
            var go = s.CreateObject("Personagem");
            go.Transform.Position = new Vector3(0f, height, 0f);
            body = go.AddComponent(new Rigidbody { Mass = 70f, IsKinematic = true, Constraints = RigidbodyConstraints.FreezeRotation });
            go.AddComponent(new CapsuleCollider { Center = new Vector3(0f, 0.9f, 0f), Radius = 0.3f, Height = 1.8f });
            mover = go.AddComponent(new MoverPersonagem { netView = view });
        });
        t.Step();
        return (t, mover, body);
    }

    /// <summary>
    /// Having no network view counts as owning the character, so both rows expect the same result.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_own_character_moves_along_the_world_axes_whatever_it_faces(bool offline)
    {
        var (t, mover, body) = Make(offline ? null : new View(true));
        using var _ = t;
        Assert.False(body.IsKinematic, "the own copy is dynamic");
        Assert.True(t.Input.CursorLocked, "the cursor is held at the centre");
        // Facing 90° to the side, a mover working in its own axes would put the speed of 5 on Z;
        // the asserts want it on X.
        mover.Transform.Rotation = Euler.ToQuaternion(0f, 90f, 0f);
        t.Input.Press(Key.D);
        t.Step(60);
        Assert.Equal(5f, body.Velocity.X, 1);
        Assert.Equal(0f, body.Velocity.Z, 1);
    }

    [Fact]
    public void With_no_key_it_stops_at_once_but_keeps_falling()
    {
        // Starting 20 m up keeps the character in the air throughout, so its vertical speed comes
        // from falling and shows whether stopping wipes it out.
        var (t, mover, body) = Make(null, height: 20f);
        using var _ = t;
        t.Input.Press(Key.W);
        t.Step(30);
        t.Input.Release(Key.W);
        // The keyboard axis eases back to zero; once it is there the horizontal speed is zero in that same frame.
        t.StepUntil(() => t.Engine.Input.GetAxis("Vertical") == 0f, "the axis settles");
        Assert.Equal(0f, body.Velocity.Z);
        Assert.True(body.Velocity.Y < -3f, $"still falling, {body.Velocity}");
    }

    [Fact]
    public void The_mouse_turns_it_about_its_own_up_axis()
    {
        var (t, mover, _) = Make(null);
        using var _t = t;
        t.Input.State.MouseDelta = new Vector2(50f, 0f); // 50 px × 0.1 per pixel = 5 units of "Mouse X"
        t.Step();
        // Five units of mouse movement give 10°, so the mover turns 2° per unit.
        Assert.Equal(10f, mover.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Another_players_copy_is_kinematic_and_switched_off()
    {
        var (t, mover, body) = Make(new View(false));
        using var _ = t;
        Assert.True(body.IsKinematic);
        Assert.False(mover.Enabled);
        // The key is pressed to show that input meant for the local player doesn't move someone
        // else's copy.
        t.Input.Press(Key.D);
        t.Step(30);
        Assert.Equal(0f, body.Velocity.X);
    }
}
