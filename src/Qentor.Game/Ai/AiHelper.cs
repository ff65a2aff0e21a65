/*
 * Keeps a per-character record of attackers purely from bus messages: CharacterIsTarget adds an
 * entry, while CharacterIsNoLongerTarget and CharacterIsKilled remove entries. When the record is
 * full, a newcomer displaces the latest entry, and AbandonTarget tells that bot to drop its
 * target, which AiController obeys.
 */
using Qentor.Common;
using Qentor.Engine;
using Qentor.Messages.Game;

namespace Qentor.Game.Characters.Ai;

/// <summary>
/// Records which bots target this character and keeps their number at or below the maximum:
/// when one more arrives at a full record, the most recent attacker is told to abandon.
/// </summary>
public class AiHelper : MonoBehaviour
{
    public sealed class Entry(Character character, float addingTime)
    {
        public Character character { get; } = character;

        public float addingTime { get; } = addingTime;

        /// <summary>
        /// Equality and hash use the character alone, so an entry built with any time, such as the
        /// 0f used for removals below, finds the stored one.
        /// </summary>
        public override bool Equals(object? obj) => obj is Entry other && ReferenceEquals(other.character, character);

        public override int GetHashCode() => character.GetHashCode();
    }

    // A HashSet enumerates in add order with freed places reused last-freed first, as the record needs.
    private readonly HashSet<Entry> thoseWhoTargetOwner = new();
    private Character owner = null!;

    public IReadOnlyCollection<Entry> Attackers => thoseWhoTargetOwner;

    protected override void Awake()
    {
        owner = GetComponent<Character>()!;
        MessagesSystem.AddListener<CharacterIsTarget>(OnCharacterIsTarget);
        MessagesSystem.AddListener<CharacterIsNoLongerTarget>(OnCharacterIsNoLongerTarget);
        MessagesSystem.AddListener<CharacterIsKilled>(OnCharacterIsKilled);
    }

    protected override void OnDestroy()
    {
        MessagesSystem.RemoveListener<CharacterIsTarget>(OnCharacterIsTarget);
        MessagesSystem.RemoveListener<CharacterIsNoLongerTarget>(OnCharacterIsNoLongerTarget);
        MessagesSystem.RemoveListener<CharacterIsKilled>(OnCharacterIsKilled);
    }

    public bool IsAttackerListFull() => thoseWhoTargetOwner.Count >= AiSettings.Instance.MaxAttackersOnCharacter;

    private void OnCharacterIsTarget(object? sender, CharacterIsTarget message)
    {
        if (message.Target != owner)
        {
            return;
        }
        // With a maximum of 2 and entries added at 5.0 and 8.0, an arrival at 9.0 pushes out the
        // one from 8.0 and takes its place, so the count stays at 2. On equal times the entry
        // enumerated last goes.
        if (thoseWhoTargetOwner.Count + 1 > AiSettings.Instance.MaxAttackersOnCharacter)
        {
            Entry? latest = null;
            foreach (var entry in thoseWhoTargetOwner)
            {
                if (latest is null || entry.addingTime >= latest.addingTime)
                {
                    latest = entry;
                }
            }
            if (latest is not null)
            {
                // Removed before the message is sent, so the CharacterIsNoLongerTarget that the
                // bot sends in reply finds nothing left to remove.
                thoseWhoTargetOwner.Remove(latest);
                MessagesSystem.Send(owner, new AbandonTarget(latest.character, owner));
            }
        }
        thoseWhoTargetOwner.Add(new Entry(message.WhoIsTargetting, Time.GameTime));
    }

    private void OnCharacterIsNoLongerTarget(object? sender, CharacterIsNoLongerTarget message)
    {
        if (message.Target == owner)
        {
            thoseWhoTargetOwner.Remove(new Entry(message.WhoWasTargetting, 0f));
        }
    }

    private void OnCharacterIsKilled(object? sender, CharacterIsKilled message)
    {
        // The owner's death empties the record; the death of an attacker frees only its own place.
        if (message.Victim == owner)
        {
            thoseWhoTargetOwner.Clear();
        }
        else if (message.Victim is not null)
        {
            thoseWhoTargetOwner.Remove(new Entry(message.Victim, 0f));
        }
    }
}
