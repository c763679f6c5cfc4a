namespace Knack.Engine.Core;

/// <summary>
/// Names the types of an assembly that hold <see cref="StartupHookAttribute"/> methods. Boot looks for
/// hooks only in the types its assemblies name this way, instead of reflecting over every type; a hook
/// in a type left out of the list does not run.
/// </summary>
/// <param name="types">The types whose static methods marked <see cref="StartupHookAttribute"/> run at boot.</param>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class StartupHookTypesAttribute(params Type[] types) : Attribute
{
    /// <summary>The types that hold start-up hooks.</summary>
    public IReadOnlyList<Type> Types { get; } = types ?? throw new ArgumentNullException(nameof(types));
}
