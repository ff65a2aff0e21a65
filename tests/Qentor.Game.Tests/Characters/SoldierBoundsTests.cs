using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Game.Galleries;
using Qentor.Game.Models;
using Qentor.Game.Tests.Match;
using Qentor.Kit;
using Xunit.Abstractions;

namespace Qentor.Game.Tests.Characters;

/// <summary>What you see is what you hit: a bot's meshes stay inside its colliders in every pose it can be shot in.</summary>
public sealed class SoldierBoundsTests(ITestOutputHelper output) : GameTest
{
    // Limbs that swing out of a capsule in any shooter: they are held to the aim box instead.
    private static readonly HashSet<string> Extremities = ["Boot", "Glove", "Forearm"];

    // Knees and shoulders may round a capsule's curve by a few centimetres (a grazing shot is a
    // near miss); the most is a knee while a bot stands up from a crouch and walks off at once.
    private const float BodySlack = 0.065f;
    private const float BoxSlack = 0.02f;

    [Fact]
    public void BotMeshes_StayInsideCapsuleAndHeadSphere_AndTheAimBox_InEveryHittablePose()
    {
        var m = MatchHarness.Start(TestLevels.Open());
        var bot = m.Bot(TeamType.Red, 0f, -5f);
        m.Frames(1);
        // Held still: the bot's own routines would walk it off and stand it up.
        bot.StopAllCoroutines();
        bot.Enabled = false;
        var character = bot.GetComponent<Character>()!;
        var capsule = bot.GetComponent<CapsuleCollider>()!;
        var head = character.HeadColliderTransform.GetComponent<SphereCollider>()!;
        var box = character.AimCollider;
        var soldier = bot.GetComponentInChildren<SoldierAnimator>()!;
        soldier.holdPose = true;
        int vertices = SoldierModel.VertexCount(bot.GameObject);
        output.WriteLine($"A fighter draws {vertices} vertices (budget 2000).");
        Assert.True(vertices is >= 500 and <= 2000, $"a fighter draws {vertices} vertices; the budget is 2000");
        var crouch = bot.GetComponent<CharacterLocomotion>()!.GetAbility<HeightChangeAbility>()!;
        var failures = new List<string>();
        foreach (float blend in new[] { 1f, 0.5f, 0f })
        {
            if (blend < 1f)
            {
                crouch.StartAbility();
                m.RunUntil(() => crouch.Blend <= blend, 120, "crouch blend " + blend);
            }
            foreach (var (name, _, pose) in PoseGallery.HittablePoses)
            {
                // A fully crouched bot cannot walk: the crouch stops its movement.
                if (blend == 0f && pose.Gait > 0f)
                {
                    continue;
                }
                soldier.SetPose(pose);
                float worstBody = 0f, worstBox = 0f;
                string bodyPart = "", boxPart = "";
                foreach (var filter in soldier.GetComponentsInChildren<MeshFilter>())
                {
                    if (filter.GameObject.Name == SoldierModel.RifleName)
                    {
                        continue;
                    }
                    var toWorld = filter.Transform.LocalToWorldMatrix;
                    bool extremity = Extremities.Contains(filter.GameObject.Name);
                    foreach (var v in filter.SharedMesh!.Vertices)
                    {
                        var p = Vector3.Transform(v, toWorld);
                        float outside = MathF.Min(Vector3.Distance(capsule.ClosestPoint(p), p), Vector3.Distance(head.ClosestPoint(p), p));
                        if (!extremity && outside > worstBody)
                        {
                            (worstBody, bodyPart) = (outside, filter.GameObject.Name);
                        }
                        float outOfBox = Vector3.Distance(box.ClosestPoint(p), p);
                        if (outOfBox > worstBox)
                        {
                            (worstBox, boxPart) = (outOfBox, filter.GameObject.Name);
                        }
                    }
                }
                output.WriteLine($"crouch {blend} {name}: body {worstBody:F3} {bodyPart} box {worstBox:F3} {boxPart}");
                if (worstBody > BodySlack || worstBox > BoxSlack)
                {
                    failures.Add($"crouch {blend}, {name}: {bodyPart} {worstBody:F3} m outside capsule and head, {boxPart} {worstBox:F3} m outside the aim box");
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
