using System.Numerics;
using Qentor.Engine;
using Qentor.Game;

namespace Qentor.Desktop;

/// <summary>
/// <c>shot --overview</c>: on the picture's frame the view camera is lifted high over the level's
/// south edge and aimed at its middle, so a designer sees the whole layout with the match in it.
/// It moves the camera after every other late update, as the user's camera follows the look there.
/// </summary>
internal sealed class ShotOverview : MonoBehaviour
{
    // Height and distance back, per metre of the level's longer side.
    private const float Height = 0.75f;
    private const float Back = 0.6f;

    public override int UpdateOrder => int.MaxValue;

    /// <summary>Called just before the picture's frame.</summary>
    public static void Arm() => new GameObject("Shot overview").AddComponent<ShotOverview>();

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null || !Level.IsAvailable)
        {
            return;
        }
        var floor = Level.Instance.Transform.Find("Floor");
        float side = floor is null ? 40f : MathF.Max(floor.LocalScale.X, floor.LocalScale.Z);
        camera.Transform.Position = new Vector3(0f, side * Height, -side * Back);
        camera.Transform.LookAt(Vector3.Zero);
    }
}
