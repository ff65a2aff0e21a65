/*
 * Builds the three menu scenes in code. Register gives SceneManager one builder per scene name and
 * has to run before any of those names is loaded. Each builder sets up camera, light and floor
 * through Backdrop, then the canvas and its widgets, and last the components that drive the
 * screen, because these are handed references to what was made before them. MatchmakingLine
 * supplies the lobby's hint from the levels' team sizes.
 */
using System.Globalization;
using Qentor.Game.Content;
using Qentor.Kit;
using Qentor.Ui;

namespace Qentor.Game.Menus;

/// <summary>The start screen, the lobby and the result scene: their cameras, figures, stands and widgets.</summary>
public static class MenuScenes
{
    public const string Start = "Start";
    public const float MatchmakingSeconds = 3f;

    /// <summary>
    /// Anchor at the middle of the parent, so positions given with it are offsets from the canvas's
    /// middle, or from the card's or panel's when the widget sits in one.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Register()
    {
        // Nothing is built here: only the builders are handed over, and they ignore the argument
        // they are called with.
        SceneManager.Register(Start, _ => BuildStart());
        SceneManager.Register(GameScenes.Lobby, _ => BuildLobby());
        SceneManager.Register(GameScenes.Result, _ => BuildResult());
    }

    private static void BuildStart()
    {
        Backdrop(new Vector3(0f, 1.5f, -5f), new Vector3(0f, 1f, 0f));
        UiBuild.EventSystem();
        var canvas = UiBuild.Canvas("Start Canvas").Transform;
        UiBuild.Label(canvas, "Title", "QENTOR", Center, new Vector2(0f, 160f), new Vector2(1000f, 180f), 150f, Color.White);
        UiBuild.Label(canvas, "Subtitle", "Capture the checkpoints. Hold the line.", Center, new Vector2(0f, 40f), new Vector2(1000f, 60f), 40f, new Color(0.85f, 0.9f, 1f));
        var play = UiBuild.Button(canvas, "Play", "PLAY", Center, new Vector2(0f, -140f), new Vector2(420f, 110f));
        MenuButtons.SettingsAndQuit(canvas, Center, new Vector2(0f, -265f), new Vector2(0f, -375f), new Vector2(420f, 90f));
        var loader = canvas.GameObject.AddComponent<GameLoader>();
        // Set after the component is attached, so code that GameLoader runs on creation would not
        // see these two values yet.
        loader.playButton = play;
        loader.gameSceneName = GameScenes.Lobby;
    }

    private static void BuildLobby()
    {
        var view = Backdrop(new Vector3(0.6f, 1.45f, -3.6f), new Vector3(0.6f, 1.05f, 0f));
        var container = new GameObject("Figure");
        container.Transform.Position = new Vector3(1.4f, 0f, 0f);
        // A half turn points the figure's forward axis at the camera's side, negative z; the other
        // 25 degrees turn it a little to one side.
        container.Transform.EulerAngles = new Vector3(0f, 205f, 0f);
        Pad(new Vector3(1.4f, 0f, 0f), 1.2f);
        var spawn = new GameObject("Lobby Spawn").AddComponent<SpawnPoint>();
        spawn.grouping = -1;

        UiBuild.EventSystem();
        var canvas = UiBuild.Canvas("Lobby Canvas").Transform;
        var left = new Vector2(0f, 0.5f);
        UiBuild.Panel(canvas, "Card", left, new Vector2(80f, 0f), new Vector2(760f, 760f), UiBuild.PanelColor);
        // The column inside the card starts at 140, the card's left edge of 80 plus a margin of
        // 60, and is 640 wide, the card's 760 less that margin on both sides. The card's edge and
        // width are also constants in LobbyLayout, which centres the card by them, so change them
        // together.
        UiBuild.Label(canvas, "Title", "QENTOR", left, new Vector2(140f, 200f), new Vector2(640f, 130f), 110f, Color.White, TextAnchor.MiddleLeft);
        UiBuild.Label(canvas, "Prompt", "Your name", left, new Vector2(140f, 60f), new Vector2(640f, 50f), 36f, new Color(0.8f, 0.85f, 0.95f), TextAnchor.MiddleLeft);
        var field = UiBuild.TextField(canvas, "Name", "Player", left, new Vector2(140f, -20f), new Vector2(640f, 90f));
        var start = UiBuild.Button(canvas, "Start", "PLAY", left, new Vector2(140f, -170f), new Vector2(640f, 110f));
        // The two buttons share the column's width: 140 + 310 ends at 450, a gap of 20 leads to
        // 470, and 470 + 310 ends at 780, level with the Play button above.
        MenuButtons.SettingsAndQuit(canvas, left, new Vector2(140f, -295f), new Vector2(470f, -295f), new Vector2(310f, 90f));

        var waiting = UiBuild.Panel(canvas, "Matchmaking", Center, Vector2.Zero, new Vector2(900f, 260f), new Color(0.05f, 0.07f, 0.12f, 0.94f));
        UiBuild.Label(waiting.Transform, "Text", "Searching for players...", Center, new Vector2(0f, 30f), new Vector2(860f, 80f), 52f, Color.White);
        UiBuild.Label(waiting.Transform, "Hint", MatchmakingLine(), Center, new Vector2(0f, -50f), new Vector2(860f, 50f), 34f, new Color(0.75f, 0.8f, 0.9f));
        var matchmaker = waiting.GameObject.AddComponent<FakeMatchmaker>();
        matchmaker.waitingTime = MatchmakingSeconds;
        // The matchmaker is a component of this panel, so hiding the panel also puts the
        // matchmaker to rest until the panel is activated.
        waiting.GameObject.SetActive(false);

        // Wired before it is attached: its creation handler reads these at once.
        var lobby = canvas.GameObject.AddComponent(new Lobby
        {
            startButton = start,
            playerName = field,
            fakeMatchmaker = matchmaker,
            spawnPoint = spawn,
            dummyContainer = container.Transform,
        });
        // Comes after the lobby is wired, since LobbyName's Awake adds listeners to the lobby's
        // start button and name field straight away.
        canvas.GameObject.AddComponent(new LobbyName { lobby = lobby });
        // The card list may be filled after attaching because LobbyLayout first reads it in Start,
        // not on creation.
        var layout = canvas.GameObject.AddComponent(new LobbyLayout { view = view, figure = container.Transform, matchmaking = waiting.RectTransform });
        for (int i = 0; i < canvas.ChildCount; i++)
        {
            // Card pieces are recognised by their anchor alone. A new direct child of the canvas
            // with this left anchor will move with the card on a tall window, while the
            // matchmaking panel, anchored at the centre, is left out and handed over separately.
            if (canvas.GetChild(i).GameObject.GetComponent<RectTransform>() is { } rt && rt.AnchorMin == left)
            {
                layout.card.Add(rt);
            }
        }
    }

