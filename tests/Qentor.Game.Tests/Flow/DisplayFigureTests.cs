/*
 * Checks two display objects: the player dummy, which must show a single weapon and wear its
 * team's materials, and ExplodeObject, which pushes its pieces apart and then removes itself. The
 * dummy comes from the game's settings, while the burst is put together by hand from bodies made
 * by Piece.
 */
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Game.Content;

namespace Qentor.Game.Tests.Flow;

public sealed class DisplayFigureTests : GameTest
{
    public DisplayFigureTests() => GameContent.Bootstrap();

    [Fact]
    public void PlayerDummy_AlwaysShowsExactlyOneWeapon_AndWearsTheTeamMaterials()
    {
        // Repeats with fresh figures, so the one-weapon rule has to hold every time a figure is
        // set up.
        for (int i = 0; i < 8; i++)
        {
            var figure = GameSettings.Instance.PlayerDummyPrefab!.Instantiate().GetComponent<PlayerDummy>()!;
            figure.Init(TeamType.Red);
            Assert.Single(figure.weapons, w => w.ActiveSelf);
            var torso = figure.Transform.Find("Rig/Chest/Chest")!.GetComponent<MeshRenderer>()!;
            Assert.Same(GameSettings.Instance.GetTeamMaterial(TeamType.Red), torso.SharedMaterial);
            var armor = figure.Transform.Find("Rig/Chest/Vest")!.GetComponent<MeshRenderer>()!;
            Assert.Same(GameSettings.Instance.GetTeamArmorMaterial(TeamType.Red), armor.SharedMaterial);
        }
    }

    [Fact]
    public void ExplodeObject_PushesPiecesOutward_ButAPieceAtTheCentreOnlyGetsNoPush()
    {
        var root = new GameObject("burst");
        // A piece exactly at the centre has no outward direction, so its push must come out near
        // zero and still be a valid number.
        var centre = Piece(root, Vector3.Zero);
        var outer = Piece(root, new Vector3(1f, 0f, 0f));
        var burst = root.AddComponent<ExplodeObject>();
        // Shorter than the 0.6 seconds run below, so the burst's end falls inside the test.
        burst.lifeTime = 0.5f;
        Runtime.Tick();
        Runtime.Tick();
        Assert.True(outer.Velocity.Length() > 5f, $"outer piece velocity {outer.Velocity}");
        Assert.True(outer.Velocity.X > 0f, "an outer piece leaves within 90 degrees of outward");
        Assert.True(centre.Velocity.Length() < 0.5f, $"centre piece velocity {centre.Velocity}");
        Runtime.TickSeconds(0.6);
        // The variable still holds a reference; the engine's equality treats a destroyed object as
        // null.
        Assert.True(root == null);
    }

    private static Rigidbody Piece(GameObject parent, Vector3 at)
    {
        var go = new GameObject("piece");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        go.AddComponent<SphereCollider>().Radius = 0.05f;
        var rb = go.AddComponent<Rigidbody>();
        // Without gravity, the measured speeds come from the burst and not from falling.
        rb.UseGravity = false;
        return rb;
    }
}
