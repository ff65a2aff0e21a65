namespace Qentor.Game.Characters.Ai;

/// <summary>The handler of states in which a bot does nothing of its own.</summary>
public class NullStateHandler : IAiStateHandler
{
    public void Handle()
    {
    }
}
