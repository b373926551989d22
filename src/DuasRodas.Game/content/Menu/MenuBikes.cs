using System.Numerics;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.content.Menu;

/// <summary>
/// The bikes of the menu: the game's bike catalogue in bike-index order ("IdBike"), the menu's first-run lock flags,
/// and the show models, the bikes' own drawn parts without their physics.
/// </summary>
internal static class MenuBikes
{
    /// <summary>First-run lock flags by bike index (non-zero: locked until a video or a link unlocks it).</summary>
    private static readonly int[] Locks = [0, 0, 1, 0, 1, 1, 1, 1, 1, 1, 1, 1, 1];

    public static int Count => BikeCatalog.Count;

    public static List<string> Names => [.. BikeCatalog.All.Select(b => b.Name)];

    public static List<int> InitialLocks => [.. Enumerable.Range(0, Count).Select(i => i < Locks.Length ? Locks[i] : 1)];

    /// <summary>Makes the show model of bike <paramref name="index"/> under <paramref name="parent"/>, wheels on the parent's floor, front towards +Z.</summary>
    public static GameObject BuildModel(Scene scene, Transform parent, int index)
    {
        var spec = BikeCatalog.All[index];
        // The bike's own frame has its origin between the axles at rear-axle height.
        var root = Shapes.Empty(null, "moto" + index, new Vector3(0f, spec.RearRadius, 0f));
        float halfBase = spec.Wheelbase * 0.5f;
        var frontAxle = new Vector3(0f, spec.FrontRadius - spec.RearRadius, halfBase);
        var rearAxle = new Vector3(0f, 0f, -halfBase);

        // The workshop's paint is the paint of every bike the player rides, so the bikes on show wear it too.
        var paint = Shapes.Paint(Custom.BikePartsDecorator.StoredPaint(scene.Engine.Prefs) ?? spec.Paint);
        var trim = Shapes.Paint(spec.Trim);
        var seat = Shapes.Paint(spec.Seat);
        var chrome = Shapes.Paint(new Color(0.75f, 0.76f, 0.78f));
        var rubber = Shapes.Paint(new Color(0.05f, 0.05f, 0.05f));
        var lamp = Shapes.Paint(new Color(1f, 0.97f, 0.8f), glow: true);
        var tail = Shapes.Paint(new Color(0.9f, 0.05f, 0.05f), glow: true);

        var model = Shapes.Empty(root.Transform, "Modelo", Vector3.Zero);
        BikeModel.Body(model.Transform, spec, paint, trim, seat, chrome, lamp, tail);
        var headPos = new Vector3(0f, BikeModel.HeadHeight(spec), halfBase - 0.28f);
        var handles = Shapes.Empty(root.Transform, "Guidao", headPos, new Vector3(-24f, 0f, 0f));
        BikeModel.Handlebar(handles.Transform, spec, trim, chrome, lamp, rubber);
        var fork = Shapes.Empty(root.Transform, "Garfo", headPos, new Vector3(-24f, 0f, 0f));
        BikeModel.Fork(fork.Transform, spec, chrome, headPos, frontAxle);

        var rear = Shapes.Empty(root.Transform, "RodaTraseira", rearAxle);
        BikeModel.Wheel(rear.Transform, "RodaTraseiraMalha", spec.RearRadius, rubber, chrome, trim);
        Shapes.Rod(root.Transform, "BracoBalanca", trim, new Vector3(0.13f, 0.06f, -halfBase + 0.55f), rearAxle + new Vector3(0.13f, 0f, 0f), 0.06f);
        Shapes.Rod(root.Transform, "BracoBalanca2", trim, new Vector3(-0.13f, 0.06f, -halfBase + 0.55f), rearAxle + new Vector3(-0.13f, 0f, 0f), 0.06f);
        if (spec.ThirdWheelTrack > 0f)
        {
            var shift = new Vector3(spec.ThirdWheelTrack, 0f, 0f);
            BikeModel.Wheel(Shapes.Empty(root.Transform, "RodaDianteira", frontAxle - shift).Transform, "RodaDianteiraMalha", spec.FrontRadius, rubber, chrome, trim);
            BikeModel.Wheel(Shapes.Empty(root.Transform, "RodaDianteira2", frontAxle + shift).Transform, "RodaDianteiraMalha2", spec.FrontRadius, rubber, chrome, trim);
        }
        else
        {
            BikeModel.Wheel(Shapes.Empty(root.Transform, "RodaDianteira", frontAxle).Transform, "RodaDianteiraMalha", spec.FrontRadius, rubber, chrome, trim);
        }
        scene.Add(root, parent);
        return root;
    }
}
