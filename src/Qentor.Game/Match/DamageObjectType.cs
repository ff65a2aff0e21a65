namespace Qentor.Data;

/// <summary>What a damage receiver is.</summary>
public enum DamageObjectType
{
    Environment = 0,
    Character = 1,
}
