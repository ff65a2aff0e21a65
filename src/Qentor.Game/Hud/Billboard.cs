namespace Qentor.Ui;

/// <summary>Keeps a world-space canvas turned the way the main camera looks, so its texts read straight on.</summary>
public class Billboard : MonoBehaviour
{
    protected override void LateUpdate()
    {
        if (Camera.Main is { } cam)
        {
            Transform.Rotation = cam.Transform.Rotation;
        }
    }
}
