namespace Qentor;

/// <summary>
/// The battle page's replay button: it asks the host to start the match again with a recording
/// (the window records into the user's replays folder and says where). A host that cannot record
/// leaves <see cref="Requested"/> empty and the button does nothing.
/// </summary>
public static class ReplayButton
{
    public const string Caption = "Запись повтора";

    public static event Action? Requested;

    public static void Press() => Requested?.Invoke();
}
