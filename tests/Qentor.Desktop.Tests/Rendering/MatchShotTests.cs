using Qentor.Data;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game;
using Qentor.Game.Content;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;
using Image = Raylib_cs.Image;
using Transform = Qentor.Engine.Transform;

namespace Qentor.Desktop.Tests.Rendering;

/// <summary>
/// Shots of the match with a camera placed in front of a known thing: the pixel there must be that
/// thing's colour, and the sky must be at the top.
/// </summary>
public sealed class MatchShotTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qentor-match-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Runtime.Reset();
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [DisplayFact]
    public void ABotOfEachTeam_ShowsItsTeamColour_UnderTheSky()
    {
        foreach (var team in new[] { TeamType.Blue, TeamType.Red })
        {
            var (image, at) = ShotOf(() =>
            {
                var bot = GameController.Instance.Characters.First(c => c.Team == team && !c.Data.IsUserPlayer);
                // The hips: below the armour vest, above the legs, in the body colour.
                return (bot.Transform.FindDeep("Hips")!.Position + new Vector3(0f, 0.1f, 0f), bot.Transform);
            });
            try
            {
                // Clouds drift over parts of the sky: the bluest pixel of the top row is the sky's.
                var sky = Enumerable.Range(0, Width / 8).Select(i => Pixel(image, new Vector3(i * 8, Height - 3, 0))).MaxBy(c => c.B - c.R);
                Assert.True(sky.B > 150 && sky.B > sky.R + 40, $"sky at the top should be blue, got {sky.R},{sky.G},{sky.B}");
                AssertTeam(Pixel(image, at), team, $"{team} bot");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    [DisplayFact]
    public void ACheckpoint_ShowsATeamColour()
    {
        TeamType owner = TeamType.Unknown;
        var (image, at) = ShotOf(() =>
        {
            var point = EngineObject.FindObjectsOfType<CheckPoint>().First(p => p.CurrentTeam != TeamType.Unknown);
            owner = point.CurrentTeam;
            return (point.Transform.Find("Obstacle")!.Position, point.Transform);
        });
        try
        {
            // Being captured, the fill may show the other team's colour: either team's colour will do.
            var c = Pixel(image, at);
            Assert.True(IsTeam(c, TeamType.Blue) || IsTeam(c, TeamType.Red), $"checkpoint held by {owner}: got {c.R},{c.G},{c.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void TheFirstFrame_ShowsTheWorld_AndLeavesTheGunCameraAsItWas()
    {
        // Frame one has only the gun camera: the player's view is made by a start that runs in frame two.
        string png = Path.Combine(dir, "first.png");
        (CameraClearFlags Clear, int Mask)[] looks = [];
        WindowHost.Shot(new WindowOptions(Width, Height, GameScenes.Game, 1, Hidden: true), 0, png,
            inspect: _ => looks = RenderWorld.CamerasByDepth.Select(c => (c.ClearFlags, c.CullingMask)).ToArray());
        Assert.Equal([(CameraClearFlags.Depth, 1 << ContentLayers.Weapon)], looks);
        var image = Raylib.LoadImage(png);
        try
        {
            int black = 0, sky = 0;
            for (int y = 0; y < Height; y += 4)
            {
                for (int x = 0; x < Width; x += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    black += c.R + c.G + c.B < 30 ? 1 : 0;
                    sky += y < Height / 4 && c.B > 150 && c.B > c.R + 40 ? 1 : 0;
                }
            }
            int samples = Width / 4 * (Height / 4);
            Assert.True(black < samples / 50, $"{black} of {samples} sampled pixels are black");
            Assert.True(sky > 0, "no sky at the top of the first frame");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Plays two seconds of the match, then pictures it from a camera 4 m from the target with a
    // clear line of sight; returns the image and where the target lands on it.
    private (Image Image, Vector3 Screen) ShotOf(Func<(Vector3 Point, Transform Root)> target)
    {
        string png = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".png");
        Vector3 screen = default;
        WindowHost.Shot(new WindowOptions(Width, Height, GameScenes.Game, 1, Hidden: true), 2.0, png,
            inspect: _ => screen = Camera.Main!.WorldToScreenPoint(target().Point),
            beforePicture: () => PlaceCamera(target()));
        Assert.True(screen.Z > 0, "the target should be in front of the camera");
        return (Raylib.LoadImage(png), screen);
    }

    // A spot 4 m out at a little above the target from which the first thing a ray meets is the target itself.
    private static void PlaceCamera((Vector3 Point, Transform Root) target)
    {
        foreach (var cam in EngineObject.FindObjectsOfType<Camera>())
        {
            cam.Enabled = false;
            cam.GameObject.Tag = "Untagged";
        }
        Vector3? eye = null;
        for (int i = 0; i < 16 && eye is null; i++)
        {
            float a = MathF.Tau * i / 16;
            var candidate = target.Point + new Vector3(MathF.Cos(a) * 4f, 0.8f, MathF.Sin(a) * 4f);
            var toTarget = target.Point - candidate;
            if (Physics.Raycast(candidate, Vector3.Normalize(toTarget), out var hit, toTarget.Length() + 1f, queryTriggerInteraction: QueryTriggerInteraction.Ignore)
                && hit.Transform.IsChildOf(target.Root))
            {
                eye = candidate;
            }
        }
        Assert.True(eye is not null, "no clear view of the target within 4 m");
        var go = new GameObject("Test Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = eye!.Value;
        go.Transform.LookAt(target.Point);
        var camera = go.AddComponent<Camera>();
        camera.CullingMask = ~(1 << ContentLayers.Weapon);
    }

    private static bool IsTeam(Raylib_cs.Color c, TeamType team) => team == TeamType.Blue
        ? c.B > c.R + 60 && c.B > c.G + 60
        : c.R > c.B + 60 && c.R > c.G + 60;

    private static void AssertTeam(Raylib_cs.Color c, TeamType team, string what)
        => Assert.True(IsTeam(c, team), $"{what}: got {c.R},{c.G},{c.B}");

    // Screen points have their origin at the bottom-left; image rows start at the top.
    private static Raylib_cs.Color Pixel(Image image, Vector3 screen)
    {
        int x = Math.Clamp((int)screen.X, 0, image.Width - 1);
        int y = Math.Clamp(image.Height - 1 - (int)screen.Y, 0, image.Height - 1);
        return Raylib.GetImageColor(image, x, y);
    }
}
