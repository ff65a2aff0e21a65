using Qentor.Engine;

namespace Qentor;

/// <summary>Marks a renderer that keeps its own material when the team tint is applied.</summary>
public class DoNotChangeMaterial : MonoBehaviour
{
}
