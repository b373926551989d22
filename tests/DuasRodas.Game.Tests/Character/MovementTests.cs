/*
 * Checks that Movement shifts its object by a constant velocity scaled by frame time: both rows
 * add up to one second, as 50 × 0.02 or 20 × 0.05, and must end at the same point.
 */
using System.Numerics;
using DuasRodas.Game.character;

namespace DuasRodas.Game.Tests.Character;

public class MovementTests
{
    [Theory]
    [InlineData(0.02f, 50)]
    [InlineData(0.05f, 20)]
    public void It_moves_at_its_velocity_whatever_the_frame_time(float dt, int frames)
    {
        using var t = new CharacterTestEngine();
        Movement m = null!;
        t.Load(s =>
        {
            var go = s.CreateObject("cloud");
            go.Transform.Position = new Vector3(1f, 2f, 3f);
            // The turn of one radian would bend the path if the velocity were applied in the
            // object's own axes.
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
            m = go.AddComponent(new Movement { naoseipraqkk = new Vector3(2f, 0f, -1f) });
        });
        t.Step(frames, dt);
        var p = m.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(3f, 2f, 2f), p) < 1e-3f, $"after 1 s at (2, 0, -1) from (1, 2, 3) the object is at {p}, in world axes");
    }
}
