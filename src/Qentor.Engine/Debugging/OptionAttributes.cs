namespace Qentor.Engine;

// The two attributes that shape how a property shows in the options panel belong together.

/// <summary>
/// Groups a property under a heading of the debug console's options panel. A property without
/// one is listed under the title its container was registered with.
/// </summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true)]
public sealed class CategoryAttribute : Attribute
{
    public CategoryAttribute(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }
}

/// <summary>The label of a property in the options panel; without it the property's own name is shown.</summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true)]
public sealed class DisplayNameAttribute : Attribute
{
    public DisplayNameAttribute(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }
}
