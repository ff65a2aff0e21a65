using System.Runtime.Intrinsics;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Kit;

namespace Qentor.Game;

/// <summary>
/// A spawn zone of a level: it creates one character at the match start and makes every
/// character standing in its trigger invincible. Its kit spawn point names the zone's grouping.
/// </summary>
public class Spawn : MonoBehaviour
{
    public TeamType team;
    public Renderer? renderer;

    /// <summary>
    /// The protected box in the zone's own space. When its size is set the zone watches the
    /// match's characters itself each frame instead of holding a trigger collider: a trigger is a
    /// body the physics step tests against the floor and every body near it on every step, for as
    /// long as the match lasts.
    /// </summary>
    public Vector3 zoneCenter;
    public Vector3 zoneSize;

    private const float CornerSlack = 1e-3f;

    private readonly List<Characters.CharacterController> watched = new();
    private Vector3 zoneWorldCenter;
    private GameController? match;
    private Quaternion worldToZone = Quaternion.Identity;

    // A body may enter with several colliders (capsule, head); it is protected while any is inside.
    private readonly Dictionary<Characters.CharacterController, int> inside = new();

    // The match's character bodies as they stand this frame, shared by every zone: reading a world
    // position walks the hierarchy, and each zone doing it for every character cost more than the rest of the frame's updates.
    private static readonly RuntimeLocal<FrameBodies> Gathered = new(static () => new());

    // This run's shared bodies, looked up once: a zone lives and dies within one run.
    private FrameBodies? gathered;

    public TeamType Team => team;

    /// <summary>The kit's spawn point on the same object.</summary>
    public SpawnPoint KitSpawnPoint => GetComponent<SpawnPoint>()!;

    public Character DoSpawn(GameController controller, Prefab template, CharacterData data, int spawnPointId)
    {
        var character = template.Instantiate(controller.Transform).GetComponent<Character>()
            ?? throw new InvalidOperationException($"Character template '{template.Name}' has no Character at its root.");
        if (character.GetComponent<CharacterLocomotion>() is { } locomotion)
        {
            locomotion.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        }
        else
        {
            float height = character.GetComponent<CapsuleCollider>()?.Height ?? 0f;
            character.Transform.Position = Transform.Position + new Vector3(0f, height, 0f);
            character.Transform.Rotation = Transform.Rotation;
        }
        character.Init(data, spawnPointId);
        return character;
    }

    protected override void Start()
    {
        // A level shown outside a match has no controller and so no characters to protect.
        match = FindObjectOfType<GameController>();
        if (renderer != null)
        {
            renderer!.SharedMaterial = GameSettings.Instance.GetChekpoinMaterial(team);
        }
    }

    protected override void Update()
    {
        if (zoneSize == Vector3.Zero || match == null)
        {
            return;
        }
        var gathered = this.gathered ??= Gathered.Value;
        if (gathered.Frame != Time.FrameCount)
        {
            GatherBodies(match!, gathered);
        }
        var frameBodies = gathered.Bodies;
        // Zones are level geometry and do not move once the level stands.
        if (watched.Count == 0 && frameBodies.Count > 0)
        {
            zoneWorldCenter = Transform.TransformPoint(zoneCenter);
            worldToZone = Quaternion.Inverse(Transform.Rotation);
        }
        var half = zoneSize / 2f;
        // With no one inside, a body far past the zone's reach can change nothing: eight bodies at a
        // time are passed over by a test looser than the exact one below, which still decides.
        // (A body is in the list once: one that joins the watched in this pass is never met again.)
        bool noneInside = watched.Count == 0;
        float halfLength = half.Length();
        uint near = uint.MaxValue;
        for (int i = 0; i < frameBodies.Count; i++)
        {
            if (noneInside && (i & 7) == 0)
            {
                near = gathered.Near(zoneWorldCenter, halfLength, i);
                if (near == 0)
                {
                    // Most frames no one is near a zone: the whole row of eight is passed over at once.
                    i += 7;
                    continue;
                }
            }
            if ((near & (1u << (i & 7))) == 0)
            {
                continue;
            }
            var (controller, center, radius, halfHeight) = frameBodies[i];
            var offset = center - zoneWorldCenter;
            var reach = new Vector3(half.X + radius, half.Y + halfHeight, half.Z + radius);
            // Turning into the zone's space keeps the length: a body farther than the box's corner is
            // outside, and most bodies are (a little slack covers the rounding of the turn).
            bool inZone = offset.LengthSquared() <= reach.LengthSquared() * (1f + CornerSlack) + CornerSlack
                && Vector3.Transform(offset, worldToZone) is var local
                && MathF.Abs(local.X) < reach.X && MathF.Abs(local.Z) < reach.Z && MathF.Abs(local.Y) < reach.Y;
            int at = watched.Count == 0 ? -1 : watched.IndexOf(controller);
            if (inZone && at < 0)
            {
                watched.Add(controller);
                controller.SetInvincible(true);
            }
            else if (!inZone && at >= 0)
            {
                watched.RemoveAt(at);
                controller.SetInvincible(false);
            }
        }
    }

