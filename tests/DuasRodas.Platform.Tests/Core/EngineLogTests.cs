/*
 * Checks the engine log when its file gives trouble: a full disk, a file past its size limit, a
 * previous file that cannot be replaced, and a folder another log already uses. Each test works in
 * its own temporary folder, and a full disk is played by opening the log through a FillingDisk
 * that can be switched during the test. In these cases logging must not throw, recent lines must
 * stay in Tail, and the file must not grow without bound.
 */
using DuasRodas.Platform.Loop;

namespace DuasRodas.Platform.Tests.Core;

public sealed class EngineLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duasrodas-log-" + Guid.NewGuid().ToString("N"));

    public EngineLogTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Removes the folder with its contents. An open file can block this on Windows, so the tests
    /// dispose their logs first.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    private string LogPath => Path.Combine(_dir, EngineLog.FileName);

    /// <summary>
    /// The log opens its files through this function, so the one it starts after rolling meets the
    /// same full disk.
    /// </summary>
    private EngineLog OnDisk(FillingDisk disk) =>
        new(_dir, echoToConsole: false, (path, mode) => disk.Wrap(new FileStream(path, mode, FileAccess.Write, FileShare.None)));

    // About 100 bytes a line: a little over 1 MiB of them makes the file roll once.
    private static void WritePastOneRoll(EngineLog log, string tag)
    {
        // Dividing by 90 where a line takes about 100 bytes overshoots the limit by roughly a
        // ninth, enough to pass it once but not twice.
        for (int i = 0; i < EngineLog.RollBytes / 90; i++) log.Info($"{tag} {i:D6} {new string('x', 60)}");
    }

    [Fact]
    public void Closing_the_log_on_a_full_disk_does_not_throw()
    {
        var disk = new FillingDisk();
        var log = OnDisk(disk);
        log.Info("antes");
        disk.Full = true;
        log.Info("com o disco cheio");
        log.Flush();
        log.Dispose();
        log.Info("depois de fechado");
        // A closed log still takes lines into Tail, though it has no file to write to.
        Assert.Equal("depois de fechado", log.Tail.Last());
    }

    [Fact]
    public void Rolling_on_a_full_disk_keeps_the_log_working_and_it_writes_again_once_there_is_room()
    {
        var disk = new FillingDisk();
        using (var log = OnDisk(disk))
        {
            log.Info("primeira");
            log.Flush();
            disk.Full = true;
            WritePastOneRoll(log, "cheio");
            log.Info("ainda cheio");
            Assert.True(log.WritesFile, "the log has a file again after rolling");
            disk.Full = false;
            log.Info("com espaço");
        }
        // Read after the using block, so closing the log has already written out what it held.
        Assert.True(File.Exists(LogPath + ".1"), "the full file was kept as the previous one");
        Assert.Contains("com espaço", File.ReadAllText(LogPath));
    }

    [Fact]
    public void A_log_already_past_its_size_on_a_full_disk_lets_the_game_start()
    {
        // Ten bytes over the limit before the log opens, so it has to roll with no room on the
        // disk.
        File.WriteAllText(LogPath, new string('x', (int)EngineLog.RollBytes + 10));
        var disk = new FillingDisk { Full = true };
        using var log = OnDisk(disk);
        for (int i = 0; i < 100; i++) log.Info($"início {i}");
        // Exactly the lines logged here: the disk's failures add none of their own.
        Assert.Equal(100, log.LineCount);
        Assert.True(File.Exists(LogPath + ".1"));
        Assert.True(new FileInfo(LogPath).Length < EngineLog.RollBytes);
    }

    [Fact]
    public void A_file_that_cannot_be_moved_aside_starts_again_so_the_log_stays_bounded()
    {
        // A folder named like the previous file stops the move.
        Directory.CreateDirectory(LogPath + ".1");
        // Something inside the folder keeps it from being removed as an empty one.
        Directory.CreateDirectory(Path.Combine(LogPath + ".1", "cheia"));
        using (var log = new EngineLog(_dir, echoToConsole: false))
        {
            WritePastOneRoll(log, "um");
            WritePastOneRoll(log, "dois");
            log.Info("última");
        }
        // Two passes would come to more than twice the limit if the file only grew; 4096 bytes
        // allow for the last lines before a restart.
        Assert.True(new FileInfo(LogPath).Length < EngineLog.RollBytes + 4096);
        Assert.EndsWith("última\n", File.ReadAllText(LogPath));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_in_one_line_and_leaves_the_first_copys_file_alone()
    {
        // Kept open while the second log starts, which is what makes the folder count as shared.
        var first = new EngineLog(_dir, echoToConsole: false);
        first.Info("primeira cópia");
        using (var second = new EngineLog(_dir, echoToConsole: false))
        {
            Assert.True(second.SharesFolder);
            Assert.False(second.WritesFile);
            Assert.Single(second.Tail, l => l.Contains("Another copy of DuasRodas"));
            int complaints = 0;
            // Subscribed after construction, so the one notice about the other copy is not
            // counted; any later line above or below Info would be.
            second.LineWritten += (level, _) => complaints += level == LogLevel.Info ? 0 : 1;
            for (int i = 0; i < 1000; i++) second.Info($"segunda cópia {i}");
            Assert.Equal(0, complaints);
        }
        first.Info("primeira de novo");
        Assert.False(first.SharesFolder);
        first.Dispose();
        string text = File.ReadAllText(LogPath);
        Assert.Contains("primeira de novo", text);
        Assert.DoesNotContain("segunda", text);
    }
}
