using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>"Runner": a runner on a winding track, ramps that throw it forward, saws that slow down while a finger is down.</summary>
static class RunnerScene
{
    public const string Name = "Runner";
    const int GROUND_LAYER = 9, RUNNER_OBJECT_LAYER = 13;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        SceneContent.Add(Name, Build);
    }

    public const string JUMPER = "Runner.Jumper", SAW_RAIL = "Runner.SawRail";
    public const string START_PIECE = "Runner.Start", WIGGLE_PIECE = "Runner.Wiggle", FINISH_PIECE = "Runner.Finish";

    // Track pieces in their own frame, each starting at or just past its origin and ending on a straight run
    // along +Z, so the next piece chained to its end carries on straight.
    static readonly Vector3[] s_StartPoints = { new(0, 0.5f, 0), new(0, 0.5f, 12), new(6, 0.5f, 24), new(0, 0.5f, 36), new(0, 0.5f, 44) };
    // A piece chained on starts a little past its origin: a point repeated at the joint would put a
    // kink into the track.
    static readonly Vector3[] s_WigglePoints = { new(0, 0, 4), new(-6, 0, 14), new(0, 0, 24), new(0, 0, 34) };
    static readonly Vector3[] s_FinishPoints = { new(0, 0, 4), new(8, 0, 16), new(0, 0, 28), new(0, 0, 54) };

    internal static void RegisterTemplates()
    {
        Templates.Register(JUMPER, BuildJumper);
        Templates.Register(SAW_RAIL, BuildSawRail);
        Templates.Register(START_PIECE, () => Piece("StartPiece", s_StartPoints, (JUMPER, 0.55)));
        Templates.Register(WIGGLE_PIECE, () => Piece("WigglePiece", s_WigglePoints, (SAW_RAIL, 0.3), (JUMPER, 0.8)));
        Templates.Register(FINISH_PIECE, () => Piece("FinishPiece", s_FinishPoints, (SAW_RAIL, 0.35), (JUMPER, 0.6)));
    }

    /// <summary>The runner module's entry (assets/config/modules/RunnerModuleConfig.json): the objects
    /// placed along the track and the track pieces.</summary>
    public static RunnerModuleConfig Module(string assetsRoot = null)
    {
        var module = ModuleConfigAssets.LoadConfig<RunnerModuleConfig>(nameof(RunnerModuleConfig), assetsRoot);
        if (module.m_AvailablePrefabs.Count == 0)
            throw new AssetException(ModuleConfigAssets.FileName(nameof(RunnerModuleConfig)), "m_AvailablePrefabs", "the track needs at least one piece");
        return module;
    }

    /// <summary>What the pieces themselves are authored with: they are placed along their splines.</summary>
    static readonly GameConfig s_PieceConfig = new() { NeedSplinesInLevelGeneration = true, NeedNavmeshInLevelGeneration = false };

    /// <summary>The track: the module's pieces chained end to start by the spline level build.</summary>
    public static Transform BuildTrack(RunnerModuleConfig module)
    {
        // The runner's game configuration: a spline-built level whose object table is what the module offers.
        var config = new GameConfig { NeedSplinesInLevelGeneration = true, NeedNavmeshInLevelGeneration = false };
        foreach (var entry in module.m_AvailableObjects) config.ObjectDB.Add(new GameConfig.ObjectEntry { ObjectKey = entry.Name, Prefab = entry.Prefab });
        config.Init();
        var level = new TrackLevel { name = "RunnerTrack", m_GameConfig = config };
        foreach (var piece in module.m_AvailablePrefabs) level.LevelObjectConfigurations.Add(new HCLevelConfig.Configuration { LevelObject = piece.Prefab });
        return level.Build(config);
    }

    static void Build()
    {
        var cam = DemoLook.Camera(new Vector3(0, 7f, -9f), new Vector3(0, 0, 4f), 55f);

        if (!DemoLook.TryRead(() => Module(), "The runner's track", out var module)) return;
        var level = BuildTrack(module);
        var spline = level.GetComponent<SplineComputer>();
        level.gameObject.AddComponent<LevelSplineHook>().Spline = spline;

        var ground = DemoLook.Shape("Ground", Mesh.Cube, new Color(0.5f, 0.8f, 0.45f), new Vector3(0, -0.5f, 65), new Vector3(60, 1, 160));
        ground.gameObject.layer = GROUND_LAYER;
        ground.gameObject.AddComponent<BoxCollider>();

        // Road tiles along the curve.
        float length = spline.CalculateLength();
        var road = new Color(0.35f, 0.35f, 0.42f);
        var roadRoot = new GameObject("Road").transform;
        var tileMat = new Material("Road", road);
        for (float d = 0; d < length; d += 1f)
        {
            var s = spline.Evaluate(spline.PercentAtDistance(d));
            var tile = DemoLook.Shape("Tile", Mesh.Cube, road, new Vector3(s.position.X, 0.02f, s.position.Z), new Vector3(3f, 0.06f, 1.1f), roadRoot);
            tile.sharedMaterial = tileMat;
            tile.castShadows = false;
            // Where two pieces meet the track repeats a point, and its own direction there is none:
            // the way from the tile before to the tile after is.
            var along = spline.EvaluatePosition(spline.PercentAtDistance(Math.Min(length, d + 0.5f)))
                        - spline.EvaluatePosition(spline.PercentAtDistance(Math.Max(0f, d - 0.5f)));
            along.Y = 0f;
            if (along.LengthSquared() > 1e-6f) tile.transform.rotation = Quaternion.LookRotation(along);
        }

        var runner = new GameObject("Runner");
        runner.transform.position = spline.GetPointPosition(0);
        runner.AddComponent<SphereCollider>().radius = 0.5f;
        var body = DemoLook.Shape("Body", Mesh.Capsule, new Color(0.25f, 0.55f, 0.98f), new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.9f, 0.8f), runner.transform);
        DemoLook.Shape("Eye", Mesh.Sphere, Color.white, new Vector3(-0.15f, 0.85f, 0.3f), new Vector3(0.18f), runner.transform).castShadows = false;
        DemoLook.Shape("Eye", Mesh.Sphere, Color.white, new Vector3(0.15f, 0.85f, 0.3f), new Vector3(0.18f), runner.transform).castShadows = false;
        body.castShadows = true;
        var player = runner.AddComponent<RunnerPlayerController>();
        player.m_RB = runner.AddComponent<Rigidbody>();
        player.m_StateConfigSO = StateConfigAssets.For<RunnerPlayerController>();
        player.m_RunnerObjectLayer = 1 << RUNNER_OBJECT_LAYER;
        player.m_GoundLayer = 1 << GROUND_LAYER;
        player.MoveSpeed = 7f;
        // The push is a force over one physics step scaled by the frame time: about 6.7 units per second up and forward.
        player.JumpForce = 20000f;

        var follow = cam.gameObject.AddComponent<FollowCamera>();
        follow.Target = runner.transform;

        var caption = DemoLook.Caption("Hold a finger down to slow the saws");
        Hud(caption.transform.parent, runner.transform, spline);
        runner.AddComponent<RestartAtTrackEnd>().Track = spline;
    }

    /// <summary>The level number and a bar of how far along the track the runner is.</summary>
    static void Hud(Transform canvas, Transform runner, SplineComputer track)
    {
        var label = UIFactory.CreateText("LevelNumber", canvas, "LEVEL #", 56f, new Vector2(400, 80));
        label.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(400, 80), new Vector2(0, -310));
        label.fontStyle = FontStyle.Bold;
        label.color = new Color(0.15f, 0.15f, 0.3f);
        label.gameObject.AddComponent<LevelNumberGUI>();

        var bar = UIFactory.CreatePercentageBar("TrackProgress", canvas, new Vector2(700, 50), withLabel: false);
        bar.GetComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(700, 50), new Vector2(0, -390));
        var progress = bar.gameObject.AddComponent<LevelProgressBar>();
        progress.progressBarObj = bar.gameObject;
        progress.SetDenominator(100f);
        var follower = bar.gameObject.AddComponent<TrackProgress>();
        follower.Bar = progress;
        follower.Runner = runner;
        follower.Track = track;
    }

    /// <summary>Tells the bar how far along the track (in percent) the runner is.</summary>
    sealed class TrackProgress : Behaviour
    {
        public LevelProgressBar Bar;
        public Transform Runner;
        public SplineComputer Track;

        protected override void Update() => Bar.SetNumerator((float)(Track.Project(Runner.position) * 100.0));
    }

    static GameObject BuildJumper()
    {
        var ramp = DemoLook.Shape("Jumper", Mesh.Cube, new Color(1f, 0.6f, 0.15f), Vector3.Zero, new Vector3(3f, 0.3f, 1.2f));
        ramp.gameObject.layer = RUNNER_OBJECT_LAYER;
        var box = ramp.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1f, 4f, 1f);
        ramp.gameObject.AddComponent<RunnerObjectJumper>();
        return ramp.gameObject;
    }

    static GameObject BuildSawRail()
    {
        var rail = new GameObject("SawRail");
        var saw = DemoLook.Shape("Saw", Mesh.Cylinder, new Color(0.85f, 0.85f, 0.9f), new Vector3(-4, 0, 0), new Vector3(1.2f, 0.15f, 1.2f), rail.transform);
        saw.transform.localRotation = Quaternion.Euler(0, 0, 90f);
        var mover = saw.gameObject.AddComponent<MoveOnPath>();
        mover.wayPoints = new[] { new Vector3(4, 0, 0), new Vector3(-4, 0, 0) };
        mover.duration = 2f;
        mover.ease = Ease.InOutSine;
        mover.loop = true;
        return rail;
    }

    /// <summary>A track piece: its own spline in its frame, and objects at shares of it by key.</summary>
    static GameObject Piece(string name, Vector3[] points, params (string Key, double At)[] objects)
    {
        var go = new GameObject(name);
        var spline = go.AddComponent<SplineComputer>();
        spline.space = SplineComputer.Space.Local;
        spline.type = SplineType.BSpline;
        spline.sampleRate = 20;
        spline.sampleMode = SplineSampleMode.Uniform;
        spline.SetPoints(points.Select(p => new SplinePoint(p)).ToArray(), SplineComputer.Space.Local);
        var piece = go.AddComponent<HCLevelObject>();
        piece.m_GameConfig = s_PieceConfig;
        piece.m_Spline = spline;
        foreach (var (key, at) in objects)
            piece.m_OnPathObjects.Add(key == JUMPER
                ? new HCLevelObject.OnPathObjects { ObjectKey = key, PositionOnSpline = at, PositionOffset = new Vector3(0f, -0.35f, 0f), RotationOffset = Quaternion.Euler(-15f, 0f, 0f) }
                : new HCLevelObject.OnPathObjects { ObjectKey = key, PositionOnSpline = at, PositionOffset = new Vector3(0f, 0.2f, 0f) });
        return go;
    }

    /// <summary>A level configuration the scene builds itself: the level flow handles the battle only.</summary>
    sealed class TrackLevel : HCLevelConfig
    {
        public Transform Build(GameConfig gameConfig) => _BuildLevel(gameConfig);
    }

    /// <summary>Hands the track to the level flow as the level's spline, once the controller is awake
    /// (the scene's objects wake in creation order, the controller first).</summary>
    sealed class LevelSplineHook : Behaviour
    {
        public SplineComputer Spline;

        protected override void Awake()
        {
            if (HalvoSDK.HasInstance && HalvoSDK.Instance.Controller is HCController controller) controller.LevelSpline = Spline;
            else Log.Error("Runner: no level-flow controller to hand the track to.");
        }
    }

    /// <summary>Plays the track again shortly after the runner reaches its end.</summary>
    sealed class RestartAtTrackEnd : Behaviour
    {
        const float WAIT = 1.5f;
        public SplineComputer Track;
        float m_AtEndFor;

        protected override void Update()
        {
            bool atEnd = Track != null && Track.Project(transform.position) > 0.995;
            m_AtEndFor = atEnd ? m_AtEndFor + Time.deltaTime : 0f;
            if (m_AtEndFor > WAIT)
            {
                m_AtEndFor = float.NegativeInfinity;
                SceneManager.LoadScene(Name);
            }
        }
    }

    /// <summary>Keeps the camera behind and above the runner.</summary>
    sealed class FollowCamera : Behaviour
    {
        public Transform Target;
        readonly Vector3 m_Offset = new(0, 7f, -9f);

        protected override void LateUpdate()
        {
            if (Target == null) return;
            var target = Target.position;
            var eye = Vector3.Lerp(transform.position, target + m_Offset, Mathf.Clamp01(6f * Time.deltaTime));
            transform.SetPositionAndRotation(eye, Quaternion.LookRotation(target + new Vector3(0, 0, 4f) - eye, Vector3.UnitY));
        }
    }
}
