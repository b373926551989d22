/*
 * Holds template objects under exact, case-sensitive names for lookup by TryGet, and accepts an
 * object only while it belongs to no scene.
 */
using System.Diagnostics.CodeAnalysis;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Scenes;

/// <summary>Templates by name (the networked objects made by name, pooled copies).</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);

    public void Register(string name, GameObject template)
    {
        if (template.Scene is not null) throw new ArgumentException("A template must not live in a scene.", nameof(template));
        // Assigning through the indexer lets a second Register with the same name replace the
        // earlier template.
        _templates[name] = template;
    }

    public bool TryGet(string name, [NotNullWhen(true)] out GameObject? template) => _templates.TryGetValue(name, out template);

    public IEnumerable<string> Names => _templates.Keys;

    public void Clear() => _templates.Clear();
}
