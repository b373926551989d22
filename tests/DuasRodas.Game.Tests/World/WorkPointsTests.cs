/*
 * Covers the two jobs of TriggerPontos: placing work objects at start, and showing a panel to the
 * local player. The first test builds one scene per Setting, steps once and compares each object's
 * position and rotation with the expected place. The second joins two clients to a room and moves
 * bodies through a zone in Ana's scene only, so each panel check concerns what Ana sees.
 */
using System.Numerics;
using DuasRodas.Game.Tests.Custom;
using DuasRodas.Game.world;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.Tests.World;

/// <summary>The work objects placed at the online map's work points, and the work panel of the local player only.</summary>
public class WorkPointsTests
{
    /// <summary>
    /// Serves as the untouched starting place of the work objects in one test, and as a spot far
    /// outside the zone around the origin in the other.
    /// </summary>
    private static readonly Vector3 Longe = new(0f, 0.6f, -40f);

    public enum Setting
    {
        /// <summary>Online, in a map with its work points: the objects go to them in child order.</summary>
        OnlineWithPoints,

        /// <summary>Online, in a map without them: the places set on the component are used.</summary>
        OnlineWithoutPoints,

        /// <summary>Offline: nothing moves.</summary>
        Offline,
    }

    [Theory]
    [InlineData(Setting.OnlineWithPoints)]
    [InlineData(Setting.OnlineWithoutPoints)]
    [InlineData(Setting.Offline)]
    public void The_work_objects_go_to_the_online_work_points_in_child_order(Setting setting)
    {
        using var t = new WorldTestEngine();
        Transform[] objects = [];
        Transform own = null!;
        var points = new (Vector3 At, float Heading)[] { (new Vector3(10f, 0.1f, 0f), 90f), (new Vector3(0f, 0.1f, 25f), 180f) };
        t.Load(s =>
        {
            if (setting == Setting.OnlineWithPoints)
            {
                var root = s.CreateObject(TriggerPontos.PontosOnline);
                // The root is off the origin while the points are set by Position after parenting,
                // so an object placed by a point's offset from its root would land 3 m off in X
                // and Z and fail.
                root.Transform.Position = new Vector3(3f, 0f, 3f);
                foreach (var (at, heading) in points)
                {
                    var point = s.CreateObject("Local", root.Transform);
                    point.Transform.Position = at;
                    point.Transform.Rotation = Euler.ToQuaternion(0f, heading, 0f);
                }
            }
            // This place is handed to the component in all three settings, so the case with map
            // points also shows that those take precedence over Locais, and the offline case that
            // it is ignored.
            own = s.CreateObject("LocalProprio").Transform;
            own.Position = new Vector3(-5f, 0.1f, 5f);
            own.Rotation = Euler.ToQuaternion(0f, 45f, 0f);
            // One object more than there are points: it stays where it is.
            objects = [.. Enumerable.Range(1, 3).Select(k => s.CreateObject($"Trabalhe {k}").Transform)];
            foreach (var o in objects) o.Position = Longe;
            var placer = s.CreateObject("Pontos");
            placer.AddComponent(new TriggerPontos
            {
                netView = setting == Setting.Offline ? null : placer.AddComponent(new NetworkView()),
                Objetos = objects,
                Locais = [own],
            });
        });
        t.Step(1);

        // The arm written with new[] gives the whole switch its array type. The collection
        // expressions have no type of their own, so var would not compile without it.
        var expected = setting switch
        {
            Setting.OnlineWithPoints => [.. points.Select(p => (p.At, Euler.ToQuaternion(0f, p.Heading, 0f))), (Longe, Quaternion.Identity)],
            Setting.OnlineWithoutPoints => new[] { (own.Position, own.Rotation), (Longe, Quaternion.Identity), (Longe, Quaternion.Identity) },
            _ => [(Longe, Quaternion.Identity), (Longe, Quaternion.Identity), (Longe, Quaternion.Identity)],
        };
        for (int j = 0; j < objects.Length; j++)
        {
            Assert.True(Vector3.Distance(expected[j].Item1, objects[j].Position) < 1e-4f, $"{objects[j].Name} at {objects[j].Position}, expected {expected[j].Item1}");
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // limit allows about 1.6 degrees; an object left unturned at a 90 degree point would
            // give 0.71.
            Assert.True(MathF.Abs(Quaternion.Dot(expected[j].Item2, objects[j].Rotation)) > 0.9999f, $"{objects[j].Name} turned as expected");
        }
    }

    [Fact]
    public void Online_the_work_panel_shows_for_the_local_players_own_colliders_only()
    {
        // The setup registers the body as a template, which lets Instantiate create it by name for
        // each client.
        using var room = new CustomOnline(t =>
        {
            var body = new GameObject("Corpo") { Tag = "Player" };
            body.AddComponent(new NetworkView());
            body.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            body.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1.2f, 2f) });
            t.Engine.Templates.Register("Corpo", body);
        });
        var ana = room.Join("Ana");
        var bia = room.Join("Bia");
        Assert.True(ana.Client.Instantiate("Corpo", Longe, Quaternion.Identity));
        Assert.True(bia.Client.Instantiate("Corpo", Longe + new Vector3(5f, 0f, 0f), Quaternion.Identity));
        // These steps give the room time to bring Bia's body to Ana's client, where CopyOwnedBy
        // looks for it below.
        room.Step(5);

        var scene = ana.Test.Engine.ActiveScene;
        var painel = scene.CreateObject("Painel");
        painel.SetActive(false);
        var zone = WorldFixtures.Zone(scene, "Ponto", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        zone.AddComponent(new TriggerPontos { netView = zone.AddComponent(new NetworkView()), Painel = painel });
        // Tagged Player like the others but without a NetworkView, so the tag alone must not open
        // the panel.
        var stranger = WorldFixtures.Body(scene, "SemVista", "Player", Longe + new Vector3(-5f, 0f, 0f));
        room.Step(2);

        var others = new[] { ("Bia's copy", ana.CopyOwnedBy("Corpo", bia)), ("a body with no view", stranger) };
        foreach (var (what, body) in others)
        {
            var from = body.Transform.Position;
            body.Transform.Position = new Vector3(0f, 0.6f, 0f);
            room.Step(3);
            Assert.False(painel.ActiveSelf, $"{what} in the zone shows no panel on Ana's screen");
            // Each body goes back and the engine steps before the next one enters, so the zone
            // holds one body at a time.
            body.Transform.Position = from;
            room.Step(3);
        }

        // Ana's own body comes last as the positive case: it proves that the zone does react, so
        // the hidden panel above was not due to a dead trigger.
        var own = ana.CopyOwnedBy("Corpo", ana);
        own.Transform.Position = new Vector3(0f, 0.6f, 0f);
        room.Step(3);
        Assert.True(painel.ActiveSelf, "Ana's own body in the zone shows her the panel");
        own.Transform.Position = Longe;
        room.Step(3);
        Assert.False(painel.ActiveSelf, "the panel hides when she leaves");
    }
}
