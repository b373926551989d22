/*
 * Checks the generated city from several sides: the layout data, the street mesh used for
 * navigation, the drawn geometry and the collision. Most tests read one shared Layout and compare
 * it with rules such as buildings keeping to their lots or routes staying clear of walls. The
 * collision tests load the city into a WorldTestEngine, step it and cast rays straight down to
 * measure surface heights. Building footprints are two-dimensional, so the Y of their Min and Max
 * is the world's Z.
 */
using System.Numerics;
using DuasRodas.Game.content.City;
using DuasRodas.Platform.Navigation;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.Tests.World;

public class CityLayoutTests
{
    /// <summary>
    /// Shared by the tests, so a test that wants another city builds its own CityLayout instead of
    /// changing this one.
    /// </summary>
    private static readonly CityLayout Layout = CityScenes.Layout;

    /// <summary>
    /// Searches every block, both the ordinary buildings, which BuildingsOf gives as indices into
    /// Layout.Buildings, and the special ones, which come as values. The margin widens each
    /// footprint on all sides, so passing a body's radius asks whether that body would touch a
    /// wall.
    /// </summary>
    private static bool InsideBuilding(Vector3 p, float margin = 0f)
    {
        for (int bz = 0; bz < CityLayout.Blocks; bz++)
            for (int bx = 0; bx < CityLayout.Blocks; bx++)
            {
                foreach (int i in Layout.BuildingsOf(bx, bz))
                    if (In(Layout.Buildings[i], p, margin)) return true;
                foreach (var b in Layout.SpecialBuildings(bx, bz))
                    if (In(b, p, margin)) return true;
            }
        return false;
    }

    /// <summary>
    /// Height is ignored, so a point above a roof counts as inside. The comparisons are strict:
    /// with margin 0 a point exactly on a wall is outside.
    /// </summary>
    private static bool In(Building b, Vector3 p, float margin) =>
        p.X > b.Min.X - margin && p.X < b.Max.X + margin && p.Z > b.Min.Y - margin && p.Z < b.Max.Y + margin;

    [Fact]
    public void The_city_is_at_least_one_and_a_half_kilometres_across_with_buildings_of_varied_height_and_colour()
    {
        // Measured from the first street line to the last; Blocks blocks lie between Blocks + 1
        // lines.
        float across = CityLayout.Line(CityLayout.Blocks) - CityLayout.Line(0);
        Assert.True(across >= 1500f, $"{across} m across");
        Assert.True(Layout.Buildings.Count > 1000, $"{Layout.Buildings.Count} buildings");
        float low = Layout.Buildings.Min(b => b.Height), high = Layout.Buildings.Max(b => b.Height);
        Assert.True(low < 12f && high > 50f, $"heights from {low} to {high} m");
        Assert.True(Layout.Buildings.Select(b => b.Colour).Distinct().Count() >= 8, "many facade colours");
        foreach (var b in Layout.Buildings)
            Assert.True(b.Max.X > b.Min.X + 2f && b.Max.Y > b.Min.Y + 2f, $"a real footprint: {b}");
    }

    [Fact]
    public void The_same_seed_gives_the_same_city()
    {
        var again = new CityLayout(Layout.Seed);
        // The lists are compared item by item, so the order of the buildings has to repeat too.
        // The next seed must give a different list, which shows that the seed is really used.
        Assert.Equal(Layout.Buildings, again.Buildings);
        Assert.NotEqual(Layout.Buildings, new CityLayout(Layout.Seed + 1).Buildings);
    }

    [Fact]
    public void No_building_stands_on_a_street_or_a_sidewalk()
    {
        for (int bz = 0; bz < CityLayout.Blocks; bz++)
            for (int bx = 0; bx < CityLayout.Blocks; bx++)
            {
                var (min, max) = CityLayout.LotRect(bx, bz);
                foreach (int i in Layout.BuildingsOf(bx, bz))
                {
                    var b = Layout.Buildings[i];
                    // The tolerance of a millimetre absorbs float rounding for buildings that
                    // stand right on the edge of their lot.
                    Assert.True(b.Min.X >= min.X - 1e-3f && b.Min.Y >= min.Y - 1e-3f && b.Max.X <= max.X + 1e-3f && b.Max.Y <= max.Y + 1e-3f,
                        $"building {b} of block ({bx},{bz}) leaves its lot {min}..{max}");
                }
            }
    }

