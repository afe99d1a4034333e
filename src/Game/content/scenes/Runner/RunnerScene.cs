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
        SceneContent.AddDemoScene(912, Name);
        SceneContent.Add(Name, 100, "runner", Build);
    }

    static readonly Vector3[] s_Track =
    {
        new(0, 0.5f, 0), new(0, 0.5f, 12), new(6, 0.5f, 24), new(0, 0.5f, 36), new(-6, 0.5f, 48),
        new(0, 0.5f, 60), new(0, 0.5f, 80), new(8, 0.5f, 92), new(0, 0.5f, 104), new(0, 0.5f, 130),
    };

    static void Build()
    {
        var cam = DemoLook.Camera(new Vector3(0, 7f, -9f), new Vector3(0, 0, 4f), 55f);

        var level = new GameObject("Level");
        var spline = level.AddComponent<SplineComputer>();
        spline.type = SplineType.BSpline;
        spline.sampleRate = 20;
        spline.sampleMode = SplineSampleMode.Uniform;
        spline.SetPoints(s_Track.Select(p => new SplinePoint(p)).ToArray());
        spline.RebuildImmediate();
        level.AddComponent<LevelSplineHook>().Spline = spline;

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
            tile.transform.rotation = Quaternion.LookRotation(s.forward with { Y = 0 });
        }

        foreach (double at in new[] { 0.2, 0.5, 0.8 })
        {
            var s = spline.Evaluate(at);
            var ramp = DemoLook.Shape("Jumper", Mesh.Cube, new Color(1f, 0.6f, 0.15f), new Vector3(s.position.X, 0.15f, s.position.Z), new Vector3(3f, 0.3f, 1.2f));
            ramp.transform.rotation = Quaternion.LookRotation(s.forward with { Y = 0 }) * Quaternion.Euler(-15f, 0, 0);
            ramp.gameObject.layer = RUNNER_OBJECT_LAYER;
            var box = ramp.gameObject.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(1f, 4f, 1f);
            ramp.gameObject.AddComponent<RunnerObjectJumper>();
        }

        foreach (double at in new[] { 0.35, 0.65 })
        {
            var s = spline.Evaluate(at);
            var rail = new GameObject("SawRail");
            rail.transform.SetPositionAndRotation(new Vector3(s.position.X, 0.7f, s.position.Z), Quaternion.LookRotation(s.forward with { Y = 0 }));
            var saw = DemoLook.Shape("Saw", Mesh.Cylinder, new Color(0.85f, 0.85f, 0.9f), new Vector3(-4, 0, 0), new Vector3(1.2f, 0.15f, 1.2f), rail.transform);
            saw.transform.localRotation = Quaternion.Euler(0, 0, 90f);
            var mover = saw.gameObject.AddComponent<MoveOnPath>();
            mover.wayPoints = new[] { new Vector3(4, 0, 0), new Vector3(-4, 0, 0) };
            mover.duration = 2f;
            mover.ease = Ease.InOutSine;
            mover.loop = true;
        }

        var runner = new GameObject("Runner");
        runner.transform.position = s_Track[0];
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

        DemoLook.Caption("Hold a finger down to slow the saws");
        runner.AddComponent<RestartAtTrackEnd>().Track = spline;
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
