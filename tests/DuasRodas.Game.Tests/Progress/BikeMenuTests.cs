/*
 * Tests ecolhasmotos, the menu that picks one of 14 bikes, keeps the lock flags and starts the
 * ride. Build loads a new scene with a new menu, but the engine and its preferences live as long
 * as the test object. Values stored before Build thus act as an earlier run, and a second Build
 * acts as a restart. Arrow moves are followed by a frame step, because the menu refreshes what is
 * visible once per frame; calls checked without a step show what happens at once.
 */
using DuasRodas.Game.progress;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Progress;

public sealed class BikeMenuTests : IDisposable
{
    private const int Bikes = 14;
    /// <summary>
    /// MAPAOOOO has to be in the list for PlayGame to have a map to load.
    /// </summary>
    private readonly MenuTestEngine _t = new(new SceneList()
        .Add("MENU GAMER", _ => { })
        .Add("MAPAOOOO", s => s.CreateObject("map")));

    private ecolhasmotos _menu = null!;
    private readonly List<GameObject> _bikes = [];
    private GameObject _canvasyt = null!;
    private GameObject _insta = null!;
    private GameObject _reward = null!;

    // Scene flags: bikes 1, 2 and 7 locked.
    private static readonly int[] SceneFlags = [0, 1, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0];

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Here sceneIndex is the bike set in the scene, which differs from the stored choice under
    /// IdBike. The flags are copied into the menu's own list, so unlocking a bike cannot change the
    /// SceneFlags array that the tests share.
    /// </summary>
    private void Build(int sceneIndex = 0, int[]? flags = null)
    {
        _t.Load(scene =>
        {
            // Without this a second Build would leave 28 entries, the first 14 from the scene
            // before.
            _bikes.Clear();
            for (int i = 0; i < Bikes; i++) _bikes.Add(scene.CreateObject("moto" + i));
            _canvasyt = scene.CreateObject("canvasyt");
            _insta = scene.CreateObject("insta");
            _reward = scene.CreateObject("buttonReward");
            _canvasyt.SetActive(false);
            _insta.SetActive(false);
            _menu = scene.CreateObject("menu").AddComponent(new ecolhasmotos
            {
                bike = [.. _bikes],
                selectedBikeIndex = sceneIndex,
                canvasyt = _canvasyt,
                insta = _insta,
                buttonReward = _reward,
                IdUnlocked = [.. flags ?? SceneFlags],
            });
        });
        // The first frame settles which bike and which button are visible; the checks after Build
        // rely on it.
        _t.Step();
    }

    /// <summary>
    /// Compares every bike, so a bike left visible after a move fails as surely as a missing one.
    /// </summary>
    private void AssertOnlyVisible(int index)
    {
        Assert.Equal(index, _menu.selectedBikeIndex);
        for (int i = 0; i < _bikes.Count; i++)
            Assert.True(_bikes[i].ActiveSelf == (i == index), $"bike {i} visible={_bikes[i].ActiveSelf}, expected only {index}");
    }

    [Fact]
    public void An_empty_store_shows_bike_0_with_the_scene_flags()
    {
        // The scene says bike 4, yet bike 0 is shown: with no stored choice the menu starts at 0
        // and not at the scene's index.
        Build(sceneIndex: 4);
        AssertOnlyVisible(0);
        Assert.Equal(SceneFlags, _menu.IdUnlocked);
        Assert.False(_reward.ActiveSelf, "bike 0 is unlocked in the scene, so the unlock button must be hidden");
    }

    public enum Move { RightButton, LeftButton, RightKey, LeftKey }

    /// <summary>
    /// The ends hold: right at bike 13 stays at 13 and left at bike 0 stays at 0, for buttons and
    /// keys alike.
    /// </summary>
    [Theory]
    [InlineData(0, Move.RightButton, 1)]
    [InlineData(Bikes - 1, Move.RightButton, Bikes - 1)]
    [InlineData(0, Move.LeftButton, 0)]
    [InlineData(3, Move.LeftButton, 2)]
    [InlineData(0, Move.RightKey, 1)]
    [InlineData(Bikes - 1, Move.RightKey, Bikes - 1)]
    [InlineData(0, Move.LeftKey, 0)]
    [InlineData(6, Move.LeftKey, 5)]
    public void Arrows_step_one_bike_without_wrapping(int start, Move move, int expected)
    {
        _t.Engine.Prefs.SetInt("IdBike", start);
        Build();
        AssertOnlyVisible(start);
        switch (move)
        {
            case Move.RightButton: _menu.RightArrowButton(); _t.Step(); break;
            case Move.LeftButton: _menu.LeftArrowButton(); _t.Step(); break;
            case Move.RightKey: _t.Tap(Key.Right); break;
            case Move.LeftKey: _t.Tap(Key.Left); break;
        }
        AssertOnlyVisible(expected);
    }

