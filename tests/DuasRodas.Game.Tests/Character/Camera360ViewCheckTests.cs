using System.Numerics;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.Tests.Character;

public class Camera360ViewCheckTests
{
    // The rider stands at the origin; its pivot is 1.7 m up. The candidate sits 4 m behind the pivot.
    private static readonly Vector3 Candidate = new(0f, 1.7f, -4f);

    [Theory]
    [InlineData(null, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_candidate_is_clear_unless_something_solid_stands_between_it_and_the_pivot(bool? trigger, bool clear)
    {
        using var rig = new OnFootRig(kinematic: true, extra: (s, _) =>
        {
            if (trigger is not { } isTrigger) return;
            var wall = s.CreateObject("Muro");
            wall.Transform.Position = new Vector3(0f, 1.5f, -2f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(4f, 3f, 0.3f), IsTrigger = isTrigger });
        });
        rig.T.Step();
        Assert.Equal(clear, rig.Orbit.ViewingPosCheck(Candidate));
        Assert.Equal(clear, rig.Orbit.ReverseViewingPosCheck(Candidate));
        Assert.Equal(clear, rig.Orbit.DoubleViewingPosCheck(Candidate));
    }

    [Fact]
    public void The_target_itself_does_not_block_the_view()
    {
        using var rig = new OnFootRig(kinematic: true);
        rig.T.Step();
        // From in front of the rider, low: the cast towards the pivot passes through the rider's own capsule.
        Assert.True(rig.Orbit.DoubleViewingPosCheck(new Vector3(0f, 0.9f, 3f)));
    }
}
