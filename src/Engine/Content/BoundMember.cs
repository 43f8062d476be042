/*
 * Lets content code read and write a field or a property by reflection through one type. Each
 * constructor sets one of the two infos, and Get and Set go by whether the field is null.
 */
using System.Reflection;

namespace Palmstorm.Engine.Content;

/// <summary>One field or property that content binds and copies.</summary>
internal sealed class BoundMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public BoundMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public BoundMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public object? Get(object target) => field != null ? field.GetValue(target) : property!.GetValue(target);

    /// <summary>
    /// A struct target must arrive boxed, and the caller must keep that box, because the change is
    /// made inside it.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (field != null)
            field.SetValue(target, value);
        else
            property!.SetValue(target, value);
    }
}
