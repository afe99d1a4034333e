namespace PaintArena.Engine;

/// <summary>An entry of the build list: a named builder that creates a scene's objects.</summary>
public sealed class SceneDefinition
{
    public string Name { get; }
    public int BuildIndex { get; }
    readonly Action m_Build;

    public SceneDefinition(string name, int buildIndex, Action build)
    {
        Name = name;
        BuildIndex = buildIndex;
        m_Build = build ?? throw new ArgumentNullException(nameof(build));
    }

    internal void Build() => m_Build();
}

/// <summary>A loaded (or unloaded) scene.</summary>
public sealed class Scene
{
    internal Runtime m_Runtime;

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        m_Runtime = runtime;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public GameObject[] GetRootGameObjects()
    {
        var list = new List<GameObject>();
        foreach (var go in m_Runtime.AllObjects())
            if (go.m_Scene == this && go.transform.parent == null) list.Add(go);
        return list.ToArray();
    }

    internal int RootIndexOf(GameObject go) => Array.IndexOf(GetRootGameObjects(), go);

    public override string ToString() => name;
}

public enum LoadSceneMode { Single }

/// <summary>Progress of a background scene load. Loads advance over frames and switch at the
/// end of a frame once <see cref="allowSceneActivation"/> is set.</summary>
public sealed class AsyncOperation
{
    internal SceneDefinition m_Target;
    internal int m_FramesLeft;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation> completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
