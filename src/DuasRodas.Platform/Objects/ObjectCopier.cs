using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace DuasRodas.Platform.Objects;

/// <summary>Marks a non-public field that copies of a template carry over (public fields always do).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Marks a public field that copies of a template leave at its initial value (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute
{
}

/// <summary>A component that copies itself instead of being copied field by field.</summary>
public interface ICopyableComponent
{
    /// <summary>Takes the settings of <paramref name="source"/>; references go through <paramref name="context"/>.</summary>
    void CopyFrom(Component source, CopyContext context);
}

/// <summary>Maps objects of the copied hierarchy to their copies.</summary>
public sealed class CopyContext
{
    internal readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="value"/> when it lies inside the copied hierarchy; itself otherwise.</summary>
    public T Remap<T>(T value) where T : class? =>
        value is not null && Map.TryGetValue(value, out var copy) ? (T)copy : value;

    /// <summary>A deep copy of a field value: hierarchy references remapped, lists and plain records copied, assets shared.</summary>
    public object? CopyValue(object? value) => ObjectCopier.CopyValue(value, this);
}

/// <summary>
/// Deep copies of object hierarchies. References that point inside the copied hierarchy are remapped to
/// the copy; references outside it (other objects, meshes, materials, sounds) are shared.
/// </summary>
public static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();

    /// <summary>A free copy of <paramref name="source"/> and everything below it (in no scene).</summary>
    public static GameObject Copy(GameObject source)
    {
        var ctx = new CopyContext();
        var copy = CloneStructure(source, ctx, null);
        FillComponents(source, ctx);
        return copy;
    }

    private static GameObject CloneStructure(GameObject src, CopyContext ctx, Transform? parent)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.CopyLocalFrom(src.Transform);
        ctx.Map[src] = dst;
        ctx.Map[src.Transform] = dst.Transform;
        parent?.AddChildRaw(dst.Transform);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            // The constructor runs, so field initialisers hold for what is not copied.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            ctx.Map[c] = cc;
        }
        foreach (var child in src.Transform.Children) CloneStructure(child.GameObject, ctx, dst.Transform);
        return dst;
    }

    private static void FillComponents(GameObject src, CopyContext ctx)
    {
        var dst = (GameObject)ctx.Map[src];
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)ctx.Map[c];
            if (cc is ICopyableComponent copyable) copyable.CopyFrom(c, ctx);
            else CopyFields(c, cc, ctx);
            if (c is Behaviour b) ((Behaviour)cc).Enabled = b.Enabled;
            dst.AddComponent(cc);
        }
        foreach (var child in src.Transform.Children) FillComponents(child.GameObject, ctx);
    }

    /// <summary>Copies the public and <see cref="SerializeFieldAttribute"/> fields of one object onto another of the same type.</summary>
    public static void CopyFields(object src, object dst, CopyContext ctx)
    {
        foreach (var f in PlanFor(src.GetType())) f.SetValue(dst, CopyValue(f.GetValue(src), ctx));
    }

    internal static object? CopyValue(object? value, CopyContext ctx)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Transform or Component:
                return ctx.Remap(value);
            case string:
                return value;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), ctx), i);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            if (type.IsPrimitive || type.IsEnum || !HasReferences(type)) return value;
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            CopyAllFields(value, boxed, ctx);
            return boxed;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, ctx));
            return list;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.Assembly != typeof(object).Assembly && !typeof(Delegate).IsAssignableFrom(type))
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            CopyAllFields(value, copy, ctx);
            return copy;
        }
        // Assets and services are shared between copies.
        return value;
    }

    private static void CopyAllFields(object src, object dst, CopyContext ctx)
    {
        for (var t = src.GetType(); t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                f.SetValue(dst, CopyValue(f.GetValue(src), ctx));
            }
        }
    }

    private static bool HasReferences(Type t) => RuntimeHelpersIsReferenceOrContains(t);

    private static bool RuntimeHelpersIsReferenceOrContains(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (!ft.IsValueType) return true;
            if (!ft.IsPrimitive && !ft.IsEnum && ft != t && RuntimeHelpersIsReferenceOrContains(ft)) return true;
        }
        return false;
    }

    private static FieldInfo[] PlanFor(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonCopiedAttribute))) continue;
                bool copy = f.IsPublic ? !f.IsDefined(typeof(NonSerializedAttribute)) : f.IsDefined(typeof(SerializeFieldAttribute));
                if (copy) list.Add(f);
            }
        }
        return [.. list];
    });
}
