/*
 * Drives the character controller through its states with fighters from the match harness,
 * checking which operations are accepted, when team points are reserved and freed, the order of
 * messages, and spawn zone protection. Each test walks or forces a fighter into a state, then
 * compares the messages on the bus and the hook calls noted as text in Calls. The match is shared
 * by the helpers of one test and starts with the first Fighter call unless the test has set it. A
 * second class covers a move ordered off the navigation mesh.
 */
using Qentor.Data;
using Qentor.Game.Characters;
using Qentor.Game.Tests.Match;
using Qentor.Messages.Game;
using State = Qentor.Game.Characters.CharacterController.State;

namespace Qentor.Game.Tests.Characters;

public sealed class CharacterControllerTests : GameTest
{
    private readonly Tuning tuning = new();
    /// <summary>
    /// Listens from construction, so the respawn made while creating a fighter is already recorded.
    /// Tests that look only at later messages clear the list first.
    /// </summary>
    private readonly BusRecorder bus = new BusRecorder()
        .Listen<TeamPointLeavedMessage>().Listen<TeamPointReachedMessage>().Listen<CharacterMovesToPoint>()
        .Listen<CharacterIsKilled>().Listen<CharacterRespawned>();

    public override void Dispose()
    {
        bus.Dispose();
        tuning.Dispose();
        base.Dispose();
    }

    private MatchHarness match = null!;

    /// <summary>
    /// Starts the open level only if no match exists yet, so several fighters share one match and a
    /// test can set up another level beforehand. Passing respawn as false leaves the fighter as it
    /// is before its first respawn.
    /// </summary>
    private TestController Fighter(TeamType team = TeamType.Blue, float x = -10f, float z = -6f, bool respawn = true)
    {
        match ??= MatchHarness.Start(TestLevels.Open());
        return match.Fighter(team, x, z, respawn: respawn);
    }

    /// <summary>
    /// Needs match to be set, so it has to come after the first Fighter call or a direct
    /// assignment.
    /// </summary>
    private TeamPoint Spot(string point, TeamType team = TeamType.Blue) => match.Point(point).GetTeamPoint(team)!;

    [Fact]
    public void MoveTo_IsRefusedBeforeTheFirstRespawn_WhileMoving_AndWhenDead()
    {
        var f = Fighter(respawn: false);
        Assert.Null(f.MoveTo(Spot("A")));
        Assert.True(Spot("A").CanTake);
        f.Respawn();
        // An accepted move takes the spot at once, long before arrival. The refused second move
        // must neither give up A nor reserve B.
        Assert.NotNull(f.MoveTo(Spot("A")));
        Assert.Null(f.MoveTo(Spot("B")));
        Assert.Same(f.Character, Spot("A").Character);
        Assert.True(Spot("B").CanTake);
        Assert.Equal(State.MoveToPoint, f.CurrentState);
        f.Kill();
        Assert.Null(f.MoveTo(Spot("B")));
    }

    [Fact]
    public void Walk_RaisesPathCreatedOnce_ThenArrives_AndAnnouncesInOrder()
    {
        var f = Fighter();
        int paths = 0, reached = 0;
        f.Move.PathCreated += () => paths++;
        f.Move.PointReached += () => reached++;
        var handle = f.MoveTo(Spot("A"));
        match.RunUntil(() => handle!.IsDone, 300, "arrival");
        Assert.Equal(1, paths);
        Assert.Equal(1, reached);
        Assert.Equal(State.HoldingPoint, f.CurrentState);
        Assert.Equal(["CharacterRespawned", "CharacterMovesToPoint", "TeamPointReachedMessage"], bus.Names);
        Assert.True(Spot("A").IsCharacterAtPoint);
        Assert.True(Vector3.Distance(f.Transform.Position, Spot("A").Position) < 0.5f);
    }

    [Fact]
    public void MoveToOwnPosition_EndsWithoutPathCreated()
    {
        var spot = default(TeamPoint);
        var f = Fighter();
        spot = Spot("A");
        // Puts the fighter on the spot beforehand, so there is no way to walk. The handle must
        // still finish and the state still become HoldingPoint, but with no path event and no
        // message about moving.
        f.Move.Wrap(spot.Position);
        int paths = 0;
        f.Move.PathCreated += () => paths++;
        var handle = f.MoveTo(spot);
        match.RunUntil(() => handle!.IsDone, 10, "arrival");
        Assert.Equal(0, paths);
        Assert.Equal(State.HoldingPoint, f.CurrentState);
        Assert.DoesNotContain("CharacterMovesToPoint", bus.Names);
    }

