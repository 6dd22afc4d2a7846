namespace Engine;

/// <summary>
/// Orders a component type's hooks against other types when many components become active together
/// (a scene loads): lower runs first, 0 by default. Schedulers and singletons use a negative order so
/// they exist before the components that enlist with them.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order) => Order = order;

    public int Order { get; }
}
