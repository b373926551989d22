/*
 * Checks where the minimap puts places and streets, using one small scene: a player, a delivery
 * point to the north, a work place far to the east and two long streets. The map takes the player
 * and the targets from a MarkerOverlay, so both are set up there. Tests either call Place with a
 * screen size and read the resulting Dots, or let the engine draw its overlays and inspect the
 * recorded commands.
 */
using System.Numerics;
using DuasRodas.Game.frontend;
using DuasRodas.Game.Tests.Character;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.Tests.Frontend;

public sealed class MiniMapaTests : IDisposable
{
    private readonly CharacterTestEngine _t = new();
    private MiniMapa _map = null!;
    private Transform _player = null!;

    public MiniMapaTests()
    {
        _t.Load(s =>
        {
            _player = s.CreateObject("player").Transform;
            _player.Position = new Vector3(100f, 0f, 50f);
            Place(s, "entregas", new Vector3(100f, 0f, 140f));   // 90 m north: half-way up
            Place(s, "Trabalhe", new Vector3(1100f, 0f, 50f));   // 1 km east: on the right border
            var markers = s.CreateObject("hud").AddComponent(new MarkerOverlay
            {
                ReferencePlayer = _player,
                Targets =
                [
                    new MarkerOverlayTarget { Tag = "entregas", Color = Color.FromHex("#F2C230") },
                    new MarkerOverlayTarget { Tag = "Trabalhe", Color = Color.FromHex("#4FC3F7") },
                ],
            });
            // With a radius of 180 m over half of 180 px, one metre is 0.5 px at 720 lines. A
            // street is given as x, z, width and depth in metres, so the first runs from x 95 to
            // 105 and passes under the player at x 100.
            _map = s.CreateObject("mapa").AddComponent(new MiniMapa
            {
                marcadores = markers,
                raio = 180f,
                tamanho = 180f,
                posicao = new Vector2(20f, 210f),
                ruas = [new Vector4(95f, -1000f, 10f, 2000f), new Vector4(-1000f, 400f, 2000f, 10f)],
            });
        });
    }

    /// <summary>
    /// MarkerOverlay targets are matched by tag, so the tag has to be set as well as the name.
    /// </summary>
    private static void Place(Platform.Scenes.Scene s, string tag, Vector3 at)
    {
        var go = s.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = at;
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Places_sit_north_up_around_the_player_and_those_out_of_reach_on_the_border()
    {
        Assert.True(_map.Place(1280, 720));
        // The map is 180 px from (20, 210): its middle is (110, 300), 90 px to each side for 180 m.
        var north = _map.Dots.Single(d => d.Color == Color.FromHex("#F2C230"));
        Assert.True(north.Inside);
        Assert.Equal(110f, north.At.X, 2);
        // 90 m north at 0.5 px per metre is 45 px. It is subtracted because screen Y grows
        // downwards.
        Assert.Equal(300f - 45f, north.At.Y, 2);
        var east = _map.Dots.Single(d => d.Color == Color.FromHex("#4FC3F7"));
        Assert.False(east.Inside);
        Assert.Equal(300f, east.At.Y, 2);
        // Unclamped, 1 km would lie 500 px to the right. The dot is held at the border instead,
        // and the range allows it to sit up to 10 px inside the edge.
        Assert.InRange(east.At.X, 110f + 80f, 110f + 90f);
    }

    [Fact]
    public void At_1080_lines_everything_scales_with_the_screen()
    {
        // 1080 / 720 gives a scale of 1.5, so the middle (110, 300) becomes (165, 450) and the 45
        // px offset becomes 67.5.
        Assert.True(_map.Place(1920, 1080));
        var north = _map.Dots.Single(d => d.Inside);
        Assert.Equal(165f, north.At.X, 2);
        Assert.Equal(450f - 67.5f, north.At.Y, 2);
    }

    [Fact]
    public void Streets_are_cut_to_the_map_and_nothing_is_drawn_without_a_player()
    {
        var overlay = new Overlay { ScreenWidth = 1280, ScreenHeight = 720 };
        _t.Engine.DrawOverlays(overlay);
        var street = overlay.Commands.Where(c => c.Kind == OverlayKind.Rect && c.Color == MiniMapa.Rua).ToArray();
        // The north-south street through the player crosses the whole map; the east-west one is 350 m north, out of reach.
        var r = Assert.Single(street).Rect;
        // In the rectangle, Z is the width and W the height. The street is 2000 m long but is cut
        // to the map's top at 210 and its 180 px height; its 10 m width becomes 5 px.
        Assert.Equal(210f, r.Y, 2);
        Assert.Equal(180f, r.W, 2);
        Assert.Equal(5f, r.Z, 2);
        Assert.Contains(overlay.Commands, c => c.Kind == OverlayKind.Text && c.Text == "N");

        _map.marcadores!.ReferencePlayer = null;
        // A fresh overlay is used so that commands from the first drawing cannot be counted.
        // Without the background colour, the map was not drawn.
        var empty = new Overlay { ScreenWidth = 1280, ScreenHeight = 720 };
        _t.Engine.DrawOverlays(empty);
        Assert.DoesNotContain(empty.Commands, c => c.Color == MiniMapa.Fundo);
    }
}