    [Fact]
    public void MoveToFromHoldingPoint_LeavesTheOldSpotFirst_AndFreesIt()
    {
        var f = Fighter();
        var a = Spot("A");
        var handle = f.MoveTo(a);
        match.RunUntil(() => handle!.IsDone, 300, "arrival");
        bus.Messages.Clear();
        // Starts as true so that the test fails if the listener never runs. The listener looks at
        // C while the leave message is being sent: false means that A was given up before C was
        // reserved.
        bool reservedWhenLeft = true;
        var d = (Qentor.Common.MessagesSystem.EventDelegate<TeamPointLeavedMessage>)((_, m) => reservedWhenLeft = !Spot("C").CanTake);
        Qentor.Common.MessagesSystem.AddListener(d);
        try
        {
            Assert.NotNull(f.MoveTo(Spot("C")));
        }
        finally
        {
            Qentor.Common.MessagesSystem.RemoveListener(d);
        }
        var left = Assert.Single(bus.Of<TeamPointLeavedMessage>());
        Assert.Same(a, left.Point);
        Assert.False(reservedWhenLeft);
        Assert.True(a.CanTake);
        Assert.False(a.IsCharacterAtPoint);
    }

    [Fact]
    public void DeathWhileWalking_StopsWithoutArrival_FreesTheSpot_LeavingBeforeKilled()
    {
        var f = Fighter();
        var killer = Fighter(TeamType.Red, 10f, 6f);
        int reached = 0;
        f.Move.PointReached += () => reached++;
        f.MoveTo(Spot("A"));
        // Three frames put the fighter on its way without letting it arrive. The 200 frames after
        // the kill are there to expose a walk that carries on after death.
        match.Frames(3);
        bus.Messages.Clear();
        f.Kill(killer.GameObject);
        match.Frames(200);
        Assert.Equal(State.Die, f.CurrentState);
        Assert.Equal(0, reached);
        Assert.True(Spot("A").CanTake);
        Assert.Equal(["TeamPointLeavedMessage", "CharacterIsKilled"], bus.Names);
        Assert.Same(killer.Character, bus.Of<CharacterIsKilled>()[0].Killer);
        Assert.False(f.Move.IsMove);
    }

    [Fact]
    public void StateChanges_TrimTheFlags_ThroughThePublicOperations()
    {
        var f = Fighter();
        f.Crouch(true);
        f.Calls.Clear();
        f.MoveTo(Spot("A"));
        Assert.Equal(["Crouch(False,True)"], f.Calls);

        // Holding while crouched and shooting: shooting stops; standing, it does not.
        f.Shoot(true, TypeCaptureEnemy.Ray);
        // Goes back to Respawned so that crouching and shooting can both be switched on before
        // HoldingPoint is entered.
        f.Enter(State.Respawned);
        f.Crouch(true);
        f.Shoot(true, TypeCaptureEnemy.Ray);
        f.Calls.Clear();
        f.Enter(State.HoldingPoint);
        Assert.Equal(["Shoot(False)"], f.Calls);
        f.Crouch(false);
        f.Shoot(true, TypeCaptureEnemy.Ray);
        f.Aim(true);
        f.Calls.Clear();
        // Walking off upright ends only the aim. Shooting stays on, since a moving fighter may
        // fire.
        f.Enter(State.MoveToPoint);
        Assert.Equal(["Aim(False)"], f.Calls);

        f.Enter(State.HoldingPoint);
        f.Aim(true);
        f.Calls.Clear();
        // Shooting was switched on before the walk and has not been stopped since, so respawning
        // has both flags to clear, shooting before aiming.
        f.Respawn();
        Assert.Equal(["Shoot(False)", "Aim(False)"], f.Calls);
        f.Calls.Clear();
        // Entering the state it is already in is refused and must run no hooks.
        Assert.False(f.Enter(State.Respawned));
        Assert.Empty(f.Calls);
    }

