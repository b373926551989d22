using System.Diagnostics.CodeAnalysis;

namespace DuasRodas.Platform.Scenes;

/// <summary>The scenes of the game by build index, each with the builder that fills it.</summary>
public sealed class SceneList
{
    private readonly List<Entry> _entries = [];

    public int Count => _entries.Count;

    public Entry this[int buildIndex] => _entries[buildIndex];

    /// <summary>Adds the next build index.</summary>
    public SceneList Add(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is listed twice.", nameof(name));
        _entries.Add(new Entry(name, build));
        return this;
    }

    public int IndexOf(string name) => _entries.FindIndex(e => e.Name == name);

    public bool TryGet(string name, [NotNullWhen(true)] out Entry? entry)
    {
        int i = IndexOf(name);
        entry = i >= 0 ? _entries[i] : null;
        return entry is not null;
    }

    public IEnumerable<string> Names => _entries.Select(e => e.Name);

    public sealed record Entry(string Name, Action<Scene> Build);
}
