/*
 * Guards the ray casts of seeded matches against any change in their answers. RayProbe.Heard is a
 * static hook that reports the casts while MatchRunner plays, and Make turns each report into a
 * Ray for comparison. One test compares with a recorded file handled by Write and Read, one asks
 * the tree about the same cast on the spot, and one compares a drawn match with a headless one.
 * The hook and the ThroughTree switch are static, so they are reset in finally blocks.
 */
using System.IO.Compression;
using System.Runtime.CompilerServices;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Runs;

namespace Qentor.Game.Tests.Physics;

/// <summary>
/// Casts answer for the level's static colliders from flat arrays instead of Jitter's tree. The
/// answer (hit or not, collider, distance, normal) must stay the tree's to the bit, or seeded
/// matches drift: <c>match-rays.bin.gz</c> keeps the rays of seeded matches with the tree's answers.
/// Set QENTOR_RECORD_MATCH_RAYS=1 to record it again through the tree.
/// </summary>
public sealed class MatchRayTests : GameTest
{
    // (level, seed, rays kept): the first seconds of each match, fights at checkpoints included.
    private static readonly (int Level, int Seed, int Rays)[] Matches = [(0, 1, 6000), (2, 2, 6000), (4, 3, 6000)];

    /// <summary>
    /// One cast: the first five values are the question, the rest the answer. On a miss the answer
    /// fields hold fixed defaults set by Make and Read.
    /// </summary>
    private readonly record struct Ray(Vector3 Origin, Vector3 Direction, float MaxDistance, int Mask, bool Triggers,
        bool Found, int Collider, string Name, float Distance, Vector3 Normal)
    {
        /// <summary>
        /// The mask is printed in hex and the distance in round-trip form, so two distances that
        /// differ in the last bit also look different in a failure message.
        /// </summary>
        public override string ToString() => $"ray {Origin} {Direction} max {MaxDistance} mask {Mask:x} triggers {Triggers}: "
            + (Found ? $"{Name} #{Collider} at {Distance:R} normal {Normal}" : "no hit");

        /// <summary>
        /// The question is compared as well as the answer, because a match that has drifted casts
        /// different rays. Floats are compared by their bits, so 0 and -0 count as different
        /// although == calls them equal. On a miss only the question and the miss itself matter.
        /// </summary>
        public bool SameAnswer(in Ray other) => Found == other.Found && Bits(Origin) == Bits(other.Origin) && Bits(Direction) == Bits(other.Direction)
            && BitConverter.SingleToInt32Bits(MaxDistance) == BitConverter.SingleToInt32Bits(other.MaxDistance) && Mask == other.Mask && Triggers == other.Triggers
            // The collider by its registration number: bot names follow what earlier tests left in the settings.
            && (!Found || (Collider == other.Collider
                && BitConverter.SingleToInt32Bits(Distance) == BitConverter.SingleToInt32Bits(other.Distance) && Bits(Normal) == Bits(other.Normal)));

        private static (int, int, int) Bits(Vector3 v)
            => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
    }

    /// <summary>
    /// The hit is read only when something was found, so a miss never touches its collider.
    /// </summary>
    private static Ray Make(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, bool found, in RaycastHit hit)
        => new(origin, direction, maxDistance, mask, triggers, found, found ? RayProbe.Id(hit.Collider) : 0, found ? hit.Collider.Name : "",
            found ? hit.Distance : 0f, found ? hit.Normal : Vector3.Zero);

