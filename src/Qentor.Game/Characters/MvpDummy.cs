namespace Qentor.Game.Characters;

/// <summary>The best player's figure on the first result stand.</summary>
public class MvpDummy : Dummy
{
}
