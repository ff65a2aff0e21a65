using Qentor.Data;
using Qentor.Game.Characters;

namespace Qentor;

/// <summary>One of the user's weapons.</summary>
public interface IWeaponController
{
    WeaponType Type { get; }

    /// <summary>Raised by the weapon after each shot.</summary>
    Action? ShotFired { get; set; }

    /// <summary>The camera that looks through this weapon: the user's main view while it is active.</summary>
    Camera ViewCamera { get; }

    WeaponPreset Preset { get; }

    bool IsAimActive { get; }

    void Init(Camera gunCamera, NavAgentMove agentMove);

    void Activate();

    void Deactivate();

    /// <summary>The character starts (true) or stops (false) being in play; drives the holster state.</summary>
    void StartMove(bool isStart);

    /// <summary>One attempt to fire along the ray; the weapon applies its own rate and ammunition rules.</summary>
    void Shoot(Ray rayShoot);

    void ResetFireDelay();

    bool SetAimingMode(bool trigger);
}
