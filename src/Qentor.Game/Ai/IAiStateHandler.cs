namespace Qentor.Game.Characters.Ai;

/// <summary>What a bot does in one controller state.</summary>
public interface IAiStateHandler
{
    void Handle();
}
