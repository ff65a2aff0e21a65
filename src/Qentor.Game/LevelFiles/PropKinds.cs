namespace Qentor.Game.LevelFiles;

/// <summary>How a prop of one kind is built: a plain box, an upright cylinder, a building of walls with doorways, or a fence of posts and rails.</summary>
public enum PropShape
{
    Box,
    Cylinder,
    Building,
    Fence,
}

/// <summary>
/// The prop kinds a level file may name. Each kind has a shape and a material named
/// "Level_" plus the kind with a capital first letter ("crate" gives "Level_Crate"), by which the
/// renderer gives it its look.
/// </summary>
public static class PropKinds
{
    public const float DefaultWallThickness = 0.3f;

    private static readonly Dictionary<string, PropShape> Shapes = new(StringComparer.Ordinal)
    {
        ["crate"] = PropShape.Box,
        ["barrel"] = PropShape.Cylinder,
        ["sandbag"] = PropShape.Box,
        ["wall"] = PropShape.Box,
        ["building"] = PropShape.Building,
        ["fence"] = PropShape.Fence,
        ["container"] = PropShape.Box,
        ["rock"] = PropShape.Box,
        ["tower"] = PropShape.Cylinder,
        ["fountain"] = PropShape.Cylinder,
        ["pallet"] = PropShape.Box,
    };

    private static readonly string[] Sides = ["north", "south", "east", "west"];

    /// <summary>Every kind, in the order the table lists them.</summary>
    public static IEnumerable<string> All => Shapes.Keys;

    public static PropShape ShapeOf(string kind) => Shapes[kind];

    /// <summary>"Level_Crate" for "crate".</summary>
    public static string MaterialName(string kind) => "Level_" + char.ToUpperInvariant(kind[0]) + kind[1..];

    /// <summary>The material of a building's roof, apart from its walls.</summary>
    public const string RoofMaterial = "Level_Roof";

    /// <summary>Adds a problem for every malformed field of the prop, naming it under <paramref name="at"/>.</summary>
    internal static void Check(List<string> problems, string at, LevelFile.PropData p)
    {
        if (p.Kind is null || !Shapes.ContainsKey(p.Kind))
        {
            problems.Add($"{at}.kind '{p.Kind}' is not a prop kind (one of {string.Join(", ", Shapes.Keys)})");
            return;
        }
        string here = $"{at} ({p.Kind})";
        if (p.At is not { Length: 2 } || p.At.Any(x => !float.IsFinite(x)))
        {
            problems.Add($"\"{here}.at\" must be two numbers, x and z");
        }
        LevelFile.CheckSize(problems, here + ".size", p.Size);
        if (!float.IsFinite(p.Base) || p.Base < 0f)
        {
            problems.Add($"\"{here}.base\" must be zero or more");
        }
        bool building = Shapes[p.Kind] == PropShape.Building;
        if (!building)
        {
            if (p.Doors is not null || p.Thickness is not null || p.Roof is not null)
            {
                problems.Add($"{here} is not a building: doors, thickness and roof belong to buildings");
            }
            return;
        }
        if (p.Size is not { Length: 3 } size || size.Any(x => !(x > 0f)))
        {
            return;
        }
        float t = p.Thickness ?? DefaultWallThickness;
        if (!(t > 0f) || 2f * t >= Math.Min(size[0], size[2]))
        {
            problems.Add($"\"{here}.thickness\" must be positive and leave room inside, got {t}");
            return;
        }
        var doors = p.Doors ?? new List<LevelFile.DoorData>();
        if (doors.Count == 0)
        {
            problems.Add($"{here} has no doorway, so nobody can go in");
        }
        for (int d = 0; d < doors.Count; d++)
        {
            var door = doors[d];
            string where = $"{here}.doors[{d}]";
            if (door is null || !Sides.Contains(door.Side))
            {
                problems.Add($"\"{where}.side\" must be one of {string.Join(", ", Sides)}");
                continue;
            }
            float length = door.Side is "north" or "south" ? size[0] : size[2];
            float inner = length / 2f - t;
            if (!(door.Width > 0f) || MathF.Abs(door.Offset) + door.Width / 2f > inner)
            {
                problems.Add($"{where} ({door.Width} wide at {door.Offset}) does not fit in the {door.Side} wall");
            }
        }
    }
}
