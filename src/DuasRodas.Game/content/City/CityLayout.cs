using System.Numerics;
using DuasRodas.Platform.Navigation;

namespace DuasRodas.Game.content.City;

/// <summary>What stands on a city block.</summary>
public enum BlockKind
{
    Buildings,
    Park,
    Plaza,
    PoliceStation,
    Workshop,
}

/// <summary>One building: its footprint (x, z of two corners), height, facade colour and roof style.</summary>
public readonly record struct Building(Vector2 Min, Vector2 Max, float Height, int Colour, int Roof);

/// <summary>
/// The plan of the single-player city, as plain numbers: a square grid of streets with sidewalks, what each block
/// holds, and where the activities are. The scene builder, the navigation mesh and the tests all read this one plan.
/// </summary>
/// <remarks>
/// Street line i runs at <c>Line(i)</c> along both axes; block (i, j) lies between lines i and i + 1 in x and
/// j and j + 1 in z. The crossing of lines 10 and 10 is the world origin, where the ride starts.
/// </remarks>
public sealed class CityLayout
{
    public const int Blocks = 20;
    public const float RoadWidth = 10f;
    public const float SidewalkWidth = 3f;
    public const float BlockSize = 72f;
    public const float Pitch = RoadWidth + BlockSize;
    public const float KerbHeight = 0.1f;

    /// <summary>Half the width of the city, from the centre line of the outer streets.</summary>
    public const float Half = Blocks * Pitch / 2f;

    /// <summary>The street line through the origin.</summary>
    public const int CentreLine = Blocks / 2;

    /// <summary>Right-hand traffic: a lane's centre lies this far right of the street's centre line.</summary>
    public const float LaneOffset = RoadWidth / 4f;

    private readonly BlockKind[,] _kinds = new BlockKind[Blocks, Blocks];
    private readonly List<Building> _buildings = [];
    private readonly List<int>[,] _buildingsOfBlock = new List<int>[Blocks, Blocks];

    public CityLayout(int seed = 20240501)
    {
        Seed = seed;
        _kinds[9, 10] = BlockKind.Park;
        _kinds[10, 9] = BlockKind.Plaza;
        _kinds[12, 10] = BlockKind.PoliceStation;
        _kinds[11, 10] = BlockKind.Workshop;
        var rng = new Random(seed);
        for (int bz = 0; bz < Blocks; bz++)
            for (int bx = 0; bx < Blocks; bx++)
            {
                _buildingsOfBlock[bx, bz] = [];
                if (_kinds[bx, bz] == BlockKind.Buildings) Subdivide(bx, bz, rng);
            }
        PedestrianBlocks = ChoosePedestrianBlocks();
    }

    public int Seed { get; }

    public IReadOnlyList<Building> Buildings => _buildings;

    public static float Line(int i) => -Half + i * Pitch;

    public BlockKind Kind(int bx, int bz) => _kinds[bx, bz];

    public IReadOnlyList<int> BuildingsOf(int bx, int bz) => _buildingsOfBlock[bx, bz];

    /// <summary>The block's slab, sidewalks included: from the kerb on one side to the kerb on the other.</summary>
    public static (Vector2 Min, Vector2 Max) BlockRect(int bx, int bz) =>
        (new Vector2(Line(bx) + RoadWidth / 2f, Line(bz) + RoadWidth / 2f), new Vector2(Line(bx + 1) - RoadWidth / 2f, Line(bz + 1) - RoadWidth / 2f));

    /// <summary>Inside the sidewalks: where buildings may stand.</summary>
    public static (Vector2 Min, Vector2 Max) LotRect(int bx, int bz)
    {
        var (min, max) = BlockRect(bx, bz);
        return (min + new Vector2(SidewalkWidth), max - new Vector2(SidewalkWidth));
    }

    /// <summary>The middle of the block, on its surface.</summary>
    public static Vector3 BlockCentre(int bx, int bz) => new((Line(bx) + Line(bx + 1)) / 2f, KerbHeight, (Line(bz) + Line(bz + 1)) / 2f);

    // ---- places of the activities ----

    /// <summary>Where the rider starts: on the sidewalk by the first street north of the origin.</summary>
    public static Vector3 PlayerStart => new(RoadWidth / 2f + 1.5f, KerbHeight, 24f);

    /// <summary>Which way the rider faces at the start: towards the bike, west.</summary>
    public const float PlayerHeading = -90f;

    /// <summary>Where the bike waits: by the kerb next to the rider, facing north.</summary>
    public static Vector3 BikeStart => new(RoadWidth / 2f - 1.2f, 0f, 22f);

    /// <summary>
    /// Where the police units come out: on the street in front of the station, a block up it, so a player on the
    /// forecourt sees them waiting down the street and coming, instead of finding one parked beside the forecourt.
    /// </summary>
    public static Vector3 PoliceEntry => new(Line(12) + LaneOffset, 0f, 41f + Pitch);

