using Qentor.Game;

namespace Qentor;

/// <summary>
/// The developer menu's replay button: it asks the host to start the match again with a recording
/// (the window records into the user's replays folder and says where). A host that cannot record
/// leaves <see cref="Requested"/> empty and the button does nothing.
/// </summary>
public static class ReplayButton
{
    public const string Caption = "Запись повтора";

    /// <summary>Raised by the button with the level the recording must play (<see cref="LevelToRecord"/>).</summary>
    public static event Action<int>? Requested;

    public static void Press() => Requested?.Invoke(LevelToRecord());

    /// <summary>
    /// The level a recording started now plays, as a <see cref="UAPreset.SelectedLevel"/> value: the
    /// level of the match that is loaded, whose own choice was already cleared when it started; with
    /// no match loaded, the choice for the next one.
    /// </summary>
    public static int LevelToRecord()
        => EngineObject.FindObjectOfType<GameController>() is { } match ? match.LevelPosition : UAPreset.Instance.SelectedLevel;
}
