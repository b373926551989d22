using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Animation;

/// <summary>The kind of an animation parameter.</summary>
public enum AnimatorParameterKind
{
    Float,
    Int,
    Bool,
    Trigger,
}

/// <summary>
/// An animation controller: named parameters (float, int, bool, trigger) that the game writes and the
/// procedural poses read. Parameters are created on first write; a read of a missing one gives its default.
/// </summary>
public sealed class Animator : Behaviour, ICopyableComponent
{
    private readonly Dictionary<int, Parameter> _parameters = [];

    /// <summary>Playback speed for the poses that read it.</summary>
    public float Speed = 1f;

    /// <summary>The parameter id of a name (stable across runs and objects).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over UTF-16 code units: stable between runs, unlike string.GetHashCode.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    public IEnumerable<(string Name, AnimatorParameterKind Kind)> Parameters =>
        _parameters.Values.Select(p => (p.Name, p.Kind));

    public bool HasParameter(string name) => _parameters.ContainsKey(StringToHash(name));

    /// <summary>Declares a parameter up front, so it can be set by id before any write by name.</summary>
    public void Declare(string name, AnimatorParameterKind kind)
    {
        int id = StringToHash(name);
        if (!_parameters.ContainsKey(id)) _parameters[id] = new Parameter(name, kind);
    }

    public void SetFloat(string name, float value) => Get(name, AnimatorParameterKind.Float).Float = value;

    public void SetFloat(int id, float value) => GetById(id, AnimatorParameterKind.Float).Float = value;

    /// <summary>Moves a float towards <paramref name="value"/> with a damping time, over <paramref name="deltaTime"/>.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        SetFloat(StringToHash(name), value, dampTime, deltaTime);

    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        var p = GetById(id, AnimatorParameterKind.Float);
        if (dampTime <= 0f || deltaTime <= 0f)
        {
            p.Float = value;
            p.Velocity = 0f;
            return;
        }
        p.Float = Math.SmoothDamp.Value(p.Float, value, ref p.Velocity, dampTime, deltaTime);
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id) => _parameters.TryGetValue(id, out var p) ? p.Float : 0f;

    public void SetInteger(string name, int value) => Get(name, AnimatorParameterKind.Int).Int = value;

    public void SetInteger(int id, int value) => GetById(id, AnimatorParameterKind.Int).Int = value;

    public int GetInteger(string name) => _parameters.TryGetValue(StringToHash(name), out var p) ? p.Int : 0;

    public void SetBool(string name, bool value) => Get(name, AnimatorParameterKind.Bool).Bool = value;

    public void SetBool(int id, bool value) => GetById(id, AnimatorParameterKind.Bool).Bool = value;

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id) => _parameters.TryGetValue(id, out var p) && p.Bool;

    /// <summary>Sets a trigger; it stays set until a pose consumes it with <see cref="ConsumeTrigger"/> or it is reset.</summary>
    public void SetTrigger(string name) => Get(name, AnimatorParameterKind.Trigger).Bool = true;

    public void ResetTrigger(string name) => Get(name, AnimatorParameterKind.Trigger).Bool = false;

    /// <summary>True once for each time the trigger was set.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!_parameters.TryGetValue(StringToHash(name), out var p) || !p.Bool) return false;
        p.Bool = false;
        return true;
    }

    private Parameter Get(string name, AnimatorParameterKind kind)
    {
        int id = StringToHash(name);
        if (!_parameters.TryGetValue(id, out var p))
        {
            p = new Parameter(name, kind);
            _parameters[id] = p;
        }
        return p;
    }

    private Parameter GetById(int id, AnimatorParameterKind kind)
    {
        if (!_parameters.TryGetValue(id, out var p))
        {
            p = new Parameter($"#{id}", kind);
            _parameters[id] = p;
        }
        return p;
    }

    public void CopyFrom(Component source, CopyContext context)
    {
        var src = (Animator)source;
        Speed = src.Speed;
        foreach (var (id, p) in src._parameters)
            _parameters[id] = new Parameter(p.Name, p.Kind) { Float = p.Float, Int = p.Int, Bool = p.Bool };
    }

    private sealed class Parameter(string name, AnimatorParameterKind kind)
    {
        public string Name { get; } = name;
        public AnimatorParameterKind Kind { get; } = kind;
        public float Float;
        public float Velocity;
        public int Int;
        public bool Bool;
    }
}
