namespace Qentor.Engine;

/// <summary>
/// What a replay needs to start its run again: the build that recorded it (a replay plays only on
/// that build, since another build may play the same input differently), the seed, the scene and
/// level, whether the game's autopilot played the user and whether the interface was on, and the
/// settings in force as name and value pairs the game writes and reads back.
/// </summary>
public sealed record ReplayHeader
{
    public required string Build { get; init; }

    public required int Seed { get; init; }

    public required string Scene { get; init; }

    /// <summary>The level asked for (a catalogue position), or -1 for the match's random choice.</summary>
    public int Level { get; init; } = -1;

    /// <summary>The game's autopilot played the user (its moves that bypass input are made again on replay).</summary>
    public bool Autopilot { get; init; }

    /// <summary>The match ran with its interface (the window's runs; headless matches run without).</summary>
    public bool Interface { get; init; } = true;

    public string RecordedAt { get; init; } = "";

    public Dictionary<string, string> Settings { get; init; } = new();
}
