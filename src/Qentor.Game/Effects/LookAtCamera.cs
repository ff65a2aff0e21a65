using Qentor.Engine;

/// <summary>A mirrored full billboard: its forward axis points straight at the main camera.</summary>
public class LookAtCamera : MonoBehaviour
{
    protected override void Start() => Transform.LocalScale = new System.Numerics.Vector3(-1f, 1f, 1f);

    protected override void Update()
    {
        if (Camera.Main is { } camera && camera != null)
        {
            Transform.LookAt(camera.Transform.Position);
        }
    }
}
