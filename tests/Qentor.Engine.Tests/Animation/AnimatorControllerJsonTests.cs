/*
 * Checks that AnimatorControllerJson.Parse turns JSON text into a controller an Animator can play,
 * and that broken text is refused with a useful error. The good case parses Gun with the shared
 * Clips and Behaviours tables, which supply the objects the JSON refers to by name, then plays the
 * result. The bad cases check the file, JSON path and problem carried by the AssetException.
 */
namespace Qentor.Engine.Tests.Animation;

public sealed class AnimatorControllerJsonTests : RuntimeTest
{
    private sealed class Marker : StateMachineBehaviour
    {
        /// <summary>
        /// Counts entries, so the test can tell a behaviour that was created from one that was also
        /// called.
        /// </summary>
        public int Entered;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Entered++;
    }

    /// <summary>
    /// Idle is the default although Fire is listed first, so a reader that simply took the first
    /// state would fail the test.
    /// </summary>
    private const string Gun = """
        { "name": "Gun",
          "parameters": [ { "name": "Inspect", "type": "Trigger" }, { "name": "Aim", "type": "Bool", "default": true }, { "name": "speed", "type": "Float", "default": 2 } ],
          "layers": [ { "name": "Base Layer", "defaultState": "Idle",
            "states": [ { "name": "Fire", "length": 0.5, "motion": "Recoil" },
                        { "name": "Idle", "length": 1, "loop": true, "speedParameter": "speed" },
                        { "name": "Inspect", "length": 2, "behaviours": [ "Marker" ] } ],
            "transitions": [ { "from": "Fire", "to": "Idle", "exitTime": 1 },
                             { "from": "Any", "to": "Inspect", "duration": 0.1, "conditions": [ { "mode": "If", "parameter": "Inspect" } ] } ] } ] }
        """;

    private static readonly Dictionary<string, AnimationClip> Clips = new()
    {
        ["Recoil"] = new AnimationClip("Recoil").AddTrack("", AnimatedProperty.Position, t => new Vector3(0, 0, -0.1f * (1 - t))),
    };

    /// <summary>
    /// The table holds factories, not instances, so a new Marker can be made whenever the name is
    /// used.
    /// </summary>
    private static readonly Dictionary<string, Func<StateMachineBehaviour>> Behaviours = new() { ["Marker"] = () => new Marker() };

    [Fact]
    public void GunController_ReadsAndPlays()
    {
        var c = AnimatorControllerJson.Parse(Gun, "Gun.json", Clips, Behaviours);
        Assert.Equal("Gun", c.Name);
        Assert.Equal("Idle", c.BaseLayer.DefaultState!.Name);
        Assert.Same(Clips["Recoil"], c.BaseLayer.FindState("Fire")!.Motion);
        var a = new GameObject("gun").AddComponent<Animator>();
        a.RuntimeAnimatorController = c;
        Assert.True(a.GetBool("Aim"));
        Runtime.TickSeconds(0.25);
        // Idle lasts 1 s and its speed parameter defaults to 2, so 0.25 s of play gives 0.25 x 2 /
        // 1 = 0.5.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        a.SetTrigger("Inspect");
        Runtime.Tick();
        // One tick is shorter than the 0.1 s blend, so Inspect is still the next state, yet its
        // behaviour has already been entered.
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Inspect"));
        Assert.Equal(1, a.GetBehaviour<Marker>()!.Entered);
    }

    /// <summary>
    /// A null path means that row does not check the JSON path; its file and problem are still
    /// checked.
    /// </summary>
    [Theory]
    [InlineData("{ \"layers\": [ { \"name\": \"Base Layer\", \"states\": [ { \"name\": \"A\", \"length\": -1 } ] } ] }", "$.layers[0].states[0]", "positive finite length")]
    [InlineData("{ \"layers\": [ { \"name\": \"Base Layer\", \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"B\", \"exitTime\": 1 } ] } ] }", "$.layers[0].transitions[0].to", "no state named 'B'")]
    [InlineData("{ \"parameters\": [ { \"name\": \"x\", \"type\": \"Vector\" } ], \"layers\": [] }", "$.parameters[0].type", "'Vector' is not one of")]
    [InlineData("{ \"layers\": [ { \"name\": \"Base Layer\", \"states\": [ { \"name\": \"A\", \"motion\": \"Nope\" } ] } ] }", "$.layers[0].states[0].motion", "no clip named 'Nope'")]
    [InlineData("{ \"layers\": [ { \"name\": \"Base Layer\", \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"A\", \"conditions\": [ { \"mode\": \"If\", \"parameter\": \"ghost\" } ] } ] } ] }", null, "unknown parameter 'ghost'")]
    [InlineData("{ \"layers\": [ ", "$", "not valid JSON")]
    public void BrokenFile_NamesFilePlaceAndProblem(string json, string? path, string problem)
    {
        var e = Assert.Throws<AssetException>(() => AnimatorControllerJson.Parse(json, "Broken.json", Clips));
        Assert.Equal("Broken.json", e.File);
        if (path is not null)
        {
            Assert.Equal(path, e.JsonPath);
        }
        Assert.Contains(problem, e.Problem);
    }
}
