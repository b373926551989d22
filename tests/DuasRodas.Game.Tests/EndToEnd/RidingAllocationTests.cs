using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.character;
using DuasRodas.Game.content.City;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>
/// Riding through the city allocates nothing per frame once warmed up: garbage made there is paid for with collector
/// pauses while the player rides.
/// </summary>
public class RidingAllocationTests
{
    [Fact]
    public void Riding_up_the_long_street_allocates_nothing_per_frame_after_the_warm_up()
    {
        string dir = Path.Combine(Path.GetTempPath(), "duasrodas-alloc-test-" + Guid.NewGuid().ToString("N"));
        CityScenes.Built map = null!;
        var scenes = new SceneList();
        scenes.Add("MENU GAMER", _ => { });
        scenes.Add(CityScenes.MapName, s => map = CityScenes.Build(s));
        // Wired as the program wires it, with no input device: the scripted one of the other tests makes a copy a frame.
        using (var host = GameHost.Start(new GameHostOptions { DataDirectory = dir, Scenes = scenes, Headless = true, WarmUpAfterLoad = false, LogToConsole = false, LogToFile = false }))
        {
            var engine = host.Engine;
            var scene = engine.LoadSceneNow(CityScenes.MapName);
            var bike = map.Bike.Transform;
            engine.Frame(0.02f);
            var start = bike.Position;
            scene.FindFirst<subirmotoca>()!.EntrarnoCarro();
            scene.FindAll<MobileButtonHandler>(includeInactive: true).First(b => b.Name == "ForwardArrowButton").OnPointerDown();

            // The warm-up rides the street at every speed, fills the pedestrians and grows the engine's lists to size;
            // 600 m on, the bike goes back to the start at speed (the street ends some 800 m from it).
            for (int i = 0; i < 2500; i++)
            {
                engine.Frame(0.02f);
                if (Vector3.Distance(start, bike.Position) > 600f) bike.Position = start;
            }
            bike.Position = start;

            // A frame in which an object was made or removed (a pedestrian comes or goes) is not the riding path's.
            var offenders = new List<string>();
            long total = 0;
            int objects = scene.CountObjects();
            for (int i = 0; i < 500; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                engine.Frame(0.02f);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                int now = scene.CountObjects();
                if (now == objects && bytes > 0)
                {
                    total += bytes;
                    if (offenders.Count < 10) offenders.Add($"frame {i}: {bytes} B");
                }
                objects = now;
            }
            Assert.True(Vector3.Distance(start, bike.Position) > 150f, $"the bike rode on: {bike.Position} from {start}");
            Assert.True(total == 0,
                $"riding allocated {total} bytes over 500 frames; find the source by measuring around the frame's steps: " + string.Join(", ", offenders));
            Assert.Equal(0, engine.Log.ExceptionCount);
        }
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
