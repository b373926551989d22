using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace DuasRodas.Platform.Net;

/// <summary>
/// Finds and runs the <see cref="ReplicatedAttribute"/> methods of an object by call name.
/// </summary>
/// <remarks>
/// The lookup of each type is built once and cached; safe to use from any thread, though calls
/// arrive on the main thread. An exception thrown by a receiver passes through unchanged.
/// </remarks>
public static class ReplicatedMethods
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo[]>> Receivers = new();

    /// <summary>True when <paramref name="type"/> has a receiver named <paramref name="name"/>.</summary>
    public static bool HasReceiver(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        return ReceiversOf(type).ContainsKey(name);
    }

    /// <summary>
    /// Runs on <paramref name="target"/> every receiver named <paramref name="name"/> whose
    /// parameters match <paramref name="arguments"/>; returns how many ran (0 when none matches).
    /// </summary>
    public static int Invoke(object target, string name, IReadOnlyList<object> arguments, ReplicatedCallInfo info)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(arguments);
        if (!ReceiversOf(target.GetType()).TryGetValue(name, out var methods))
            return 0;
        int ran = 0;
        foreach (var method in methods)
        {
            if (Arguments(method, arguments, info) is not { } values)
                continue;
            try
            {
                method.Invoke(target, values);
            }
            catch (TargetInvocationException e) when (e.InnerException is { } inner)
            {
                ExceptionDispatchInfo.Capture(inner).Throw();
            }
            ran++;
        }
        return ran;
    }

    private static object?[]? Arguments(MethodInfo method, IReadOnlyList<object> arguments, ReplicatedCallInfo info)
    {
        var parameters = method.GetParameters();
        bool wantsInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(ReplicatedCallInfo);
        int count = wantsInfo ? parameters.Length - 1 : parameters.Length;
        if (count != arguments.Count)
            return null;
        var values = new object?[parameters.Length];
        for (int i = 0; i < count; i++)
        {
            if (arguments[i].GetType() != parameters[i].ParameterType)
                return null;
            values[i] = arguments[i];
        }
        if (wantsInfo)
            values[^1] = info;
        return values;
    }

    private static Dictionary<string, MethodInfo[]> ReceiversOf(Type type) =>
        Receivers.GetOrAdd(type, static t =>
        {
            var found = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
            for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
            {
                foreach (var method in current.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (method.GetCustomAttribute<ReplicatedAttribute>() is null || method.ContainsGenericParameters)
                        continue;
                    if (!found.TryGetValue(method.Name, out var list))
                        found[method.Name] = list = [];
                    // An override is found on the derived type first; its base declaration is the same receiver.
                    if (!list.Any(m => m.GetBaseDefinition() == method.GetBaseDefinition()))
                        list.Add(method);
                }
            }
            return found.ToDictionary(p => p.Key, p => p.Value.ToArray(), StringComparer.Ordinal);
        });
}
