using System.Linq.Expressions;
using System.Reflection;

namespace Qentor.Engine;

/// <summary>
/// One editable property of an option container: its names, the heading it belongs under and
/// compiled accessors that read and write it on any object of the declaring type.
/// </summary>
public sealed class OptionProperty
{
    // Compiled on first use: most containers are registered in runs no panel ever shows (a sim's
    // matches), and compiling every property's pair cost each of them tens of milliseconds.
    private Accessors? accessors;

    private sealed record Accessors(Func<object, object?> Get, Action<object, object?> Set);

    internal OptionProperty(PropertyInfo property)
    {
        Property = property;
        Name = property.Name;
        DisplayName = property.GetCustomAttribute<DisplayNameAttribute>()?.Name ?? property.Name;
        Category = property.GetCustomAttribute<CategoryAttribute>()?.Name;
        Type = property.PropertyType;
    }

    /// <summary>The property's code name.</summary>
    public string Name { get; }

    /// <summary>The label the panel shows: the [DisplayName] text, else <see cref="Name"/>.</summary>
    public string DisplayName { get; }

    /// <summary>The [Category] heading, or null when the property uses its container's title.</summary>
    public string? Category { get; }

    /// <summary>The property's declared type; the panel chooses its control by it.</summary>
    public Type Type { get; }

    public PropertyInfo Property { get; }

    /// <summary>Reads the property on <paramref name="container"/>.</summary>
    public object? GetValue(object container) => Compiled.Get(container);

    /// <summary>
    /// Writes the property on <paramref name="container"/> through its own setter. A value that is
    /// not of the property's type (or null for a value type) is refused with an
    /// <see cref="ArgumentException"/> naming the property, before the setter runs.
    /// </summary>
    public void SetValue(object container, object? value)
    {
        bool fits = value is null ? !Type.IsValueType || Nullable.GetUnderlyingType(Type) is not null : Type.IsInstanceOfType(value);
        if (!fits)
        {
            throw new ArgumentException(
                $"{Property.DeclaringType?.Name}.{Name} takes a {Type.Name}, not {(value is null ? "null" : "a " + value.GetType().Name)}.",
                nameof(value));
        }
        Compiled.Set(container, value);
    }

    public override string ToString() => $"{DisplayName} ({Type.Name})";

    // One pair per property, shared by every object of the type, so a panel redrawn every frame does not pay for reflection.
    private Accessors Compiled => accessors ??= Compile(Property);

    private static Accessors Compile(PropertyInfo property)
    {
        var owner = property.DeclaringType!;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var typed = Expression.Convert(target, owner);
        var read = Expression.Lambda<Func<object, object?>>(
            Expression.Convert(Expression.Property(typed, property), typeof(object)), target).Compile();
        var write = Expression.Lambda<Action<object, object?>>(
            Expression.Assign(Expression.Property(typed, property), Expression.Convert(value, property.PropertyType)),
            target, value).Compile();
        return new Accessors(read, write);
    }
}
