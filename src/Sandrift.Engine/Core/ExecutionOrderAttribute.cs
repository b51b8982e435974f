namespace Sandrift.Engine;

/// <summary>
/// Orders a component type's hooks against others: lower runs first, 0 by default.
/// The input manager runs early and the time manager's late update last.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order) => Order = order;

    public int Order { get; }
}
