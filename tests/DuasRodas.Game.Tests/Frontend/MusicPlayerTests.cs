/*
 * Tests the music player with real MP3 files in a temporary folder and a fake file picker that
 * answers on demand. A test calls Build, then Pick, and then steps the engine until the expected
 * track plays. Loading runs on a worker, so results are awaited with StepUntil and not read
 * straight after a call. The player, its audio source and the optional title label are shared
 * through fields that Build fills in.
 */
using DuasRodas.Game.frontend;
using DuasRodas.Game.Tests.Progress;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Frontend;

public sealed class MusicPlayerTests : IDisposable
{
    private readonly MenuTestEngine _t = new();
    private readonly TestFilePicker _picker = new();
    /// <summary>
    /// The random suffix gives each test its own folder, so runs side by side do not delete each
    /// other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duasrodas-musicas-" + Guid.NewGuid().ToString("N"));
    private TocataMp3PlayerAndroid _player = null!;
    private AudioSource _source = null!;
    private Text? _title;

    public MusicPlayerTests()
    {
        Directory.CreateDirectory(_dir);
        // Short on purpose, so that a track can end within a test: 20 frames are about 0.52 s, 30
        // about 0.78 s and 25 about 0.65 s.
        Mp3Writer.Write(Path.Combine(_dir, "a.mp3"), 20);
        Mp3Writer.Write(Path.Combine(_dir, "b.mp3"), 30);
        Mp3Writer.Write(Path.Combine(_dir, "c.mp3"), 25);
        // Two ways of being broken: plain text under an .mp3 name, and a single frame cut to its
        // first 6 bytes of 417.
        File.WriteAllText(Path.Combine(_dir, "texto.mp3"), "isto não é áudio");
        File.WriteAllBytes(Path.Combine(_dir, "cortado.mp3"), Mp3Writer.Frames(1)[..6]);
        _t.Engine.Services.Register<IFilePicker>(_picker);
    }

    public void Dispose()
    {
        // The engine goes first, so the player is shut down before the folder with its files is
        // removed.
        _t.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string F(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// The player sits on the same object as the AudioSource and is not handed it, which leaves it
    /// to find the source itself. Nothing plays yet, as the list is empty until Pick.
    /// </summary>
    private void Build(bool withTitle = true)
    {
        _t.Load(scene =>
        {
            var go = scene.CreateObject("musica");
            _source = go.AddComponent(new AudioSource());
            _title = withTitle ? scene.CreateObject("titulo").AddComponent(new Text()) : null;
            _player = go.AddComponent(new TocataMp3PlayerAndroid { songTitle = _title });
        });
        _t.Step();
    }

    /// <summary>Steps 20 ms frames until the condition holds; decoding runs on a worker, so this waits on the wall clock too.</summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "never happened: " + what);
            _t.Step();
        }
    }

    /// <summary>
    /// The picker must be opened before it is answered, since the answer belongs to the pending
    /// request. The order of the names becomes the order of the list.
    /// </summary>
    private void Pick(params string[] names)
    {
        _player.OpenFilePicker();
        _picker.Answer([.. names.Select(F)]);
    }

    /// <summary>
    /// Waits for both the flag and the index, because the index can move before the new track has
    /// loaded. The clip is named without the extension, while the title label shows the full file
    /// name.
    /// </summary>
    private void AssertPlaying(int index, string file)
    {
        StepUntil(() => _player.isPlaying && _player.currentClipIndex == index, $"track {index} playing");
        Assert.True(_source.IsPlaying, "the audio source plays");
        Assert.Equal(Path.GetFileNameWithoutExtension(file), _source.Clip!.Name);
        if (_title is not null) Assert.Equal(file, _title.Value);
    }

    [Fact]
    public void Picked_files_play_in_order_each_for_its_length_then_loop()
    {
        Build();
        Pick("a.mp3", "b.mp3");
        Assert.Equal(["audio/*"], _picker.LastMimeTypes);
        AssertPlaying(0, "a.mp3");
        float length = _source.Clip!.Length;
        Assert.InRange(length, Mp3Writer.SecondsFor(20) - 0.06f, Mp3Writer.SecondsFor(20) + 0.001f);
        // Stops 0.1 s before the end to show that the track is not cut short. The next two checks
        // then wait for track 1 and for the return to track 0 after the last one.
        _t.StepSeconds(length - 0.1f);
        Assert.Equal(0, _player.currentClipIndex);
        Assert.True(_source.IsPlaying, "track 0 still plays just before its end");
        AssertPlaying(1, "b.mp3");
        AssertPlaying(0, "a.mp3");
    }

