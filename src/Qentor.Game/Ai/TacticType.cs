namespace Qentor.Game.Characters.Ai;

public sealed partial class AiSettings
{
    /// <summary>How a bot chooses checkpoints for one life; drawn by weight on every respawn.</summary>
    public enum TacticType
    {
        /// <summary>Wander: any checkpoint with a free spot for its team.</summary>
        None = 0,

        /// <summary>Prefer checkpoints the team does not hold.</summary>
        Attack = 1,

        /// <summary>Prefer held checkpoints with an enemy on them, and raise aggro towards that enemy.</summary>
        CounterAttack = 2,

        /// <summary>Stay on the held spot; move on only with the defence probability.</summary>
        Defence = 3,
    }
}