    /// <summary>The alert zone: the station's forecourt (centre and size).</summary>
    public static (Vector3 Centre, Vector3 Size) AlertZone
    {
        get
        {
            var (min, _) = BlockRect(12, 10);
            return (new Vector3(min.X + 13f, 1.5f, 41f), new Vector3(20f, 3f, 30f));
        }
    }

    /// <summary>The workshop's door, where the customisation takes over.</summary>
    public static Vector3 Workshop
    {
        get
        {
            var (min, _) = BlockRect(11, 10);
            return new Vector3(min.X + 8f, KerbHeight, 41f);
        }
    }

    /// <summary>The sleeping spot: a shelter in the park.</summary>
    public static Vector3 SleepSpot
    {
        get
        {
            var c = BlockCentre(9, 10);
            return c + new Vector3(-18f, 0f, 18f);
        }
    }

    /// <summary>The park's information panel, at its corner by the start.</summary>
    public static Vector3 ParkInfo
    {
        get
        {
            var (_, max) = BlockRect(9, 10);
            return new Vector3(max.X - 4f, KerbHeight, 18f);
        }
    }

    /// <summary>The work zones: the kerb in front of three snack bars, half on the sidewalk and half on the street.</summary>
    public static IReadOnlyList<Vector3> WorkZones { get; } =
    [
        new(-RoadWidth / 2f, KerbHeight, -30f),
        new(Line(8) - RoadWidth / 2f, KerbHeight, Line(12) + 40f),
        new(Line(13) + RoadWidth / 2f, KerbHeight, Line(7) + 30f),
    ];

    /// <summary>Which side of its kerb each work zone's snack bar stands: −1 west, +1 east.</summary>
    public static IReadOnlyList<int> WorkZoneSide { get; } = [-1, -1, 1];

    /// <summary>Size of a work zone's trigger volume.</summary>
    public static Vector3 WorkZoneSize => new(8f, 3f, 14f);

    /// <summary>The delivery destinations, on sidewalks spread over the whole city.</summary>
    public static IReadOnlyList<Vector3> Destinations { get; } = MakeDestinations();

    private static Vector3[] MakeDestinations()
    {
        // Block corners in every part of the city, near and far, on the kerb side of the sidewalk.
        (int bx, int bz)[] blocks = [(11, 11), (7, 9), (13, 13), (5, 14), (15, 6), (3, 3), (17, 17), (2, 16), (16, 2), (10, 15), (14, 10), (6, 5)];
        var list = new Vector3[blocks.Length];
        for (int i = 0; i < blocks.Length; i++)
        {
            var (min, max) = BlockRect(blocks[i].bx, blocks[i].bz);
            // Middle of the block's south side, on the sidewalk.
            list[i] = new Vector3((min.X + max.X) / 2f, KerbHeight, min.Y + SidewalkWidth / 2f);
        }
        return list;
    }

    /// <summary>The ramps of the plaza: centre of the sloped face's foot, length, width, rise and heading (degrees about y).</summary>
    public static IReadOnlyList<(Vector3 Foot, float Length, float Width, float Rise, float Heading)> Ramps { get; } = MakeRamps();

    private static (Vector3, float, float, float, float)[] MakeRamps()
    {
        var (min, max) = BlockRect(10, 9);
        return
        [
            (new Vector3(min.X + 14f, KerbHeight, min.Y + 12f), 6f, 4f, 0.9f, 0f),
            (new Vector3(min.X + 36f, KerbHeight, min.Y + 10f), 9f, 5f, 1.8f, 0f),
            (new Vector3(max.X - 14f, KerbHeight, max.Y - 26f), 12f, 6f, 3.2f, 180f),
            (new Vector3(min.X + 20f, KerbHeight, max.Y - 18f), 7f, 4f, 1.2f, 90f),
        ];
    }

    /// <summary>The blocks whose sidewalks pedestrians walk round, grouped by spawner.</summary>
    public IReadOnlyList<(int Bx, int Bz)[]> PedestrianBlocks { get; }

    private (int, int)[][] ChoosePedestrianBlocks()
    {
        // Blocks of buildings around the start, nearest first, in six groups of four.
        var near = new List<(int, int, float)>();
        for (int bz = 6; bz < 14; bz++)
            for (int bx = 6; bx < 14; bx++)
            {
                if (_kinds[bx, bz] != BlockKind.Buildings) continue;
                var c = BlockCentre(bx, bz);
                near.Add((bx, bz, c.X * c.X + c.Z * c.Z));
            }
        near.Sort((a, b) => a.Item3.CompareTo(b.Item3));
        var groups = new (int, int)[6][];
        for (int g = 0; g < groups.Length; g++)
        {
            groups[g] = new (int, int)[4];
            for (int k = 0; k < 4; k++)
            {
                var (bx, bz, _) = near[k * groups.Length + g];
                groups[g][k] = (bx, bz);
            }
        }
        return groups;
    }