    public enum Op { Next, Previous }

    /// <summary>
    /// Columns are the number of files, the starting index, the action and the expected index. With
    /// 3 files, Next from 2 gives 0 and Previous from 0 gives 2; a single file leads back to
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(3, 2, Op.Next, 0)]
    [InlineData(3, 0, Op.Previous, 2)]
    [InlineData(3, 1, Op.Next, 2)]
    [InlineData(3, 1, Op.Previous, 0)]
    [InlineData(1, 0, Op.Next, 0)]
    [InlineData(1, 0, Op.Previous, 0)]
    public void Next_and_previous_wrap_both_ways(int files, int start, Op op, int expected)
    {
        string[] names = ["a.mp3", "b.mp3", "c.mp3"];
        Build();
        // Set before the pick, so playback begins at this index and not at 0.
        _player.currentClipIndex = start;
        Pick(names[..files]);
        AssertPlaying(start, names[start]);
        // The track must have moved clearly past its start, or the later check that the new one
        // begins below 0.1 s would prove nothing.
        _t.StepSeconds(0.2f);
        Assert.True(_source.Time > 0.1f, "the track has been playing");
        if (op == Op.Next) _player.Next();
        else _player.Previous();
        // The index changes within the call itself; the sound follows once the file is loaded.
        Assert.Equal(expected, _player.currentClipIndex);
        AssertPlaying(expected, names[expected]);
        Assert.True(_source.Time < 0.1f, "the new track starts from its beginning");
    }

    [Fact]
    public void Play_pause_next_and_previous_with_an_empty_list_do_nothing()
    {
        Build();
        _player.Play();
        _player.PlayOrPause();
        _player.Pause();
        _player.Next();
        _player.Previous();
        _t.Step(5);
        Assert.False(_player.isPlaying);
        Assert.False(_player.isPaused);
        Assert.Equal(0, _player.currentClipIndex);
        // No sequence may be left waiting for a list that never came.
        Assert.Equal(0, _t.Engine.Sequences.RunningCount);
    }

    [Fact]
    public void Pause_and_play_resume_the_same_track()
    {
        Build();
        Pick("b.mp3", "a.mp3");
        AssertPlaying(0, "b.mp3");
        _t.StepSeconds(0.1f);
        _player.PlayOrPause();
        Assert.True(_player.isPaused);
        Assert.False(_player.isPlaying);
        Assert.True(_source.IsPaused);
        float at = _source.Time;
        _t.StepSeconds(0.2f);
        // The position is compared exactly: 0.2 s of frames must not move a paused source at all.
        Assert.Equal(at, _source.Time);
        _player.PlayOrPause();
        Assert.True(_player.isPlaying);
        Assert.False(_player.isPaused);
        Assert.True(_source.IsPlaying);
    }

    [Fact]
    public void While_paused_the_wait_runs_out_into_the_next_track_with_isPaused_still_set()
    {
        Build();
        Pick("a.mp3", "b.mp3");
        AssertPlaying(0, "a.mp3");
        // The wait for the track's end keeps counting while paused, so the next track starts by
        // itself. isPlaying and isPaused are then both true.
        _player.Pause();
        AssertPlaying(1, "b.mp3");
        Assert.True(_player.isPaused, "the flag stays as it was");
    }

    [Fact]
    public void A_shorter_list_while_the_index_points_past_its_end_goes_on_at_index_0()
    {
        Build();
        Pick("a.mp3", "b.mp3", "c.mp3");
        // Both calls come before the first track has to be playing, so the index goes 0, 1, 2 at
        // once.
        _player.Next();
        _player.Next();
        AssertPlaying(2, "c.mp3");
        // The index is still 2 when the list shrinks to one file, which would read past its end;
        // playback goes on at 0.
        Pick("b.mp3");
        Assert.Single(_player.musicFiles);
        AssertPlaying(0, "b.mp3");
    }

    [Fact]
    public void Picking_while_paused_starts_no_second_player()
    {
        Build();
        Pick("a.mp3", "b.mp3");
        AssertPlaying(0, "a.mp3");
        _player.Pause();
        // Compared before and after the pick: a second running sequence would mean two loops
        // changing tracks on one source. The existing one picks up the new list and moves on to
        // index 1.
        int running = _t.Engine.Sequences.RunningCount;
        Pick("c.mp3", "b.mp3");
        _t.Step(3);
        Assert.Equal(running, _t.Engine.Sequences.RunningCount);
        Assert.True(_source.IsPaused, "the paused track stays paused");
        AssertPlaying(1, "b.mp3");
    }

    [Theory]
    [InlineData("texto.mp3")]
    [InlineData("cortado.mp3")]
    [InlineData("nao-existe.mp3")]
    public void A_file_that_does_not_load_is_logged_and_skipped(string bad)
    {
        Build();
        Pick("a.mp3", bad, "c.mp3");
        // Called right after the pick, this moves the index to 1, the bad file. Its failure must
        // lead on to index 2 without another call.
        _player.Next();
        AssertPlaying(2, "c.mp3");
        string prefix = "Falha ao carregar a música de: " + F(bad) + " - ";
        // Exactly one line may match, so the file is neither passed over silently nor tried again
        // before the next track plays.
        var line = Assert.Single(_t.Lines, l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(line.Length > prefix.Length, "the line carries the error: " + line);
    }

    [Fact]
    public void With_every_file_broken_each_is_tried_in_turn_at_most_once_a_frame()
    {
        Build();
        Pick("texto.mp3", "cortado.mp3", "nao-existe.mp3");
        var deadline = DateTime.UtcNow.AddSeconds(20);
        int frames = 0;
        // Seven failures are two full rounds of the three files and one more, which shows that the
        // list is repeated.
        while (_t.Lines.Count(l => l.StartsWith("Falha ao carregar", StringComparison.Ordinal)) < 7)
        {
            Assert.True(DateTime.UtcNow < deadline, "the player stopped trying");
            int before = _t.Lines.Count(l => l.StartsWith("Falha ao carregar", StringComparison.Ordinal));
            _t.Step();
            frames++;
            int after = _t.Lines.Count(l => l.StartsWith("Falha ao carregar", StringComparison.Ordinal));
            // Trying at most one file per frame keeps a list with nothing playable from spinning
            // inside a single frame and freezing the game.
            Assert.True(after - before <= 1, $"{after - before} attempts in one frame");
        }
        var failed = _t.Lines.Where(l => l.StartsWith("Falha ao carregar", StringComparison.Ordinal)).Take(4).ToList();
        Assert.Contains(F("texto.mp3"), failed[0]);
        Assert.Contains(F("cortado.mp3"), failed[1]);
        Assert.Contains(F("nao-existe.mp3"), failed[2]);
        Assert.Contains(F("texto.mp3"), failed[3]);
        Assert.False(_player.isPlaying);
        // Files that fail to load are reported as log lines and must not count as exceptions.
        Assert.Equal(0, _t.Engine.Log.ExceptionCount);
    }

    [Fact]
    public void A_cancelled_pick_keeps_the_old_list_and_a_denied_one_changes_nothing()
    {
        Build();
        Pick("a.mp3");
        _player.OpenFilePicker();
        // An answer without any file stands for a cancelled pick.
        _picker.Answer();
        Assert.Contains("Seleção de arquivo cancelada", _t.Lines);
        Assert.Equal([F("a.mp3")], _player.musicFiles);
        _picker.Permission = FilePickerPermission.Denied;
        _player.OpenFilePicker();
        Assert.Contains("Permissão negada para acessar arquivos", _t.Lines);
        Assert.Equal([F("a.mp3")], _player.musicFiles);
    }

    [Fact]
    public void Without_a_title_label_the_music_still_plays()
    {
        Build(withTitle: false);
        Pick("a.mp3");
        // With no label, AssertPlaying leaves out the title check and tests the sound alone.
        AssertPlaying(0, "a.mp3");
    }

    [Fact]
    public void The_audio_source_on_its_own_object_is_taken_when_none_is_set()
    {
        Build();
        Assert.Same(_source, _player.audioSource);
    }
}
