namespace Qentor;

/// <summary>Groups of HUD elements that the creative preset can hide; an element may belong to several.</summary>
[Flags]
public enum UiGroup
{
    None = 0,
    StaticUi = 1,
    BotInfo = 2,
    BotHp = 4,
    Aim = 8,
    DamageUi = 16,
    LowHpUi = 32,
    Streak = 64,
    Messages = 128,
    CheckPoints = 256,
    AimProgress = 512,
    All = -1,
}
