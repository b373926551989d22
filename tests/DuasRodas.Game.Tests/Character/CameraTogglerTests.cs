/*
 * Checks a component that cycles a bike's cameras and swaps two groups of objects for view 1. Make
 * builds the cameras and groups, steps once so the groups settle, and returns them for the tests
 * to inspect. Switching cameras takes effect within the call, but the groups follow currentCam in
 * the next frame, so tests step before checking them.
 */
using DuasRodas.Game.character;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.Tests.Character;

public class CameraTogglerTests
{
    private static (CharacterTestEngine T, CameraToggler Toggler, GameObject[] Cams, GameObject[] Objetos, GameObject[] Can1) Make(int cameras)
    {
        var t = new CharacterTestEngine();
        CameraToggler toggler = null!;
        GameObject[] cams = [], objetos = [], can1 = [];
        t.Load(s =>
        {
            cams = Enumerable.Range(0, cameras).Select(i => s.CreateObject($"cam{i}")).ToArray();
            objetos = [s.CreateObject("hud"), s.CreateObject("mirror")];
            can1 = [s.CreateObject("cockpit")];
            toggler = s.CreateObject("bike").AddComponent(new CameraToggler { Cameras = cams, Objetos = objetos, can1 = can1 });
        });
        t.Step();
        return (t, toggler, cams, objetos, can1);
    }

    /// <summary>
    /// Returns the indices of the active cameras, so comparing with a one-element array proves both
    /// which camera is shown and that the others are off.
    /// </summary>
    private static int[] Shown(GameObject[] cams) => cams.Select((c, i) => (c, i)).Where(p => p.c.ActiveSelf).Select(p => p.i).ToArray();

    /// <summary>
    /// The index wraps after the last camera: with three, four toggles from 0 give 1, 2, 0, 1. With
    /// one camera it stays at 0, and that camera must remain shown.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 0, 1 })]
    [InlineData(1, new[] { 0, 0 })]
    [InlineData(2, new[] { 1, 0 })]
    public void Toggling_cycles_the_views_and_shows_exactly_one_camera(int cameras, int[] expected)
    {
        var (t, toggler, cams, _, _) = Make(cameras);
        using var _t = t;
        Assert.Equal([0], Shown(cams));
        foreach (int want in expected)
        {
            toggler.toggleCam();
            Assert.Equal(want, toggler.currentCam);
            Assert.Equal([want], Shown(cams));
        }
    }

    /// <summary>
    /// The first checks run in view 0, where objetos is shown and can1 hidden; one toggle to view 1
    /// reverses both.
    /// </summary>
    [Fact]
    public void View_1_shows_its_own_group_and_hides_the_other_every_frame()
    {
        var (t, toggler, _, objetos, can1) = Make(3);
        using var _t = t;
        Assert.All(objetos, o => Assert.True(o.ActiveSelf, $"{o} is shown outside view 1"));
        Assert.All(can1, o => Assert.False(o.ActiveSelf, $"{o} is hidden outside view 1"));

        toggler.toggleCam();
        t.Step();
        Assert.All(objetos, o => Assert.False(o.ActiveSelf, $"{o} is hidden in view 1"));
        Assert.All(can1, o => Assert.True(o.ActiveSelf, $"{o} is shown in view 1"));

        // Something else shows a hidden group: the next frame overrules it.
        objetos[0].SetActive(true);
        t.Step();
        Assert.False(objetos[0].ActiveSelf, "the toggler overrules other components within a frame");
    }

    /// <summary>
    /// setCam changes which camera is active without touching currentCam. Showing camera 1 this way
    /// therefore leaves the groups as they are in view 0, unlike reaching it through toggleCam.
    /// </summary>
    [Fact]
    public void SetCam_shows_another_camera_but_keeps_the_view_and_its_groups()
    {
        var (t, toggler, cams, objetos, can1) = Make(3);
        using var _t = t;
        toggler.setCam(1);
        t.Step();
        Assert.Equal([1], Shown(cams));
        Assert.Equal(0, toggler.currentCam);
        Assert.True(objetos[0].ActiveSelf, "the groups follow currentCam, not the camera shown");
        Assert.False(can1[0].ActiveSelf, "view 1's group stays hidden");
    }
}
