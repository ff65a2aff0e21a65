namespace Qentor.Game.Content;

/// <summary>The pieces a head bursts into on a head-shot death: a few small cubes that fly apart and vanish.</summary>
public static class HeadBurstTemplate
{
    public const string Name = "HeadBurst";
    private const int Pieces = 6;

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
            var piece = Primitive.Create(PrimitiveType.Cube, "Piece " + i);
            piece.Transform.SetParent(root.Transform, false);
            float angle = i * MathF.Tau / Pieces;
            piece.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 0.08f, (i % 2) * 0.06f, MathF.Sin(angle) * 0.08f);
            piece.Transform.LocalScale = new Vector3(0.09f);
            piece.AddComponent<BoxCollider>();
            piece.AddComponent<Rigidbody>().Mass = 0.2f;
        }
        var burst = root.AddComponent<ExplodeObject>();
        burst.minForce = 0.6f;
        burst.maxForce = 1.2f;
        burst.lifeTime = 2.5f;
    }
}
