/*
 * Checks how the screenshot folder is chosen and how shots in it are named. Resolve takes its
 * environment lookup, file reader and home directory as arguments, so each case feeds it plain
 * strings; NewShot runs against a real temporary directory, because its answer changes with the
 * files found there.
 */
using DuasRodas.Desktop;

namespace DuasRodas.Game.Tests.Desktop;

public class PicturesFolderTests
{
    [Theory]
    [InlineData("/data/fotos", null, "/data/fotos/DuasRodas")]
    [InlineData(null, "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Imagens\"\n", "/home/ana/Imagens/DuasRodas")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$(rm -rf ~)/x\"", "/home/ana/Pictures/DuasRodas")]
    [InlineData(null, "XDG_PICTURES_DIR=\"relativa\"", "/home/ana/Pictures/DuasRodas")]
    [InlineData(null, null, "/home/ana/Pictures/DuasRodas")]
    public void The_pictures_folder_comes_from_the_environment_then_the_user_dirs_file_then_home(string? env, string? userDirs, string expected)
    {
        string? read = null;
        string folder = PicturesFolder.Resolve(
            name => name == "XDG_PICTURES_DIR" ? env : null,
            path =>
            {
                read = path;
                return userDirs;
            },
            "/home/ana");
        Assert.Equal(expected, folder);
        // The path asked for matters only when the variable is unset, since that is when the user
        // dirs file has to be consulted.
        if (env is null) Assert.Equal("/home/ana/.config/user-dirs.dirs", read);
    }

    [Fact]
    public void Two_shots_in_one_second_get_two_names()
    {
        string dir = Path.Combine(Path.GetTempPath(), "duasrodas-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var when = new DateTime(2026, 12, 25, 3, 4, 5);
            string first = PicturesFolder.NewShot(dir, when);
            Assert.EndsWith("DuasRodas-20261225-030405.png", first, StringComparison.Ordinal);
            // Both calls get the same time, so this file on disk is what makes the second name end
            // in -2.
            File.WriteAllBytes(first, [1]);
            Assert.EndsWith("DuasRodas-20261225-030405-2.png", PicturesFolder.NewShot(dir, when), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