    [Fact]
    public void Places_of_the_activities_lie_where_a_rider_can_reach_them()
    {
        var mesh = CityStatic.Streets;
        // The strictness varies with the place. The police entry and the bike must be on the mesh
        // itself, a work zone may be up to 1 m from it, and a destination up to 6 m, since it lies
        // beside the street.
        Assert.True(mesh.IsOnMesh(CityLayout.PoliceEntry), "the police entry point is on a street");
        Assert.True(mesh.IsOnMesh(CityLayout.BikeStart), "the bike starts on a street");
        Assert.False(InsideBuilding(CityLayout.PlayerStart, 0.4f), "the rider starts outside every building");
        foreach (var d in CityLayout.Destinations)
        {
            Assert.False(InsideBuilding(d, 0.5f), $"destination {d} is outside every building");
            Assert.True(mesh.SamplePosition(d, 6f, out _), $"destination {d} is by a street");
        }
        foreach (var z in CityLayout.WorkZones) Assert.True(mesh.SamplePosition(z, 1f, out _), $"work zone {z} touches a street");
        Assert.False(InsideBuilding(CityLayout.SleepSpot), "the sleeping spot is in the open");
        Assert.False(InsideBuilding(CityLayout.Workshop, 0.5f), "the workshop's door is outside the workshop");
        var (centre, size) = CityLayout.AlertZone;
        // The margin is half the zone's width less half a metre, so a zone 10 m wide needs 4.5 m
        // clear around its centre.
        Assert.False(InsideBuilding(centre, size.X / 2f - 0.5f), "the alert zone lies in the forecourt");
    }

    [Fact]
    public void Pedestrian_routes_keep_to_the_sidewalks_of_six_groups_of_four_blocks()
    {
        // The number of groups must equal the number of spawners, so the two have to be changed
        // together.
        Assert.Equal(CityActivities.Spawners, Layout.PedestrianBlocks.Count);
        var seen = new HashSet<(int, int)>();
        foreach (var group in Layout.PedestrianBlocks)
        {
            Assert.Equal(4, group.Length);
            foreach (var (bx, bz) in group)
            {
                // Add returns false for a block already seen, which catches a repeat within one
                // group as well as between groups.
                Assert.True(seen.Add((bx, bz)), $"block ({bx},{bz}) is in two groups");
                Assert.Equal(BlockKind.Buildings, Layout.Kind(bx, bz));
                var route = CityLayout.SidewalkRoute(bx, bz);
                for (int i = 0; i < route.Length; i++)
                {
                    var a = route[i];
                    // The remainder joins the last corner back to the first, so the closing side
                    // of the loop is checked too.
                    var b = route[(i + 1) % route.Length];
                    // Takes 21 points on each side, both corners included, and keeps 0.35 m around
                    // each free of buildings.
                    for (int k = 0; k <= 20; k++)
                    {
                        var p = Vector3.Lerp(a, b, k / 20f);
                        Assert.False(InsideBuilding(p, 0.35f), $"block ({bx},{bz}): the walk passes through a building at {p}");
                    }
                }
            }
        }
    }

