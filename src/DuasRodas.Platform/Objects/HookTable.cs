/*
 * Uses reflection to find which hooks a behaviour class overrides, and caches the resulting mask
 * by type so that attaching further instances skips the search. GameObject.AddComponent stores the
 * mask in the behaviour's Hooks.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace DuasRodas.Platform.Objects;

/// <summary>Which frame hooks a behaviour class overrides, worked out once per class.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Behaviour.Start))) mask |= HookMask.Start;
        if (Overrides(type, nameof(Behaviour.Update))) mask |= HookMask.Update;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) mask |= HookMask.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) mask |= HookMask.LateUpdate;
        if (Overrides(type, nameof(Behaviour.OnOverlay))) mask |= HookMask.Overlay;
        string[] contacts =
        [
            nameof(Behaviour.OnTriggerEnter), nameof(Behaviour.OnTriggerStay), nameof(Behaviour.OnTriggerExit),
            nameof(Behaviour.OnCollisionEnter), nameof(Behaviour.OnCollisionStay), nameof(Behaviour.OnCollisionExit),
        ];
        // All six contact hooks share one bit: overriding only OnTriggerExit sets Contacts, which
        // doesn't tell which hook it was.
        foreach (var c in contacts)
            if (Overrides(type, c)) mask |= HookMask.Contacts;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        // Climbs base classes because DeclaredOnly hides inherited overrides; stopping before
        // Behaviour keeps its own declarations from counting.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // A same-named method that hides the hook with "new" has itself as base definition, so
            // it doesn't count.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