    /// <summary>
    /// From 3 the result is 4, so the left key does not cancel the right one. At 13 the right arrow
    /// cannot move, and the left key is still ignored instead of leading to 12.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(Bikes - 1, Bikes - 1)]
    public void Both_arrow_keys_in_one_frame_act_on_the_right_arrow_only(int start, int expected)
    {
        _t.Engine.Prefs.SetInt("IdBike", start);
        Build();
        _t.Input.Press(Key.Right);
        _t.Input.Press(Key.Left);
        _t.Step();
        AssertOnlyVisible(expected);
    }

    [Fact]
    public void A_held_key_steps_once()
    {
        Build();
        _t.Input.Press(Key.Right);
        // Ten frames with the key down give one move, so the menu reacts to the press and not to
        // the held state.
        _t.Step(10);
        AssertOnlyVisible(1);
    }

    [Fact]
    public void The_unlock_button_shows_exactly_while_the_bike_on_show_is_locked()
    {
        Build();
        for (int i = 0; i < Bikes; i++)
        {
            // The check comes before the move, so bikes 0 to 13 are each seen once; the last press
            // stays on 13 and does no harm.
            Assert.True(_reward.ActiveSelf == (SceneFlags[i] != 0), $"bike {i}: unlock button visible={_reward.ActiveSelf}");
            _menu.RightArrowButton();
            _t.Step();
        }
    }

    [Fact]
    public void Unlocking_a_locked_bike_clears_its_flag_hides_the_button_and_stores_every_flag()
    {
        _t.Engine.Prefs.SetInt("IdBike", 2);
        Build();
        Assert.True(_reward.ActiveSelf, "bike 2 starts locked");
        _menu.UnlockedMoto();
        Assert.False(_reward.ActiveSelf, "the button hides at once");
        var prefs = _t.Engine.Prefs;
        // The default of -1 tells a missing key from a stored 0, which means unlocked.
        Assert.Equal(Bikes, prefs.GetInt("IdUnlock.Length", -1));
        for (int i = 0; i < Bikes; i++)
        {
            int expected = i == 2 ? 0 : SceneFlags[i];
            Assert.True(prefs.HasKey("IdUnlock" + i), $"flag {i} must be stored, touched or not");
            Assert.Equal(expected, prefs.GetInt("IdUnlock" + i, -1));
        }
        _t.Step();
        Assert.False(_reward.ActiveSelf);
    }

    [Fact]
    public void Unlocking_an_unlocked_bike_changes_no_flag_but_still_stores_them()
    {
        Build();
        _menu.UnlockedMoto();
        // UnlockedMoto turns the button on when the bike is already unlocked, and it stays on
        // until the next frame's refresh reads the flag.
        Assert.True(_reward.ActiveSelf, "the button shows for the rest of this frame");
        _t.Step();
        Assert.False(_reward.ActiveSelf, "the next frame's refresh hides it again");
        Assert.Equal(SceneFlags, _menu.IdUnlocked);
        for (int i = 0; i < Bikes; i++) Assert.Equal(SceneFlags[i], _t.Engine.Prefs.GetInt("IdUnlock" + i, -1));
    }

    [Fact]
    public void Stored_flags_replace_the_scene_flags_on_the_next_start()
    {
        _t.Engine.Prefs.SetInt("IdBike", 7);
        Build();
        _menu.UnlockedMoto();
        // The new scene again marks bike 7 as locked, so its flag of 0 can only come from the
        // store. Bike 1 stays locked because its flag was stored as 1.
        Build();
        Assert.Equal(0, _menu.IdUnlocked[7]);
        Assert.Equal(1, _menu.IdUnlocked[1]);
        Assert.False(_reward.ActiveSelf, "bike 7 stays unlocked after a restart");
    }

