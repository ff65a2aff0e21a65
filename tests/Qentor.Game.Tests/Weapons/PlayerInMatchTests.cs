/*
 * Runs the game scene with scripted input and checks what happens to the user in a match: death
 * and respawn, holding a spot, firing, weapon change, projectile impacts and debug drawing.
 * StartMatch sets up the content, input and level and returns the user's character; tests then act
 * on its controller and step time with Runtime. Presets, handlers and hooks are shared by the
 * process, so tests that change them put them back in a finally block. The seeded tests at the end
 * play whole matches through MatchRunner instead of StartMatch.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Qentor.Game.Models;
using Qentor.Game.Runs;
using Qentor.Messages.Game;
using Xunit.Abstractions;

namespace Qentor.Game.Tests.Weapons;

public sealed class PlayerInMatchTests(ITestOutputHelper output) : GameTest
{
    /// <summary>
    /// Null until StartMatch has run, so a test must call that before it taps a key or moves a
    /// finger.
    /// </summary>
    private ScriptedInput script = null!;

    /// <summary>
    /// The input backend and the level are chosen before the scene loads, so the match sees them
    /// from its first frame. The player is read only after two frames have run.
    /// </summary>
    private Character StartMatch()
    {
        GameContent.Bootstrap();
        script = new ScriptedInput();
        Input.Backend = script;
        UAPreset.Instance.SelectedLevel = 0;
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        Runtime.Tick();
        Runtime.Tick();
        return GameController.Instance.Player!;
    }

    [Fact]
    public void SpaceKey_TogglesGodMode_OnAndOffAgain()
    {
        var user = StartMatch();
        Assert.False(user.IsGod);
        // Each tap gets one frame of its own. A tap that counted in more than one frame would
        // toggle the mode back and fail the test.
        script.TapKey(KeyCode.Space);
        Runtime.Tick();
        Assert.True(user.IsGod);
        script.TapKey(KeyCode.Space);
        Runtime.Tick();
        Assert.False(user.IsGod);
    }

    [Fact]
    public void HeadShotDeath_PlaysADeathCamera_TurnsTheGunCameraOff_ThenRespawnsAfterTheWait()
    {
        var user = StartMatch();
        var controller = (PlayerController)user.Controller;
        var view = controller.WeaponController.CurrentWeapon!.ViewCamera.GetComponent<Animator>()!;
        var attacker = GameController.Instance.RedTeam[0];
        // The spawn zone protects whoever stands in it.
        controller.SetInvincible(false);
        user.ApplyDamage(new DamageInfo(100000, attacker.Controller, attacker.Transform.Position, 1f, null, true));
        Runtime.Tick();
        Assert.Equal(CharacterController.State.Die, controller.CurrentState);
        var deathNames = GameSettings.Instance.deathAnimations;
        // Which death animation plays is left open: any name from the settings list will do.
        Assert.Contains(deathNames, n => view.GetCurrentAnimatorStateInfo(0).IsName(n));
        Assert.False(controller.WeaponController.GunCamera.Enabled);
        // The wait is bracketed: 0.1 s before its end the user must still be dead, and 0.2 s
        // later, 0.1 s past it, the user must be back with full health.
        Runtime.TickSeconds(GameSettings.Instance.PlayerRespawnTime - 0.1);
        Assert.Equal(CharacterController.State.Die, controller.CurrentState);
        Runtime.TickSeconds(0.2);
        Assert.Equal(CharacterController.State.Respawned, controller.CurrentState);
        Assert.Equal(user.MaxHealth, user.Health);
        Assert.True(view.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(controller.WeaponController.GunCamera.Enabled);
    }

    [Fact]
    public void RespawnWithNoSpawnPointInTheUsersGrouping_IsLogged_TheUserRevivesWhereItFell_AndTheMatchGoesOn()
    {
        var user = StartMatch();
        var controller = (PlayerController)user.Controller;
        var match = GameController.Instance;
        // Collects whatever reaches the fault handler. The failed respawn must show up in the log
        // and leave this list empty, which is what lets the match go on.
        var faults = new List<Exception>();
        // The window and the verbs end the process on what reaches this handler.
        Faults.Handler = faults.Add;
        try
        {
            // ToList copies the matches first, since the loop removes points from the manager
            // while walking them. Only the user's own grouping is emptied.
            foreach (var point in Kit.SpawnPointManager.SpawnPoints.Where(p => p.Grouping == controller.SpawnPointId).ToList())
            {
                Kit.SpawnPointManager.RemoveSpawnPoint(point);
            }
            controller.SetInvincible(false);
            var attacker = match.RedTeam[0];
            user.ApplyDamage(new DamageInfo(100000, attacker.Controller, attacker.Transform.Position, 1f, null, false));
            Runtime.Tick();
            Assert.Equal(CharacterController.State.Die, controller.CurrentState);
            // Position and timer are noted once the user is dead. The position must be unchanged
            // after the revival, and the timer, which counts down, must have lost more than a
            // second by the end.
            var fell = user.Transform.Position;
            var timer = match.Timer;

            Runtime.TickSeconds(GameSettings.Instance.PlayerRespawnTime + 0.2);
            Assert.True(LogLines.Contains(LogLevel.Exception, "No spawn point found for the player"));
            Assert.Empty(faults);
            // Revived and switched to Respawned before the placement failed, and left where it was.
            Assert.Equal(CharacterController.State.Respawned, controller.CurrentState);
            Assert.Equal(user.MaxHealth, user.Health);
            Assert.Equal(fell, user.Transform.Position);
            Runtime.TickSeconds(1.0);
            Assert.True(match.IsPlay);
            Assert.True(match.Timer < timer - TimeSpan.FromSeconds(1));
        }
        finally
        {
            Faults.Handler = null;
        }
    }

    [Fact]
    public void OnAHeldSpot_TheFingerStandsAndAims_LiftingItCrouches_EachAnnouncedOnce()
    {
        var user = StartMatch();
        // God mode keeps enemy fire from ending the walk to the spot, or the hold on it, before
        // the checks are done.
        user.IsGod = true;
        var controller = (PlayerController)user.Controller;
        var crouches = new List<bool>();
        void OnCrouch(object? sender, CrouchStateChanged m) => crouches.Add(m.IsCrouching);
        MessagesSystem.AddListener<CrouchStateChanged>(OnCrouch);
        try
        {
            // Takes the first free point that any capturable checkpoint offers the user's team;
            // checkpoints without one return null and are passed over.
            var spot = GameController.Instance.Level.GetCapturableCheckpoints()
                .Select(c => c.GetFreeTeamPoint(user)).First(p => p is not null)!;
            controller.MoveTo(spot);
            Runtime.Tick();
            Assert.Equal(CharacterController.State.MoveToPoint, controller.CurrentState);
            Assert.False(controller.IsAiming);
            // The limit is 1800 frames, 30 s of game time, so a blocked path fails with a message
            // and doesn't hang.
            Assert.True(Runtime.TickUntil(() => controller.CurrentState == CharacterController.State.HoldingPoint, 60 * 30), "never reached the spot");
            Runtime.TickSeconds(0.5);
            Assert.True(controller.IsCrouch);
            Assert.False(controller.IsAiming);
            // The half second spent on the spot must add no second message: the crouch is
            // announced on the change, not on every frame.
            Assert.Equal(new[] { true }, crouches);

            script.FingerDown(0, new Vector2(640f, 360f));
            Runtime.Tick();
            Assert.False(controller.IsCrouch);
            Assert.True(controller.IsAiming);
            Assert.True(controller.WeaponController.CurrentWeapon!.IsAimActive);
            // Holding the finger down for another half second again proves that the change is
            // announced once.
            Runtime.TickSeconds(0.5);
            Assert.Equal(new[] { true, false }, crouches);

            script.FingerUp(0);
            Runtime.TickSeconds(0.1);
            Assert.True(controller.IsCrouch);
            Assert.False(controller.IsAiming);
            Assert.Equal(new[] { true, false, true }, crouches);
        }
        finally
        {
            // The listener is removed even after a failed check, or it would go on receiving
            // messages from later tests.
            MessagesSystem.RemoveListener<CrouchStateChanged>(OnCrouch);
        }
    }

    [Fact]
    public void ManualFire_WithAnAimInDelay_RunsTheDelayDown_ButFiresOnlyOnARayCapture()
    {
        var user = StartMatch();
        var weapons = ((PlayerController)user.Controller).WeaponController;
        var gun = (AutomaticGunScriptLPFP)weapons.CurrentWeapon!;
        var preset = gun.Preset;
        // The preset object is shared, so both delays are saved here and restored in the finally
        // block.
        float fireDelay = preset.FireDelay, rest = preset.FireRestDelay;
        try
        {
            preset.FireDelay = 0.5f;
            preset.FireRestDelay = 0f;
            // The controller keeps its own running copy of the delay, so it must be reset after
            // the preset changes to start from 0.5.
            weapons.ResetFireDelay();
            weapons.DebugShootTrigger = true;
            // Half of the 0.5 s delay runs down while the trigger is held. With a rest delay of 0,
            // releasing it must neither refill the remaining 0.25 s nor use it up.
            Runtime.TickSeconds(0.25);
            weapons.DebugShootTrigger = false;
            Runtime.TickSeconds(0.5);
            // Released halfway with no refill: the remainder stays.
            Assert.InRange(weapons.FireDelay, 0.2f, 0.3f);
            weapons.DebugShootTrigger = true;
            Runtime.TickSeconds(1.0);
            Assert.Equal(0f, weapons.FireDelay);
            // The delay has reached zero with the trigger held, yet there is no shot: while the
            // preset asks for a delay, running it down isn't enough and a ray capture is needed
            // too.
            Assert.Equal(0, gun.ShotsFired);

            // With no delay in the preset, the trigger that is still held fires by itself. The
            // bound allows one shot of slack: a rate of 0.125 s would need 8 - 1 = 7 shots.
            preset.FireDelay = 0f;
            Runtime.TickSeconds(1.0);
            Assert.True(gun.ShotsFired >= (int)(1.0 / preset.FireRate) - 1, $"{gun.ShotsFired} shots in a second");
        }
        finally
        {
            preset.FireDelay = fireDelay;
            preset.FireRestDelay = rest;
            weapons.DebugShootTrigger = false;
        }
    }

    [Fact]
    public void TriggerSetByThePlayerController_FiresInTheSameFrame()
    {
        var user = StartMatch();
        user.IsGod = true;
        var controller = (PlayerController)user.Controller;
        var weapons = controller.WeaponController;
        var gun = (AutomaticGunScriptLPFP)weapons.CurrentWeapon!;
        float saved = gun.Preset.FireDelay;
        try
        {
            // No aim-in delay, and past the fire interval since the start: the weapon fires on the
            // first frame its trigger is set. A user who has not moved yet cannot shoot.
            gun.Preset.FireDelay = 0f;
            var spot = GameController.Instance.Level.GetCapturableCheckpoints()
                .Select(c => c.GetFreeTeamPoint(user)).First(p => p is not null)!;
            Runtime.TickSeconds(1.0);
            controller.MoveTo(spot);
            Runtime.Tick();
            var enemy = GameController.Instance.RedTeam[0];
            // The enemy must survive the shots, so that it stays a valid target while the user
            // takes aim.
            enemy.IsGod = true;
            // The forward direction is flattened before it is normalized, so the point lies 4
            // units away on the level. It is then snapped to the nav mesh, because the enemy's
            // agent is warped there.
            var ahead = user.Transform.Position + Vector3.Normalize(user.Transform.Forward with { Y = 0f }) * 4f;
            Assert.True(NavMesh.Active!.SamplePosition(ahead, out var hit, 5f), "no floor ahead of the user");
            enemy.GetComponent<NavMeshAgent>()!.Warp(hit.Position);
            // The trigger must still be off when the shot count is taken, or the comparison below
            // would start from a moving number.
            Assert.False(weapons.ShootTrigger);
            int shots = gun.ShotsFired;

            Assert.True(Runtime.TickUntil(() => weapons.ShootTrigger, 60), "the user never took aim at the enemy");
            // TickUntil stops on the first frame that has the trigger set, and the shot must
            // already be counted there. If the weapon were updated before the controller, the
            // count would lag by one frame.
            Assert.Equal(shots + 1, gun.ShotsFired);
        }
        finally
        {
            gun.Preset.FireDelay = saved;
        }
    }

    [Fact]
    public void WeaponChange_RestoresTheNewWeaponsFullDelay()
    {
        var user = StartMatch();
        var weapons = ((PlayerController)user.Controller).WeaponController;
        var next = weapons.Weapons[1].Preset;
        float saved = next.FireDelay;
        try
        {
            // Set before the change, because the controller takes the delay from the preset of the
            // weapon it switches to. No frame runs between the change and the check, so exactly
            // 0.7 is expected even though the trigger is held.
            next.FireDelay = 0.7f;
            weapons.DebugShootTrigger = true;
            Runtime.TickSeconds(0.1);
            weapons.ChangeWeapon(1);
            Assert.Equal(0.7f, weapons.FireDelay);
            Assert.Same(weapons.Weapons[1], weapons.CurrentWeapon);
        }
        finally
        {
            next.FireDelay = saved;
            weapons.DebugShootTrigger = false;
        }
    }

    [Fact]
    public void BotProjectileImpacts_NoEffectOnTheUser_BlueTintedCharacterEffectOnARedBot()
    {
        var user = StartMatch();
        var game = GameController.Instance;
        var blueBot = game.Characters.First(c => c.Team == TeamType.Blue && !c.Data.IsUserPlayer);
        var redBot = game.RedTeam[0];
        redBot.Controller.SetInvincible(false);
        var shot = new GameObject("Shot");
        var projectile = shot.AddComponent<Kit.Projectile>();
        var spawner = shot.AddComponent<EnvHitParticleSpawner>();
        spawner.projectile = projectile;
        spawner.envParticle = Resources.Load<Prefab>(WeaponTemplates.BotHitEnvironmentName);
        spawner.botParticle = Resources.Load<Prefab>(WeaponTemplates.BotHitCharacterName);
        // Launch makes the blue bot the owner of the projectile. The hits are then reported by
        // calling OnHit directly, so the checks don't depend on the flight.
        projectile.Launch(blueBot.GameObject, Vector3.UnitZ, 10f, 1f, ~0);

        int before = Tools.ObjectPool.Count;
        spawner.OnHit(user.GetComponent<CapsuleCollider>()!);
        // An unchanged pool count shows that the hit on the user spawned nothing.
        Assert.Equal(before, Tools.ObjectPool.Count);

        // Without an environment effect, a spawned effect can only be the character one.
        spawner.envParticle = null;
        spawner.OnHit(redBot.GetComponent<CapsuleCollider>()!);
        var fx = EngineObject.FindObjectsOfType<EnvironmentBulletFx>().Single();
        // The tint follows the shooter's team, not the victim's: a blue bot hit a red one, so the
        // stars are blue.
        Assert.Equal(UAPreset.Instance.ColorBulletBlue, fx.starsRenderer!.Material!.Color);
    }

    [Fact]
    public void BotProjectileOnAWallOrATeamMate_SparksBoth_MarksOnlyTheWall()
    {
        StartMatch();
        var game = GameController.Instance;
        var blueBots = game.Characters.Where(c => c.Team == TeamType.Blue && !c.Data.IsUserPlayer).ToArray();
        var shot = new GameObject("Shot");
        var projectile = shot.AddComponent<Kit.Projectile>();
        var spawner = shot.AddComponent<EnvHitParticleSpawner>();
        spawner.projectile = projectile;
        spawner.envParticle = Resources.Load<Prefab>(WeaponTemplates.BotHitEnvironmentName);
        spawner.botParticle = Resources.Load<Prefab>(WeaponTemplates.BotHitCharacterName);
        projectile.Launch(blueBots[0].GameObject, Vector3.UnitZ, 10f, 1f, ~0);
        // Placed at a height of -50, away from the match, since the wall only has to lend its
        // collider to OnHit.
        var wall = WeaponFixture.Wall(new Vector3(0f, -50f, 0f), Vector3.One);

        // The team mate is hit first, while no decal exists, so a mark left on a character would
        // show as a count other than 0. The wall then adds the only live one, and each of the two
        // hits leaves a SurfaceImpact.
        spawner.OnHit(blueBots[1].GetComponent<CapsuleCollider>()!, -Vector3.UnitZ);
        Assert.Equal(0, ImpactDecals.Count);
        spawner.OnHit(wall.GetComponent<BoxCollider>()!, -Vector3.UnitZ);
        Assert.Equal(1, ImpactDecals.LiveCount);
        Assert.Equal(2, EngineObject.FindObjectsOfType<SurfaceImpact>().Count);
    }

    /// <summary>
    /// An audio backend that does nothing when called but isn't the silent one, so the game takes
    /// its sounds as heard without a device.
    /// </summary>
    private sealed class Listening : IAudioBackend
    {
        public void Play(AudioSource source, AudioClip clip, float fromTime) { }

        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }

        public void Stop(AudioSource source) { }

        public void SetPaused(AudioSource source, bool paused) { }

        public void Reset() { }
    }

    [Fact]
    public void BotProjectileImpacts_WithNothingDrawnOrHeard_TakeNoEffectFromThePool()
    {
        StartMatch();
        var blueBots = GameController.Instance.Characters.Where(c => c.Team == TeamType.Blue && !c.Data.IsUserPlayer).ToArray();
        var redBot = GameController.Instance.RedTeam[0];
        var shot = new GameObject("Shot");
        var projectile = shot.AddComponent<Kit.Projectile>();
        var spawner = shot.AddComponent<EnvHitParticleSpawner>();
        spawner.projectile = projectile;
        spawner.envParticle = Resources.Load<Prefab>(WeaponTemplates.BotHitEnvironmentName);
        spawner.botParticle = Resources.Load<Prefab>(WeaponTemplates.BotHitCharacterName);
        projectile.Launch(blueBots[0].GameObject, Vector3.UnitZ, 10f, 1f, ~0);
        var wall = WeaponFixture.Wall(new Vector3(0f, -50f, 0f), Vector3.One);
        int before = Tools.ObjectPool.Count;
        var backend = Audio.Backend;
        // Effects are skipped only when nothing draws and the audio backend is silent. The test
        // sets both, then lifts the audio condition alone, and finally restores the two together.
        Runtime.NothingDraws = true;
        try
        {
            Audio.Backend = new SilentAudioBackend();
            spawner.OnHit(wall.GetComponent<BoxCollider>()!, -Vector3.UnitZ);
            spawner.OnHit(redBot.GetComponent<CapsuleCollider>()!);
            Assert.Equal(before, Tools.ObjectPool.Count);
            Assert.Equal(0, ImpactDecals.Count);
            Assert.Empty(EngineObject.FindObjectsOfType<SurfaceImpact>());
            // Heard though not seen: the impact plays its sound.
            Audio.Backend = new Listening();
            spawner.OnHit(wall.GetComponent<BoxCollider>()!, -Vector3.UnitZ);
            Assert.Single(EngineObject.FindObjectsOfType<SurfaceImpact>());
        }
        finally
        {
            Runtime.NothingDraws = false;
            Audio.Backend = backend;
        }
        // With drawing and the former backend restored, one more hit brings the impacts from one
        // to two.
        spawner.OnHit(wall.GetComponent<BoxCollider>()!, -Vector3.UnitZ);
        Assert.Equal(2, EngineObject.FindObjectsOfType<SurfaceImpact>().Count);
    }

    [Fact]
    public void ShootingDebugSwitch_DrawsASphereAtEachFightersTargetPoint_BlackForRed_OnlyWhileOn()
    {
        StartMatch();
        var drawn = new List<GizmoSphere>();
        var hook = Runtime.RenderHook;
        // The spheres are copied inside the render hook because the list is empty again once the
        // frame is over.
        Runtime.RenderHook = () => drawn.AddRange(Gizmos.Spheres);
        try
        {
            Runtime.Tick();
            Assert.Empty(drawn);
            Kit.ShootableWeapon.DebugShooting = true;
            Runtime.Tick();
            var fighters = GameController.Instance.Characters;
            // The frame with the switch off added nothing, so the list holds one frame's spheres,
            // one per fighter.
            Assert.Equal(fighters.Count, drawn.Count);
            foreach (var c in fighters)
            {
                // Single demands exactly one sphere at the exact target point, so a missing or
                // doubled sphere throws here.
                var sphere = drawn.Single(s => s.Center == c.Controller.TargetPoint.Position);
                Assert.Equal(c.Team == TeamType.Red ? Color.Black : Color.White, sphere.Color);
                Assert.Equal(Qentor.Game.Characters.Ai.AiSettings.Instance.BotAccuracyUnits, sphere.Radius);
            }
            // Each frame draws its own: nothing is left over once the frame is drawn.
            Assert.Empty(Gizmos.Spheres);
        }
        finally
        {
            Kit.ShootableWeapon.DebugShooting = false;
            Runtime.RenderHook = hook;
        }
    }

    [Fact]
    public void SeededMatches_UserOnAutopilot_BothKillsAndDies()
    {
        // One match may go by without a kill for the user, as it does for a person; three do not.
        int kills = 0, deaths = 0;
        // Kills and deaths are summed over seeds 2, 3 and 4, and only the totals are checked.
        for (int seed = 2; seed <= 4; seed++)
        {
            var result = new MatchRunner().Play(seed, seed);
            output.WriteLine($"{result.Winner} by {result.End} after {result.GameSeconds}s, user {result.UserKills} kills {result.UserDeaths} deaths");
            kills += result.UserKills;
            deaths += result.UserDeaths;
        }
        Assert.True(kills >= 1, "the user never killed");
        Assert.True(deaths >= 1, "the user never died");
    }

    [Fact]
    public void SameSeed_SameAutopilotMatch()
    {
        // Both matches run in one process, so state that the first leaves behind and the second
        // picks up would show as a difference, as would any unseeded randomness.
        var a = new MatchRunner().Play(1, seed: 5, level: 1);
        var b = new MatchRunner().Play(1, seed: 5, level: 1);
        Assert.Equal((a.GameSeconds, a.UserKills, a.UserDeaths, a.Captures), (b.GameSeconds, b.UserKills, b.UserDeaths, b.Captures));
    }

    // The screen outlives a runtime reset; a test that left it portrait changed what the
    // autopilot's finger and aim did in every later seeded match of the process.
    [Fact]
    public void Regression_SeededMatch_PlaysTheSame_AfterATestLeftTheScreenAnotherSize()
    {
        // The kills of every character are part of the text, so a match that went differently
        // among the bots is caught even when winner and time agree.
        static string Outcome(MatchResult r) => $"{r.Winner} {r.End} {r.GameSeconds} user {r.UserKills}/{r.UserDeaths} kills {string.Join(",", r.Characters.Select(c => c.Kills))}";
        string alone = Outcome(new MatchRunner().Play(1, seed: 1));
        // Turns the screen to portrait between two runs of seed 1; the second must not be affected
        // by it.
        Screen.SetSize(1080, 1920);
        Assert.Equal(alone, Outcome(new MatchRunner().Play(1, seed: 1)));
    }
}
