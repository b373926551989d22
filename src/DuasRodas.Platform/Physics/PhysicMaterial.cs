namespace DuasRodas.Platform.Physics;

/// <summary>
/// Surface properties of colliders: static and dynamic friction and bounciness. One material may be shared by
/// many colliders (and by the copies of a template).
/// </summary>
/// <remarks>
/// The world reads the materials of every touching pair in each physics step, so a change made in
/// <c>FixedUpdate</c> takes effect in that same step. Static friction applies while the surfaces do not slide,
/// dynamic friction while they do.
/// </remarks>
public sealed class PhysicMaterial
{
    private float _staticFriction = 0.6f;
    private float _dynamicFriction = 0.6f;
    private float _bounciness;

    public PhysicMaterial(string name = "PhysicMaterial") => Name = name;

    public string Name { get; set; }

    /// <summary>Friction coefficient while the surfaces rest on each other; not negative.</summary>
    public float StaticFriction
    {
        get => _staticFriction;
        set => _staticFriction = MathF.Max(0f, value);
    }

    /// <summary>Friction coefficient while the surfaces slide; not negative.</summary>
    public float DynamicFriction
    {
        get => _dynamicFriction;
        set => _dynamicFriction = MathF.Max(0f, value);
    }

    /// <summary>0: no bounce, 1: no energy lost.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = System.Math.Clamp(value, 0f, 1f);
    }

    public PhysicMaterialCombine FrictionCombine { get; set; } = PhysicMaterialCombine.Average;

    public PhysicMaterialCombine BounceCombine { get; set; } = PhysicMaterialCombine.Average;

    /// <summary>What colliders without a material use.</summary>
    internal static readonly PhysicMaterial Default = new("Default");

    internal static float Combine(float a, float b, PhysicMaterialCombine ma, PhysicMaterialCombine mb)
    {
        var mode = (PhysicMaterialCombine)System.Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => 0.5f * (a + b),
        };
    }

    public override string ToString() => Name;
}