    [Fact]
    public void A_stored_length_of_0_leaves_the_scene_flags_even_with_stored_flags()
    {
        var prefs = _t.Engine.Prefs;
        // The stored length decides whether the flags are read: at 0 the fourteen stored zeros are
        // ignored and bikes 1, 2 and 7 stay locked.
        prefs.SetInt("IdUnlock.Length", 0);
        for (int i = 0; i < Bikes; i++) prefs.SetInt("IdUnlock" + i, 0);
        Build();
        Assert.Equal(SceneFlags, _menu.IdUnlocked);
    }

    [Fact]
    public void A_stored_list_longer_than_the_menu_reads_only_the_menus_bikes()
    {
        var prefs = _t.Engine.Prefs;
        // Of the 19 stored flags the first 14 are taken, and the menu's list does not grow.
        prefs.SetInt("IdUnlock.Length", Bikes + 5);
        for (int i = 0; i < Bikes + 5; i++) prefs.SetInt("IdUnlock" + i, 0);
        Build();
        Assert.Equal(Bikes, _menu.IdUnlocked.Count);
        Assert.All(_menu.IdUnlocked, f => Assert.Equal(0, f));
    }

    /// <summary>
    /// The stored index is limited to 0 to 13: 99 becomes 13 and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(99, Bikes - 1)]
    [InlineData(-3, 0)]
    public void A_stored_bike_outside_the_list_is_brought_back_into_it(int stored, int shown)
    {
        _t.Engine.Prefs.SetInt("IdBike", stored);
        Build();
        AssertOnlyVisible(shown);
    }

    [Fact]
    public void Selecting_a_locked_bike_stores_it_as_the_choice()
    {
        Build();
        _menu.RightArrowButton();
        _t.Step();
        Assert.True(_menu.IsLocked(1));
        // Selecting does not look at the lock, so other readers of IdBike can meet a locked bike.
        _menu.SelectMotoButton();
        Assert.Equal(1, _t.Engine.Prefs.GetInt("IdBike", -1));
    }

    [Fact]
    public void The_link_panels_appear_at_bikes_5_and_12_and_stay()
    {
        _t.Engine.Prefs.SetInt("IdBike", 8);
        Build();
        Assert.False(_canvasyt.ActiveSelf, "starting on bike 8 shows no link panel");
        Assert.False(_insta.ActiveSelf);
        // Goes 8, 7, 6, 5, with a step after each move so that the menu sees every bike on the
        // way.
        for (int i = 0; i < 3; i++) { _menu.LeftArrowButton(); _t.Step(); }
        Assert.Equal(5, _menu.selectedBikeIndex);
        Assert.True(_canvasyt.ActiveSelf, "bike 5 shows canvasyt");
        Assert.False(_insta.ActiveSelf);
        _menu.LeftArrowButton();
        _t.Step();
        Assert.True(_canvasyt.ActiveSelf, "canvasyt stays after leaving bike 5");
        // Climbs from 4 to 12; it ends only because each press moves one bike to the right.
        while (_menu.selectedBikeIndex < 12) { _menu.RightArrowButton(); _t.Step(); }
        Assert.True(_insta.ActiveSelf, "bike 12 shows insta");
        _menu.RightArrowButton();
        _t.Step();
        Assert.True(_insta.ActiveSelf, "insta stays after leaving bike 12");
        Assert.True(_canvasyt.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_leaves_the_room_service_when_connected_and_loads_the_map_after_0_2_s(bool connected)
    {
        var client = new TestRoomClient(new TestRoomService());
        if (connected)
        {
            client.Connect();
            // Connect alone is not enough here; the client is polled once before it counts as
            // connected.
            client.Poll();
            Assert.True(client.IsConnected, "the test client connects");
        }
        _t.Engine.Services.Register<IRoomClient>(client);
        Build();
        _menu.PlayGame();
        // No step has run since PlayGame, so the disconnect is immediate and only the scene change
        // is delayed.
        Assert.False(client.IsConnected, "after play the game is offline");
        // 0.16 s is short of the 0.2 s delay and 0.26 s in all is past it, so the load falls
        // between the two checks.
        _t.StepSeconds(0.16f);
        Assert.Equal("test", _t.Engine.ActiveScene.Name);
        _t.StepSeconds(0.1f);
        Assert.Equal("MAPAOOOO", _t.Engine.ActiveScene.Name);
    }

    [Fact]
    public void Quit_asks_the_program_to_end()
    {
        Build();
        _menu.QuitGame();
        // Quitting only raises a request on the engine, which lets the test go on and read it.
        Assert.True(_t.Engine.QuitRequested);
    }
}
