/*
 * Checks that a scene's lookups by tag and by name give the same objects, in the same order, as
 * walking its active objects. Three tests make scripted changes (renaming, retagging, hiding,
 * destroying, reparenting, moving in and out of a scene) and name the expected answers by hand.
 * The last makes 1500 seeded random changes and calls AssertLookupsAgree after each, which
 * compares every lookup with Walked. Destroy takes effect only when the engine steps, so the
 * moment of each Step decides what a lookup should still find.
 */
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Tests.Core;

/// <summary>Lookups by tag and by name read the scene's index: they must answer as a walk of the scene would.</summary>
public class SceneIndexTests
{
    /// <summary>What a walk of the scene answers: the first active match depth first, or all of them in that order.</summary>
    private static GameObject[] Walked(Scene scene, Func<GameObject, bool> match) =>
        [.. scene.Walk(includeInactive: false).Where(match)];

    /// <summary>
    /// Runs each lookup form against the walk: first match, array of matches, and matches written
    /// into a list. With no match the expected array is empty and FirstOrDefault gives null, so the
    /// same lines also require null and empty answers. The text in when goes into each message to
    /// tell which change broke the agreement.
    /// </summary>
    private static void AssertLookupsAgree(Scene scene, string[] tags, string[] names, string when)
    {
        // Holds a stray object at first and is reused for every query, so a lookup that appended
        // to the list instead of replacing its content would fail the comparison.
        var filled = new List<GameObject> { new("left over") };
        foreach (var tag in tags)
        {
            var expected = Walked(scene, g => g.Tag == tag);
            Assert.True(expected.FirstOrDefault() == scene.FindWithTag(tag), $"{when}: first with tag '{tag}'");
            Assert.True(expected.SequenceEqual(scene.FindAllWithTag(tag)), $"{when}: all with tag '{tag}'");
            scene.FindAllWithTag(tag, filled);
            Assert.True(expected.SequenceEqual(filled), $"{when}: all with tag '{tag}' into a list");
        }
        foreach (var name in names)
        {
            var expected = Walked(scene, g => g.Name == name);
            Assert.True(expected.FirstOrDefault() == scene.Find(name), $"{when}: first named '{name}'");
            scene.FindAllNamed(name, filled);
            Assert.True(expected.SequenceEqual(filled), $"{when}: all named '{name}'");
        }
        Assert.True(scene.Walk().Count() == scene.CountObjects(), $"{when}: count of objects");
    }

    [Fact]
    public void Lookups_follow_renames_retags_hiding_and_removal()
    {
        using var t = new HeadlessEngine();
        GameObject a = null!, b = null!, kid = null!;
        var scene = t.Load(s =>
        {
            a = s.CreateObject("a");
            b = s.CreateObject("b");
            kid = s.CreateObject("kid", b.Transform);
        });

        b.Tag = "Motos";
        Assert.Same(b, scene.FindWithTag("Motos"));
        // An empty tag reads back as Tags.Untagged, so b joins the untagged objects. The first of
        // those is still a, the earlier root, which was never given a tag.
        b.Tag = "";
        Assert.Null(scene.FindWithTag("Motos"));
        Assert.Equal(Tags.Untagged, b.Tag);
        Assert.Same(a, scene.FindWithTag(Tags.Untagged));

        kid.Name = "Forward";
        Assert.Same(kid, scene.Find("Forward"));
        // A name with a slash is a path from parent to child. The rename has to change both
        // answers, plain and by path, and the old name must stop working in both.
        Assert.Same(kid, scene.Find("b/Forward"));
        Assert.Null(scene.Find("kid"));
        Assert.Null(scene.Find("b/kid"));

        // Hidden: itself, then through its parent; shown again, found again.
        kid.Tag = "PM";
        kid.SetActive(false);
        Assert.Null(scene.FindWithTag("PM"));
        kid.SetActive(true);
        // Only b is switched off here; the kid's own flag stays on. It must vanish from the
        // lookups all the same, because they answer for objects active through all their parents.
        b.SetActive(false);
        Assert.Null(scene.FindWithTag("PM"));
        Assert.Null(scene.Find("Forward"));
        Assert.Empty(scene.FindAllWithTag("PM"));
        b.SetActive(true);
        Assert.Same(kid, scene.FindWithTag("PM"));

        // Removed: still there until the frame ends, then gone, with what was below it.
        t.Engine.Destroy(b);
        Assert.Same(kid, scene.FindWithTag("PM"));
        t.Step();
        Assert.Null(scene.FindWithTag("PM"));
        Assert.Null(scene.Find("Forward"));
        Assert.Null(scene.Find("b"));
        // A removed object renamed or retagged later does not come back.
        kid.Name = "again";
        // The tag is the one the kid had while in the scene, so this also shows that setting a
        // formerly known tag does not put a destroyed object back.
        kid.Tag = "PM";
        Assert.Null(scene.Find("again"));
        Assert.Null(scene.FindWithTag("PM"));
        Assert.Same(a, scene.Find("a"));
    }

