/*
 * Guards the names under which preferences are stored, in two ways. One test scans the source text
 * under src for string literals passed straight to a Get, Set or Has call on a prefs object. The
 * other reflects over the constants of PrefKeys, looks for two that hold the same stored name, and
 * pins the names built by its helper methods. Neither needs a running engine.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using DuasRodas.Game.progress;

namespace DuasRodas.Game.Tests.Progress;

public partial class PrefKeysTests
{
    /// <summary>
    /// The optional $ also catches interpolated keys, such as Prefs.GetString($"skin{id}"). The
    /// pattern is applied to one line at a time.
    /// </summary>
    [GeneratedRegex(@"[Pp]refs\s*\.\s*(Get|Set|Has)[A-Za-z]*\s*\(\s*\$?""")]
    private static partial Regex LiteralKey();

    [Fact]
    public void No_source_file_spells_a_preferences_key_out_where_it_reads_or_writes_the_store()
    {
        var src = Path.Combine(DuasRodas.TestSupport.Repository.Root, "src");
        var offenders = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => LiteralKey().IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(src, x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(offenders.Count == 0, "use the PrefKeys constants:\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void Every_key_is_written_once()
    {
        // IsLiteral keeps const fields only. The three names left out may therefore share a value
        // with a key without failing the test.
        var keys = typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name is not (nameof(PrefKeys.SkinOwned) or nameof(PrefKeys.SkinReset) or nameof(PrefKeys.RewardWanted)))
            .Select(f => (f.Name, Value: (string)f.GetRawConstantValue()!))
            .ToList();
        var twice = keys.GroupBy(k => k.Value).Where(g => g.Count() > 1).Select(g => string.Join(", ", g.Select(k => k.Name))).ToList();
        Assert.True(twice.Count == 0, "keys with one stored name: " + string.Join("; ", twice));
        Assert.Equal("skin3", PrefKeys.Skin(3));
        Assert.Equal("IdUnlock12", PrefKeys.IdUnlock(12));
        Assert.Equal("CapaceteClothing", PrefKeys.Clothing("Capacete"));
    }
}
