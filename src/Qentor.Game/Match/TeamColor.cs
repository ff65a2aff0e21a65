using Qentor.Engine;

namespace Qentor.Data;

/// <summary>Interface colours of the teams: Red for the Red team, Blue for every other value, User for the user's own rows.</summary>
public static class TeamColor
{
    public static readonly Color User = new(0f, 0.792f, 0.35686275f, 1f);
    public static readonly Color Blue = new(0.3647f, 0.3f, 1f, 1f);
    public static readonly Color Red = new(0.9843f, 0.247f, 0.18f, 1f);
}

/// <summary>Plain debug colours per team.</summary>
public static class TeamDebug
{
    /// <summary>Yellow, red or blue; a value outside <see cref="TeamType"/> is an out-of-range argument.</summary>
    public static Color GetColor(TeamType type) => type switch
    {
        TeamType.Unknown => Color.Yellow,
        TeamType.Red => Color.Red,
        TeamType.Blue => Color.Blue,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };
}
