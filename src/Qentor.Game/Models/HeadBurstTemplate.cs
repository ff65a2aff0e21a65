namespace Qentor.Game.Models;

/// <summary>
/// The pieces a head bursts into on a head-shot death: three helmet shards, two bits of face and
/// the visor, each a loose body that flies apart and vanishes. Their shapes tell them apart; their
/// material is the one the exploder gives every piece, the team's body material. Each piece's body
/// is the same small cube whatever it shows, so the burst moves as it always has.
/// </summary>
public static class HeadBurstTemplate
{
    public const string Name = "HeadBurst";
    private const int Pieces = 6;
    private const float PieceSize = 0.09f;

    private enum Kind { Helmet, Skin, Visor }

    // By piece: three helmet shards around the crown, two bits of face, the visor at the front.
    private static readonly Kind[] Kinds = [Kind.Helmet, Kind.Skin, Kind.Helmet, Kind.Visor, Kind.Helmet, Kind.Skin];

    private static readonly Mesh?[] Shapes = new Mesh?[Pieces];

    public static Prefab<ExplodeObject> Prefab { get; } = new(Name, Build);

    /// <summary>Gives a character's head the burst: hidden on a head-shot death, shown again on revival.</summary>
    public static void Attach(GameObject root, Characters.Character character, Transform head)
    {
        var exploder = root.AddComponent<CharacterHeadExploder>();
        exploder.character = character;
        exploder.headBone = head;
        exploder.wholeHead = head.GameObject;
        exploder.explodedHeadPrefab = Prefab;
    }

    private static void Build(GameObject root)
    {
        root.Name = Name;
        for (int i = 0; i < Pieces; i++)
        {
            var piece = new GameObject("Piece " + i);
            piece.Transform.SetParent(root.Transform, false);
            float angle = i * MathF.Tau / Pieces;
            piece.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 0.08f, (i % 2) * 0.06f, MathF.Sin(angle) * 0.08f);
            piece.Transform.LocalScale = new Vector3(PieceSize);
            piece.AddComponent<BoxCollider>();
            piece.AddComponent<Rigidbody>().Mass = 0.2f;
            // The look is a child in metres, undoing the piece's scale.
            var shard = new GameObject("Shard");
            shard.Transform.SetParent(piece.Transform, false);
            shard.Transform.LocalScale = new Vector3(1f / PieceSize);
            shard.AddComponent<MeshFilter>().SharedMesh = Shapes[i] ??= Shape(i);
            shard.AddComponent<MeshRenderer>();
        }
        var burst = root.AddComponent<ExplodeObject>();
        burst.minForce = 0.6f;
        burst.maxForce = 1.2f;
        burst.lifeTime = 2.5f;
    }

    private static Mesh Shape(int i)
    {
        var b = new MeshBuilder();
        var tilt = QuaternionMath.Euler(i * 37f, i * 53f, i * 19f);
        switch (Kinds[i])
        {
            case Kind.Helmet:
                // A curved plate: a strip of the helmet's dome, thicker at its rim.
                b.TaperedBox(Vector3.Zero, new Vector2(0.085f, 0.02f), new Vector2(0.06f, 0.012f), 0.07f, tilt, new Vector2(0f, 0.012f));
                b.Box(new Vector3(0f, -0.035f, 0.004f), new Vector3(0.08f, 0.012f, 0.026f), tilt);
                break;
            case Kind.Skin:
                b.Sphere(Vector3.Zero, new Vector3(0.032f, 0.026f, 0.03f), 3, 5, tilt);
                break;
            default:
                b.TaperedBox(Vector3.Zero, new Vector2(0.11f, 0.03f), new Vector2(0.1f, 0.02f), 0.035f, tilt);
                break;
        }
        return b.ToMesh("HeadBurst_" + Kinds[i] + "_" + i);
    }
}
