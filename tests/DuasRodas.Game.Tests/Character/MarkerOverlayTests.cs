/*
 * Checks where MarkerOverlay puts its markers, how it keeps them apart and clear of controls, and
 * what it draws. A Rig loads a camera, a player 3 m ahead of the origin and the tagged points a
 * test asks for. Most tests then call Place with a screen size and read the returned positions,
 * with no frame stepped in between; two draw to an Overlay and read its commands. The overlay
 * keeps the points it has found, so objects or targets added later need a Refresh before the next
 * Place.
 */
using System.Numerics;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Character;

public class MarkerOverlayTests
{
    private sealed class Rig : IDisposable
    {
        public CharacterTestEngine T = new();
        public MarkerOverlay Hud = null!;
        public Camera Camera = null!;
        public Transform Player = null!;

        /// <summary>
        /// The camera keeps its default place and looks along +z, so a point's coordinates are also
        /// its offset from the camera. Distances are measured from the player and come out 3 m
        /// shorter straight ahead. Target heights are 0, so a marker stands for the point itself
        /// and not a spot above it.
        /// </summary>
        public Rig(params (string Tag, Vector3 Position)[] points)
        {
            T.Load(s =>
            {
                var cam = s.CreateObject("cam");
                Camera = cam.AddComponent(new Camera { FieldOfView = 60f });
                Player = s.CreateObject("player").Transform;
                Player.Position = new Vector3(0f, 0f, 3f);
                foreach (var (tag, pos) in points)
                {
                    var go = s.CreateObject(tag + "-point");
                    go.Tag = tag;
                    go.Transform.Position = pos;
                }
                Hud = s.CreateObject("hud").AddComponent(new MarkerOverlay
                {
                    ReferenceCamera = Camera,
                    ReferencePlayer = Player,
                    Targets =
                    [
                        new MarkerOverlayTarget { Tag = "entregas", Label = "Entrega", Height = 0f },
                        new MarkerOverlayTarget { Tag = "Trabalhe", Label = "Trabalho", Height = 0f },
                    ],
                });
            });
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_point_in_view_is_marked_where_the_camera_sees_it_with_its_distance_from_the_player()
    {
        // The third point carries a tag that no target names, so only two markers are expected.
        using var rig = new Rig(("entregas", new Vector3(0f, 0f, 43f)), ("Trabalhe", new Vector3(5f, 0f, 20f)), ("Motos", new Vector3(0f, 0f, 10f)));
        var markers = rig.Hud.Place(1280, 720);
        Assert.Equal(2, markers.Count);
        var delivery = markers.Single(m => m.Kind.Tag == "entregas");
        Assert.True(delivery.OnScreen, "straight ahead is on screen");
        Assert.True(Vector2.Distance(new Vector2(640f, 360f), delivery.Screen) < 0.5f, $"straight ahead sits in the middle, got {delivery.Screen}");
        // The player stands at z = 3, so the distance is 43 - 3 = 40 and not the camera's 43.
        Assert.Equal(40f, delivery.Distance, 3);
        var work = markers.Single(m => m.Kind.Tag == "Trabalhe");
        Assert.True(work.Screen.X > 640f, "a point to the right shows right of the centre");
    }

    /// <summary>
    /// Edge markers stay 28 px inside the screen, which gives 28 and 692 vertically and 1252 on the
    /// right. A point behind the camera goes to the edge on its own side: one above it to the top,
    /// one below to the bottom. In the last case the point is 1 m up at 500 m to the side, which
    /// shifts it only about 1 px from 360, within the tolerance of 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -30f, 640f, 28f)]    // behind and above the camera: on the top edge, in its direction
    [InlineData(0f, -5f, -30f, 640f, 692f)]  // behind and below: on the bottom edge
    [InlineData(500f, 0f, 10f, 1252f, 360f)] // far right: on the right edge
    public void A_point_outside_the_view_sits_on_the_screens_edge(float x, float y, float z, float ex, float ey)
    {
        using var rig = new Rig(("entregas", new Vector3(x, y + 1f, z)));
        var m = Assert.Single(rig.Hud.Place(1280, 720));
        Assert.False(m.OnScreen, "outside the view");
        Assert.InRange(m.Screen.X, ex - 2f, ex + 2f);
        Assert.InRange(m.Screen.Y, ey - 2f, ey + 2f);
    }

    [Theory]
    [InlineData(-500f, 1f)]  // far left: along the left edge, one under the other
    [InlineData(500f, 1f)]   // far right
    [InlineData(0f, 300f)]   // high above: along the top edge, side by side
    public void Markers_of_places_in_the_same_direction_are_spread_along_the_edge_and_stay_on_screen(float x, float height)
    {
        // Twelve points a little apart, whose directions nearly coincide, so without spreading
        // their markers would pile up in one spot.
        var points = Enumerable.Range(0, 12).Select(i => ("entregas", new Vector3(x + i * 0.5f, height, 10f + i * 0.3f))).ToArray();
        using var rig = new Rig(points);
        var markers = rig.Hud.Place(1280, 720);
        Assert.Equal(12, markers.Count);
        Assert.All(markers, m => Assert.False(m.OnScreen));
        bool sides = x != 0f;
        // Markers come in no promised order along the edge, so the positions are sorted before
        // neighbours are compared.
        var along = markers.Select(m => sides ? m.Screen.Y : m.Screen.X).Order().ToArray();
        // Room for the square and the distance under it (sides) or beside it (top and bottom).
        int longest = markers.Max(m => MarkerOverlay.FormatDistance(m.Distance).Length);
        // On the sides the gap is 14 + 18 + 6 = 38 px, so twelve markers need 418 of the 664 px
        // available. Along the top it depends on the longest distance text: "300 m" has five
        // characters, giving 5 * 9 + 10 = 55 px.
        float gap = sides ? 14f + 18f + 6f : longest * 18f * 0.5f + 10f;
        for (int i = 1; i < along.Length; i++) Assert.True(along[i] - along[i - 1] >= gap - 0.01f, $"markers {i - 1} and {i} are {along[i] - along[i - 1]} px apart");
        // The bounds are the 28 px margins with 0.1 px of slack for rounding; spreading must not
        // push a marker past them.
        Assert.All(markers, m => Assert.InRange(m.Screen.X, 27.9f, 1252.1f));
        Assert.All(markers, m => Assert.InRange(m.Screen.Y, 27.9f, 692.1f));
    }

    [Fact]
    public void An_inset_left_edge_keeps_its_markers_clear_of_what_the_screen_shows_there()
    {
        using var rig = new Rig(("entregas", new Vector3(-500f, 1f, 10f)));
        rig.Hud.LeftInset = 200f;
        // The inset is added to the usual margin: 200 + 28 = 228. At 1080 lines both are scaled by
        // 1.5, which gives 342.
        var m = Assert.Single(rig.Hud.Place(1280, 720));
        Assert.False(m.OnScreen);
        Assert.Equal(228f, m.Screen.X, 1);
        // At 1080 lines the inset grows with the screen.
        Assert.Equal(342f, Assert.Single(rig.Hud.Place(1920, 1080)).Screen.X, 1);
    }

    /// <summary>
    /// Each rectangle is laid over the place the marker would take by itself. In the first case the
    /// marker at x = 1252 has a box from 1230 to 1274, which runs into a control ending at 1240.
    /// </summary>
    [Theory]
    [InlineData(500f, 1f, 10f, 1110f, 300f, 130f, 110f)]   // on the right edge, where a pedal stands
    [InlineData(0f, -5f, -30f, 560f, 640f, 160f, 70f)]     // on the bottom edge, over a trick button
    [InlineData(0f, 0f, 43f, 600f, 330f, 80f, 60f)]        // in view, behind a button in the middle
    public void A_marker_keeps_clear_of_the_controls_it_is_told_to_avoid(float x, float y, float z, float rx, float ry, float rw, float rh)
    {
        using var rig = new Rig(("entregas", new Vector3(x, y + 1f, z)));
        var control = rig.T.Engine.CreateObject("botao").AddComponent<RectTransform>();
        control.ScreenRect = new Rect(rx, ry, rw, rh);
        // The position without avoidance, used to measure how far the marker moves and to check
        // that it comes back.
        var before = Assert.Single(rig.Hud.Place(1280, 720)).Screen;
        rig.Hud.Avoid.Add(control);
        var m = Assert.Single(rig.Hud.Place(1280, 720));
        // The square and the distance under it, as drawn.
        var box = new Rect(m.Screen.X - 22f, m.Screen.Y - 9f - (m.OnScreen ? 18f : 0f), 44f, 18f + 18f + (m.OnScreen ? 18f : 0f));
        // A marker in view also has its label above the square, so its box is 54 px high from 27
        // px above the centre; on an edge it is 36 px high.
        Assert.False(box.Overlaps(control.ScreenRect), $"the marker at {m.Screen} (was {before}) lies on the control {control.ScreenRect}");
        Assert.True(Vector2.Distance(before, m.Screen) < 200f, $"the marker moved the short way: {before} to {m.Screen}");
        // A hidden control no longer counts, and the marker returns to exactly its first position,
        // so an earlier push leaves no trace.
        control.GameObject.SetActive(false);
        Assert.Equal(before, Assert.Single(rig.Hud.Place(1280, 720)).Screen);
    }

    [Fact]
    public void Markers_pushed_off_a_control_do_not_land_on_each_other()
    {
        // Four points at nearly the same spot on the right edge, all beside a tall control, so
        // clearing it and spreading have to work together.
        var points = Enumerable.Range(0, 4).Select(i => ("entregas", new Vector3(500f, 1f + i * 20f, 10f))).ToArray();
        using var rig = new Rig(points);
        var control = rig.T.Engine.CreateObject("botao").AddComponent<RectTransform>();
        control.ScreenRect = new Rect(1110f, 200f, 130f, 300f);
        rig.Hud.Avoid.Add(control);
        var boxes = rig.Hud.Place(1280, 720).Select(m => new Rect(m.Screen.X - 22f, m.Screen.Y - 9f, 44f, 36f)).ToArray();
        Assert.Equal(4, boxes.Length);
        for (int a = 0; a < boxes.Length; a++)
        {
            Assert.False(boxes[a].Overlaps(control.ScreenRect), $"marker {a} at {boxes[a]} lies on the control");
            // Starting at a + 1 compares each pair once and never a box with itself.
            for (int b = a + 1; b < boxes.Length; b++) Assert.False(boxes[a].Overlaps(boxes[b]), $"markers {a} and {b} lie on each other: {boxes[a]}, {boxes[b]}");
        }
    }

    [Fact]
    public void Moving_the_references_moves_the_markers()
    {
        using var rig = new Rig(("entregas", new Vector3(0f, 0f, 43f)));
        // The player is moved without a Refresh: Place reads the reference's current position, so
        // the distance becomes 43 - 33 = 10.
        rig.Player.Position = new Vector3(0f, 0f, 33f);
        Assert.Equal(10f, rig.Hud.Place(1280, 720)[0].Distance, 3);
        // Without a camera nothing can be projected, and the result is an empty list rather than
        // an exception.
        rig.Hud.ReferenceCamera = null;
        Assert.Empty(rig.Hud.Place(1280, 720));
    }

    [Fact]
    public void Hidden_points_are_not_marked_and_new_ones_appear_after_a_refresh()
    {
        using var rig = new Rig(("entregas", new Vector3(0f, 0f, 43f)));
        // This first call comes before the changes, so the points are already known when one is
        // hidden and another is added.
        rig.Hud.Place(1280, 720);
        rig.T.Engine.ActiveScene.Find("entregas-point")!.SetActive(false);
        // Hiding takes effect without a Refresh, because a known point's active state is checked
        // on each Place.
        Assert.Empty(rig.Hud.Place(1280, 720));
        var extra = rig.T.Engine.CreateObject("new");
        extra.Tag = "Trabalhe";
        extra.Transform.Position = new Vector3(0f, 0f, 20f);
        rig.Hud.Refresh();
        // The hidden point stays out after the Refresh too, so the single marker is the new one.
        Assert.Single(rig.Hud.Place(1280, 720));
    }

    [Fact]
    public void Drawing_puts_a_marker_and_its_texts_on_the_overlay()
    {
        using var rig = new Rig(("entregas", new Vector3(0f, 0f, 1203f)));
        var overlay = new Overlay { ScreenWidth = 1280, ScreenHeight = 720 };
        rig.T.Engine.DrawOverlays(overlay);
        var texts = overlay.Commands.Where(c => c.Kind == OverlayKind.Text).Select(c => c.Text!).ToArray();
        // From the player the point is 1203 - 3 = 1200 m away. The exact list also fixes the
        // order, label before distance, and rules out any other text.
        Assert.Equal(["Entrega", "1,2 km"], texts);
        Assert.Contains(overlay.Commands, c => c.Kind == OverlayKind.Rect && c.Color == rig.Hud.Targets[0].Color);
    }

    [Fact]
    public void A_marker_on_the_edge_shows_its_distance_but_not_its_label()
    {
        using var rig = new Rig(("entregas", new Vector3(0f, 0f, -47f)));
        var overlay = new Overlay { ScreenWidth = 1280, ScreenHeight = 720 };
        rig.T.Engine.DrawOverlays(overlay);
        var texts = overlay.Commands.Where(c => c.Kind == OverlayKind.Text).Select(c => c.Text!).ToArray();
        // The point lies behind the camera, 47 + 3 = 50 m from the player. The edge marker leaves
        // out its label, so the distance is the only text.
        Assert.Equal(["50 m"], texts);
    }

    [Fact]
    public void Places_known_by_name_are_marked_too()
    {
        using var rig = new Rig(("entregas", new Vector3(0f, 0f, 43f)));
        var shop = rig.T.Engine.CreateObject("Spawn-Oficina");
        shop.Transform.Position = new Vector3(0f, 0f, 23f);
        // This target is matched by object name instead of tag. It is added after the scene has
        // loaded, so the Refresh is needed to find its object.
        rig.Hud.Targets.Add(new MarkerOverlayTarget { Name = "Spawn-Oficina", Label = "Oficina", Height = 0f });
        rig.Hud.Refresh();
        var m = rig.Hud.Place(1280, 720).Single(x => x.Kind.Label == "Oficina");
        Assert.Equal(20f, m.Distance, 3);
    }

    /// <summary>
    /// Below 1000 m the text is in whole metres, so 12.4 reads 12. From 1000 m it is in kilometres
    /// with one decimal and a comma: 15360 m is 15.36 km and reads 15,4.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 m")]
    [InlineData(12.4f, "12 m")]
    [InlineData(999.4f, "999 m")]
    [InlineData(1000f, "1,0 km")]
    [InlineData(15360f, "15,4 km")]
    public void Distances_read_in_metres_then_kilometres(float metres, string text) =>
        Assert.Equal(text, MarkerOverlay.FormatDistance(metres));
}
