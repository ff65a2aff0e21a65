/*
 * Builds the bot and the player prefab in code. Register hands each builder to Resources under a
 * name, and the builder fills the root it is given with colliders, agent, body, aim points and
 * game components. Both go through BuildBody for the soldier, head sphere, centre point and aim
 * box, then wire those parts into Character and the controllers. Parts are made before the
 * components that refer to them, so keep that order when adding a reference. The builders differ
 * in their origin: the bot's root is at its feet, the player's at its eyes.
 */
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Qentor.Game.LevelFiles;
using Qentor.Kit;

namespace Qentor.Game.Models;

/// <summary>
/// The bot and the user's character. Both carry the parts the game reads: team-tinted body and
/// armour renderers, a head sphere (head shots are sphere hits), the aim box, centre and target
/// points. The bot stands on the kit; the user's body floats at eye height on its agent.
/// </summary>
public static class CharacterTemplates
{
    public const string BotName = "Bot";
    public const string PlayerName = "Player";
    /// <summary>
    /// Key into PresetLibrary; the preset found there goes to both the weapon adapter and the AI,
    /// so the two agree on the weapon.
    /// </summary>
    public const string BotWeaponPreset = "WeaponPreset_BotAssault";

    private const float BodyRadius = 0.35f;
    private const float BotHeight = 1.75f;
    /// <summary>
    /// Half the scale put on the head object, whose sphere has a local radius of 0.5: 0.5 * 0.34
    /// gives 0.17 again.
    /// </summary>
    private const float HeadRadius = 0.17f;
    /// <summary>
    /// Ties three things together for the player: the agent's base offset, the height of the feet
    /// below the root and the capsule centre. Changing only one of them would lift the body off the
    /// ground or sink it.
    /// </summary>
    private const float EyeHeight = 1.3f;
    private const float PlayerCapsuleHeight = 1.65f;
    private const float PlayerPitchLimit = 70f;
    // Shots leave this far ahead of the bot's weapon holder.
    private const float BotMuzzleDistance = 0.55f;

    public static void Register()
    {
        Resources.Register(new Prefab(BotName, BuildBot));
        Resources.Register(new Prefab(PlayerName, BuildPlayer));
    }