    private static void BuildResult()
    {
        Backdrop(new Vector3(0f, 1.9f, -6.2f), new Vector3(0f, 1.3f, 0f));
        var back = Primitive.Create(PrimitiveType.Cube, "Backdrop");
        // Stands behind the stands, which are at z 0, as seen from the camera at negative z;
        // ResultScene gives it the winner's material.
        back.Transform.Position = new Vector3(0f, 3f, 4f);
        back.Transform.LocalScale = new Vector3(30f, 12f, 0.2f);

        var stands = new List<TopPlayerStand>();
        var layout = new List<(Transform Stand, RectTransform Card)>();
        UiBuild.EventSystem();
        var canvas = UiBuild.Canvas("Result Canvas").Transform;
        var title = UiBuild.Label(canvas, "Title", string.Empty, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1600f, 140f), 110f, Color.White);
        // Places 1, 2, 3 stand in the middle, on the left and on the right.
        var places = new[] { (X: 0f, Height: 0.9f, Screen: 0.5f), (X: -2.3f, Height: 0.6f, Screen: 0.22f), (X: 2.3f, Height: 0.35f, Screen: 0.78f) };
        // The order matters: ResultScene puts topPlayers[0] on the first stand and uses the MVP
        // template for it, so the middle, highest block has to come first.
        for (int i = 0; i < places.Length; i++)
        {
            var (x, height, screenX) = places[i];
            var block = Primitive.Create(PrimitiveType.Cube, $"Stand {i + 1}", ContentMaterials.Get("Level_Stone"));
            // A cube is placed by its centre, so half the height rests it on the floor: the first
            // block is 0.9 high, its centre is at 0.45 and its top at 0.9, where the holder
            // stands.
            block.Transform.Position = new Vector3(x, height / 2f, 0f);
            block.Transform.LocalScale = new Vector3(1.8f, height, 1.8f);
            var holder = new GameObject($"Stand {i + 1} Figure");
            holder.Transform.Position = new Vector3(x, height, 0f);
            // The figure is parented here with its local values kept, so this half turn is what
            // makes it face the camera.
            holder.Transform.EulerAngles = new Vector3(0f, 180f, 0f);

            // Only a starting place: ResultDetails.Fit resets the anchors every frame and moves
            // the card to where the camera shows its stand.
            var anchor = new Vector2(screenX, 0f);
            // A dark card under each line keeps the team-coloured names readable over the stands.
            var card = UiBuild.Panel(canvas, $"Place {i + 1}", anchor, new Vector2(0f, 230f), new Vector2(400f, 170f), new Color(0.06f, 0.07f, 0.11f, 0.85f));
            // Fit places and shrinks the card about this point, counting half a card width to each
            // side and the height upwards, so it has to stay the bottom centre.
            card.RectTransform.Pivot = new Vector2(0.5f, 0f);
            layout.Add((holder.Transform, card.RectTransform));
            var view = card.GameObject.AddComponent<CharacterResultView>();
            UiBuild.Label(card.Transform, "Place", $"#{i + 1}", Center, new Vector2(0f, 58f), new Vector2(380f, 44f), 40f, new Color(1f, 0.85f, 0.3f));
            view.characterName = UiBuild.Label(card.Transform, "Name", string.Empty, Center, new Vector2(0f, 5f), new Vector2(380f, 60f), 50f, Color.White);
            view.kills = UiBuild.Label(card.Transform, "Kills", string.Empty, Center, new Vector2(-40f, -50f), new Vector2(120f, 50f), 40f, Color.White, TextAnchor.MiddleRight);
            UiBuild.Label(card.Transform, "KillsCaption", "kills", Center, new Vector2(90f, -52f), new Vector2(120f, 50f), 32f, new Color(0.7f, 0.74f, 0.82f), TextAnchor.MiddleLeft);

            var stand = holder.AddComponent<TopPlayerStand>();
            stand.characterContainer = holder.Transform;
            stand.resultView = view;
            stands.Add(stand);
        }
        var proceed = UiBuild.Button(canvas, "Continue", "CONTINUE", new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(480f, 110f));
        var retry = UiBuild.Button(canvas, "TryHarder", "TRY HARDER", new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(480f, 110f));
        var reason = UiBuild.Label(canvas, "Reason", string.Empty, new Vector2(0.5f, 1f), new Vector2(0f, -232f), new Vector2(1600f, 64f), 44f, new Color(0.9f, 0.92f, 1f));
        var own = UiBuild.Label(canvas, "YourLine", string.Empty, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(900f, 52f), 38f, Qentor.Data.TeamColor.User);
        // Filled in before it is attached, as its Awake writes to the reason and own-kills labels
        // at once.
        canvas.GameObject.AddComponent(new ResultDetails { reason = reason, ownLine = own, title = title, stands = layout });