    // Each body by its capsule (centre, radius, half height); a body without one counts by its position.
    private static void GatherBodies(GameController match, FrameBodies gathered)
    {
        gathered.Frame = Time.FrameCount;
        if (gathered.Match != match)
        {
            gathered.Match = match;
            gathered.Capsules.Clear();
        }
        var frameBodies = gathered.Bodies;
        frameBodies.Clear();
        var characters = match.Characters;
        for (int i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            if (c == null)
            {
                continue;
            }
            var position = c.Transform.Position;
            if (!gathered.Capsules.TryGetValue(c, out var capsule))
            {
                capsule = c.GetComponent<CapsuleCollider>();
                gathered.Capsules[c] = capsule;
            }
            if (capsule != null && capsule!.Enabled)
            {
                frameBodies.Add((c.Controller, position + capsule.Center, capsule.Radius, capsule.Height / 2f));
            }
            else
            {
                frameBodies.Add((c.Controller, position, 0f, 0f));
            }
        }
        gathered.Lay();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<Characters.CharacterController>() is not { } controller)
        {
            return;
        }
        inside[controller] = inside.GetValueOrDefault(controller) + 1;
        if (inside[controller] == 1)
        {
            controller.SetInvincible(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<Characters.CharacterController>() is not { } controller || !inside.TryGetValue(controller, out int count))
        {
            return;
        }
        if (count > 1)
        {
            inside[controller] = count - 1;
            return;
        }
        inside.Remove(controller);
        if (controller != null)
        {
            controller.SetInvincible(false);
        }
    }

    private sealed class FrameBodies
    {
        public readonly List<(Characters.CharacterController Controller, Vector3 Center, float Radius, float HalfHeight)> Bodies = new();
        public int Frame = -1;

        // The bodies' centres and how far past a zone's half size each may reach, eight to a row,
        // for the loose test; rows past the last body stand where no zone reaches.
        private float[] x = new float[8], y = new float[8], z = new float[8], extra = new float[8];

        public void Lay()
        {
            int rows = Math.Max(8, (Bodies.Count + 7) / 8 * 8);
            if (x.Length < rows)
            {
                x = new float[rows];
                y = new float[rows];
                z = new float[rows];
                extra = new float[rows];
            }
            for (int i = 0; i < rows; i++)
            {
                if (i < Bodies.Count)
                {
                    var (_, center, radius, halfHeight) = Bodies[i];
                    x[i] = center.X;
                    y[i] = center.Y;
                    z[i] = center.Z;
                    // The reach's length is at most the half size's plus sqrt(2r² + h²) <= 2r + h.
                    extra[i] = 2f * MathF.Abs(radius) + MathF.Abs(halfHeight);
                }
                else
                {
                    x[i] = y[i] = z[i] = 1e18f;
                    extra[i] = 0f;
                }
            }
        }

        /// <summary>
        /// Bit k set: body first + k may be inside a zone at <paramref name="center"/> whose half size is
        /// <paramref name="halfLength"/> long. The exact test passes a body only within its reach's length
        /// (with a thousandth of slack), and this one refuses only past a hundredth more and a tenth of a metre.
        /// </summary>
        public uint Near(Vector3 center, float halfLength, int first)
        {
            var dx = Vector256.LoadUnsafe(ref x[first]) - Vector256.Create(center.X);
            var dy = Vector256.LoadUnsafe(ref y[first]) - Vector256.Create(center.Y);
            var dz = Vector256.LoadUnsafe(ref z[first]) - Vector256.Create(center.Z);
            var bound = (Vector256.LoadUnsafe(ref extra[first]) + Vector256.Create(halfLength)) * Vector256.Create(1.01f) + Vector256.Create(0.1f);
            var far = Vector256.GreaterThan(dx * dx + dy * dy + dz * dz, bound * bound);
            return ~Vector256.ExtractMostSignificantBits(far) & 0xFFu;
        }

        // Looked up once per character of the match: a component search for each character and frame
        // cost more than the test itself. A new match starts afresh, so the last one's characters go.
        public readonly Dictionary<Character, CapsuleCollider?> Capsules = new();
        public GameController? Match;
    }
}