    [Fact]
    public void The_first_match_is_the_first_depth_first_whatever_order_the_objects_were_made_or_moved_in()
    {
        using var t = new HeadlessEngine();
        GameObject first = null!, second = null!, deep = null!;
        var scene = t.Load(s =>
        {
            first = s.CreateObject("first");
            second = s.CreateObject("second");
            deep = s.CreateObject("deep", second.Transform);
            // Made last, but under the first root: it comes before everything under the second.
            s.CreateObject("late", first.Transform).Tag = "Player";
            // Tags are given in the order late, deep, second, which differs from the expected
            // late, second, deep: neither the order of making nor of tagging may leak into the
            // answer.
            deep.Tag = "Player";
            second.Tag = "Player";
        });
        Assert.Equal(["late", "second", "deep"], scene.FindAllWithTag("Player").Select(g => g.Name));

        // Only the order of the roots changes, no tag or name, yet the answer must change with it:
        // second and its child deep now come before first's child late.
        second.Transform.SetSiblingIndex(0);
        Assert.Equal(["second", "deep", "late"], scene.FindAllWithTag("Player").Select(g => g.Name));

        // Without a parent deep becomes the last root, after first, so late, which lies under
        // first, now precedes it.
        deep.Transform.SetParent(null);
        Assert.Equal(["second", "late", "deep"], scene.FindAllWithTag("Player").Select(g => g.Name));
        Assert.Same(second, scene.FindWithTag("Player"));

        // A parent before its child, whichever was tagged or made first.
        deep.Transform.SetParent(first.Transform);
        deep.Transform.SetAsFirstSibling();
        second.Tag = "Untagged";
        Assert.Equal(["deep", "late"], scene.FindAllWithTag("Player").Select(g => g.Name));
        // Tagged last of all, but the parent of both deep and late, so it has to come ahead of
        // them.
        first.Tag = "Player";
        Assert.Same(first, scene.FindWithTag("Player"));
    }

    [Fact]
    public void Objects_moved_out_of_the_scene_or_into_it_leave_or_join_its_lookups()
    {
        var list = new SceneList().Add("one", s => s.CreateObject("keep").Tag = "Motos").Add("two", s => s.CreateObject("other"));
        using var t = new HeadlessEngine(list);
        var one = t.Engine.LoadSceneNow(0);
        // Made with a constructor and not through a scene, so it belongs to none and the loaded
        // scene must not find it.
        var template = new GameObject("template");
        template.Tag = "SpawnPM";
        Assert.Null(one.FindWithTag("SpawnPM"));

        // A template put under an object of the scene joins it; taken back out under a template, it leaves.
        template.Transform.SetParent(one.Find("keep")!.Transform);
        Assert.Same(template, one.FindWithTag("SpawnPM"));
        Assert.Same(template, one.Find("keep/template"));
        var holder = new GameObject("holder");
        // The holder is in no scene, so parenting to it takes the template out of scene one, and
        // its Scene becomes null.
        template.Transform.SetParent(holder.Transform);
        Assert.Null(template.Scene);
        Assert.Null(one.FindWithTag("SpawnPM"));
        Assert.Null(one.Find("template"));
        // Renamed and retagged while out of any scene, it is found by its new name once it is back.
        template.Name = "renamed";
        template.Tag = "PM";
        // Only the holder is added; the template comes in as its child, so adding an object must
        // bring in everything below it.
        one.Add(holder);
        Assert.Same(template, one.Find("renamed"));
        Assert.Same(template, one.FindWithTag("PM"));

        // A copy is found under its own name, with the template's tag.
        var copy = one.Instantiate(template);
        // The copy's name is the template's present name with "(Clone)" added, and the template
        // itself stays in the scene, which makes two objects tagged PM.
        Assert.Same(copy, one.Find("renamed(Clone)"));
        Assert.Equal(2, one.FindAllWithTag("PM").Length);

        // Unloaded: the old scene answers nothing and the new one knows nothing of it.
        var two = t.Engine.LoadSceneNow(1);
        Assert.Null(one.FindWithTag("Motos"));
        Assert.Null(one.Find("keep"));
        Assert.Null(two.FindWithTag("Motos"));
        Assert.Null(two.FindWithTag("PM"));
        Assert.Same(two.Roots[0], two.Find("other"));
    }

