namespace Qentor.Engine.Internal;

/// <summary>One run's interface events: the enabled canvases and the event system that routes pointers over them.</summary>
internal sealed class InterfaceEventService : IEngineService
{
    /// <summary>The last enabled event system; only it processes.</summary>
    public EventSystem? Current { get; set; }

    /// <summary>Enabled canvases in enabling order.</summary>
    public List<Canvas> Canvases { get; } = new();

    public void Run() => Current?.Process();

    public void Reset()
    {
    }
}