    private static void BuildBot(GameObject root)
    {
        root.Name = BotName;
        root.Layer = ContentLayers.SubCharacter;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = BodyRadius;
        capsule.Height = BotHeight;
        // Half the height up, so the capsule's lower end rests on the root's y = 0, where the feet
        // are.
        capsule.Center = new Vector3(0f, BotHeight / 2f, 0f);
        root.AddComponent<Rigidbody>().IsKinematic = true;

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = 3.2f;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 360f;
        agent.StoppingDistance = 0.15f;
        agent.Radius = LevelNavigation.AgentRadius;

        // The soldier, head sphere, aim box, target point and weapon all hang below this object,
        // so moving it carries them along while the capsule and agent stay with the root.
        var visual = Child(root, "Visual", Vector3.Zero);
        var soldier = BuildBody(visual, 0f, ContentLayers.SubCharacter, root.Transform, out var head, out var centre, out var aimBox);
        var targetPoint = Child(visual, "TargetPoint", new Vector3(0f, 1.25f, 0f));

        var items = Child(visual, "Items", new Vector3(0.22f, 1.25f, 0.3f));
        var assault = Child(items, "Assault", Vector3.Zero);
        var muzzle = Child(assault, "Muzzle", new Vector3(0f, 0f, BotMuzzleDistance));
        // Given the same distance as the Muzzle object, so the rifle's visible muzzle and the fire
        // point coincide: the model sits at 0.55 - 0.5 = 0.05 ahead of the holder.
        SoldierModel.AttachRifle(soldier, assault, BotMuzzleDistance, ContentLayers.SubCharacter);
        var flash = WeaponTemplates.Particles(muzzle, "MuzzleFlash", new Color(1f, 0.85f, 0.45f), 0.3f, 0.06f, 0f, ContentLayers.SubCharacter);
        var weapon = assault.GameObject.AddComponent<ShootableWeapon>();
        weapon.firePoint = muzzle;
        weapon.projectileSpeed = 90f;
        weapon.projectilePrefab = ProjectileTemplate.Prefab;
        // Level, bots and player are listed, so a bot's mask also covers other bots.
        weapon.impactLayers = LayerMask.GetMask(LayersRay.LevelLayer, LayersRay.SubCharacterLayer, LayersRay.PlayerLayer);
        soldier.weapon = weapon;
        WeaponTemplates.AddFlashLight(muzzle, flash, 3f).weapon = weapon;
        var adapter = assault.GameObject.AddComponent<WeaponPresetAdapter>();
        adapter.preset = PresetLibrary.Get<WeaponPreset>(BotWeaponPreset);
        adapter.weapon = weapon;

        var locomotion = root.AddComponent<CharacterLocomotion>();
        locomotion.AddAbility(new NavMeshAgentMovement());
        // Gets Visual and not the root, whose origin is the point the agent moves.
        locomotion.AddAbility(new HeightChangeAbility { visualRoot = visual, crouchHeight = 0.55f });
        locomotion.AddAbility(new AimAbility());
        locomotion.AddAbility(new UseAbility { equippedWeapon = weapon });
        root.AddComponent<CharacterHealth>().maxHealth = 1000f;
        var respawner = root.AddComponent<Respawner>();
        respawner.minRespawnTime = 3f;
        respawner.maxRespawnTime = 4.5f;
        root.AddComponent<LocalLookSource>().lookOrigin = muzzle;

        var character = root.AddComponent<Character>();
        character.HeadColliderTransform = head;
        character.CenterPoint = centre;
        character.AimCollider = aimBox;
        // Needs the finished Character and the head made by BuildBody, so it comes after both.
        // BuildPlayer makes no such call.
        HeadBurstTemplate.Attach(root, character, head);
        root.AddComponent<NavAgentMove>();
        var ai = root.AddComponent<AiController>();
        ai.equippedWeapon = adapter.preset;
        ai.TargetPoint = targetPoint;
    }

