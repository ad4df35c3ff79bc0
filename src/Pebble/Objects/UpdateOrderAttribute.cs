namespace Pebble;

/// <summary>
/// Where a component type runs among the others in each pass of the frame: its start, its fixed
/// step and its frame step come before those of types with a higher order and after those with a
/// lower one. Types without the attribute have order 0; components of equal order keep the order in
/// which they started (tree order for a loaded scene).
/// </summary>
/// <remarks>
/// Two components on one object that read each other's results need it: a carousel that measures
/// where its scroll view moved the content this frame must step after that scroll view.
/// </remarks>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
