/*
 * Checks the file browser on a real folder tree that the constructor builds in the temp directory
 * and Dispose deletes. The tests drive it by entry index, so they depend on the order of the
 * entries: folders first, then matching files. The last test covers the mapping from MIME types to
 * file endings.
 */
using DuasRodas.Platform.Devices;

namespace DuasRodas.Platform.Tests.Devices;

public sealed class FileBrowserTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "duasrodas-browser-" + Guid.NewGuid().ToString("N"));

    public FileBrowserTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Rock"));
        Directory.CreateDirectory(Path.Combine(_root, "Axé"));
        Directory.CreateDirectory(Path.Combine(_root, ".oculta"));
        foreach (var f in new[] { "b.mp3", "A.MP3", "capa.png", "notas.txt", ".escondida.mp3", "Rock/solo.mp3" })
            File.WriteAllText(Path.Combine(_root, f), "x");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Folders_come_first_then_mp3_files_each_by_name_hidden_ones_left_out()
    {
        var b = new FileBrowser(_root, FileTypes.ExtensionsFor(["audio/*"]));
        Assert.Equal(["Axé", "Rock", "A.MP3", "b.mp3"], b.Entries.Select(e => e.Name));
        Assert.Equal([true, true, false, false], b.Entries.Select(e => e.IsFolder));
    }

    [Fact]
    public void Several_files_are_chosen_across_folders_in_the_order_chosen()
    {
        var b = new FileBrowser(_root, [".mp3"]);
        // The root lists Axé, Rock, A.MP3, b.mp3 as 0 to 3. Activating 3 chooses b.mp3, while 1 is
        // a folder and opens it.
        b.Activate(3);
        b.Activate(1);
        Assert.Equal(Path.Combine(_root, "Rock"), b.Folder);
        b.Activate(0);
        b.Up();
        b.Activate(2);
        Assert.Equal([Path.Combine(_root, "b.mp3"), Path.Combine(_root, "Rock", "solo.mp3"), Path.Combine(_root, "A.MP3")], b.Selected);
        // Activating a chosen file again takes it out and keeps the order of the rest.
        b.Activate(3);
        Assert.Equal([Path.Combine(_root, "Rock", "solo.mp3"), Path.Combine(_root, "A.MP3")], b.Selected);
    }

    [Fact]
    public void An_unreadable_or_missing_folder_shows_empty_with_a_reason()
    {
        var b = new FileBrowser(_root, [".mp3"]);
        b.Open(Path.Combine(_root, "nao-existe"));
        Assert.Empty(b.Entries);
        Assert.NotNull(b.Error);
        // An index beyond the empty list must be ignored, not throw.
        b.Activate(5);
    }

    [Theory]
    [InlineData("audio/*", ".mp3")]
    [InlineData("AUDIO/MPEG", ".mp3")]
    [InlineData("application/x-desconhecido", "")]
    public void Type_patterns_map_to_file_endings(string mime, string ending)
    {
        var ext = FileTypes.ExtensionsFor([mime]);
        // An unknown type gives no endings, which join to an empty string.
        Assert.Equal(ending, string.Join(",", ext));
    }
}
