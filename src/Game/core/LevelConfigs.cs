using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A level-configuration asset: builds its level when the level flow picks it.</summary>
public abstract class ILevelConfig
{
    /// <summary>The asset's name (its file name without extension).</summary>
    public string name;
    public GameConfig m_GameConfig;

    public GameConfig GameConfig => m_GameConfig;

    public abstract Transform BuildLevel(IGameController gameController);

    public override string ToString() => name;
}

/// <summary>The hyper-casual level: level objects under a fresh "Level" root, then the arena.</summary>
public class HCLevelConfig : ILevelConfig
{
    public class Configuration
    {
        public Template LevelObject;
        public Vector3 Position;
        public Vector3 Rotation;
        public Vector3 Scale = Vector3.One;
    }

    public List<Configuration> LevelObjectConfigurations = new();
    public NavMeshData NavMeshData;
    public LevelPicture LevelImage;
    public ColorSetupSO ColorSetup;
    /// <summary>The level's battle values (the shared ones with its own overrides), or null for the match manager's own.</summary>
    public BattleSettings Battle;

    public override Transform BuildLevel(IGameController gameController) => _BuildLevel(gameController.GameConfig());

    protected virtual Transform _BuildLevel(GameConfig gameConfig)
    {
        var old = GameObject.Find("Level");
        if (old != null) EngineObject.DestroyImmediate(old);
        var root = new GameObject("Level");
        if (gameConfig.NeedSplinesInLevelGeneration) SplineBuild(root, gameConfig);
        else DefaultBuild(root, gameConfig);
        // A level without a match (an idle-arcade world) has no picture to hand over.
        var gameManager = EngineObject.FindObjectOfType<GameManager>();
        if (gameManager != null)
        {
            if (Battle != null) gameManager.UseBattleSettings(Battle);
            gameManager.InitialiseLevel(LevelImage, ColorSetup);
        }
        return root.transform;
    }

    /// <summary>Level objects chained end to start along their splines; the root gets a spline
    /// through all their points.</summary>
    void SplineBuild(GameObject root, GameConfig gameConfig)
    {
        var points = new List<Vector3>();
        SplineSample? previousEnd = null;
        foreach (var config in LevelObjectConfigurations)
        {
            var go = config.LevelObject.Instantiate(root.transform);
            var piece = go.GetComponent<HCLevelObject>();
            piece.Build(gameConfig);
            if (previousEnd is SplineSample end)
            {
                go.transform.position = end.position;
                go.transform.rotation = Quaternion.LookRotation(end.forward);
            }
            var spline = piece.Spline;
            spline.RebuildImmediate();
            for (int i = 0; i < spline.pointCount; i++) points.Add(spline.GetPointPosition(i));
            previousEnd = spline.Evaluate(spline.pointCount - 1);
        }

        var levelSpline = root.AddComponent<SplineComputer>();
        levelSpline.type = SplineType.BSpline;
        levelSpline.sampleRate = 20;
        levelSpline.sampleMode = SplineSampleMode.Uniform;
        levelSpline.SetPoints(points.Select(p => new SplinePoint
        {
            position = p,
            normal = Vector3.UnitY,
            size = 1f,
        }).ToArray());
        levelSpline.RebuildImmediate();
        if (HalvoSDK.HasInstance && HalvoSDK.Instance.Controller is HCController controller)
            controller.LevelSpline = levelSpline;
    }

    void DefaultBuild(GameObject root, GameConfig gameConfig)
    {
        foreach (var config in LevelObjectConfigurations)
        {
            var go = config.LevelObject.Instantiate(root.transform);
            go.transform.position = config.Position;
            go.transform.rotation = Quaternion.Euler(config.Rotation);
            go.transform.localScale = config.Scale;
            go.GetComponent<ILevelObject>()?.Build(gameConfig);
        }
    }
}

/// <summary>A piece of a level that places the smaller objects it owns.</summary>
public abstract class ILevelObject : Behaviour
{
    public GameConfig m_GameConfig;

    public GameConfig GameConfig => m_GameConfig;

    public virtual void Build(GameConfig gameConfig) { }
}

public class HCLevelObject : ILevelObject
{
    public class ObjectConfiguration
    {
        public string ObjectKey;
        public Vector3 PositionOffset;
        public Quaternion RotationOffset = Quaternion.Identity;
    }

    public class OnPathObjects
    {
        public string ObjectKey;
        public double PositionOnSpline;
        public Vector3 PositionOffset;
        public Quaternion RotationOffset = Quaternion.Identity;
    }

    public List<ObjectConfiguration> m_ObjectsToInstantiate = new();
    public SplineComputer m_Spline;
    public List<OnPathObjects> m_OnPathObjects = new();

    public SplineComputer Spline => m_Spline;

    /// <summary>Places the piece's objects; the piece's own configuration decides the mode,
    /// templates come from <paramref name="gameConfig"/>.</summary>
    public override void Build(GameConfig gameConfig)
    {
        if (m_GameConfig != null && m_GameConfig.NeedSplinesInLevelGeneration)
        {
            foreach (var entry in m_OnPathObjects)
            {
                var sample = m_Spline.Evaluate(entry.PositionOnSpline);
                var go = gameConfig.GetPrefabFor(entry.ObjectKey).Instantiate(transform);
                go.transform.SetLocalPositionAndRotation(sample.position + entry.PositionOffset, sample.rotation * entry.RotationOffset);
            }
        }
        else
        {
            foreach (var entry in m_ObjectsToInstantiate)
            {
                var go = gameConfig.GetPrefabFor(entry.ObjectKey).Instantiate(transform);
                go.transform.SetLocalPositionAndRotation(entry.PositionOffset, entry.RotationOffset);
            }
        }
    }

    /// <summary>Author-time aid: where the piece will place its objects (spheres of radius 1 in the editor).</summary>
    public IEnumerable<Vector3> PlannedPositions()
    {
        if (m_GameConfig == null) yield break;
        if (m_GameConfig.NeedSplinesInLevelGeneration)
        {
            if (m_Spline == null) yield break;
            foreach (var entry in m_OnPathObjects) yield return m_Spline.EvaluatePosition(entry.PositionOnSpline) + entry.PositionOffset;
        }
        else
        {
            foreach (var entry in m_ObjectsToInstantiate) yield return Vector3.Transform(entry.PositionOffset, transform.rotation);
        }
    }
}
