/*
 * Drives the map's workshop through touches and saved preferences, with the engine stepped by
 * hand. Open starts a scene with a control scheme and mirror setting already stored, and Tap
 * presses a named control as a finger would. The tests then compare three things with each other:
 * what the scene shows, what the preferences hold and where things lie on screen. The panel opens
 * only after some frames with the bike in the bay, so tests that need it wait for it first.
 */
using System.Numerics;
using DuasRodas.Game.content.City;
using DuasRodas.Game.content.City.Showcase;
using DuasRodas.Game.progress.custom;
using DuasRodas.Game.Tests.World;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>The workshop as a player meets it in the single-player map: ridden into, with the riding screen up.</summary>
public class MapWorkshopTests
{
    /// <summary>
    /// Scheme 0 shows the arrows and 1 the joystick; mirrors 0 hides them and 1 shows them. Both
    /// are written in the callback given to InGame, so the scene starts from them instead of being
    /// changed afterwards.
    /// </summary>
    private static WorldTestEngine Open(string scene, int scheme, int mirrors)
    {
        return WorldTestEngine.InGame(p =>
        {
            p.SetInt("IdSelect", scheme);
            p.SetInt("Idretros", mirrors);
        }, scene: scene);
    }

    /// <summary>
    /// Steps once before looking, so that a control switched on just now can be found, then gives
    /// the finger's press and its release a frame each. A missing control fails here by name.
    /// </summary>
    private static void Tap(WorldTestEngine t, string name)
    {
        t.Step();
        var control = t.Engine.EventSystem.FindControl(name);
        Assert.True(control is not null, $"no control {name} on screen");
        t.Input.FingerDown(0, t.Engine.EventSystem.TouchPointOf(control));
        t.Step();
        t.Input.FingerUp(0);
        t.Step();
    }

