namespace Qentor.Data;

/// <summary>A side of the match; <see cref="Unknown"/> also marks a checkpoint nobody owns.</summary>
public enum TeamType
{
    Unknown = 0,
    Red = 1,
    Blue = 2,
}
