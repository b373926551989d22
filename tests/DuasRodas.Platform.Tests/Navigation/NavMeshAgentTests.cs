/*
 * Checks how agents drive over a street mesh: speeding up, braking, cornering, replanning, and
 * giving way to each other. Each test loads a scene with a surface holding a grid from
 * NavMeshTests and one or more agents, sets a destination and steps the engine, then looks at
 * position, speed or path. A default frame lasts 0.02 s, so 50 frames are one second, and the
 * expected figures follow from speed and acceleration.
 */
using System.Numerics;
using DuasRodas.Platform.Navigation;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// The position is set before the component is added, so the agent begins life at the place
    /// asked for and is not moved there afterwards.
    /// </summary>
    private static NavMeshAgent AddAgent(Scene scene, Vector3 at, float speed = 10f, float acceleration = 5f, string name = "agent")
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = at;
        return go.AddComponent(new NavMeshAgent { Speed = speed, Acceleration = acceleration, AngularSpeed = 720f });
    }

    /// <summary>
    /// An agent gets its mesh from a surface in its scene, so tests that need one to drive on call
    /// this first.
    /// </summary>
    private static void AddSurface(Scene scene, NavMesh mesh) =>
        scene.CreateObject("surface").AddComponent(new NavMeshSurface { Mesh = mesh });

    [Fact]
    public void An_agent_speeds_up_at_its_acceleration_to_its_top_speed_and_stops_at_the_goal()
    {
        using var t = new HeadlessEngine();
        NavMeshAgent agent = null!;
        t.Load(s =>
        {
            AddSurface(s, NavMeshTests.Grid(2, 400f));
            agent = AddAgent(s, new Vector3(0f, 0f, 0f));
        });
        Assert.True(agent.SetDestination(new Vector3(300f, 0f, 0f)), "a goal on the road can be reached");
        t.Step(50); // 1 s
        Assert.True(MathF.Abs(agent.CurrentSpeed - 5f) < 0.3f, $"after 1 s at 5 m/s² the speed is {agent.CurrentSpeed}");
        // At 5 m/s² the top speed of 10 m/s is reached after 2 s; this brings the run to 3 s,
        // where the speed must neither lag nor exceed it.
        t.Step(100);
        Assert.True(MathF.Abs(agent.CurrentSpeed - 10f) < 1e-3f, $"the top speed holds: {agent.CurrentSpeed}");
        // The 300 m take a little over 30 s at 10 m/s, some 1600 frames, so the limit of 3000 ends
        // the run only if the agent fails to arrive.
        t.StepUntil(() => agent.CurrentSpeed == 0f && agent.RemainingDistance < 0.01f, maxFrames: 3000);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(300f, 0f, 0f)) < 0.05f, $"stopped at {agent.Transform.Position}");
    }

    [Fact]
    public void Braking_for_the_goal_never_overshoots_it()
    {
        using var t = new HeadlessEngine();
        NavMeshAgent agent = null!;
        t.Load(s =>
        {
            AddSurface(s, NavMeshTests.Grid(2, 400f));
            agent = AddAgent(s, Vector3.Zero, speed: 20f, acceleration: 4f);
        });
        // Reaching 20 m/s at 4 m/s² takes 20² / (2 × 4) = 50 m, and stopping as hard takes another
        // 50, so a goal 100 m away leaves no stretch at steady speed.
        agent.SetDestination(new Vector3(100f, 0f, 0f));
        float furthest = 0f;
        for (int i = 0; i < 2000; i++)
        {
            t.Step();
            // The furthest point is taken after each frame, because an agent that ran past the
            // goal and came back would look right at the end.
            furthest = MathF.Max(furthest, agent.Transform.Position.X);
        }
        Assert.True(furthest <= 100.001f, $"went to x = {furthest}");
        Assert.True(agent.Transform.Position.X > 99.9f, $"ended at {agent.Transform.Position}");
    }

    [Fact]
    public void An_agent_slows_for_a_right_angle_corner_and_stays_on_the_mesh_all_the_way()
    {
        using var t = new HeadlessEngine();
        NavMeshAgent agent = null!;
        NavMesh mesh = NavMeshTests.Grid(2, 200f);
        t.Load(s =>
        {
            AddSurface(s, mesh);
            agent = AddAgent(s, Vector3.Zero, speed: 20f, acceleration: 6f);
            agent.CornerSpeed = 0.3f;
        });
        // The way runs along z = 0 to the crossing at (200, 0) and turns there up the road x =
        // 200.
        agent.SetDestination(new Vector3(200f, 0f, 150f));
        float speedAtCorner = float.NaN;
        for (int i = 0; i < 3000 && agent.RemainingDistance > 0.01f; i++)
        {
            t.Step();
            Assert.True(mesh.IsOnMesh(agent.Transform.Position), $"off the mesh at {agent.Transform.Position}");
            // Corner 0 is the start, 1 the crossing and 2 the goal, so the first frame heading for
            // corner 2 is the one just after the turn. NaN marks that this has not happened yet.
            if (float.IsNaN(speedAtCorner) && agent.CurrentCorner >= 2) speedAtCorner = agent.CurrentSpeed;
        }
        // The limit is 30% of the top speed, 6 m/s, with 0.3 of slack. If the corner was never
        // passed the value is still NaN, and a comparison with NaN is false, so the test fails
        // then as well.
        Assert.True(speedAtCorner <= 20f * 0.3f + 0.3f, $"took the corner at {speedAtCorner} m/s");
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(200f, 0f, 150f)) < 0.05f, $"ended at {agent.Transform.Position}");
    }

    [Fact]
    public void An_agent_far_from_the_mesh_is_not_on_it_and_does_not_move()
    {
        using var t = new HeadlessEngine();
        NavMeshAgent agent = null!;
        t.Load(s =>
        {
            AddSurface(s, NavMeshTests.Grid(2, 400f));
            // The middle of a 400 m block: 200 m from the nearest centre lines, less the 5 m half
            // width of the road.
            agent = AddAgent(s, new Vector3(200f, 0f, 200f));
        });
        Assert.False(agent.IsOnNavMesh, "195 m from the nearest road");
        Assert.False(agent.SetDestination(new Vector3(100f, 0f, 0f)), "no way from off the mesh");
        t.Step(100);
        Assert.Equal(new Vector3(200f, 0f, 200f), agent.Transform.Position);
    }

    [Fact]
    public void A_scene_without_a_surface_has_no_mesh_to_stand_on()
    {
        using var t = new HeadlessEngine();
        NavMeshAgent agent = null!;
        t.Load(s => agent = AddAgent(s, Vector3.Zero));
        Assert.False(agent.IsOnNavMesh);
    }

    [Fact]
    public void Moving_the_object_by_hand_places_the_agent_again()
    {
        using var t = new HeadlessEngine();
        NavMeshAgent agent = null!;
        t.Load(s =>
        {
            AddSurface(s, NavMeshTests.Grid(2, 400f));
            agent = AddAgent(s, new Vector3(0f, 0f, 1f));
        });
        agent.SetDestination(new Vector3(300f, 0f, 0f));
        t.Step(100);
        // No frame is stepped between here and the checks, so the agent must notice the move when
        // it is next asked.
        agent.Transform.Position = new Vector3(200f, 0f, 200f);
        Assert.False(agent.IsOnNavMesh, "moved off the mesh");
        Assert.False(agent.HasPath, "the old way is dropped");
        // One metre from the centre line of the road x = 400 and so within its half width: the
        // agent is on the mesh again and its position is kept, not pulled to the centre.
        agent.Transform.Position = new Vector3(401f, 0f, 100f);
        Assert.True(agent.IsOnNavMesh, "moved next to a road");
        Assert.Equal(new Vector3(400f + 1f, 0f, 100f), agent.Transform.Position);
    }

    [Fact]
    public void Agents_started_on_one_spot_queue_instead_of_driving_through_each_other()
    {
        using var t = new HeadlessEngine();
        var agents = new NavMeshAgent[4];
        t.Load(s =>
        {
            AddSurface(s, NavMeshTests.Grid(2, 400f));
            for (int i = 0; i < agents.Length; i++)
            {
                agents[i] = AddAgent(s, Vector3.Zero, name: $"agent{i}");
                agents[i].Radius = 1.5f;
            }
        });
        foreach (var a in agents) a.SetDestination(new Vector3(400f, 0f, 300f));
        // Six seconds: a free agent covers 10 m while speeding up and 40 m more at 10 m/s, so the
        // 30 m asked of the leader below leaves room for some delay.
        t.Step(300);
        for (int i = 0; i < agents.Length; i++)
            for (int j = i + 1; j < agents.Length; j++)
            {
                float d = Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position);
                // Two radii of 1.5 m add up to 3 m; the limit of 2.5 m allows a slight overlap.
                Assert.True(d > 2.5f, $"agents {i} and {j} are {d} m apart");
            }
        Assert.True(agents.Max(a => a.Transform.Position.X) > 30f, "the leader got going: " + string.Join(" ", agents.Select(a => a.Transform.Position + "/" + a.CurrentSpeed)));
    }

    [Fact]
    public void Two_agents_each_in_the_others_way_at_a_crossing_do_not_wait_for_each_other_for_ever()
    {
        using var t = new HeadlessEngine();
        NavMeshAgent a = null!, b = null!;
        t.Load(s =>
        {
            AddSurface(s, NavMeshTests.Grid(3, 100f));
            a = AddAgent(s, new Vector3(99f, 0f, 100f), name: "a");
            b = AddAgent(s, new Vector3(101f, 0f, 100f), name: "b");
            // The agents stand 2 m apart while their radii add up to 4 m, so each is in the
            // other's way from the first frame.
            a.Radius = b.Radius = 2f;
        });
        // Each one's way runs through the other.
        a.SetDestination(new Vector3(200f, 0f, 100f));
        b.SetDestination(new Vector3(0f, 0f, 100f));
        // Twenty seconds for about 101 m, which a free agent drives in roughly 12, leaving time
        // for one to let the other pass.
        t.Step(1000);
        Assert.True(a.Transform.Position.X > 199f, $"a got through: {a.Transform.Position}");
        Assert.True(b.Transform.Position.X < 1f, $"b got through: {b.Transform.Position}");
    }

    [Fact]
    public void Following_a_moving_goal_replans_only_when_the_goal_leaves_its_edge_or_the_plan_is_old()
    {
        using var t = new HeadlessEngine();
        NavMeshAgent agent = null!;
        t.Load(s =>
        {
            AddSurface(s, NavMeshTests.Grid(3, 100f));
            agent = AddAgent(s, new Vector3(0f, 0f, 0f));
            agent.RepathInterval = 10f;
        });
        // All twenty goals, x from 120 to 139 at z = 200, lie on the one road between (100, 200)
        // and (200, 200), so one search serves them all. No frame is stepped, so the age of the
        // plan plays no part.
        for (int i = 0; i < 20; i++) agent.SetDestination(new Vector3(120f + i, 0f, 200f));
        Assert.Equal(1, agent.SearchCount);
        // This goal is on another road, between (200, 100) and (200, 200), which forces a second
        // search.
        agent.SetDestination(new Vector3(200f, 0f, 150f));
        Assert.Equal(2, agent.SearchCount);
        Assert.True(MathF.Abs(agent.Path.Length - Vector3.Distance(new Vector3(200f, 0f, 150f), agent.Path.Corners[^2]) - DistanceToLastNode(agent.Path)) < 1e-3f,
            "the length follows the moved goal");
    }

    /// <summary>
    /// Adds up all legs but the last, the one from the last crossing to the goal. With four corners
    /// it sums 0–1 and 1–2; the caller adds the final leg itself.
    /// </summary>
    private static float DistanceToLastNode(NavMeshPath path)
    {
        float d = 0f;
        for (int i = 0; i + 2 < path.Corners.Count; i++) d += Vector3.Distance(path.Corners[i], path.Corners[i + 1]);
        return d;
    }
}
