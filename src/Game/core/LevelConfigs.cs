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
    public LevelPicture LevelImage;
    public ColorSetupSO ColorSetup;

    public override Transform BuildLevel(IGameController gameController) => _BuildLevel(gameController.GameConfig());

    protected virtual Transform _BuildLevel(GameConfig gameConfig)
    {
        var old = GameObject.Find("Level");
        if (old != null) EngineObject.DestroyImmediate(old);
        var root = new GameObject("Level");
        DefaultBuild(root, gameConfig);
        var gameManager = EngineObject.FindObjectOfType<GameManager>();
        gameManager.InitialiseLevel(LevelImage, ColorSetup);
        return root.transform;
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
    public List<OnPathObjects> m_OnPathObjects = new();

    public override void Build(GameConfig gameConfig)
    {
        foreach (var entry in m_ObjectsToInstantiate)
        {
            var go = gameConfig.GetPrefabFor(entry.ObjectKey).Instantiate(transform);
            go.transform.SetLocalPositionAndRotation(entry.PositionOffset, entry.RotationOffset);
        }
    }
}