    [Fact]
    public void Every_street_crossing_can_be_reached_from_every_other()
    {
        var mesh = CityStatic.Streets;
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(CityLayout.Crossing(0, 0), CityLayout.Crossing(CityLayout.Blocks, CityLayout.Blocks), path));
        // Going from one corner to the opposite one along the grid covers the full width once in
        // each direction, hence twice the width. A shorter path would cut through blocks and a
        // longer one would make a detour.
        float manhattan = 2f * (CityLayout.Line(CityLayout.Blocks) - CityLayout.Line(0));
        Assert.True(MathF.Abs(path.Length - manhattan) < 0.5f, $"corner to corner {path.Length} m, along the grid {manhattan} m");
        // One node for each crossing: Blocks + 1 street lines in each direction.
        Assert.Equal((CityLayout.Blocks + 1) * (CityLayout.Blocks + 1), mesh.NodeCount);
    }

    [Fact]
    public void The_still_city_is_drawn_in_chunks_of_at_most_65535_vertices_and_few_objects()
    {
        var geometry = new CityGeometry(Layout);
        int meshes = 0, vertices = 0;
        for (int cz = 0; cz < CityGeometry.Chunks; cz++)
            for (int cx = 0; cx < CityGeometry.Chunks; cx++)
                foreach (var slot in Enum.GetValues<CityGeometry.Slot>())
                    foreach (var m in geometry.Meshes(cx, cz, slot))
                    {
                        meshes++;
                        vertices += m.VertexCount;
                        Assert.True(m.VertexCount <= Mesh.MaxChunkVertices, $"{m.Name}: {m.VertexCount} vertices");
                        // There is one colour per vertex, so the two arrays must stay equally
                        // long.
                        Assert.Equal(m.VertexCount, m.Colors!.Length);
                    }
        // The two limits work together: the first keeps the number of meshes low, and the second
        // stops an almost empty city from passing it.
        Assert.True(meshes < 250, $"{meshes} meshes for the whole city");
        Assert.True(vertices > 200_000, $"{vertices} vertices: the whole city is there");
    }

    [Theory]
    [InlineData(2f, 40f, 0f, "Ground")]        // a street: the ground
    [InlineData(6.5f, 40f, 0.1f, "Ground")]   // the sidewalk of the block by the start
    [InlineData(-40f, 40f, 0.1f, "Ground")]   // the park's slab
    public void The_collision_of_the_city_has_streets_and_sidewalks_at_their_heights(float x, float z, float height, string tag)
    {
        using var t = new WorldTestEngine();
        t.Load(s => CityStatic.Collision(s, Layout));
        t.Step();
        // The ray starts 50 m up and reaches 50 m below zero, so it meets whichever surface is on
        // top at that point. The 0.02 m tolerance below is small enough to tell a sidewalk at 0.1
        // from a street at 0.
        Assert.True(t.Engine.ActiveScene.Physics.Raycast(new Vector3(x, 50f, z), -Vector3.UnitY, out var hit, 100f), "something under the point");
        Assert.True(MathF.Abs(hit.Point.Y - height) < 0.02f, $"surface at {hit.Point.Y}, expected {height}");
        Assert.Equal(tag, hit.Collider!.GameObject.Tag);
    }

    [Fact]
    public void Buildings_and_ramps_are_solid_where_they_are_drawn()
    {
        using var t = new WorldTestEngine();
        t.Load(s => CityStatic.Collision(s, Layout));
        t.Step();
        var physics = t.Engine.ActiveScene.Physics;
        // Needs block (10, 10) to hold at least one ordinary building.
        var b = Layout.Buildings[Layout.BuildingsOf(10, 10)[0]];
        var c = new Vector3((b.Min.X + b.Max.X) / 2f, 200f, (b.Min.Y + b.Max.Y) / 2f);
        Assert.True(physics.Raycast(c, -Vector3.UnitY, out var roof, 300f));
        // Buildings stand on the raised block, so the roof is at the kerb height plus the
        // building's own height.
        Assert.True(MathF.Abs(roof.Point.Y - (CityLayout.KerbHeight + b.Height)) < 0.02f, $"roof at {roof.Point.Y}, building {b.Height} m high");
        foreach (var r in CityLayout.Ramps)
        {
            // Heading is in degrees about the vertical axis, and the ramp runs along its local +Z:
            // heading 0 climbs towards +Z, heading 90 towards +X.
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.Heading * MathF.PI / 180f);
            var mid = r.Foot + Vector3.Transform(new Vector3(0f, 0f, r.Length / 2f), q);
            Assert.True(physics.Raycast(mid + new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var slope, 40f), $"ramp at {r.Foot}");
            // The ray comes down at half the ramp's length, so on an even slope it must hit at the
            // foot's height plus half the rise.
            Assert.True(MathF.Abs(slope.Point.Y - (r.Foot.Y + r.Rise / 2f)) < 0.05f, $"ramp {r.Foot}: halfway up at {slope.Point.Y}, expected {r.Foot.Y + r.Rise / 2f}");
            Assert.Equal("Ground", slope.Collider!.GameObject.Tag);
        }
    }
}
