using Camera = Qentor.Engine.Camera;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// The interface over the finished window image: world-space canvases through the view camera,
/// then the screen canvases. Runs once a frame, after every camera; reads the scene's canvases,
/// writes the window's colour.
/// </summary>
internal sealed class InterfacePass(Ui.UiRenderer ui) : RenderPass
{
    public override string Name => "interface";

    protected override void Execute(CameraFrame frame)
    {
        if (Camera.Main is { } main)
        {
            ui.DrawWorld(main);
        }
        ui.DrawOverlay();
    }

    public override void Dispose() => ui.Dispose();
}