    /// <summary>The route round a block: its sidewalk's corners and the middles of its sides, anticlockwise from the south-west.</summary>
    public static Vector3[] SidewalkRoute(int bx, int bz)
    {
        var (min, max) = BlockRect(bx, bz);
        float inset = SidewalkWidth / 2f;
        float x0 = min.X + inset, x1 = max.X - inset, z0 = min.Y + inset, z1 = max.Y - inset;
        float xm = (x0 + x1) / 2f, zm = (z0 + z1) / 2f;
        float y = KerbHeight;
        return
        [
            new(x0, y, z0), new(xm, y, z0), new(x1, y, z0), new(x1, y, zm),
            new(x1, y, z1), new(xm, y, z1), new(x0, y, z1), new(x0, y, zm),
        ];
    }

    // ---- streets ----

    /// <summary>The crossing of street lines i (x) and j (z), on the road surface.</summary>
    public static Vector3 Crossing(int i, int j) => new(Line(i), 0f, Line(j));

    public static int NodeIndex(int i, int j) => j * (Blocks + 1) + i;

    /// <summary>The walkable graph of the streets: a node at every crossing, a ribbon the width of the road along every street.</summary>
    public static NavMesh BuildNavMesh()
    {
        var mesh = new NavMesh();
        for (int j = 0; j <= Blocks; j++)
            for (int i = 0; i <= Blocks; i++)
                mesh.AddNode(Crossing(i, j));
        for (int j = 0; j <= Blocks; j++)
            for (int i = 0; i <= Blocks; i++)
            {
                if (i < Blocks) mesh.AddEdge(NodeIndex(i, j), NodeIndex(i + 1, j), RoadWidth / 2f);
                if (j < Blocks) mesh.AddEdge(NodeIndex(i, j), NodeIndex(i, j + 1), RoadWidth / 2f);
            }
        return mesh;
    }

    // ---- buildings ----

    /// <summary>The station's and the workshop's buildings, which the layout does not list as plain buildings.</summary>
    public IEnumerable<Building> SpecialBuildings(int bx, int bz)
    {
        var (lmin, lmax) = LotRect(bx, bz);
        switch (Kind(bx, bz))
        {
            case BlockKind.PoliceStation:
                yield return new Building(new Vector2(lmin.X + 26f, lmin.Y + 6f), new Vector2(lmax.X, lmax.Y - 6f), 10.2f, 10, 2);
                break;
            case BlockKind.Workshop:
                yield return new Building(new Vector2(lmin.X + 14f, lmin.Y + 14f), new Vector2(lmax.X - 6f, lmax.Y - 14f), 7f, 7, 0);
                yield return new Building(new Vector2(lmin.X + 30f, lmax.Y - 10f), lmax, 16.6f, 3, 1);
                break;
        }
    }


    private void Subdivide(int bx, int bz, Random rng)
    {
        var (min, max) = LotRect(bx, bz);
        var centre = BlockCentre(bx, bz);
        float fromCentre = MathF.Sqrt(centre.X * centre.X + centre.Z * centre.Z) / Half;
        // Taller in the middle of town, lower towards the edge.
        float tall = 1f - System.Math.Clamp(fromCentre, 0f, 1f);
        int nx = rng.Next(2, 4), nz = rng.Next(2, 4);
        float w = (max.X - min.X) / nx, d = (max.Y - min.Y) / nz;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                // Some inner lots stay open as courtyards, so not every block is a solid cube.
                bool inner = x > 0 && x < nx - 1 && z > 0 && z < nz - 1;
                if (inner && rng.NextDouble() < 0.6) continue;
                float gap = 1f + (float)rng.NextDouble() * 2.5f;
                var lotMin = new Vector2(min.X + x * w, min.Y + z * d);
                var lotMax = lotMin + new Vector2(w, d);
                // Buildings keep to the sidewalk on the street sides and leave a gap elsewhere.
                var bMin = new Vector2(x == 0 ? lotMin.X : lotMin.X + gap / 2f, z == 0 ? lotMin.Y : lotMin.Y + gap / 2f);
                var bMax = new Vector2(x == nx - 1 ? lotMax.X : lotMax.X - gap / 2f, z == nz - 1 ? lotMax.Y : lotMax.Y - gap / 2f);
                float floors = 2f + (float)rng.NextDouble() * (3f + 22f * tall * tall) + (rng.NextDouble() < 0.08 * tall ? 12f : 0f);
                float height = MathF.Round(floors) * 3.2f + 0.6f;
                _buildingsOfBlock[bx, bz].Add(_buildings.Count);
                _buildings.Add(new Building(bMin, bMax, height, rng.Next(0, CityPalette.Facades.Length), rng.Next(0, 3)));
            }
    }
}
