using System.Reflection;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Desktop;

/// <summary>
/// The names on-screen controls may have, known before any scene is built: controls that call an operation are
/// named after it (with an optional "-suffix"), so every public operation of the game's components is one; the
/// game adds the names of its other controls.
/// </summary>
internal sealed class ControlNames
{
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public ControlNames(IEnumerable<Assembly> assemblies, IEnumerable<string> extra)
    {
        foreach (var asm in assemblies)
        {
            foreach (var type in asm.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(type) || type.Assembly != asm) continue;
                for (var t = type; t is not null && t.Assembly == asm; t = t.BaseType)
                {
                    foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                    {
                        if (m.IsSpecialName || m.GetParameters().Length > 1) continue;
                        _names.Add(m.Name);
                    }
                }
            }
        }
        _names.UnionWith(extra);
    }

    public int Count => _names.Count;

    /// <summary>True for a known name, or a known name followed by '-' and a suffix ("PMax-10").</summary>
    public bool Contains(string name)
    {
        if (_names.Contains(name)) return true;
        int dash = name.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 && dash < name.Length - 1 && _names.Contains(name[..dash]);
    }
}
