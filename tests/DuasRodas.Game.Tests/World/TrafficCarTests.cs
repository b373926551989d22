/*
 * Drives CarroTrafego cars over a small street grid and checks lane keeping, turning, stopping for
 * obstacles and getting out of a stand-off. Each test puts a NavMeshSurface holding a Grid into
 * the scene, adds cars through Car, and steps the engine while reading Destino, Velocidade or the
 * position. RightOfCentre turns a position into a signed lane offset, which the long drive checks
 * on every frame spent away from a crossing.
 */
using System.Numerics;
using DuasRodas.Game.world;
using DuasRodas.Platform.Navigation;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.World;

public class TrafficCarTests
{
    /// <summary>A grid of n × n crossings 100 m apart with 10 m wide streets.</summary>
    private static NavMesh Grid(int n)
    {
        var mesh = new NavMesh();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                mesh.AddNode(new Vector3(x * 100f, 0f, z * 100f));
        // Edges rely on the order in which the nodes were added, index z * n + x: with n = 4, x =
        // 1 and z = 2 give 9, the crossing at (100, 0, 200). Each crossing links only to its next
        // neighbour in X and in Z, so no street is added twice. The 5 is half the street's width.
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                if (x + 1 < n) mesh.AddEdge(z * n + x, z * n + x + 1, 5f);
                if (z + 1 < n) mesh.AddEdge(z * n + x, (z + 1) * n + x, 5f);
            }
        return mesh;
    }

    private static CarroTrafego Car(Scene s, Vector3 at, Vector3 heading, string name = "Carro")
    {
        var go = s.CreateObject(name);
        go.Transform.Position = at;
        go.Transform.Rotation = Transform.LookRotation(heading);
        // Kinematic and without gravity, so physics forces do not move the car. Its box spans 0.15
        // m to 1.45 m above the road and 2.1 m ahead of and behind its centre.
        go.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        go.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.8f, 0f), Size = new Vector3(1.8f, 1.3f, 4.2f) });
        return go.AddComponent(new CarroTrafego { velocidade = 10f, faixa = 2.5f, raioCurva = 5f });
    }

    /// <summary>How far right of the nearest street's centre line the car is, seen along its heading.</summary>
    private static float RightOfCentre(NavMesh mesh, CarroTrafego car)
    {
        var p = car.Transform.Position;
        // The unlimited radius finds the nearest street however far the car has strayed.
        mesh.SamplePosition(p, float.PositiveInfinity, out var hit);
        var e = mesh.GetEdge(hit.Edge);
        var a = mesh.GetNode(e.A);
        var b = mesh.GetNode(e.B);
        var along = Vector3.Normalize(b - a);
        var centre = a + along * Vector3.Dot(p - a, along);
        // A car heading +X gets (0, 0, -1), so z = -2.5 counts as 2.5 m to the right. The sign
        // follows the car's heading and not the order of the edge's two ends.
        var right = new Vector3(car.Transform.Forward.Z, 0f, -car.Transform.Forward.X);
        return Vector3.Dot(p - centre, right);
    }

    [Fact]
    public void A_car_keeps_to_the_right_hand_lane_and_turns_at_crossings_without_turning_back()
    {
        using var t = new WorldTestEngine();
        var mesh = Grid(4);
        CarroTrafego car = null!;
        t.Load(s =>
        {
            s.CreateObject("Ruas").AddComponent(new NavMeshSurface { Mesh = mesh });
            // The car starts on the centre line, 50 m from a crossing, so the first frame is
            // checked too and must already have it in its lane.
            car = Car(s, new Vector3(150f, 0f, 0f), Vector3.UnitX);
        });
        var visited = new List<int>();
        for (int frame = 0; frame < 6000; frame++)
        {
            t.Step();
            // Only changes of destination are recorded, so entries two apart are the crossings
            // before and after the one between them.
            if (visited.Count == 0 || visited[^1] != car.Destino) visited.Add(car.Destino);
            // Away from crossings, where it turns, the car is in its lane.
            var p = car.Transform.Position;
            // Distances to the nearest multiple of 100 on each axis. At (130, 0, -2.5) they are 30
            // and 2.5, so the lane is checked; at (95, 0, -2.5) they are 5 and 2.5, so it is not.
            float toCrossX = MathF.Abs(p.X - MathF.Round(p.X / 100f) * 100f), toCrossZ = MathF.Abs(p.Z - MathF.Round(p.Z / 100f) * 100f);
            if (toCrossX > 10f || toCrossZ > 10f)
            {
                float side = RightOfCentre(mesh, car);
                Assert.True(MathF.Abs(side - 2.5f) < 0.3f, $"frame {frame}: {side} m right of the centre line at {p}");
            }
        }
        Assert.True(visited.Count > 10, $"it drove through {visited.Count} crossings");
        for (int i = 2; i < visited.Count; i++)
        {
            // A crossing of the grid has at least two streets, so the car never goes back where it came from.
            Assert.NotEqual(visited[i - 2], visited[i]);
        }
    }

    [Fact]
    public void A_car_stops_for_what_stands_in_its_lane_and_drives_on_when_it_goes()
    {
        using var t = new WorldTestEngine();
        CarroTrafego car = null!;
        GameObject bike = null!;
        t.Load(s =>
        {
            s.CreateObject("Ruas").AddComponent(new NavMeshSurface { Mesh = Grid(2) });
            car = Car(s, new Vector3(10f, 0f, 0f), Vector3.UnitX);
            // For a car heading +X the right-hand lane is at z = -2.5, so the bike stands in its
            // path, 50 m ahead.
            bike = WorldFixtures.Body(s, "Moto", "Motos", new Vector3(60f, 0.6f, -2.5f));
        });
        t.Run(10f);
        Assert.True(car.Velocidade < 0.05f, $"stopped: {car.Velocidade} m/s");
        float gap = bike.Transform.Position.X - car.Transform.Position.X;
        // 2.1 m is half the car's length and 0.4 m half the bike's extent along X, so a larger gap
        // means the boxes do not touch.
        Assert.True(gap > 2.1f + 0.4f && gap < 12f, $"stopped {gap} m short of the bike's centre");
        bike.Transform.Position = new Vector3(60f, 0.6f, 30f);
        t.Run(3f);
        Assert.True(car.Velocidade > 3f, $"going again: {car.Velocidade} m/s");
    }

    [Fact]
    public void A_house_beside_a_turn_does_not_stop_the_car()
    {
        using var t = new WorldTestEngine();
        CarroTrafego car = null!;
        t.Load(s =>
        {
            s.CreateObject("Ruas").AddComponent(new NavMeshSurface { Mesh = Grid(2) });
            // Houses on every corner lot, up to the sidewalk.
            foreach (var c in new[] { new Vector3(-20f, 5f, -20f), new Vector3(120f, 5f, -20f), new Vector3(-20f, 5f, 120f), new Vector3(120f, 5f, 120f), new Vector3(50f, 5f, 50f) })
            {
                var house = s.CreateObject("Casa");
                house.Transform.Position = c;
                // The middle house spans 8 to 92 m and the one at -20 spans -32 to -8, so the
                // walls stand 3 m back from the street's edge, which is 5 m from the centre line.
                house.AddComponent(new BoxCollider { Size = c == new Vector3(50f, 5f, 50f) ? new Vector3(84f, 10f, 84f) : new Vector3(24f, 10f, 24f) });
            }
            car = Car(s, new Vector3(50f, 0f, 0f), Vector3.UnitX);
        });
        float slowest = float.PositiveInfinity;
        // The first three seconds are left out of the minimum, so it covers only driving already
        // under way.
        t.Run(3f);
        for (int i = 0; i < 1500; i++)
        {
            t.Step();
            slowest = MathF.Min(slowest, car.Velocidade);
        }
        Assert.True(slowest > 5f, $"slowed to {slowest} m/s for a house");
    }

    [Fact]
    public void Two_cars_that_see_each_other_do_not_wait_for_ever()
    {
        using var t = new WorldTestEngine();
        CarroTrafego a = null!, b = null!;
        t.Load(s =>
        {
            s.CreateObject("Ruas").AddComponent(new NavMeshSurface { Mesh = Grid(2) });
            // Head to head in one lane: each one's look-ahead finds the other.
            a = Car(s, new Vector3(40f, 0f, 0f), Vector3.UnitX, "A");
            b = Car(s, new Vector3(55f, 0f, -5f), -Vector3.UnitX, "B");
            // B heads -X, so its right is +Z; the negative offset puts it at z = -2.5, the lane A
            // uses.
            b.faixa = -2.5f;
        });
        var startA = a.Transform.Position;
        t.Run(15f);
        // 20 m is more than the 15 m between the cars at the start, so merely edging up to B is
        // not enough.
        Assert.True(Vector3.Distance(startA, a.Transform.Position) > 20f, $"A moved on: {a.Transform.Position}");
    }
}