    /// <summary>
    /// The compiler fills in the path of this source file, so the recording is read and written
    /// beside the source and not in the build output. Call it without an argument.
    /// </summary>
    private static string FixturePath([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "match-rays.bin.gz");

    /// <summary>
    /// Plays one match and keeps its first count rays. The match runs on to its end after the list
    /// is full, and fewer rays come back if it casts fewer.
    /// </summary>
    private static List<Ray> PlayAndKeep(int level, int seed, int count)
    {
        var rays = new List<Ray>(count);
        RayProbe.Heard = (Vector3 o, Vector3 d, float max, int mask, bool triggers, bool found, in RaycastHit hit) =>
        {
            if (rays.Count < count)
            {
                rays.Add(Make(o, d, max, mask, triggers, found, hit));
            }
        };
        try
        {
            new MatchRunner().Play(1, seed, level);
        }
        finally
        {
            // The hook is static, so leaving it set would keep feeding this list from later
            // matches.
            RayProbe.Heard = null;
        }
        return rays;
    }

    [Fact]
    public void RaysOfSeededMatches_GetTheAnswersTheTreeGave()
    {
        if (Environment.GetEnvironmentVariable("QENTOR_RECORD_MATCH_RAYS") == "1")
        {
            // The switch must be on while the matches play. ToList forces all of them to finish
            // inside the try block, and before Write replaces the old recording.
            RayProbe.ThroughTree = true;
            try
            {
                Write(Matches.Select(m => PlayAndKeep(m.Level, m.Seed, m.Rays)).ToList());
            }
            finally
            {
                RayProbe.ThroughTree = false;
            }
        }
        // This also runs straight after recording, with the switch off again, so a new recording
        // is at once checked against the normal casts.
        var recorded = Read();
        Assert.Equal(Matches.Length, recorded.Count);
        for (int m = 0; m < Matches.Length; m++)
        {
            var (level, seed, count) = Matches[m];
            var played = PlayAndKeep(level, seed, count);
            Assert.Equal(count, recorded[m].Count);
            // Rays that miss compare little, so enough must hit: with 6000 kept, at least 1501.
            Assert.True(recorded[m].Count(r => r.Found) > count / 4, "the kept rays should mostly hit something");
            // Checked before the loop, which indexes both lists up to count.
            Assert.Equal(count, played.Count);
            for (int i = 0; i < count; i++)
            {
                Assert.True(played[i].SameAnswer(recorded[m][i]), $"level {level} seed {seed}, ray {i}:\n kept   {recorded[m][i]}\n played {played[i]}");
            }
        }
    }

    // Beyond the kept rays: every cast of a whole match on each level, against the tree asked at the same moment.
    [Fact]
    public void EveryCastOfWholeMatches_AnswersAsTheTree()
    {
        int levels = 0, casts = 0;
        var wrong = new List<string>();
        RayProbe.Heard = (Vector3 o, Vector3 d, float max, int mask, bool triggers, bool found, in RaycastHit hit) =>
        {
            casts++;
            // The tree is asked inside the callback, while the colliders still stand where the
            // first cast met them. Asked after the match, it would see a different world.
            bool treeFound = RayProbe.RaycastThroughTree(o, d, max, mask, triggers, out var treeHit);
            var flat = Make(o, d, max, mask, triggers, found, hit);
            var tree = Make(o, d, max, mask, triggers, treeFound, treeHit);
            // Only the first five differences are kept, which is enough to diagnose and keeps the
            // message readable. The count goes on.
            if (!flat.SameAnswer(tree) && wrong.Count < 5)
            {
                wrong.Add($"cast {casts}:\n tree {tree}\n flat {flat}");
            }
        };
        try
        {
            // Content is loaded first so that the number of levels can be read.
            GameContent.Bootstrap();
            levels = Levels.Instance.levelsPrefabs.Count;
            for (int level = 0; level < levels; level++)
            {
                // The seed follows the level: level 0 plays seed 10, level 1 seed 11, and so on.
                new MatchRunner().Play(1, 10 + level, level);
            }
        }
        finally
        {
            RayProbe.Heard = null;
        }
        // Keeps the test from passing on nothing. With five levels it asks for more than 50000
        // casts, so a hook that is never called fails here.
        Assert.True(levels >= 5 && casts > 10000 * levels, $"{casts} casts on {levels} levels");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    // Trails, particle motion, fading marks and impact effects are skipped when nothing draws; the match must not tell.
    [Fact]
    public void SeededMatch_PlaysTheSameWhetherDrawnOrNot()
    {
        (string Result, List<Ray> Rays) Play(bool drawn)
        {
            var rays = new List<Ray>();
            RayProbe.Heard = (Vector3 o, Vector3 d, float max, int mask, bool triggers, bool found, in RaycastHit hit) => rays.Add(Make(o, d, max, mask, triggers, found, hit));
            try
            {
                var r = new MatchRunner { Drawn = drawn }.Play(1, 4, 1);
                return ($"{r.Winner} {r.End} {r.GameSeconds} {string.Join(",", r.Kills)} {string.Join(",", r.Characters)} {r.IdleCharacters} {r.UserBlockedShare} {r.UserWalks}", rays);
            }
            finally
            {
                RayProbe.Heard = null;
            }
        }
        var drawn = Play(true);
        var headless = Play(false);
        Assert.Equal(drawn.Result, headless.Result);
        // Zip stops at the end of the shorter list, so the counts must be compared first or extra
        // rays would go unnoticed.
        Assert.Equal(drawn.Rays.Count, headless.Rays.Count);
        Assert.True(drawn.Rays.Zip(headless.Rays).All(p => p.First.SameAnswer(p.Second)));
        // The headless run must not leave the static flag set for whatever runs next.
        Assert.False(Runtime.NothingDraws);
    }

    /// <summary>
    /// Layout: the number of matches, then for each its ray count and rays. Read takes the values
    /// in the same order, so change both together and record again. The writers are disposed in
    /// reverse order, which finishes the compressed stream before the file closes.
    /// </summary>
    private static void Write(List<List<Ray>> matches)
    {
        using var file = File.Create(FixturePath());
        using var zip = new GZipStream(file, CompressionLevel.SmallestSize);
        using var w = new BinaryWriter(zip);
        w.Write(matches.Count);
        foreach (var rays in matches)
        {
            w.Write(rays.Count);
            foreach (var r in rays)
            {
                WriteVector(w, r.Origin);
                WriteVector(w, r.Direction);
                w.Write(r.MaxDistance);
                w.Write(r.Mask);
                // Bit 0 holds triggers and bit 1 holds found, so a hit that includes triggers is
                // stored as 3. The answer fields follow only when bit 1 is set.
                w.Write((byte)((r.Triggers ? 1 : 0) | (r.Found ? 2 : 0)));
                if (r.Found)
                {
                    w.Write(r.Collider);
                    w.Write(r.Name);
                    w.Write(r.Distance);
                    WriteVector(w, r.Normal);
                }
            }
        }
    }

    private static List<List<Ray>> Read()
    {
        using var zip = new GZipStream(File.OpenRead(FixturePath()), CompressionMode.Decompress);
        using var r = new BinaryReader(zip);
        var matches = new List<List<Ray>>();
        // The stored match count is read once and counted down to zero.
        for (int m = r.ReadInt32(); m > 0; m--)
        {
            int count = r.ReadInt32();
            var rays = new List<Ray>(count);
            for (int i = 0; i < count; i++)
            {
                var origin = ReadVector(r);
                var direction = ReadVector(r);
                float max = r.ReadSingle();
                int mask = r.ReadInt32();
                byte flags = r.ReadByte();
                bool found = (flags & 2) != 0;
                // C# evaluates arguments from left to right, so the reads inside the constructor
                // call follow the order in which Write stored them. Reordering Ray's parameters
                // would change what is read.
                rays.Add(found
                    ? new Ray(origin, direction, max, mask, (flags & 1) != 0, true, r.ReadInt32(), r.ReadString(), r.ReadSingle(), ReadVector(r))
                    : new Ray(origin, direction, max, mask, (flags & 1) != 0, false, 0, "", 0f, Vector3.Zero));
            }
            matches.Add(rays);
        }
        return matches;
    }

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    /// <summary>
    /// Reads X, Y and Z in the order WriteVector puts them, again relying on left-to-right
    /// evaluation.
    /// </summary>
    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
