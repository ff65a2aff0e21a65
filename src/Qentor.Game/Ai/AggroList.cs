using Qentor.Game.Characters;

namespace Qentor.Game.Characters.Ai;

/// <summary>
/// A bot's table of how much it wants to fight each enemy. Entries enumerate in the order they
/// were added, a new entry taking the most recently freed place first, which is the order of
/// <see cref="Dictionary{TKey, TValue}"/>; ties go to the entry that comes last in that order.
/// </summary>
public class AggroList
{
    public class Aggro
    {
        public Character Character { get; set; } = null!;

        public int Value { get; set; }
    }

    private readonly Dictionary<Character, Aggro> characterToAggro = new();
    private Character? owner;

    public IReadOnlyDictionary<Character, Aggro> Entries => characterToAggro;

    public void Init(Character listOwner) => owner = listOwner;

    public void ChangeAggroTo(Character? enemy, int changeValue)
    {
        if (enemy == null || owner == null || enemy!.Team == owner!.Team)
        {
            return;
        }
        if (enemy.Controller is PlayerController)
        {
            changeValue = (int)(changeValue * AiSettings.Instance.AggroModForPlayerActions);
        }
        if (!characterToAggro.TryGetValue(enemy, out var entry))
        {
            entry = new Aggro { Character = enemy, Value = 0 };
            characterToAggro.Add(enemy, entry);
        }
        entry.Value += changeValue;
        if (entry.Value <= 0)
        {
            characterToAggro.Remove(enemy);
        }
    }

    public void RemoveFromList(Character? enemy)
    {
        if (enemy is not null)
        {
            characterToAggro.Remove(enemy);
        }
    }

    public void OnCharacterIsKilled(Character? enemy) => RemoveFromList(enemy);

    /// <summary>The enemy with the most aggro among those not invincible, or null.</summary>
    public Character? GetTopAggroEnemyOrDefault()
    {
        Character? best = null;
        int bestValue = int.MinValue;
        foreach (var entry in characterToAggro.Values)
        {
            if (entry.Character == null || entry.Character.Controller.IsInvincible)
            {
                continue;
            }
            if (entry.Value >= bestValue)
            {
                bestValue = entry.Value;
                best = entry.Character;
            }
        }
        return best;
    }

    public void Clear() => characterToAggro.Clear();
}
