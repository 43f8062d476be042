namespace Palmstorm.Engine.Objects;

/// <summary>
/// Places a component's frame, physics-step and after-frame handlers in the frame: lower runs first; equal
/// orders run in the order the components started. Orders below <see cref="UiEvents"/> run before UI events.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    /// <summary>UI pointer events are dispatched at this point of the frame-handler phase.</summary>
    public const int UiEvents = -100;

    public int Order { get; } = order;
}
