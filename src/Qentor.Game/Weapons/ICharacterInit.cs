using Qentor.Game.Characters;

namespace Qentor;

/// <summary>A component of the user's character that is set up by its controller on the first frame.</summary>
public interface ICharacterInit
{
    void Init(PlayerController playerControl);
}
