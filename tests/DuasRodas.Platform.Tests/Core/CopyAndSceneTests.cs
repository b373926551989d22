/*
 * Pins down the object model: copying a template with its references, finding objects and
 * components, loading scenes, and the arithmetic of transforms in a parent chain. Copies, lookups
 * and scene loads run in a headless engine, while the transform tests build objects that belong to
 * no scene. Small behaviours declared here act as probes, Linker for the kinds of field a copy
 * treats differently and Loader for a scene change asked for in mid-frame. Expected positions rest
 * on one rule: a turn of 90 degrees about Y sends +Z to +X, and +X to -Z.
 */
using System.Numerics;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Tests.Core;

public class CopyAndSceneTests
{
    /// <summary>
    /// Plain data held by a component. A copy gets its own instance, nested curve included, whereas
    /// the bare object in SharedAsset is shared.
    /// </summary>
    [Serializable]
    public sealed class Settings
    {
        public float Power = 1f;
        public KeyedCurve Curve = KeyedCurve.Constant(1f);
    }

    private sealed class Linker : Behaviour
    {
        public GameObject? Inside;
        public Transform? InsideTransform;
        public Linker? Sibling;
        public GameObject? Outside;
        public List<GameObject> Many = [];
        public Settings Settings = new();
        public int Number;
        public object? SharedAsset;
        /// <summary>
        /// Private, so a copy does not take its value over but starts again from the initializer.
        /// Touch sets 99 on the template to make the two cases differ.
        /// </summary>
        private int _runtime = 7;

        public int Runtime => _runtime;

        public void Touch() => _runtime = 99;
    }

