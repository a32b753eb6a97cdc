using System.Reflection;

namespace GrimTrail.Engine.Objects;

/// <summary>
/// Puts a component type's start-up and frame calls before (negative) or after (positive) the
/// others; equal orders keep creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;

    internal static int Of(Type type) => type.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
}
