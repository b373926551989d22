using System.Reflection;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Ui;

/// <summary>
/// A call that a control makes when its event fires: an operation (a public method) of a component, by name,
/// with its one fixed argument (an int, a float, a bool or a string) or with the event's own value.
/// </summary>
/// <remarks>Copies of a template remap <see cref="Target"/> to the copy's component.</remarks>
[Serializable]
public sealed class OperationCall
{
    public OperationCall(Component target, string operation, object? argument = null)
    {
        Target = target;
        Operation = operation;
        Argument = argument;
    }

    /// <summary>The component whose operation is called.</summary>
    public Component Target;

    /// <summary>The method's name.</summary>
    public string Operation;

    /// <summary>The fixed argument; null: none, or the event's value when the method takes one.</summary>
    public object? Argument;

    [NonSerialized]
    private MethodInfo? _method;

    [NonSerialized]
    private Type? _methodFor;

    [NonSerialized]
    private object?[]? _args;

    /// <summary>Calls the operation; <paramref name="value"/> is the event's value (or null).</summary>
    public void Invoke(object? value)
    {
        if (Target is null || Target.IsDestroyed) return;
        var type = Target.GetType();
        if (_method is null || _methodFor != type)
        {
            _method = Resolve(type, Operation, Argument, value?.GetType()) ??
                throw new MissingMethodException($"{type.Name} has no operation '{Operation}' that takes {Describe(Argument, value)}.");
            _methodFor = type;
            _args = _method.GetParameters().Length == 0 ? [] : new object?[1];
        }
        if (_args!.Length == 1) _args[0] = Argument ?? value;
        _method.Invoke(Target, _args);
    }

    /// <summary>The public method of <paramref name="type"/> called <paramref name="name"/> that fits the argument.</summary>
    public static MethodInfo? Resolve(Type type, string name, object? argument, Type? valueType = null)
    {
        MethodInfo? none = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) none ??= m;
            else if (ps.Length == 1)
            {
                var wanted = argument?.GetType() ?? valueType;
                if (wanted is not null && ps[0].ParameterType.IsAssignableFrom(wanted)) return m;
            }
        }
        return argument is null ? none : null;
    }

    private static string Describe(object? argument, object? value) =>
        argument is not null ? $"a {argument.GetType().Name}" : value is not null ? $"nothing or a {value.GetType().Name}" : "nothing";

    public override string ToString() => Argument is null ? $"{Target?.GetType().Name}.{Operation}()" : $"{Target?.GetType().Name}.{Operation}({Argument})";
}

/// <summary>
/// An interface event: the calls set in the scene (copied with templates) and listeners added at run time.
/// </summary>
/// <remarks>Fired on the main thread during the interface step; a call that throws is logged and the others still run.</remarks>
[Serializable]
public class UiEvent
{
    public List<OperationCall> Calls = [];

    [NonSerialized]
    private List<Action>? _listeners;

    /// <summary>Adds a call to <paramref name="operation"/> of <paramref name="target"/> with a fixed argument.</summary>
    public OperationCall AddCall(Component target, string operation, object? argument = null)
    {
        if (OperationCall.Resolve(target.GetType(), operation, argument, ValueType) is null)
            throw new ArgumentException($"{target.GetType().Name} has no public operation '{operation}' for argument {argument ?? "(none)"}.", nameof(operation));
        var call = new OperationCall(target, operation, argument);
        Calls.Add(call);
        return call;
    }

    /// <summary>The type of the event's value (null for none).</summary>
    protected virtual Type? ValueType => null;

    public void AddListener(Action listener) => (_listeners ??= []).Add(listener);

    public void RemoveListener(Action listener) => _listeners?.Remove(listener);

    public void RemoveAllListeners() => _listeners?.Clear();

    public int ListenerCount => (_listeners?.Count ?? 0) + Calls.Count;

    /// <summary>Fires the event; exceptions from a call go to <paramref name="onError"/> (rethrown when it is null).</summary>
    public void Invoke(Action<Exception, string>? onError = null) => InvokeCore(null, onError);

    protected void InvokeCore(object? value, Action<Exception, string>? onError)
    {
        for (int i = 0; i < Calls.Count; i++)
        {
            var call = Calls[i];
            try
            {
                call.Invoke(value);
            }
            catch (Exception e) when (onError is not null)
            {
                onError(e is TargetInvocationException { InnerException: { } inner } ? inner : e, call.ToString());
            }
        }
        for (int i = 0; i < (_listeners?.Count ?? 0); i++)
        {
            try
            {
                _listeners![i]();
            }
            catch (Exception e) when (onError is not null)
            {
                onError(e, "listener");
            }
        }
        InvokeTyped(value, onError);
    }

    private protected virtual void InvokeTyped(object? value, Action<Exception, string>? onError) { }
}

/// <summary>An interface event with a value (a dropdown's index, a toggle's state, a field's text).</summary>
[Serializable]
public sealed class UiEvent<T> : UiEvent
{
    [NonSerialized]
    private List<Action<T>>? _typed;

    protected override Type? ValueType => typeof(T);

    public void AddListener(Action<T> listener) => (_typed ??= []).Add(listener);

    public void RemoveListener(Action<T> listener) => _typed?.Remove(listener);

    /// <summary>Fires the event with <paramref name="value"/>.</summary>
    public void Invoke(T value, Action<Exception, string>? onError = null) => InvokeCore(value, onError);

    private protected override void InvokeTyped(object? value, Action<Exception, string>? onError)
    {
        if (_typed is null) return;
        var v = (T)value!;
        for (int i = 0; i < _typed.Count; i++)
        {
            try
            {
                _typed[i](v);
            }
            catch (Exception e) when (onError is not null)
            {
                onError(e, "listener");
            }
        }
    }
}
