/*
 * Tests how preferences are kept on disk: exact round trips, defaults for missing or unreadable
 * data, and what happens when writing fails. Setters change values in memory and mark the store
 * dirty; Save and FlushIfDirty report the outcome of a write, while FlushInBackground hands it
 * over and WaitForWrites waits for it. Opening another PreferencesStore on the same path stands
 * for a restart, so a background write has to be waited for first. Failures are injected through
 * WriteFilter, which wraps the output stream, or through FaultyFiles, and HandClock moves time
 * without sleeping.
 */
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Prefs;

namespace DuasRodas.Platform.Tests.Core;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so the random name gives each case its own
    /// folder, which Dispose removes.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duasrodas-prefs-" + Guid.NewGuid().ToString("N"));

    private string StorePath => Path.Combine(_dir, PreferencesStore.FileName);

    public PreferencesStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Keys with accents, punctuation and mixed case must come back unchanged, and lookups are
    /// case-sensitive. The float is compared without tolerance, so the file has to hold enough
    /// digits to restore the same value.
    /// </summary>
    [Fact]
    public void Values_of_each_kind_survive_a_restart_with_exact_keys()
    {
        var a = new PreferencesStore(StorePath);
        a.SetInt("money", -250);
        a.SetFloat("Bike-Color-R", 0.123456789f);
        a.SetString("NickName", "Zé da Moto — ç ã");
        a.SetInt("Creat?", 1);
        a.SetInt("IdUnlock.Length", 13);
        a.SetInt("MeshCalça", 2);
        Assert.True(a.Save());

        var b = new PreferencesStore(StorePath);
        Assert.Equal(-250, b.GetInt("money"));
        Assert.Equal(0.123456789f, b.GetFloat("Bike-Color-R"));
        Assert.Equal("Zé da Moto — ç ã", b.GetString("NickName"));
        Assert.Equal(1, b.GetInt("Creat?"));
        Assert.Equal(13, b.GetInt("IdUnlock.Length"));
        Assert.Equal(2, b.GetInt("MeshCalça"));
        Assert.False(b.HasKey("meshcalça"));
    }

    [Fact]
    public void A_missing_key_reads_as_the_callers_default()
    {
        var s = new PreferencesStore(StorePath);
        Assert.Equal(0, s.GetInt("money"));
        Assert.Equal(7, s.GetInt("money", 7));
        Assert.Equal(0f, s.GetFloat("x"));
        Assert.Equal("", s.GetString("y"));
        Assert.Equal("d", s.GetString("y", "d"));
        Assert.False(s.HasKey("money"));
    }

    /// <summary>
    /// The string "5" is not converted to a number: the caller's default wins, yet the key still
    /// counts as present.
    /// </summary>
    [Fact]
    public void A_key_read_as_another_kind_gives_the_default()
    {
        var s = new PreferencesStore(StorePath);
        s.SetString("Quality", "5");
        Assert.Equal(3, s.GetInt("Quality", 3));
        Assert.True(s.HasKey("Quality"));
    }

    /// <summary>
    /// Lets the first allowBytes bytes through to the inner stream and then fails, as a disk that
    /// fills up part way would. The budget covers the whole life of the stream, not one Write call.
    /// </summary>
    private sealed class CrashingStream(Stream inner, int allowBytes) : Stream
    {
        private int _written;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With 10 allowed and 8 already written, a 5-byte buffer passes 2 bytes and then
            // throws. An empty buffer raises no error even when the budget is used up.
            int n = System.Math.Min(buffer.Length, allowBytes - _written);
            if (n > 0) inner.Write(buffer[..n]);
            _written += n;
            if (n < buffer.Length) throw new IOException("No space left on device");
        }

        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>
    /// The sizes stop the write before its first byte, early, and further in. A failed write must
    /// not touch the file already there, and the store has to stay dirty so that the change can be
    /// tried again.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(40)]
    public void A_write_that_dies_part_way_leaves_the_previous_store_whole(int bytesBeforeCrash)
    {
        var s = new PreferencesStore(StorePath);
        s.SetInt("money", 100);
        Assert.True(s.Save());

        s.WriteFilter = fs => new CrashingStream(fs, bytesBeforeCrash);
        s.SetInt("money", 400);
        s.SetString("NickName", "novo");
        Assert.False(s.FlushIfDirty());
        Assert.True(s.IsDirty);

        var reread = new PreferencesStore(StorePath);
        Assert.Equal(100, reread.GetInt("money"));
        Assert.False(reread.HasKey("NickName"));
        Assert.False(File.Exists(StorePath + ".tmp"));

        // Once the disk has room again the pending change lands.
        s.WriteFilter = null;
        Assert.True(s.FlushIfDirty());
        Assert.Equal(400, new PreferencesStore(StorePath).GetInt("money"));
    }

    /// <summary>
    /// Besides broken JSON, a single value of the wrong type or range condemns the whole file: a
    /// quoted number, 1.5 or 99999999999 for an int (the limit is 2147483647), or a number for a
    /// string. Valid JSON without the expected shape, even {}, counts as unreadable as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"values\":{\"money\":{\"i\":1")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"version\":1,\"values\":{\"money\":{\"q\":1}}}")]
    [InlineData("{\"values\":{\"Quality\":{\"f\":null}}}")]
    [InlineData("{\"values\":{\"Quality\":{\"f\":\"alto\"}}}")]
    [InlineData("{\"values\":{\"money\":{\"i\":\"100\"}}}")]
    [InlineData("{\"values\":{\"money\":{\"i\":1.5}}}")]
    [InlineData("{\"values\":{\"money\":{\"i\":99999999999}}}")]
    [InlineData("{\"values\":{\"NickName\":{\"s\":7}}}")]
    [InlineData("{\"values\":{\"money\":5}}")]
    [InlineData("{\"values\":[]}")]
    [InlineData("[]")]
    [InlineData("{}")]
    public void An_unreadable_store_is_kept_aside_and_the_game_starts_with_defaults(string content)
    {
        File.WriteAllText(StorePath, content);
        using var log = new EngineLog(null, echoToConsole: false);
        var s = new PreferencesStore(StorePath, log);
        Assert.Equal(0, s.GetInt("money"));
        // The old content is moved to another name, so the Save below cannot overwrite it.
        Assert.Single(Directory.GetFiles(_dir, PreferencesStore.FileName + ".unreadable-*"));
        Assert.Contains(log.Tail, l => l.Contains("unreadable"));
        s.SetInt("money", 5);
        Assert.True(s.Save());
        Assert.Equal(5, new PreferencesStore(StorePath).GetInt("money"));
    }

    /// <summary>
    /// SetInt alone touches no file. After the frame the store already counts as clean although the
    /// write may still be running, hence the wait before the file is read.
    /// </summary>
    [Fact]
    public void The_engine_hands_a_frames_changes_to_the_writer_at_the_end_of_the_frame()
    {
        using var t = new HeadlessEngine();
        t.Load(_ => { });
        t.Engine.Prefs.SetInt("money", 300);
        Assert.False(File.Exists(t.Engine.Prefs.Path));
        t.Step();
        Assert.False(t.Engine.Prefs.IsDirty);
        t.Engine.Prefs.WaitForWrites();
        Assert.Equal(300, new PreferencesStore(t.Engine.Prefs.Path).GetInt("money"));
    }

    /// <summary>
    /// The clock moves on by the longest pause after each failure, so each pass of the loop may try
    /// again. The successful first Save and three failures make 4 attempts, but the log gets one
    /// message for the whole run of failures and another when a write lands.
    /// </summary>
    [Fact]
    public void A_write_off_the_main_thread_that_fails_is_logged_once_and_retried_until_it_lands()
    {
        using var log = new EngineLog(null, echoToConsole: false);
        var clock = new HandClock();
        var s = new PreferencesStore(StorePath, log, new StoreFiles(), clock);
        s.SetInt("money", 100);
        Assert.True(s.Save());

        s.WriteFilter = fs => new CrashingStream(fs, 10);
        s.SetInt("money", 400);
        for (int i = 0; i < 3; i++)
        {
            s.FlushInBackground();
            s.WaitForWrites();
            Assert.True(s.IsDirty, "a failed write leaves the change waiting");
            clock.Advance(PreferencesStore.LastRetryDelay);
        }
        Assert.Equal(4, s.WriteAttempts);
        Assert.Single(log.Tail, l => l.Contains("Could not save preferences"));
        Assert.Equal(100, new PreferencesStore(StorePath).GetInt("money"));

        // A change made while the failing writes ran goes too, once the disk takes it.
        s.SetString("NickName", "novo");
        s.WriteFilter = null;
        s.FlushInBackground();
        s.WaitForWrites();
        Assert.False(s.IsDirty);
        Assert.Equal(SaveProblem.None, s.Problem);
        var reread = new PreferencesStore(StorePath);
        Assert.Equal(400, reread.GetInt("money"));
        Assert.Equal("novo", reread.GetString("NickName"));
        Assert.Contains(log.Tail, l => l.Contains("saved again"));
    }

    /// <summary>
    /// WaitForWrites inside the loop lets each attempt finish before the clock moves on, which
    /// keeps the count of attempts exact.
    /// </summary>
    [Fact]
    public void On_a_full_disk_the_frame_loop_retries_after_a_growing_pause_not_every_frame()
    {
        using var log = new EngineLog(null, echoToConsole: false);
        var clock = new HandClock();
        var disk = new FillingDisk { Full = true };
        var s = new PreferencesStore(StorePath, log, new StoreFiles(), clock) { WriteFilter = disk.Wrap };
        s.SetInt("money", 400);

        // 60 seconds of frames at 60 a second: tries at 0, 1, 3, 7, 15, 31 s (the pause doubles up to 30 s), then 61 s.
        var frame = TimeSpan.FromSeconds(1.0 / 60);
        for (int i = 0; i < 60 * 60; i++)
        {
            s.FlushInBackground();
            s.WaitForWrites();
            clock.Advance(frame);
        }
        Assert.Equal(6, s.WriteAttempts);
        Assert.Equal(SaveProblem.DiskFull, s.Problem);
        Assert.Single(log.Tail, l => l.Contains("Could not save preferences"));

        // A save asked for by the game goes at once, whatever the pause; once the disk has room the pause starts over.
        disk.Full = false;
        Assert.True(s.Save());
        // A new failure after the successful save starts a pause of FirstRetryDelay. Had the
        // earlier failures still counted, the flush after that short advance would be held back
        // and the store would stay dirty.
        disk.Full = true;
        s.SetInt("money", 500);
        s.FlushInBackground();
        s.WaitForWrites();
        clock.Advance(PreferencesStore.FirstRetryDelay);
        disk.Full = false;
        s.FlushInBackground();
        s.WaitForWrites();
        Assert.False(s.IsDirty);
        Assert.Equal(500, new PreferencesStore(StorePath).GetInt("money"));
    }

    /// <summary>
    /// The first two rows hold a valid save that cannot be opened, so the 5 in it must not show up
    /// as money. The other two can be opened, but their content is refused.
    /// </summary>
    public static TheoryData<string, bool, bool> SavesThatCannotBeRead => new()
    {
        // what is in the file, whether reading it fails (no permission), whether the folder refuses the move aside
        { "{\"version\":1,\"values\":{\"money\":{\"i\":5}}}", true, false },
        { "{\"version\":1,\"values\":{\"money\":{\"i\":5}}}", true, true },
        { "{\"values\":{\"Quality\":{\"f\":null}}}", false, true },
        { "garbage{", false, true },
    };

    [Theory]
    [MemberData(nameof(SavesThatCannotBeRead))]
    public void A_save_that_cannot_be_read_is_kept_aside_when_the_folder_allows_and_the_game_starts_with_defaults(string content, bool readFails, bool moveFails)
    {
        File.WriteAllText(StorePath, content);
        var files = new FaultyFiles
        {
            FailRead = _ => readFails ? new UnauthorizedAccessException("Access to the path is denied.") : null,
            FailRename = (_, _) => moveFails ? new UnauthorizedAccessException("Access to the path is denied.") : null,
        };
        using var log = new EngineLog(null, echoToConsole: false);
        var s = new PreferencesStore(StorePath, log, files, new HandClock());

        Assert.Equal(0, s.GetInt("money"));
        Assert.Empty(s.Values);
        Assert.Single(log.Tail, l => l.StartsWith("Preferences file", StringComparison.Ordinal) && l.Contains("starting with defaults"));
        // The old save exists in one place either way: under a new name, or still at StorePath
        // when the rename is refused.
        Assert.Equal(moveFails ? 0 : 1, Directory.GetFiles(_dir, PreferencesStore.FileName + ".unreadable-*").Length);
        Assert.Equal(!moveFails, !File.Exists(StorePath));
    }

    /// <summary>
    /// The constructor reports the unusable folder through Problem instead of throwing. Later saves
    /// fail without an exception, the value stays readable in memory and the store stays dirty.
    /// </summary>
    [Fact]
    public void A_data_folder_that_cannot_be_written_is_known_at_start_and_no_save_throws()
    {
        // Tests run as root, whom permissions do not stop: a folder below a plain file can never be made.
        File.WriteAllText(Path.Combine(_dir, "arquivo"), "");
        string path = Path.Combine(_dir, "arquivo", "dados", PreferencesStore.FileName);
        using var log = new EngineLog(null, echoToConsole: false);
        var s = new PreferencesStore(path, log);
        Assert.Equal(SaveProblem.FolderNotWritable, s.Problem);
        Assert.Single(log.Tail, l => l.Contains("cannot be written"));

        s.SetInt("money", 5);
        Assert.False(s.Save());
        s.FlushInBackground();
        s.WaitForWrites();
        Assert.True(s.IsDirty);
        Assert.Equal(5, s.GetInt("money"));
    }

    /// <summary>
    /// Two rows build an IOException and still expect different answers, so the exception type
    /// alone does not decide the reason; they differ in message and in the error code passed as
    /// second argument.
    /// </summary>
    public static TheoryData<Exception, SaveProblem> RefusedWrites => new()
    {
        { new UnauthorizedAccessException("Access to the path is denied."), SaveProblem.FolderNotWritable },
        { new IOException("Read-only file system", 30), SaveProblem.FolderNotWritable },
        { FillingDisk.NoSpace(), SaveProblem.DiskFull },
        { new IOException("Input/output error", 5), SaveProblem.Other },
    };

    /// <summary>
    /// The problem is already set after construction, before the first save, and one save that
    /// succeeds clears it.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public void A_refused_write_says_why_and_a_later_one_that_lands_clears_it(Exception refusal, SaveProblem problem)
    {
        var files = new FaultyFiles { FailCreate = _ => refusal };
        var s = new PreferencesStore(StorePath, null, files, new HandClock());
        Assert.Equal(problem, s.Problem);
        s.SetInt("money", 5);
        Assert.False(s.Save());
        Assert.Equal(problem, s.Problem);

        files.FailCreate = null;
        Assert.True(s.Save());
        Assert.Equal(SaveProblem.None, s.Problem);
    }

    /// <summary>
    /// The number in the name is a process id. 4001 is not among the running ones, so its file
    /// goes; 4002 is running, x is no number and outro is not this store's name, so those stay. The
    /// names are sorted because Directory.GetFiles promises no order.
    /// </summary>
    [Fact]
    public void A_temporary_file_left_by_a_killed_copy_is_removed_and_a_running_copys_is_left_alone()
    {
        foreach (var name in new[] { "prefs.json.4001.tmp", "prefs.json.4002.tmp", "prefs.json.x.tmp", "outro.4001.tmp" })
            File.WriteAllText(Path.Combine(_dir, name), "{");
        var files = new FaultyFiles();
        files.Running.Add(4002);
        _ = new PreferencesStore(StorePath, null, files, new HandClock());
        Assert.Equal(["outro.4001.tmp", "prefs.json.4002.tmp", "prefs.json.x.tmp"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Both threads save to the same path 150 times, and one refused save is enough to fail. A
    /// single file may remain, with no temporary file of either side. Which values end up in it is
    /// not checked.
    /// </summary>
    [Fact]
    public void Two_copies_of_the_game_on_one_folder_never_fail_each_others_saves()
    {
        // Each process writes through its own temporary file; two stores in one test stand for the two processes.
        var a = new PreferencesStore(StorePath) { TempPath = StorePath + ".1001.tmp" };
        var b = new PreferencesStore(StorePath) { TempPath = StorePath + ".1002.tmp" };
        int failures = 0;
        void Ride(PreferencesStore s, string key)
        {
            for (int i = 0; i < 150; i++)
            {
                s.SetInt(key, i);
                // Both threads may report at once, and a plain increment could lose a failure.
                if (!s.Save()) Interlocked.Increment(ref failures);
            }
        }
        var ta = new Thread(() => Ride(a, "money"));
        var tb = new Thread(() => Ride(b, "IdBike"));
        ta.Start();
        tb.Start();
        ta.Join();
        tb.Join();
        Assert.Equal(0, failures);
        Assert.Single(Directory.GetFiles(_dir));
        // The default temporary name contains the process id, which keeps two real copies apart as
        // 1001 and 1002 do here.
        Assert.Contains(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), new PreferencesStore(StorePath).TempPath);
    }

    /// <summary>
    /// The value rises from 1 to 50, so an older write landing after a newer one would show as a
    /// smaller number.
    /// </summary>
    [Fact]
    public void Changes_made_while_a_write_runs_land_after_it_in_order()
    {
        var s = new PreferencesStore(StorePath);
        for (int i = 1; i <= 50; i++)
        {
            s.SetInt("money", i);
            s.FlushInBackground();
        }
        // The last change may still wait for a write in flight; the next frame's call (or a save) sends it.
        s.WaitForWrites();
        s.FlushInBackground();
        s.WaitForWrites();
        Assert.Equal(50, new PreferencesStore(StorePath).GetInt("money"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }
}
