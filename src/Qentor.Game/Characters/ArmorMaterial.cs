using Qentor.Engine;

namespace Qentor;

/// <summary>Marks a renderer that takes its team's armour material instead of the body material.</summary>
public class ArmorMaterial : MonoBehaviour
{
}