    private static void BuildPlayer(GameObject root)
    {
        root.Name = PlayerName;
        root.Layer = ContentLayers.Player;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = BodyRadius;
        capsule.Height = PlayerCapsuleHeight;
        // The root is at the eyes, so the centre is below it: 0.825 - 1.3 - 0.02 = -0.495. The
        // capsule then runs from -1.32, just under the feet at -1.3, to 0.33 above the eyes.
        capsule.Center = new Vector3(0f, PlayerCapsuleHeight / 2f - EyeHeight - 0.02f, 0f);
        root.AddComponent<Rigidbody>().IsKinematic = true;

        var agent = root.AddComponent<NavMeshAgent>();
        // Holds the root at eye height over the navigation surface; the body below is built with
        // its feet the same distance down.
        agent.BaseOffset = EyeHeight;
        agent.Acceleration = 14f;
        // The agent only moves the root. Turning is left to the look code, so both the angular
        // speed and the rotation update are off.
        agent.AngularSpeed = 0f;
        agent.UpdateRotation = false;
        agent.StoppingDistance = 0.1f;
        agent.Radius = LevelNavigation.AgentRadius;

        var body = Child(root, "Body", Vector3.Zero);
        // The returned animator is dropped, since no rifle is attached to this body; the player's
        // weapons go under Arms.
        BuildBody(body, -EyeHeight, ContentLayers.Player, root.Transform, out var head, out var centre, out var aimBox);
        // 0.4 below the eyes is 0.9 above the ground. Crouch and controller share this one object,
        // so a move made by one is seen by the other.
        var targetPoint = Child(root, "TargetPoint", new Vector3(0f, -0.4f, 0f));

        var arms = Child(root, "Arms", Vector3.Zero);
        var gunCameraObject = Child(arms, "GunCamera", Vector3.Zero).GameObject;
        var gunCamera = gunCameraObject.AddComponent<Camera>();
        gunCamera.Depth = 1f;
        // Clearing only depth keeps the picture already drawn, and the weapon layer then goes over
        // it without being cut by nearby walls.
        gunCamera.ClearFlags = CameraClearFlags.Depth;
        gunCamera.CullingMask = 1 << ContentLayers.Weapon;
        gunCamera.NearClipPlane = 0.01f;
        gunCamera.FieldOfView = 55f;
        gunCamera.FitWidthBelowAspect = WeaponTemplates.GunCameraFitAspect;

        var character = root.AddComponent<Character>();
        character.HeadColliderTransform = head;
        character.CenterPoint = centre;
        character.AimCollider = aimBox;
        root.AddComponent<NavAgentMove>();
        var crouch = root.AddComponent<PlayerCrouch>();
        crouch.targetPoint = targetPoint;
        var weaponController = root.AddComponent<PlayerWeaponController>();
        weaponController.gunCamera = gunCamera;
        // The arms are what the look turns, so their yaw is what a respawn turns the body back by.
        weaponController.parentWeapons = arms;
        root.AddComponent<TargetFinderController>().distanceMulti = 1f;
        var autoAim = root.AddComponent<AutoAimController>();
        // Looked up by type name while the prefab is being built, so a preset must be stored under
        // exactly that name.
        autoAim.aimSettings = PresetLibrary.Get<AutoAimSettings>(nameof(AutoAimSettings));
        autoAim.cameraParent = arms;
        var look = root.AddComponent<PlayerCameraController>();
        look.cameraPreset = PresetLibrary.Get<CameraPreset>(nameof(CameraPreset));
        look.arms = arms;
        look.armPosition = Vector3.Zero;
        // Symmetric limits, 70 degrees either way from level.
        look.minVerticalAngle = -PlayerPitchLimit;
        look.maxVerticalAngle = PlayerPitchLimit;
        var controller = root.AddComponent<PlayerController>();
        controller.TargetPoint = targetPoint;
    }

    // The soldier, the head collider and the aim box, standing on y = footY in the parent's space.
    // The colliders are fixed to the parent; the soldier's animator poses its meshes inside them.
    private static SoldierAnimator BuildBody(Transform parent, float footY, int layer, Transform root, out Transform head, out Transform centre, out BoxCollider aimBox)
    {
        var headObject = new GameObject("Head") { Layer = layer };
        headObject.Transform.SetParent(parent, false);
        // Centre at 1.55 above the feet: 1.55 for the bot, but 0.25 for the player, whose footY is
        // -1.3. With the 0.17 radius the top of the head is 1.72 up.
        headObject.Transform.LocalPosition = new Vector3(0f, footY + 1.55f, 0f);
        headObject.Transform.LocalScale = new Vector3(HeadRadius * 2f);
        headObject.AddComponent<SphereCollider>().Radius = 0.5f;
        head = headObject.Transform;

        centre = Child(parent, "CenterPoint", new Vector3(0f, footY + 0.95f, 0f));
        var aim = Child(parent, "AimBox", new Vector3(0f, footY + 0.9f, 0f)).GameObject;
        aim.Layer = layer;
        aimBox = aim.AddComponent<BoxCollider>();
        aimBox.IsTrigger = true;
        // Centred 0.9 above the feet, so its 1.8 height spans from the ground to just over the
        // head's top at 1.72.
        aimBox.Size = new Vector3(0.8f, 1.8f, 0.8f);
        // Measured by the auto-aim only; it takes no part in the physics world.
        aimBox.Enabled = false;
        return SoldierModel.Build(parent, layer, head, root);
    }

    private static Transform Child(GameObject parent, string name, Vector3 local) => Child(parent.Transform, name, local);

    private static Transform Child(Transform parent, string name, Vector3 local)
    {
        // SetParent with false leaves the local values alone, so the position set next is relative
        // to the parent. The layer stays at its default; callers that need another one set it
        // themselves.
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }
}
