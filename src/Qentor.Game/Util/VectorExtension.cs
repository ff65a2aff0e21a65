/*
 * Projects a 3D vector onto the XY plane by dropping Z.
 */
using System.Numerics;

public static class VectorExtension
{
    public static Vector2 ToVector2(this Vector3 vec3) => new(vec3.X, vec3.Y);
}
