using System.Reflection;

namespace Qentor.Desktop.Platform;

/// <summary>
/// The user's autopilot for the unattended verbs (shot, bench-frame): the game's
/// <c>Qentor.Game.Content.UserAutopilot</c> when this build has it, else nothing, and the user
/// stands still. It is found by name so these verbs build and run either way.
/// </summary>
internal sealed class AutopilotBridge : IDisposable
{
    private const string TypeName = "Qentor.Game.Content.UserAutopilot";

    private readonly IDisposable? pilot;
    private readonly Action? beforeFrame;

    private AutopilotBridge(IDisposable? pilot, Action? beforeFrame)
    {
        this.pilot = pilot;
        this.beforeFrame = beforeFrame;
    }

    /// <summary>True when the game's autopilot drives the user.</summary>
    public bool Active => pilot is not null;

    /// <summary>Starts the autopilot seeded with <paramref name="seed"/>; call after the runtime's reset, since it installs its input then.</summary>
    public static AutopilotBridge Start(int seed)
    {
        var type = typeof(Qentor.Game.Content.GameContent).Assembly.GetType(TypeName);
        var ctor = type?.GetConstructor([typeof(int)]);
        var method = type?.GetMethod("BeforeFrame", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (ctor is null || method is null || !typeof(IDisposable).IsAssignableFrom(type))
        {
            return new AutopilotBridge(null, null);
        }
        var pilot = (IDisposable)ctor.Invoke([seed]);
        return new AutopilotBridge(pilot, method.CreateDelegate<Action>(pilot));
    }

    /// <summary>Lets the autopilot decide this frame's input; call before each runtime tick.</summary>
    public void BeforeFrame() => beforeFrame?.Invoke();

    public void Dispose() => pilot?.Dispose();
}
