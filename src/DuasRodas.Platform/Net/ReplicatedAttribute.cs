namespace DuasRodas.Platform.Net;

/// <summary>
/// Marks a method as a receiver of replicated calls: a call of that name on the object's network
/// view runs it on every target client. Only marked methods can be reached by a call.
/// </summary>
/// <remarks>
/// Parameters are bool, int, float or string, matched in order and by exact type; a last
/// parameter of type <see cref="ReplicatedCallInfo"/> receives who sent the call.
/// </remarks>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class ReplicatedAttribute : Attribute
{
}