    [Fact]
    public void A_long_run_of_random_changes_keeps_every_lookup_as_a_walk_answers_it()
    {
        // Few tags and names for many objects mean many duplicates, so the order of the matches is
        // tested as well as their presence.
        string[] tags = ["Player", "Motos", "Ground", Tags.Untagged];
        string[] names = ["a", "b", "c", "Forward"];
        using var t = new HeadlessEngine();
        var scene = t.Load(_ => { });
        // A fixed seed repeats the same run, so the step number in a failure message can be
        // reached again.
        var rng = new Random(17);
        var objects = new List<GameObject>();
        for (int step = 0; step < 1500; step++)
        {
            // Objects destroyed or waiting to be destroyed are not picked for further changes. The
            // list holds the objects made and the roots of copies, not the children a copy brought
            // along.
            var live = objects.Where(o => !o.IsDestroyed && !o.DestroyPending).ToList();
            var any = live.Count > 0 ? live[rng.Next(live.Count)] : null;
            string what;
            // With nothing alive the only possible change is to make an object. Otherwise nine
            // equally likely numbers are drawn, two of which make an object, so that the scene
            // tends to grow.
            switch (any is null ? 0 : rng.Next(9))
            {
                case 0 or 1:
                    var parent = any is not null && rng.Next(2) == 0 ? any.Transform : null;
                    var made = scene.CreateObject(names[rng.Next(names.Length)], parent);
                    made.Tag = tags[rng.Next(tags.Length)];
                    objects.Add(made);
                    what = "made";
                    break;
                case 2:
                    any!.Name = names[rng.Next(names.Length)];
                    what = "renamed";
                    break;
                case 3:
                    any!.Tag = tags[rng.Next(tags.Length)];
                    what = "retagged";
                    break;
                case 4:
                    any!.SetActive(!any.ActiveSelf);
                    what = "shown or hidden";
                    break;
                case 5:
                    var to = live[rng.Next(live.Count)];
                    // An object cannot go below its own descendant, as that would close a loop, so
                    // in that case it becomes a root instead.
                    if (to.Transform.IsChildOf(any!.Transform)) any.Transform.SetParent(null);
                    else any.Transform.SetParent(to.Transform, rng.Next(2) == 0);
                    what = "moved";
                    break;
                case 6:
                    // Draws from -1 to 3, so a negative index and one past the last sibling also
                    // occur.
                    any!.Transform.SetSiblingIndex(rng.Next(-1, 4));
                    what = "reordered";
                    break;
                case 7:
                    objects.Add(scene.Instantiate(any!, parent: rng.Next(2) == 0 ? any!.Transform.Parent : null));
                    what = "copied";
                    break;
                default:
                    t.Engine.Destroy(any!);
                    // The frame ends after only about a third of the removals. In the other cases
                    // the lookups are compared while the object is still waiting to be destroyed,
                    // when the walk and the index must agree too.
                    if (rng.Next(3) == 0) t.Step();
                    what = "removed";
                    break;
            }
            AssertLookupsAgree(scene, tags, names, $"step {step} ({what})");
        }
        // Guards the test itself: in a nearly empty scene the comparisons would pass without
        // showing much.
        Assert.True(objects.Count(o => !o.IsDestroyed) > 20, "the run kept a scene of some size");
    }
}