        // Its Awake uses the buttons, title and background and starts filling the stands, so all
        // of them are handed over with the new object.
        canvas.GameObject.AddComponent(new ResultScene
        {
            continueButton = proceed,
            tryHarderButton = retry,
            topPlayerStand = stands,
            title = title,
            background = back.GetComponent<MeshRenderer>(),
            redBackground = new Material(Shader.Standard) { Name = "Result_Red", Color = new Color(0.55f, 0.16f, 0.14f) },
            blueBackground = new Material(Shader.Standard) { Name = "Result_Blue", Color = new Color(0.2f, 0.22f, 0.6f) },
        });
    }

    /// <summary>
    /// What the matchmaking panel promises, from the levels' own team sizes: the chosen level's when one is
    /// chosen, else the one size every level shares, else the range over the levels.
    /// </summary>
    public static string MatchmakingLine()
    {
        var names = Levels.Instance.levelsPrefabs;
        int chosen = UAPreset.Instance.SelectedLevel;
        // An index outside the list, such as -1, means no level is chosen, and all levels count.
        // OfType drops levels that give no sizes, and Distinct compares both numbers, so two
        // levels of 5 on 5 leave one entry, but 4 on 5 and 5 on 4 leave two.
        var sizes = (chosen >= 0 && chosen < names.Count ? [names[chosen]] : names)
            .Select(GameContent.TeamSizesOf).OfType<(int Blue, int Red)>().Distinct().ToList();
        // No level gave its sizes, so the line promises no numbers.
        if (sizes.Count == 0)
        {
            return "Blue vs Red";
        }
        if (sizes.Count == 1)
        {
            return string.Create(CultureInfo.InvariantCulture, $"Blue vs Red, {sizes[0].Blue} on {sizes[0].Red}");
        }
        // The range runs over both teams of all the sizes: 3 on 3 and 4 on 6 give "3 to 6 a side".
        int least = sizes.Min(s => Math.Min(s.Blue, s.Red)), most = sizes.Max(s => Math.Max(s.Blue, s.Red));
        return string.Create(CultureInfo.InvariantCulture, $"Blue vs Red, {least} to {most} a side");
    }

    private static Camera Backdrop(Vector3 cameraPosition, Vector3 lookAt)
    {
        // The tag is how Camera.Main finds this camera; without it ResultDetails.Fit would stop
        // before framing the stands.
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = cameraPosition;
        camera.Transform.LookAt(lookAt);
        var view = camera.AddComponent<Camera>();
        // Equals ResultDetails.BaseFieldOfView and LobbyLayout.WideFieldOfView. Those components
        // set the view again once they run, so a change made only here would last on the start
        // screen alone.
        view.FieldOfView = 50f;
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(45f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Intensity = 1f;
        var floor = Primitive.Create(PrimitiveType.Plane, "Floor", ContentMaterials.Get("Level_Floor"));
        floor.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        return view;
    }

    private static void Pad(Vector3 position, float radius)
    {
        var pad = Primitive.Create(PrimitiveType.Cylinder, "Pad", ContentMaterials.Get("CheckPoint_Blue"));
        pad.Transform.Position = position + new Vector3(0f, 0.02f, 0f);
        // The scale across is a diameter: the lobby's radius of 1.2 becomes 2.4.
        pad.Transform.LocalScale = new Vector3(radius * 2f, 0.02f, radius * 2f);
    }
}
