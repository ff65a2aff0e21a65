namespace Qentor.Game;

/// <summary>An upright billboard: turns about the vertical axis so its forward axis points away from the main camera.</summary>
public class ObjectFaceCamera : MonoBehaviour
{
    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }
        var target = camera!.Transform.Position;
        target.Y = Transform.Position.Y;
        if ((target - Transform.Position).LengthSquared() < 1e-8f)
        {
            return;
        }
        Transform.LookAt(target);
        Transform.Rotate(new Vector3(0f, 180f, 0f));
    }
}