    [Fact]
    public void A_copy_remaps_references_inside_the_hierarchy_and_shares_the_rest()
    {
        using var t = new HeadlessEngine();
        GameObject outside = null!;
        var asset = new object();
        var scene = t.Load(s => outside = s.CreateObject("outside"));

        // Built outside any scene, and still outside after being copied; only the copy joins the
        // scene.
        var template = new GameObject("bike");
        var wheel = new GameObject("wheel");
        wheel.Transform.SetParent(template.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(0, 0, 1);
        var a = template.AddComponent(new Linker { Number = 5, SharedAsset = asset });
        var b = wheel.AddComponent<Linker>();
        a.Inside = wheel;
        a.InsideTransform = wheel.Transform;
        a.Sibling = b;
        a.Outside = outside;
        // One entry inside the hierarchy and one outside, to show that list entries are remapped
        // one by one.
        a.Many = [wheel, outside];
        a.Touch();

        var copy = scene.Instantiate(template, new Vector3(10, 0, 0));
        var ca = copy.GetComponent<Linker>()!;
        var cwheel = copy.Transform.Find("wheel")!.GameObject;

        Assert.NotSame(a, ca);
        Assert.Same(cwheel, ca.Inside);
        Assert.Same(cwheel.Transform, ca.InsideTransform);
        Assert.Same(cwheel.GetComponent<Linker>(), ca.Sibling);
        Assert.Same(outside, ca.Outside);
        Assert.Equal([cwheel, outside], ca.Many);
        // The containers must be new objects too, or a change to one copy's list or settings would
        // reach the template.
        Assert.NotSame(a.Many, ca.Many);
        Assert.NotSame(a.Settings, ca.Settings);
        Assert.NotSame(a.Settings.Curve, ca.Settings.Curve);
        Assert.Same(asset, ca.SharedAsset);
        Assert.Equal(5, ca.Number);
        Assert.Equal(7, ca.Runtime);
        // The position given to Instantiate goes to the root; the wheel keeps its local (0, 0, 1),
        // which gives (10, 0, 1).
        Assert.Equal(new Vector3(10, 0, 1), cwheel.Transform.Position);
        Assert.Null(template.Scene);
        Assert.Same(scene, cwheel.Scene);
    }

    [Fact]
    public void Later_copies_follow_changes_to_the_template()
    {
        using var t = new HeadlessEngine();
        var scene = t.Load(_ => { });
        var template = new GameObject("ragdoll");
        var first = scene.Instantiate(template);
        // Instantiate reads the template as it stands at the call, so this reaches the second copy
        // and leaves the first at scale 1.
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var second = scene.Instantiate(template);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 2, 2), second.Transform.LocalScale);
    }

    [Fact]
    public void Lookups_by_name_and_tag_see_only_active_objects()
    {
        using var t = new HeadlessEngine();
        var scene = t.Load(s =>
        {
            // Made first and with the same tag, so a lookup that ignored the active state could
            // return it in place of the shown one.
            var hidden = s.CreateObject("hidden");
            hidden.Tag = "Motos";
            hidden.SetActive(false);
            var shown = s.CreateObject("shown");
            shown.Tag = "Motos";
            var parent = s.CreateObject("parent");
            s.CreateObject("kid", parent.Transform);
        });
        Assert.Null(scene.Find("hidden"));
        Assert.Equal("shown", scene.FindWithTag("Motos")!.Name);
        Assert.Single(scene.FindAllWithTag("Motos"));
        Assert.Equal("kid", scene.Find("kid")!.Name);
        // A nested object is found by its bare name or by a path from its root.
        Assert.Equal("kid", scene.Find("parent/kid")!.Name);
        Assert.Null(scene.Find("nobody"));
        // The kid's own flag stays on; it drops out of lookups because an inactive parent makes it
        // inactive as well.
        scene.Find("parent")!.SetActive(false);
        Assert.Null(scene.Find("kid"));
    }

    [Fact]
    public void Component_lookups_walk_children_and_parents()
    {
        using var t = new HeadlessEngine();
        GameObject root = null!, leaf = null!;
        t.Load(s =>
        {
            root = s.CreateObject("root");
            var mid = s.CreateObject("mid", root.Transform);
            leaf = s.CreateObject("leaf", mid.Transform);
            // The leaf gets its component before the root does, so the order of adding cannot
            // explain why the root's own is found first.
            leaf.AddComponent<Linker>();
            root.AddComponent<Linker>();
        });
        Assert.Same(root.GetComponent<Linker>(), root.GetComponentInChildren<Linker>());
        Assert.Equal(2, root.GetComponentsInChildren<Linker>().Length);
        // Starts at the middle object, which has no Linker, so the search has to climb to the
        // root.
        Assert.Same(root.GetComponent<Linker>(), leaf.Transform.Parent!.GameObject.GetComponentInParent<Linker>());
        leaf.SetActive(false);
        Assert.Single(root.GetComponentsInChildren<Linker>());
        Assert.Equal(2, root.GetComponentsInChildren<Linker>(includeInactive: true).Length);
    }

    private sealed class Loader : Behaviour
    {
        public string Target = "";
        public bool StillRanAfterAsking;

        protected internal override void Update()
        {
            Engine.LoadScene(Target);
            // Reached only if LoadScene returns to its caller, which shows that the request is
            // noted and the running scene is not torn down in the middle of Update.
            StillRanAfterAsking = true;
        }
    }

    [Fact]
    public void A_scene_load_happens_at_the_end_of_the_frame_and_replaces_the_scene()
    {
        // The order of Add gives the build indexes: the menu is 0 and the map is 1.
        var list = new SceneList()
            .Add("MENU GAMER", s => s.CreateObject("menu").AddComponent(new Loader { Target = "MAPAOOOO" }))
            .Add("MAPAOOOO", s => s.CreateObject("map"));
        using var t = new HeadlessEngine(list);
        t.Engine.LoadSceneNow(0);
        var menu = t.Engine.ActiveScene;
        var loader = menu.Find("menu")!.GetComponent<Loader>()!;
        // One frame is enough: Update asks for the map and the swap follows at the frame's end.
        // The test still holds the old scene and its loader, so it can see both shut down.
        t.Step();
        Assert.True(loader.StillRanAfterAsking);
        Assert.Equal("MAPAOOOO", t.Engine.ActiveScene.Name);
        Assert.Equal(1, t.Engine.ActiveScene.BuildIndex);
        Assert.NotNull(t.Engine.ActiveScene.Find("map"));
        Assert.True(loader.IsDestroyed);
        Assert.False(menu.IsRunning);
    }

    /// <summary>
    /// One index below the range and one past it; with a single scene only 0 is valid.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void Loading_an_unknown_index_is_logged_and_ignored(int index)
    {
        var list = new SceneList().Add("only", _ => { });
        using var t = new HeadlessEngine(list);
        t.Engine.LoadSceneNow(0);
        t.Engine.LoadScene(index);
        // Loads wait for the end of a frame, so without this step a wrongly accepted index would
        // go unnoticed.
        t.Step();
        Assert.Equal("only", t.Engine.ActiveScene.Name);
        Assert.Contains(t.Engine.Log.Tail, l => l.Contains("out of range"));
    }

    [Fact]
    public void Transforms_keep_world_pose_or_local_pose_when_reparented()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.Rotation = Euler.ToQuaternion(0, 90, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(1, 2, 4);

        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 2, 4), b.Transform.Position);
        // The world offset from a is (0, 0, 1). Undoing a's 90 degree turn makes that (-1, 0, 0)
        // in a's space, while the world position has not moved.
        AssertNear(new Vector3(-1, 0, 0), b.Transform.LocalPosition);

        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Here the local pose is kept: (0, 0, 1) is turned to (1, 0, 0) and added to a's (1, 2,
        // 3).
        AssertNear(new Vector3(2, 2, 3), c.Transform.Position);
        AssertNear(Vector3.UnitX, c.Transform.Forward);

        c.Transform.DetachFromParent();
        // Detaching keeps the world pose, so the local position now has to hold the world values.
        AssertNear(new Vector3(2, 2, 3), c.Transform.Position);
        Assert.Null(c.Transform.Parent);
    }


    [Fact]
    public void A_grandchild_follows_every_move_above_it_whichever_poses_were_read_in_between()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform, false);
        leaf.Transform.SetParent(mid.Transform, false);
        mid.Transform.LocalPosition = new Vector3(0, 1, 0);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        AssertNear(new Vector3(0, 1, 1), leaf.Transform.Position);

        // The version is compared only for being equal or different, so nothing here depends on
        // how far a move raises it.
        long seen = leaf.Transform.PoseVersion;
        // Two moves with nothing read between them, then the middle read alone before the root moves again.
        root.Transform.Position = new Vector3(5, 0, 0);
        root.Transform.Position = new Vector3(6, 0, 0);
        // The version is read before the position, so it must report the change even while the new
        // pose has not been worked out.
        Assert.NotEqual(seen, leaf.Transform.PoseVersion);
        mid.Transform.LocalPosition = new Vector3(0, 2, 0);
        // Brings only the middle pose up to date. The leaf is still stale when the root turns
        // next, and has to pick up all the moves together.
        AssertNear(new Vector3(6, 2, 0), mid.Transform.Position);
        root.Transform.Rotation = Euler.ToQuaternion(0, 90, 0);
        // The turned root sends the leaf's local (0, 0, 1) to +X: 6 + 1 = 7, at the middle
        // object's height of 2.
        AssertNear(new Vector3(7, 2, 0), leaf.Transform.Position);
        // Worked out again, the pose keeps the new version, not the one it had before the moves.
        Assert.NotEqual(seen, leaf.Transform.PoseVersion);
        long fresh = leaf.Transform.PoseVersion;
        mid.Transform.LocalPosition = new Vector3(0, 3, 0);
        Assert.NotEqual(fresh, leaf.Transform.PoseVersion);
        AssertNear(new Vector3(7, 3, 0), leaf.Transform.Position);

        seen = leaf.Transform.PoseVersion;
        // Reading alone must not change the version, or a reader comparing versions would see a
        // move each time.
        Assert.Equal(seen, leaf.Transform.PoseVersion);
        // Moved to a parent that stands still: the pose may differ, so the version must too.
        var other = new GameObject("other");
        leaf.Transform.SetParent(other.Transform, worldPositionStays: false);
        Assert.NotEqual(seen, leaf.Transform.PoseVersion);
        AssertNear(new Vector3(0, 0, 1), leaf.Transform.Position);
    }
    [Fact]
    public void Siblings_keep_their_order_and_can_be_reordered()
    {
        var p = new GameObject("p");
        foreach (var n in new[] { "x", "y", "z" }) new GameObject(n).Transform.SetParent(p.Transform);
        p.Transform.Find("z")!.SetAsFirstSibling();
        Assert.Equal(["z", "x", "y"], p.Transform.Children.Select(c => c.Name));
        // The index is the place after the move: z leaves [z, x, y] and goes in at 1, which gives
        // [x, z, y].
        p.Transform.Find("z")!.SetSiblingIndex(1);
        Assert.Equal(1, p.Transform.Find("z")!.GetSiblingIndex());
        Assert.Equal(["x", "z", "y"], p.Transform.Children.Select(c => c.Name));
    }

    [Fact]
    public void Point_and_direction_conversions_are_inverse_and_scale_aware()
    {
        var go = new GameObject("g");
        go.Transform.Position = new Vector3(5, 0, 0);
        go.Transform.Rotation = Euler.ToQuaternion(0, 90, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var p = new Vector3(0, 0, 1);
        // Scaled, turned, then moved: (0, 0, 1) becomes (0, 0, 2), then (2, 0, 0), then (7, 0, 0).
        // A direction is only turned, and a vector is scaled and turned but not moved.
        AssertNear(new Vector3(7, 0, 0), go.Transform.TransformPoint(p));
        AssertNear(p, go.Transform.InverseTransformPoint(go.Transform.TransformPoint(p)));
        AssertNear(new Vector3(1, 0, 0), go.Transform.TransformDirection(p));
        AssertNear(new Vector3(2, 0, 0), go.Transform.TransformVector(p));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var go = new GameObject("g");
        go.Transform.LookAt(new Vector3(0, 10, 10));
        AssertNear(Vector3.Normalize(new Vector3(0, 1, 1)), go.Transform.Forward);
        // Forward alone leaves the roll open; this rules out a pose that faces the target upside
        // down.
        Assert.True(go.Transform.Up.Y > 0f);
    }

    /// <summary>
    /// Compares by distance, since turns through quaternions leave small float errors that exact
    /// equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