    [Theory]
    [InlineData(0, "Setas", "Analogico")]
    [InlineData(1, "Analogico", "Setas")]
    public void A_swatch_in_the_maps_workshop_paints_the_bike_and_leaves_the_bike_in_the_bay(int scheme, string shown, string hidden)
    {
        using var t = Open(CityShowcase.WorkshopScene, scheme, 1);
        var panel = t.Engine.ActiveScene.FindFirst<mecanica>()!.PainelOficina[0];
        t.StepUntil(() => panel.ActiveSelf, "the bike in the bay opens the workshop");
        // The house ad that riding in may offer is closed once it lets itself be closed.
        t.Run(6f);
        // The ad may not have been offered, so its absence is not a failure. Left open, it could
        // take the tap meant for the swatch.
        if (t.Engine.EventSystem.FindControl("FecharAnuncio") is not null) Tap(t, "FecharAnuncio");
        var riding = t.Engine.ActiveScene.Find("CanvasCarro")!;
        Assert.True(riding.ActiveSelf, "the rider is on the bike");
        Assert.True(riding.Transform.Find(shown)!.GameObject.ActiveSelf, $"{shown} should be the riding controls");
        Assert.False(riding.Transform.Find(hidden)!.GameObject.ActiveSelf, $"{hidden} should be put away");

        // Only overlapping controls count here; other kinds of finding are left out.
        var overlaps = UiChecks.Find(t.Engine.EventSystem).Where(f => f.Kind == "controls overlap").Select(f => f.ToString()).ToList();
        Assert.True(overlaps.Count == 0, "the riding screen's controls lie over the workshop:\n" + string.Join("\n", overlaps));

        var bike = t.Engine.ActiveScene.FindWithTag("Motos")!;
        var before = bike.Transform.Position;
        Tap(t, "alterarCoroficina-Amarelo");
        Assert.Contains(t.Lines, l => l.EndsWith("PINTOU A MOTO", StringComparison.Ordinal));
        // The red channel is stored as a fraction: 0xF4 is 244, and 244 / 255 is about 0.957. The
        // default of -1 makes a colour that was never saved fail.
        Assert.Equal(0xF4 / 255f, t.Engine.Prefs.GetFloat("Bike-Color-R", -1f), 3);
        // Measured on the ground plane only, so the bike settling on its suspension does not count
        // as moving.
        float moved = Vector2.Distance(new(before.X, before.Z), new(bike.Transform.Position.X, bike.Transform.Position.Z));
        Assert.True(moved < 0.2f, $"tapping a colour moved the bike {moved} m");
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, true)]
    public void The_saved_control_scheme_and_mirrors_hold_from_the_maps_first_frame(int scheme, int mirrors, bool mirrorsShown)
    {
        using var t = Open(CityScenes.MapName, scheme, mirrors);
        t.Step(2);
        var scene = t.Engine.ActiveScene;
        var settings = scene.FindFirst<oficinamoto>(includeInactive: true)!;
        var (arrows, joystick) = (settings.conreolers[0], settings.conreolers[1]);
        // Assert.Single also returns the element, so this checks both that there is one mirror
        // object and whether it shows.
        Assert.Equal(mirrorsShown, Assert.Single(settings.Retrovisor).ActiveSelf);
        // Exactly one control set may be on: scheme 0 expects [true, false], scheme 1 [false,
        // true].
        Assert.Equal([scheme == 0, scheme == 1], new[] { arrows.ActiveSelf, joystick.ActiveSelf });

        // Getting on keeps them, and the riding screen's own switch is stored like the workshop's.
        scene.FindFirst<character.subirmotoca>()!.EntrarnoCarro();
        t.Step(10);
        Assert.Equal([scheme == 0, scheme == 1], new[] { arrows.ActiveSelf, joystick.ActiveSelf });
        // The button tapped is the one for the other scheme. Starting from 0, seletejoy must store
        // 1 - 0 = 1 and swap which set is on.
        Tap(t, scheme == 0 ? "seletejoy" : "seletesetas");
        t.Step(5);
        Assert.Equal(1 - scheme, t.Engine.Prefs.GetInt("IdSelect", -1));
        Assert.Equal([scheme == 1, scheme == 0], new[] { arrows.ActiveSelf, joystick.ActiveSelf });
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Distance_markers_keep_off_the_open_workshop_panel(int width, int height)
    {
        using var t = Open(CityShowcase.WorkshopScene, 0, 1);
        // The size is set before the panel opens and two more steps follow, so the rectangles read
        // below belong to this screen size.
        t.Input.State.ScreenWidth = width;
        t.Input.State.ScreenHeight = height;
        var scene = t.Engine.ActiveScene;
        var panel = scene.FindFirst<mecanica>()!.PainelOficina[0];
        t.StepUntil(() => panel.ActiveSelf, "the bike in the bay opens the workshop");
        t.Step(2);
        // Work points all round the bay: the ones to the left and behind are marked on the left edge, where the
        // panel stands, and along the bottom, under it.
        var bike = scene.FindWithTag("Motos")!.Transform.Position;
        // The points stand 22.5 degrees apart and 40 to 145 m away, so the bearings and the
        // distances shown both vary. For i = 4 the angle is 90 degrees and the distance 40 + 28 =
        // 68 m, which puts the point at +68 on X.
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            var point = scene.CreateObject("ponto " + i);
            point.Tag = "Trabalhe";
            point.Transform.Position = bike + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (40f + 7f * i);
        }
        var markers = scene.FindFirst<MarkerOverlay>()!;
        // The points were created after the scene started, so the overlay has to collect its
        // targets again before placing them.
        markers.Refresh();
        t.Step();
        var shop = panel.GetComponent<RectTransform>()!.ScreenRect;
        // Marker sizes are given for a screen 720 high: at 1080 the scale is 1.5.
        float scale = height / 720f, square = markers.MarkerSize * scale, text = markers.TextSize * scale;
        var placed = markers.Place(width, height);
        // At least one marker must be held at the edge within the panel's width, or the overlap
        // check below could pass with nothing near the panel.
        Assert.Contains(placed, m => !m.OnScreen && m.Screen.X < shop.XMax);
        foreach (var m in placed)
        {
            // The square and the distance under it, as drawn, and the name over it when in view.
            float half = MathF.Max(square * 0.5f + 2f, MarkerOverlay.FormatDistance(m.Distance).Length * text * 0.25f);
            float above = m.OnScreen && m.Kind.Label.Length > 0 ? text : 0f;
            // Y grows downwards: the box starts above the square, with room for the name if it has
            // one, and ends below the distance text. Its half width is the larger of half the
            // square plus 2 and half the text, taking a character as half the text size wide; 5
            // characters at size 16 give 20.
            var box = new Rect(m.Screen.X - half, m.Screen.Y - square * 0.5f - 2f - above, half * 2f, square + 4f + text + above);
            Assert.False(box.Overlaps(shop), $"the marker of {m.Target.Name} at {m.Screen} lies on the workshop panel {shop}");
        }
    }
}
