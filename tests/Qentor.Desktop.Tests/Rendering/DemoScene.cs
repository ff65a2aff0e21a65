/*
 * Builds the arena in code and registers it under two names, the second adding the crates of
 * BuildStress to the same Build. Private helpers make the boxes, fighters and labels, and three
 * small behaviours then animate the scene from the game clock or turn labels to the camera.
 * DemoShotTests builds the scene a second time to find where things appear on screen, so moving a
 * fighter, the checkpoint or the main camera moves the pixels it samples. GunLayer divides the
 * objects between the cameras.
 */
using System.Numerics;
using Qentor.Engine;
using Camera = Qentor.Engine.Camera;
using Color = Qentor.Engine.Color;

namespace Qentor.Desktop.Tests.Rendering;

/// <summary>
/// A small arena that shows every kind of drawing the game uses: floor, cover boxes, two teams'
/// capsule fighters, a checkpoint whose capture fill rises, a glass wall, a bullet trail, a particle
/// fountain and name labels. The renderer's own test scene: it needs no game content.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>
    /// DemoShotTests tells the teams apart by a gap of more than 60 (of 255) between channels after
    /// lighting, so new team colours need blue and red kept well apart.
    /// </summary>
    public static readonly Color BlueTeam = new(0.15f, 0.45f, 1f);
    public static readonly Color RedTeam = new(0.95f, 0.18f, 0.15f);

    /// <summary>Where the fighters stand, for the render test to look at.</summary>
    public static readonly Vector3 BlueFighterPosition = new(-3f, 1f, 2f);
    public static readonly Vector3 RedFighterPosition = new(3.5f, 1f, 5f);
    public static readonly Vector3 CheckPointPosition = new(0f, 1.5f, 9f);

    /// <summary>Layer of the first-person gun, seen only by the gun camera.</summary>
    public const int GunLayer = 8;

    /// <summary>The demo arena plus a field of 500 lit boxes, for measuring the frame time.</summary>
    public const string StressName = "DemoStress";

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build());
        SceneManager.Register(StressName, _ => BuildStress());
    }

    public static void BuildStress()
    {
        Build();
        var mat = Lit(new Color(0.7f, 0.6f, 0.5f));
        for (int i = 0; i < 500; i++)
        {
            var go = Primitive.Create(PrimitiveType.Cube, "Crate " + i, mat);
            // Integer division lays out 25 columns, 10 rows and 2 layers. Crate 276 is in column
            // 276 % 25 = 1, layer 276 / 250 = 1 and row 11 % 10 = 1, so it stands at (-9.15, 0.85,
            // 5.6).
            go.Transform.Position = new Vector3(-10f + (i % 25) * 0.85f, 0.25f + (i / 250) * 0.6f, 4f + (i / 25 % 10) * 1.6f);
            // Half a metre a side: the lower layer, centred at 0.25, rests on the floor, and the
            // upper one starts at 0.6, leaving a gap of 0.1.
            go.Transform.LocalScale = new Vector3(0.5f);
        }
    }

    public static void Build()
    {
        RenderSettings.Fog = true;
        // The camera stands at z = -9, so the fighters and the checkpoint are nearer than 30 and
        // keep their plain colours.
        RenderSettings.FogStartDistance = 30f;
        RenderSettings.FogEndDistance = 120f;

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0f, 5.5f, -9f);
        camGo.Transform.LookAt(new Vector3(0f, 1f, 5f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;

        // The first-person gun lives on its own layer, drawn by a second camera over the view.
        cam.CullingMask = ~(1 << GunLayer);
        var gunCamGo = new GameObject("Gun Camera");
        // Passing false keeps the child's local values, so the fresh gun camera sits exactly on
        // the main camera and moves with it.
        gunCamGo.Transform.SetParent(camGo.Transform, false);
        var gunCam = gunCamGo.AddComponent<Camera>();
        gunCam.Depth = 1f;
        // Clearing only the depth keeps the picture drawn so far but forgets its distances, so a
        // wall close to the player cannot hide the gun.
        gunCam.ClearFlags = CameraClearFlags.Depth;
        gunCam.CullingMask = 1 << GunLayer;
        gunCam.FieldOfView = 40f;
        gunCam.NearClipPlane = 0.05f;
        var gunMetal = Lit(new Color(0.18f, 0.19f, 0.22f));
        var gun = Primitive.Create(PrimitiveType.Cube, "Gun", gunMetal);
        // The gun and its barrel each need the layer: a part without it would show up in the main
        // view and be missing from the gun camera's.
        gun.Layer = GunLayer;
        gun.Transform.SetParent(gunCamGo.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0.26f, -0.24f, 0.8f);
        gun.Transform.LocalScale = new Vector3(0.08f, 0.1f, 0.42f);
        gun.Transform.LocalEulerAngles = new Vector3(0f, -4f, 0f);
        var barrel = Primitive.Create(PrimitiveType.Cylinder, "Barrel", gunMetal);
        barrel.Layer = GunLayer;
        barrel.Transform.SetParent(gun.Transform, false);
        // Measured in the gun's scaled space: 0.6 along Z is 0.6 * 0.42 = 0.25 ahead of the gun's
        // centre, just past its front face at 0.21.
        barrel.Transform.LocalPosition = new Vector3(0f, 0.2f, 0.6f);
        barrel.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        barrel.Transform.LocalScale = new Vector3(0.35f, 0.3f, 0.3f);

        // A top-down map in the corner: an orthographic camera in part of the window.
        var mapGo = new GameObject("Map Camera");
        mapGo.Transform.Position = new Vector3(0f, 40f, 10f);
        mapGo.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var map = mapGo.AddComponent<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 13f;
        map.Depth = 2f;
        // Fractions of the window, ending at 0.98 across and 0.97 up, which leaves a thin margin.
        // The sky check in DemoShotTests samples the middle column, clear of this map.
        map.Rect = new Rect(0.78f, 0.70f, 0.2f, 0.27f);
        map.ClearFlags = CameraClearFlags.SolidColor;
        map.BackgroundColor = new Color(0.1f, 0.12f, 0.15f);
        map.CullingMask = ~(1 << GunLayer);

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;

        var floor = Primitive.Create(PrimitiveType.Plane, "Floor", Lit(new Color(0.42f, 0.52f, 0.40f)));
        floor.Transform.LocalScale = new Vector3(6f, 1f, 6f);

        var crate = Lit(new Color(0.78f, 0.66f, 0.48f));
        var stone = Lit(new Color(0.62f, 0.63f, 0.66f));
        Box("Cover A", new Vector3(-5f, 0.75f, 6f), new Vector3(3f, 1.5f, 1f), crate);
        Box("Cover B", new Vector3(6f, 0.6f, 2f), new Vector3(1.2f, 1.2f, 1.2f), crate);
        Box("Cover C", new Vector3(-1.5f, 0.5f, 3.5f), new Vector3(1f, 1f, 1f), crate);
        Box("Wall L", new Vector3(-12f, 2f, 10f), new Vector3(1f, 4f, 24f), stone);
        Box("Wall R", new Vector3(12f, 2f, 10f), new Vector3(1f, 4f, 24f), stone);
        Box("Wall Back", new Vector3(0f, 2f, 22f), new Vector3(25f, 4f, 1f), stone);
        Box("Tower", new Vector3(8f, 3f, 15f), new Vector3(3f, 6f, 3f), stone);

        // The glass uses the same lit shader as the solid boxes; only its alpha of 0.35 sets it
        // apart.
        var glass = Lit(new Color(0.55f, 0.85f, 1f, 0.35f));
        Box("Glass", new Vector3(2.5f, 1f, 3f), new Vector3(2.5f, 2f, 0.15f), glass);

        // One name is Cyrillic and the other Latin, so the labels need glyphs from both alphabets.
        Fighter("Blue", BlueFighterPosition, BlueTeam, "Игрок");
        Fighter("Red", RedFighterPosition, RedTeam, "Bot Red");

        var pointMat = new Material(Qentor.Engine.Shader.CheckPointName) { Name = "CheckPoint" };
        // The picture test expects _Color2 below the fill line and _Color1 above it. The starting
        // _Fill is replaced as soon as DemoFill updates.
        pointMat.SetColor("_Color1", RedTeam);
        pointMat.SetColor("_Color2", BlueTeam);
        pointMat.SetFloat("_Fill", 0.5f);
        var point = Primitive.Create(PrimitiveType.Cylinder, "CheckPoint", pointMat);
        point.Transform.Position = CheckPointPosition;
        point.Transform.LocalScale = new Vector3(2.5f, 0.75f, 2.5f);
        point.AddComponent<DemoFill>();
        Label(null, CheckPointPosition + new Vector3(0f, 1.3f, 0f), "A", Color.White, 1.2f);

        var bullet = Primitive.Create(PrimitiveType.Sphere, "Bullet", Unlit(new Color(1f, 0.9f, 0.4f)));
        bullet.Transform.LocalScale = new Vector3(0.2f);
        var trail = bullet.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 0.18f;
        trail.EndWidth = 0f;
        var grad = new Gradient();
        grad.SetKeys(new[] { new GradientColorKey(new Color(1f, 0.85f, 0.3f), 0f), new GradientColorKey(new Color(1f, 0.3f, 0.1f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        trail.ColorGradient = grad;
        // The bullet gets no position here; DemoOrbit places it on each update.
        var orbit = bullet.AddComponent<DemoOrbit>();
        orbit.Centre = new Vector3(0f, 2.2f, 5f);
        orbit.Radius = 3.5f;

        var fountain = new GameObject("Sparks");
        fountain.Transform.Position = new Vector3(-6f, 0.1f, 12f);
        // A pitch of +90 looks down, as the map camera does, so -90 points the emitter straight
        // up.
        fountain.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        // Set up completely before it is attached, so the object receives a finished system.
        var ps = new ParticleSystem();
        ps.Main.StartLifetime = new ParticleRange(0.8f, 1.4f);
        ps.Main.StartSpeed = new ParticleRange(4f, 6f);
        ps.Main.StartSize = new ParticleRange(0.15f, 0.35f);
        ps.Main.StartColor = new Color(1f, 0.8f, 0.2f);
        ps.Main.StartColorMax = new Color(1f, 0.35f, 0.1f);
        ps.Main.GravityModifier = 0.8f;
        ps.Emission.RateOverTime = 60f;
        ps.Shape.Radius = 0.2f;
        ps.Shape.Angle = 18f;
        ps.ColorOverLifetime.Enabled = true;
        var fade = new Gradient();
        // Opacity holds for the first 60% of a spark's life and then falls to zero: one that lives
        // 1 s starts to fade at 0.6 s.
        fade.SetKeys(new[] { new GradientColorKey(Color.White, 0f) }, new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f) });
        ps.ColorOverLifetime.Color = fade;
        fountain.AddComponent(ps);
        fountain.AddComponent<ParticleSystemRenderer>();

        var path = new GameObject("Path").AddComponent<LineRenderer>();
        // The path is lifted 0.05 off the floor, since two surfaces in one plane would flicker
        // through each other.
        path.SetPositions(new[] { BlueFighterPosition with { Y = 0.05f }, new Vector3(-2f, 0.05f, 6f), new Vector3(0f, 0.05f, 7.5f) });
        path.StartWidth = path.EndWidth = 0.12f;
        path.StartColor = new Color(1f, 1f, 1f, 0.9f);
        path.EndColor = new Color(1f, 1f, 1f, 0.3f);
    }

    private static Material Lit(Color c) => new(Qentor.Engine.Shader.Standard) { Color = c };

    private static Material Unlit(Color c) => new(Qentor.Engine.Shader.UnlitName) { Color = c };

    private static void Box(string name, Vector3 pos, Vector3 size, Material m)
    {
        var go = Primitive.Create(PrimitiveType.Cube, name, m);
        go.Transform.Position = pos;
        go.Transform.LocalScale = size;
    }

    private static void Fighter(string name, Vector3 pos, Color team, string label)
    {
        var body = Primitive.Create(PrimitiveType.Capsule, name, Lit(team));
        body.Transform.Position = pos;
        var visor = Primitive.Create(PrimitiveType.Cube, name + " Visor", Lit(new Color(0.12f, 0.12f, 0.14f)));
        visor.Transform.SetParent(body.Transform, false);
        visor.Transform.LocalPosition = new Vector3(0f, 0.55f, 0.38f);
        visor.Transform.LocalScale = new Vector3(0.7f, 0.22f, 0.3f);
        // The target has the main camera's X and Z but the fighter's own height, so the body turns
        // without tilting and its visor faces the viewer. Change -9 together with the camera's
        // position.
        body.Transform.LookAt(new Vector3(0f, pos.Y, -9f));
        Label(body.Transform, new Vector3(0f, 1.5f, 0f), label, Color.Lerp(team, Color.White, 0.55f), 0.35f);
    }

    /// <summary>
    /// With a null parent, local is a world position, which is how the checkpoint's label is
    /// placed.
    /// </summary>
    private static void Label(Transform? parent, Vector3 local, string text, Color color, float size)
    {
        var go = new GameObject("Label");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.Color = color with { A = 1f };
        t.Anchor = TextAnchor.LowerCenter;
        t.Alignment = TextAlignment.Center;
        // Divides the default font size out again: CharacterSize * DefaultFontSize / 10 equals
        // size, whatever that default is.
        t.CharacterSize = size / (TextMesh.DefaultFontSize / 10f);
        go.AddComponent<DemoFaceCamera>();
    }
}

/// <summary>Runs the demo checkpoint's capture: the fill rises and starts again.</summary>
internal sealed class DemoFill : MonoBehaviour
{
    private Material? material;

    /// <summary>
    /// Needs a MeshRenderer on the same object; until this has run, Update leaves the fill alone.
    /// </summary>
    protected override void Start() => material = GetComponent<MeshRenderer>()!.Material;

    /// <summary>
    /// Climbs from 0.35 to 0.85 in 8 s, then drops back. At 2 s it is 0.35 + 0.5 * 0.25 = 0.475,
    /// the level DemoShotTests reckons with.
    /// </summary>
    protected override void Update() => material?.SetFloat("_Fill", 0.35f + 0.5f * Mathf.Repeat(Time.GameTime / 8f, 1f));
}

/// <summary>Flies the demo bullet in a circle so its trail shows.</summary>
internal sealed class DemoOrbit : MonoBehaviour
{
    public Vector3 Centre;
    public float Radius = 3f;

    protected override void Update()
    {
        float a = Time.GameTime * 2.2f;
        // One turn takes 2π / 2.2, about 2.9 s. The doubled angle makes the height swing by 0.4
        // either way twice a turn.
        Transform.Position = Centre + new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a * 2f) * 0.4f, MathF.Sin(a) * Radius);
    }
}

/// <summary>Keeps a demo label upright and turned to the main camera (its forward points away, so the text reads).</summary>
internal sealed class DemoFaceCamera : MonoBehaviour
{
    /// <summary>
    /// Runs after the Update calls, so the label turns from where things stand in this frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Camera.Main is { } cam)
        {
            var away = Transform.Position - cam.Transform.Position;
            away.Y = 0f;
            // Straight above or below the camera no level direction is left, so the label keeps
            // its last rotation. The limit is a squared length, equal to 0.001 units.
            if (away.LengthSquared() > 1e-6f)
            {
                Transform.Rotation = QuaternionMath.LookRotation(away);
            }
        }
    }
}
