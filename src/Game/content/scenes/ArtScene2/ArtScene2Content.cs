using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// The paint battle's scene around the arena: the stage (match manager, arena builder, wave), the
/// ground, light and cameras, the progress bar with its two percentages, and the panel shown when
/// a level cannot be built. The level itself is built later, when the controller picks it.
/// </summary>
public static class ArtScene2Content
{
    public const float GROUND_SIZE = 140f;

    public static GameManager Build()
    {
        ArenaSettings settings;
        try { settings = ArenaSettings.Load(Application.assetsPath); }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            settings = new ArenaSettings();
        }
        return BattleStage.Create(settings, manager =>
        {
            var (board, far) = BuildWorld(manager.m_CanvasCreator);
            BuildCameras(manager, board, far);
            BuildProgressBar(manager);
            BuildProblemPanel();
            BuildEndPanel();
        });
    }

    static (Transform Board, MeshRenderer FarGround) BuildWorld(CanvasCreator creator)
    {
        // A wide field under and around the arena; the picture's holes show it, and characters
        // can walk across them.
        var ground = new GameObject("Ground") { layer = BattleStage.GROUND_LAYER, tag = "Ground" };
        ground.transform.position = Vector3.Zero;
        var collider = ground.AddComponent<BoxCollider>();
        collider.size = new Vector3(GROUND_SIZE, 1f, GROUND_SIZE);
        collider.center = new Vector3(0f, -0.5f, 0f);
        var model = new GameObject("Model");
        model.transform.SetParent(ground.transform, false);
        model.transform.localScale = new Vector3(GROUND_SIZE / 10f, 1f, GROUND_SIZE / 10f);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.mesh = Mesh.Plane;
        renderer.sharedMaterial = Materials.Get("Ground");
        renderer.castShadows = false;
        // Plain ground under the striped field, which the camera rig grows past the widest view of a big arena.
        var far = new GameObject("FarGround");
        far.transform.position = new Vector3(0f, -0.02f, 0f);
        far.transform.localScale = new Vector3(GROUND_SIZE / 10f, 1f, GROUND_SIZE / 10f);
        var farRenderer = far.AddComponent<MeshRenderer>();
        farRenderer.mesh = Mesh.Plane;
        farRenderer.sharedMaterial = Materials.Get("FarGround");
        farRenderer.castShadows = false;

        // The field ends a little beyond the arena and its stations, at a low rail.
        var edge = new GameObject("FieldEdge").AddComponent<FieldEdge>();
        edge.m_Ground = collider;
        var rail = Materials.Get("FieldRail");
        rail.color = new Color(0.96f, 0.97f, 1f);
        edge.m_RailMaterial = rail;
        creator.m_FieldEdge = edge;

        // The board the arena sits on: a soft slab a little wider than the picture, shown once the
        // arena is built and sized to it.
        var board = new GameObject("ArenaBase");
        board.transform.position = new Vector3(0f, 0.03f, 0f);
        board.transform.localScale = new Vector3(1f, 0.06f, 1f);
        var boardRenderer = board.AddComponent<MeshRenderer>();
        boardRenderer.mesh = Mesh.RoundedCube;
        var boardMaterial = Materials.Get("ArenaBase");
        boardMaterial.color = new Color(0.25f, 0.29f, 0.38f);
        boardRenderer.sharedMaterial = boardMaterial;
        board.SetActive(false);

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(52f, -32f, 0f);
        var light = sun.AddComponent<Light>();
        light.intensity = 1.05f;
        light.color = new Color(1f, 0.97f, 0.92f);
        return (board.transform, farRenderer);
    }

    static void BuildCameras(GameManager manager, Transform board, MeshRenderer farGround)
    {
        var main = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = main.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.farClipPlane = 400f;
        main.AddComponent<CameraBrain>();
        main.AddComponent<CameraShaker>();
        main.AddComponent<LossGrayscaleFade>();
        manager.MainCamera = main;

        VirtualCamera Make(string name, int priority, bool active)
        {
            var go = new GameObject(name);
            var vcam = go.AddComponent<VirtualCamera>();
            vcam.priority = priority;
            vcam.fieldOfView = 55f;
            go.SetActive(active);
            return vcam;
        }

        var switcherObject = new GameObject("CameraSwitcher");
        var switcher = switcherObject.AddComponent<CameraSwitcher>();
        switcher.MainCamera = main;
        var follow = Make("DefaultCamera", 10, true);
        follow.followDamping = 0.25f;
        // High over the field until the rig frames the level that is being built.
        follow.transform.SetPositionAndRotation(new Vector3(0f, 40f, -20f), BattleFraming.LookingDown(64f));
        var shooting = Make("ShootingCamera", 10, false);
        var complete = Make("LevelCompleteCamera", 20, false);
        foreach (var v in new[] { follow, shooting, complete }) v.transform.SetParent(switcherObject.transform, false);
        switcher.m_Configs.Add(new CameraSwitcher.Config { VCam = follow, Camera = default });
        // A look over the whole arena as play begins, then back to the player.
        var fight = Make("FightCamera", 15, false);
        fight.transform.SetParent(switcherObject.transform, false);
        switcher.m_Configs.Add(new CameraSwitcher.Config { VCam = fight, Camera = Bindings.Cameras.FightCamera });
        var glance = switcherObject.AddComponent<ArenaGlance>();
        glance.m_FightCamera = fight;
        // The shooting view frames the whole board and the player's own station.
        glance.m_Framing = shooting;
        manager.m_ShootingCam = shooting.gameObject;
        manager.m_LevelCompleteCam = complete.gameObject;

        var rig = new GameObject("CameraRig").AddComponent<BattleCameraRig>();
        rig.m_DefaultCamera = follow;
        rig.m_ShootingCamera = shooting;
        rig.m_LevelCompleteCamera = complete;
        rig.m_ArenaBase = board;
        rig.m_FarGround = farGround.transform;
        rig.m_FarMaterial = farGround.sharedMaterial;
        rig.m_GroundMaterial = Materials.Get("Ground");
    }

    static void BuildProgressBar(GameManager manager)
    {
        var canvas = UIFactory.CreateCanvas("BattleCanvas", 5);
        var strip = BuildScoreStrip(canvas.transform);
        strip.m_HudCanvas = canvas;
        var guide = BuildGuide(canvas.transform, strip.m_Strip);
        BuildBanner(canvas.transform);

        // Below the score strip and its goal label, its percentages inside its ends. The views keep
        // its band clear even while it is hidden, so sitting down at the cannon moves no camera.
        var barSize = new Vector2(720, 54);
        var barOffset = new Vector2(0, -346);
        var bar = UIFactory.CreateSlider("ProgressBar", canvas.transform, barSize, withHandle: false);
        bar.interactable = false;
        bar.GetComponent<RectTransform>().Place(new Vector2(0.5f, 1f), barSize, barOffset);
        var barSpace = UIFactory.CreateRect("ProgressBarSpace", canvas.transform, barSize);
        barSpace.Place(new Vector2(0.5f, 1f), barSize, barOffset);
        // On a very tall window the corner buttons step down into the safe area: the row under them steps with them.
        bar.gameObject.AddComponent<SafeArea>();
        barSpace.gameObject.AddComponent<SafeArea>();
        // The edge arrows stay below the bar's band too: it shows whenever the player is seated.
        guide.m_TopHud = barSpace;
        // On a compact (wide) window: the right half of the row under the level label, the strip on the left.
        foreach (var rt in new[] { bar.GetComponent<RectTransform>(), barSpace })
            rt.compact = ScoreStrip.BesideTheMiddle(rt, 0f, new Vector2(16f, -232f), 0.65f);
        // The track shows the rivals' side; the fill, the player's.
        bar.targetGraphic.color = new Color(0.93f, 0.33f, 0.38f, 0.95f);
        var fill = bar.fillRect.GetComponent<Image>();
        strip.m_BarGoalMark = GoalMark(bar.transform, barSize.Y + 18f);
        strip.m_BarWidth = barSize.X;

        var player = UIFactory.CreateText("PlayerPercent", bar.transform, "50%", 44f, new Vector2(200, barSize.Y), TextAnchor.MiddleLeft);
        player.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(200, barSize.Y), new Vector2(18, 0));
        var rivals = UIFactory.CreateText("AIPercent", bar.transform, "50%", 44f, new Vector2(200, barSize.Y), TextAnchor.MiddleRight);
        rivals.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(200, barSize.Y), new Vector2(-18, 0));
        foreach (var t in new[] { player, rivals })
        {
            t.fontStyle = FontStyle.Bold;
            t.outlineWidth = 4f;
            t.outlineColor = new Color(0f, 0f, 0f, 0.45f);
        }
        bar.gameObject.SetActive(false);
        manager.m_ProgressBar = bar;
        manager.m_PlayerPercentText = player;
        manager.m_AIPercentText = rivals;

        var rig = EngineObject.FindObjectOfType<BattleCameraRig>(true);
        if (rig != null)
        {
            rig.m_PlayerFill = fill;
            rig.m_RivalsTrack = bar.targetGraphic as Image;
            rig.m_PlayerText = player;
            rig.m_RivalsText = rivals;
            rig.m_TopHud.Add(strip.m_Strip);
            rig.m_TopHud.Add(barSpace);
        }
    }

    /// <summary>The teams' shares in one strip under the level label, always in view.</summary>
    static ScoreStrip BuildScoreStrip(Transform canvas)
    {
        const float width = 720f, height = 46f;
        var host = new GameObject("ScoreStrip").AddComponent<ScoreStrip>();
        var root = UIFactory.CreateRect("ScoreStrip", canvas, new Vector2(width, height));
        root.Place(new Vector2(0.5f, 1f), new Vector2(width, height), new Vector2(0f, -238f));
        // In play it steps down with the corner buttons on a very tall window (the strip turns it off on the start screen).
        root.gameObject.AddComponent<SafeArea>();
        var back = UIFactory.CreateImage("Back", root.transform, new Color(0.08f, 0.09f, 0.16f, 0.75f), new Vector2(width + 16f, height + 16f), Sprite.Builtin.RoundedRectangle);
        back.raycastTarget = false;
        back.rectTransform.Stretch(-8f);
        var track = UIFactory.CreateRect("Track", root.transform, new Vector2(width, height));
        track.Stretch();
        var frame = UIFactory.CreateImage("Leader", track.transform, Color.white, new Vector2(10f, height), Sprite.Builtin.RoundedRectangle);
        frame.raycastTarget = false;
        // Only above and below the band: across it the tick would cover a segment's number.
        var goal = GoalMark(root.transform, height + 36f, height);
        var label = ScreenStyle.Label("Goal", goal.transform, "GOAL", 28f, new Vector2(200, 36), new Vector2(0.5f, 0f), new Vector2(0f, -33f), Color.white);
        host.m_Strip = root;
        host.m_Track = track;
        host.m_LeaderFrame = frame;
        host.m_GoalMark = goal;
        host.m_GoalText = label;
        host.m_Width = width;
        host.m_Height = height;
        return host;
    }

    /// <summary>Who won, in big words over the battle, the moment the match ends.</summary>
    static void BuildBanner(Transform canvas)
    {
        var banner = new GameObject("MatchBanner").AddComponent<MatchBanner>();
        var text = ScreenStyle.Label("Banner", canvas, MatchBanner.WIN_TEXT, 150f, new Vector2(1000, 200), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), Color.white);
        text.outlineWidth = 12f;
        banner.m_Text = text;
        text.gameObject.SetActive(false);
    }

    /// <summary>The arrow to the own station when it is out of view, and the pointer over it.</summary>
    static StationGuide BuildGuide(Transform canvas, RectTransform topHud)
    {
        const int directions = 16;
        var guide = new GameObject("StationGuide").AddComponent<StationGuide>();
        guide.m_ArrowSprites = new Sprite[directions];
        for (int d = 0; d < directions; d++) guide.m_ArrowSprites[d] = Sprite.FromFile($"ui/icons/Arrow{d:00}.png");
        guide.m_TopHud = topHud;
        var arrow = UIFactory.CreateImage("EdgeArrow", canvas, Color.white, new Vector2(150, 150), guide.m_ArrowSprites[0]);
        arrow.raycastTarget = false;
        arrow.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150));
        var pointer = UIFactory.CreateImage("Pointer", canvas, Color.white, new Vector2(130, 130), guide.m_ArrowSprites[directions * 3 / 4]);
        pointer.raycastTarget = false;
        pointer.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(130, 130));
        pointer.rectTransform.pivot = new Vector2(0.5f, 0f);
        var caption = ScreenStyle.Label("Caption", pointer.transform, StationGuide.CAPTION, 48f, new Vector2(520, 70), new Vector2(0.5f, 1f), new Vector2(0f, 60f), Color.white);
        guide.m_EdgeArrow = arrow;
        guide.m_Pointer = pointer;
        guide.m_Caption = caption;
        arrow.gameObject.SetActive(false);
        pointer.gameObject.SetActive(false);
        return guide;
    }

    /// <summary>A white tick with a dark edge across a bar, centred on its rect; moved to the goal's share.
    /// With a <paramref name="gap"/>, the middle that tall is left open and the tick is two stubs.</summary>
    static RectTransform GoalMark(Transform parent, float height, float gap = 0f)
    {
        if (gap <= 0f) return GoalTick("GoalMark", parent, new Vector2(0.5f, 0.5f), height);
        var mark = UIFactory.CreateRect("GoalMark", parent, new Vector2(12f, height));
        mark.Place(new Vector2(0.5f, 0.5f), new Vector2(12f, height));
        float stub = (height - gap) * 0.5f;
        GoalTick("Above", mark.transform, new Vector2(0.5f, 1f), stub);
        GoalTick("Below", mark.transform, new Vector2(0.5f, 0f), stub);
        return mark;
    }

    static RectTransform GoalTick(string name, Transform parent, Vector2 anchor, float height)
    {
        var edge = UIFactory.CreateImage(name, parent, new Color(0.08f, 0.08f, 0.16f, 0.85f), new Vector2(12f, height));
        edge.raycastTarget = false;
        edge.rectTransform.Place(anchor, new Vector2(12f, height));
        var tick = UIFactory.CreateImage("Tick", edge.transform, Color.white, new Vector2(6f, height - 6f));
        tick.raycastTarget = false;
        tick.rectTransform.Stretch(3f);
        return edge.rectTransform;
    }

    static void BuildEndPanel()
    {
        var canvas = UIFactory.CreateCanvas("MatchEndCanvas", 40);
        var host = canvas.gameObject.AddComponent<MatchEndPanel>();
        var panel = UIFactory.CreateImage("Panel", canvas.transform, new Color(0.08f, 0.1f, 0.16f, 0.55f));
        panel.rectTransform.Stretch();
        var title = UIFactory.CreateText("Title", panel.transform, "", 120f, new Vector2(1000, 200));
        title.rectTransform.Place(new Vector2(0.5f, 0.62f), new Vector2(1000, 200));
        title.fontStyle = FontStyle.Bold;
        title.outlineWidth = 6f;
        title.outlineColor = new Color(0f, 0f, 0f, 0.4f);
        var button = UIFactory.CreateButton("Continue", panel.transform, "NEXT", host.Continue, new Vector2(560, 170), 72f);
        button.GetComponent<RectTransform>().Place(new Vector2(0.5f, 0.3f), new Vector2(560, 170));
        host.m_Panel = panel.gameObject;
        host.m_Title = title;
        host.m_ButtonLabel = button.GetComponentInChildren<Text>(true);
        panel.gameObject.SetActive(false);
    }

    static void BuildProblemPanel()
    {
        // Above the screens, and a full-screen shade that takes every touch: a level that cannot
        // be built must not be started from the screens behind.
        var canvas = UIFactory.CreateCanvas("LevelProblemCanvas", 800);
        var shade = UIFactory.CreateImage("Shade", canvas.transform, new Color(0.05f, 0.06f, 0.1f, 0.7f));
        shade.rectTransform.Stretch();
        var card = UIFactory.CreateImage("Card", shade.transform, new Color(0.12f, 0.13f, 0.2f, 1f), new Vector2(900, 720), Sprite.Builtin.RoundedRectangle);
        var message = UIFactory.CreateText("Message", card.transform, "", 44f, new Vector2(800, 400));
        message.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 400), new Vector2(0, 90));
        message.autoSize = true;
        var host = canvas.gameObject.AddComponent<LevelProblemPanel>();
        var next = UIFactory.CreateButton("NextLevel", card.transform, "Next level", host.GoToNextLevel, new Vector2(560, 150));
        next.GetComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(560, 150), new Vector2(0, 130));
        host.m_Panel = shade.gameObject;
        host.m_Message = message;
        shade.gameObject.SetActive(false);
    }
}