    /// <summary>
    /// Turning shooting off is not filtered as "no change": with shooting already off, three calls
    /// still give three hook calls and three events. An early return in Shoot would break this.
    /// </summary>
    [Fact]
    public void ShootFalse_RunsItsHookAndEventOnEveryCall()
    {
        var f = Fighter();
        int raised = 0;
        f.ShootingStateChanged += _ => raised++;
        for (int i = 0; i < 3; i++)
        {
            f.Shoot(false, TypeCaptureEnemy.None);
        }
        Assert.Equal(3, raised);
        Assert.Equal(3, f.Calls.Count(c => c == "Shoot(False)"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void AiHelper_IsAddedOnlyWhenAttackersAreLimited(int max, bool expected)
    {
        // Set before the fighter is created, because the component is looked for straight after
        // creation.
        tuning.Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.maxAttackersOnCharacter), max);
        var f = Fighter();
        Assert.Equal(expected, f.GetComponent<Qentor.Game.Characters.Ai.AiHelper>() != null);
    }

    [Fact]
    public void SpawnZone_MakesAStandingCharacterInvincible_UntilItLeaves()
    {
        match = MatchHarness.Start(TestLevels.Open(TestLevels.SpawnAt(TeamType.Red, 9, 15f, -15f)));
        var red = match.Controller.Characters.Single();
        match.Frames(3);
        Assert.True(red.Controller.IsInvincible);
        Assert.False(red.CanApplyDamage(TeamType.Blue));
        var f = Fighter(TeamType.Blue, 0f, -15f);
        match.Frames(3);
        Assert.False(f.IsInvincible);
        // Half a metre from the zone's centre at x 15, well within its half size of 1.5.
        f.Move.Wrap(new Vector3(15.5f, 0f, -15f));
        match.Frames(3);
        Assert.True(f.IsInvincible);
        Assert.Contains("Invincible(True)", f.Calls);
        f.Move.Wrap(new Vector3(0f, 0f, -15f));
        match.Frames(3);
        Assert.False(f.IsInvincible);
        // Other hooks may be noted in between, so the last entry about invincibility is picked
        // out.
        Assert.Equal("Invincible(False)", f.Calls.Last(c => c.StartsWith("Invincible")));
    }

    [Fact]
    public void SpawnZone_AmongManyFighters_ProtectsWhoeverStandsInIt_UpToItsEdge()
    {
        match = MatchHarness.Start(TestLevels.Open(TestLevels.SpawnAt(TeamType.Red, 9, 15f, -15f)));
        // The zone's own fighter leaves it; far ones fill the first places the zone passes over eight at a time.
        var red = match.Controller.Characters.Single();
        match.Frames(3);
        red.Controller.Move.Wrap(new Vector3(-15f, 0f, -15f));
        // Ten fighters stand at x from -15 to -6 and z 15, all far from the zone at z -15.
        var fighters = Enumerable.Range(0, 10).Select(i => Fighter(TeamType.Blue, -15f + i, 15f)).ToList();
        match.Frames(3);
        Assert.False(red.Controller.IsInvincible);
        Assert.All(fighters, f => Assert.False(f.IsInvincible));
        // Indexes 8 and 9 lie past the first eight, so finding them takes more than one batch of
        // the zone's search.
        var ninth = fighters[8];
        var tenth = fighters[9];
        ninth.Move.Wrap(new Vector3(15f, 0f, -15f));
        float radius = tenth.GetComponent<Qentor.Engine.CapsuleCollider>()!.Radius;
        // Just inside the zone's half size and the body's radius along its own side, and just outside.
        var zone = Qentor.Engine.EngineObject.FindObjectsOfType<Spawn>().Single().Transform;
        // The body touches the zone while its centre is within 1.5 plus its radius. Testing 0.02
        // to either side brackets that edge, and using the zone's own right axis keeps the
        // distance correct if the zone is turned.
        tenth.Move.Wrap(zone.Position + zone.Right * (1.5f + radius - 0.02f));
        match.Frames(3);
        Assert.True(ninth.IsInvincible);
        Assert.True(tenth.IsInvincible);
        tenth.Move.Wrap(zone.Position + zone.Right * (1.5f + radius + 0.02f));
        match.Frames(3);
        Assert.False(tenth.IsInvincible);
        Assert.True(ninth.IsInvincible);
        Assert.All(fighters.Take(8), f => Assert.False(f.IsInvincible));
    }
}

/// <summary>
/// Covers a move that is accepted but finishes inside the MoveTo call itself, where a state set too
/// late would leave the character walking with nowhere to go.
/// </summary>
public sealed class OffMeshMoveTests : GameTest
{
    [Fact]
    public void MoveThatEndsAtOnce_LeavesTheCharacterHolding_NotWalkingForever()
    {
        var m = MatchHarness.Start(TestLevels.Open());
        var f = m.Fighter(TeamType.Blue, 0f, 0f);
        // Far off the floor: the agent has no mesh to stand on and takes no destination.
        f.Move.Wrap(new Vector3(500f, 0f, 500f));
        // Set directly as well, so that the fighter stands out there whatever Wrap does with a
        // point that has no mesh.
        f.Transform.Position = new Vector3(500f, 0f, 500f);
        var handle = f.MoveTo(m.Point("A").GetTeamPoint(TeamType.Blue)!);
        Assert.NotNull(handle);
        Assert.False(f.Move.Agent.IsOnNavMesh);
        // No frame has run since MoveTo, so the handle must already be done and the state already
        // settled.
        Assert.True(handle!.IsDone);
        Assert.False(f.Move.IsMove);
        Assert.Equal(Qentor.Game.Characters.CharacterController.State.HoldingPoint, f.CurrentState);
        // Back on the floor the character can be sent on again.
        f.Move.Wrap(new Vector3(-10f, 0f, -6f));
        Assert.NotNull(f.MoveTo(m.Point("C").GetTeamPoint(TeamType.Blue)!));
        // The spot reserved by the failed move must be free again once the fighter is sent to C.
        Assert.True(m.Point("A").GetTeamPoint(TeamType.Blue)!.CanTake);
        m.RunUntil(() => f.CurrentState == Qentor.Game.Characters.CharacterController.State.HoldingPoint && !f.Move.IsMove, 600, "arrival at C");
    }
}
