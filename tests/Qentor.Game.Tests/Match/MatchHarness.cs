using System.Reflection;
using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Qentor.Game.LevelFiles;
using Qentor.Game.Models;
using Qentor.Messages.Game;

namespace Qentor.Game.Tests.Match;

/// <summary>
/// Sets fields of process-wide settings assets for one test and puts them back. Name the field with
/// <c>nameof</c> (the fields are internal), so a renamed field breaks the build, not the test.
/// </summary>
public sealed class Tuning : IDisposable
{
    private readonly List<(object Target, FieldInfo Field, object? Old)> saved = new();

    public Tuning Set(object target, string field, object? value)
    {
        var info = target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            ?? throw new ArgumentException($"{target.GetType().Name} has no field {field}");
        saved.Add((target, info, info.GetValue(target)));
        info.SetValue(target, value);
        return this;
    }

    public Tuning Game(string field, object? value) => Set(GameSettings.Instance, field, value);

    public Tuning Ai(string field, object? value) => Set(Qentor.Game.Characters.Ai.AiSettings.Instance, field, value);

    public void Dispose()
    {
        for (int i = saved.Count - 1; i >= 0; i--)
        {
            saved[i].Field.SetValue(saved[i].Target, saved[i].Old);
        }
        saved.Clear();
    }
}

/// <summary>Small levels written in code.</summary>
public static class TestLevels
{
    public static LevelFile.CheckpointData Point(string name, float x, float z, TeamType owner, params TeamType[] spots) => new()
    {
        Name = name,
        Center = [x, 0f, z],
        DefaultTeam = owner,
        Spots = spots.Select(t => new LevelFile.SpotData { Team = t, Offset = [0f, 0f, t == TeamType.Blue ? -1.7f : 1.7f] }).ToList(),
    };

    public static LevelFile.SpawnData SpawnAt(TeamType team, int grouping, float x, float z) => new()
    {
        Team = team,
        Grouping = grouping,
        Center = [x, 0f, z],
        Radius = 1.5f,
    };

    /// <summary>An open 40 x 40 floor with points A (Blue), B (Red), C and D (nobody) and a single-spot Lookout; no spawns unless given.</summary>
    public static LevelFile Open(params LevelFile.SpawnData[] spawns) => new()
    {
        Name = "Test",
        LevelNumber = 7,
        Floor = new LevelFile.FloorData { Size = [40f, 40f] },
        Checkpoints =
        [
            Point("A", -10f, 0f, TeamType.Blue, TeamType.Blue, TeamType.Red),
            Point("B", 10f, 0f, TeamType.Red, TeamType.Blue, TeamType.Red),
            Point("C", 0f, 10f, TeamType.Unknown, TeamType.Blue, TeamType.Red),
            Point("D", 10f, 10f, TeamType.Unknown, TeamType.Blue, TeamType.Red),
            Point("Lookout", 0f, -10f, TeamType.Unknown, TeamType.Blue),
        ],
        Spawns = spawns.ToList(),
    };
}

/// <summary>A fighter whose state machine the test drives by hand; it records every hook call.</summary>
public sealed class TestController : Qentor.Game.Characters.CharacterController
{
    public readonly List<string> Calls = new();

    public override WeaponType Weapon => WeaponType.Pistol;

    public void Respawn() => OnRespawn();

    public void Kill(GameObject? attacker = null) => OnDeath(Vector3.Zero, Vector3.Zero, attacker);

    public bool Enter(State state) => ChangeState(state);

    public override void OnDamageReceived(DamageInfo damageInfo) => Calls.Add("Damage");

    protected override void OnShootingStateChanged(bool trigger, TypeCaptureEnemy typeCapture) => Calls.Add($"Shoot({trigger})");

    protected override void OnCrouchStateChanged(bool trigger, bool previous) => Calls.Add($"Crouch({trigger},{previous})");

    protected override void OnAimingStateChanged(bool trigger) => Calls.Add($"Aim({trigger})");

    protected override void OnInvincibleStateChanged(bool trigger) => Calls.Add($"Invincible({trigger})");
}

/// <summary>
/// One match scene on a level written in code: the real controller, checkpoints and navigation,
/// stepped frame by frame. Characters come from the level's spawns or are added by the test.
/// </summary>
public sealed class MatchHarness
{
    private static int levelCounter;

    private MatchHarness(GameController controller) => Controller = controller;

    /// <summary>This match's controller, kept so that a later scene change cannot swap it.</summary>
    public GameController Controller { get; }

