namespace Qentor.Game;

/// <summary>An upright billboard: turns about the vertical axis so its forward axis points away from the main camera.</summary>
public class ObjectFaceCamera : MonoBehaviour
{
    private Transform? cameraTransform;

    protected override void Update()
    {
        cameraTransform = Camera.Main?.Transform;
        if (cameraTransform == null)
        {
            return;
        }
        var target = cameraTransform!.Position;
        target.Y = Transform.Position.Y;
        if ((target - Transform.Position).LengthSquared() < 1e-8f)
        {
            return;
        }
        Transform.LookAt(target);
        Transform.Rotate(new Vector3(0f, 180f, 0f));
    }
}
