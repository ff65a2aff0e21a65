namespace Qentor.Engine;

/// <summary>A registered object as the options panel shows it: its title and its properties grouped under headings.</summary>
public sealed class OptionContainer
{
    internal OptionContainer(object target, string title)
    {
        Target = target;
        Title = title;
        Description = OptionsDescription.For(target.GetType());
        var groups = new List<OptionCategory>();
        foreach (var p in Description.Properties)
        {
            string heading = p.Category ?? title;
            var group = groups.Find(g => g.Name == heading);
            if (group is null)
            {
                group = new OptionCategory(heading);
                groups.Add(group);
            }
            group.Add(p);
        }
        Categories = groups;
    }

    /// <summary>The registered object; values are read from and written to it.</summary>
    public object Target { get; }

    public string Title { get; }

    public OptionsDescription Description { get; }

    /// <summary>Headings in the order their first property is declared; each lists its properties in declaration order.</summary>
    public IReadOnlyList<OptionCategory> Categories { get; }

    public object? GetValue(OptionProperty property) => property.GetValue(Target);

    public void SetValue(OptionProperty property, object? value) => property.SetValue(Target, value);
}

/// <summary>One heading of a container and the properties under it.</summary>
public sealed class OptionCategory
{
    private readonly List<OptionProperty> properties = new();

    internal OptionCategory(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<OptionProperty> Properties => properties;

    internal void Add(OptionProperty property) => properties.Add(property);
}