    public Level Level => Controller.Level;

    public CheckPoint Point(string name) => Level.Checkpoints.Single(c => c.Name == "CheckPoint " + name);

    /// <summary>Loads "Game" on <paramref name="file"/> and runs the first frame (spawning, start messages).</summary>
    public static MatchHarness Start(LevelFile file, bool runFirstFrame = true)
    {
        GameContent.Bootstrap();
        string name = "Level_Harness" + Interlocked.Increment(ref levelCounter);
        Resources.Register(LevelBuilder.CreateTemplate(file, name));
        var catalogue = Levels.Instance.levelsPrefabs;
        catalogue.Add(name);
        try
        {
            UAPreset.Instance.SelectedLevel = catalogue.Count - 1;
            SceneManager.LoadSceneImmediate(GameScenes.Game);
        }
        finally
        {
            catalogue.Remove(name);
        }
        var harness = new MatchHarness(GameController.Instance);
        if (runFirstFrame)
        {
            Runtime.Tick();
        }
        return harness;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Tick();
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> done, int maxFrames = 600, string what = "condition")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return i;
            }
            Runtime.Tick();
        }
        Assert.Fail($"{what} not reached within {maxFrames} frames");
        return maxFrames;
    }

    private static readonly Prefab FighterTemplate = new("TestFighter", root =>
    {
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = 6f;
        agent.Acceleration = 40f;
        agent.StoppingDistance = 0.1f;
        agent.Radius = LevelNavigation.AgentRadius;
        var head = new GameObject("Head");
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var target = new GameObject("TargetPoint");
        target.Transform.SetParent(root.Transform, false);
        target.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.7f;
        capsule.Center = new Vector3(0f, 0.85f, 0f);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        root.AddComponent<Character>().HeadColliderTransform = head.Transform;
        root.AddComponent<NavAgentMove>();
        root.AddComponent<TestController>().TargetPoint = target.Transform;
    });

    /// <summary>A hand-driven fighter standing at (x, z), initialised but not yet respawned.</summary>
    public TestController Fighter(TeamType team, float x, float z, string name = "F", bool respawn = true)
    {
        var go = FighterTemplate.Instantiate(new Vector3(x, 0f, z), Quaternion.Identity);
        go.GetComponent<NavAgentMove>()!.Wrap(new Vector3(x, 0f, z));
        var c = go.GetComponent<Character>()!;
        c.Init(new CharacterData { Team = team, Name = name }, 0);
        Join(c);
        var controller = go.GetComponent<TestController>()!;
        if (respawn)
        {
            controller.Respawn();
        }
        return controller;
    }

    /// <summary>A real bot from the game's template at (x, z); its first frame (respawn, routines) runs on the next tick.</summary>
    public AiController Bot(TeamType team, float x, float z, string name = "bot")
    {
        var go = Resources.Load<Prefab>(CharacterTemplates.BotName)!.Instantiate(new Vector3(x, 0f, z), Quaternion.Identity);
        var c = go.GetComponent<Character>()!;
        c.Init(new CharacterData { Team = team, Name = name }, 99);
        Join(c);
        return go.GetComponent<AiController>()!;
    }

    // Makes a character added by the test one of the match's fighters, so bots count it as an enemy.
    private void Join(Character c) => Controller.characters.Add(c);

    /// <summary>Places <paramref name="c"/> on a spot as if it had walked there and arrived.</summary>
    public static void Occupy(Character c, TeamPoint spot)
    {
        spot.SetCharacter(c);
        MessagesSystem.Send(c, new TeamPointReachedMessage(c, spot));
    }

    public static void Vacate(Character c, TeamPoint spot)
    {
        MessagesSystem.Send(c, new TeamPointLeavedMessage(c, spot));
        spot.SetCharacter(null);
    }
}

/// <summary>Records every message of the listed types in arrival order.</summary>
public sealed class BusRecorder : IDisposable
{
    public readonly List<MessageBase> Messages = new();
    private readonly List<Action> removers = new();

    public BusRecorder Listen<T>() where T : MessageBase
    {
        MessagesSystem.EventDelegate<T> d = (_, m) => Messages.Add(m);
        MessagesSystem.AddListener(d);
        removers.Add(() => MessagesSystem.RemoveListener(d));
        return this;
    }

    public List<T> Of<T>() => Messages.OfType<T>().ToList();

    public List<string> Names => Messages.Select(m => m.GetType().Name).ToList();

    public void Dispose()
    {
        foreach (var r in removers)
        {
            r();
        }
    }
}
