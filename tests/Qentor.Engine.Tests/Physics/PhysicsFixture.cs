/*
 * Registers named layers for physics tests and gives them one-call builders for box, capsule and
 * sphere objects, plus a behaviour that logs contacts. The base constructor runs before a derived
 * test's body, so a mask looked up by layer name there can resolve. The builders set position
 * before the collider is added and its shape set, and leave the object unparented at its default
 * scale.
 */
namespace Qentor.Engine.Tests.Physics;

/// <summary>Scene helpers and a behaviour that records the physics handlers it hears.</summary>
public abstract class PhysicsTest : RuntimeTest
{
    protected const int Level = 8;
    protected const int SubCharacter = 9;
    protected const int Player = 10;

    protected PhysicsTest()
    {
        LayerMask.SetLayerName(Level, "Level");
        LayerMask.SetLayerName(SubCharacter, "SubCharacter");
        LayerMask.SetLayerName(Player, "Player");
    }

    /// <summary>
    /// Add this to the object whose contacts matter. Entries are stored in call order with the
    /// other collider's name, so a test can compare a whole sequence; collisions on entry are also
    /// kept whole for their contact data.
    /// </summary>
    protected sealed class Recorder : MonoBehaviour
    {
        public readonly List<string> Events = new();
        public readonly List<Collision> Collisions = new();

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Events.Add("enter:" + collision.Collider.Name);
            Collisions.Add(collision);
        }

        protected internal override void OnCollisionExit(Collision collision) => Events.Add("exit:" + collision.Collider.Name);

        protected internal override void OnTriggerEnter(Collider other) => Events.Add("trigger-enter:" + other.Name);

        protected internal override void OnTriggerExit(Collider other) => Events.Add("trigger-exit:" + other.Name);
    }

    protected static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    protected static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        return c;
    }

    /// <summary>
    /// The body keeps its default settings, so a test that wants it kinematic must say so before
    /// ticking.
    /// </summary>
    protected static (SphereCollider Sphere, Rigidbody Body) Ball(string name, Vector3 position, float radius)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        return (s, rb);
    }
}
