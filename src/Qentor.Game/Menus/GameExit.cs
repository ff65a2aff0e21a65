namespace Qentor.Game.Menus;

/// <summary>The menus' way to end the program: the window that runs the game watches <see cref="Requested"/> and closes.</summary>
public static class GameExit
{
    public static bool Requested { get; private set; }

    public static void Request() => Requested = true;

    /// <summary>Forgets a request (a new window starts).</summary>
    public static void Clear() => Requested = false;
}
