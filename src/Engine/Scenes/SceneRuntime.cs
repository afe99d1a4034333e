/*
 * Holds the ordered build list and replaces the active scene with a freshly built one. Load and
 * LoadAsync only record a request, and ProcessPending later carries it out through Switch, while
 * LoadNow calls Switch directly. At most one request is pending, since each kind clears the other.
 * The static SceneManager looks scenes up by index or name and forwards to the current runtime's
 * instance.
 */
namespace PaintArena.Engine;

/// <summary>The build list, the active scene and pending switches of one runtime.</summary>
public sealed class SceneRuntime
{
    /// <summary>Frames a background load takes before it may switch.</summary>
    public const int BackgroundLoadFrames = 6;

    readonly Runtime m_Runtime;
    readonly List<SceneDefinition> m_BuildList = new();
    SceneDefinition m_Pending;
    AsyncOperation m_PendingAsync;
    Scene m_Loading;

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public event Action<Scene, LoadSceneMode> SceneLoaded;
    public event Action<Scene> SceneUnloaded;

    internal SceneRuntime(Runtime runtime)
    {
        m_Runtime = runtime;
        ActiveScene = new Scene(runtime, "Untitled", -1) { isLoaded = true };
        PersistentScene = new Scene(runtime, "DontDestroyOnLoad", -1) { isLoaded = true };
    }

    /// <summary>
    /// Outside a build m_Loading is null, so new objects go to the active scene.
    /// </summary>
    internal Scene SceneForNewObjects => m_Loading ?? ActiveScene;

    public IReadOnlyList<SceneDefinition> BuildList => m_BuildList;

    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        m_BuildList.Clear();
        m_BuildList.AddRange(scenes);
        // In build order, equal indices kept as given (a stable insertion sort of a dozen scenes; the
        // LINQ sorter is compiled at first use, on the way to the first scene).
        for (int i = 1; i < m_BuildList.Count; i++)
        {
            var def = m_BuildList[i];
            int j = i - 1;
            for (; j >= 0 && m_BuildList[j].BuildIndex > def.BuildIndex; j--) m_BuildList[j + 1] = m_BuildList[j];
            m_BuildList[j + 1] = def;
        }
        // After sorting, position must equal index, which lets Find(int) index the list directly.
        // Indices 0, 1, 1 fail at position 2, and 0, 2 fail at position 1, so gaps and duplicates
        // both throw.
        for (int i = 0; i < m_BuildList.Count; i++)
            if (m_BuildList[i].BuildIndex != i)
                throw new ArgumentException($"Build list indices must run 0..{m_BuildList.Count - 1}; scene '{m_BuildList[i].Name}' has {m_BuildList[i].BuildIndex}.");
    }

    public SceneDefinition Find(int buildIndex)
        => buildIndex >= 0 && buildIndex < m_BuildList.Count ? m_BuildList[buildIndex]
            : throw new ArgumentException($"No scene with build index {buildIndex} in the build list.");

    public SceneDefinition Find(string name)
        => m_BuildList.FirstOrDefault(s => s.Name == name)
           ?? throw new ArgumentException($"No scene named '{name}'; the scenes are: {string.Join(", ", m_BuildList.Select(s => s.Name))}.");

    internal void MakePersistent(GameObject root) => SetSceneRecursive(root, PersistentScene);

    /// <summary>
    /// Retags the whole subtree, so children carry the same scene as their root.
    /// </summary>
    static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.m_Scene = scene;
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) SetSceneRecursive(children[i].gameObject, scene);
    }

    /// <summary>Switches at the end of this frame.</summary>
    public void Load(SceneDefinition def)
    {
        // The last request wins: a background load still waiting is dropped and its operation gets
        // no more progress and no completion.
        m_Pending = def;
        m_PendingAsync = null;
    }

    public AsyncOperation LoadAsync(SceneDefinition def)
    {
        var op = new AsyncOperation { m_Target = def, m_FramesLeft = BackgroundLoadFrames };
        m_PendingAsync = op;
        m_Pending = null;
        return op;
    }

    /// <summary>Switches at once (host start-up, tests).</summary>
    public void LoadNow(SceneDefinition def) => Switch(def);

    internal void ProcessPending()
    {
        if (m_Pending != null)
        {
            var def = m_Pending;
            // Cleared before switching, so a Load made by the builder or an event handler stays
            // queued for the next call.
            m_Pending = null;
            Switch(def);
        }
        else if (m_PendingAsync != null)
        {
            var op = m_PendingAsync;
            if (op.m_FramesLeft > 0)
            {
                op.m_FramesLeft--;
                // Progress climbs to 0.9 during the countdown: the first call leaves 5 of 6 frames
                // and gives 0.15, the sixth gives 0.9. The switch comes on the seventh call at the
                // earliest, and Complete then sets 1.
                op.progress = 0.9f * (1f - op.m_FramesLeft / (float)BackgroundLoadFrames);
                return;
            }
            if (!op.allowSceneActivation) return;
            m_PendingAsync = null;
            Switch(op.m_Target);
            op.Complete();
        }
    }

    void Switch(SceneDefinition def)
    {
        var old = ActiveScene;
        // The old scene is destroyed and reported unloaded before the new one exists, so
        // SceneUnloaded handlers still see the old scene as ActiveScene.
        m_Runtime.DestroyScene(old);
        old.isLoaded = false;
        SceneUnloaded?.Invoke(old);

        var scene = new Scene(m_Runtime, def.Name, def.BuildIndex);
        // Set before the builder runs, so objects it creates and code that asks for the active
        // scene both get the new one.
        ActiveScene = scene;
        m_Loading = scene;
        m_Runtime.BeginBuild();
        try
        {
            def.Build();
        }
        finally
        {
            // Runs even when the builder throws, keeping BeginBuild and EndBuild paired. The
            // exception then continues to the caller, isLoaded stays false and SceneLoaded is not
            // raised.
            m_Loading = null;
            m_Runtime.EndBuild();
        }
        scene.isLoaded = true;
        SceneLoaded?.Invoke(scene, LoadSceneMode.Single);
    }
}

/// <summary>Scene loading of the runtime on this thread.</summary>
public static class SceneManager
{
    static SceneRuntime S => Runtime.Current.Scenes;

    public static Scene GetActiveScene() => S.ActiveScene;
    public static int sceneCountInBuildSettings => S.BuildList.Count;

    public static void LoadScene(int buildIndex) => S.Load(S.Find(buildIndex));
    public static void LoadScene(string name) => S.Load(S.Find(name));
    public static AsyncOperation LoadSceneAsync(int buildIndex) => S.LoadAsync(S.Find(buildIndex));
    public static AsyncOperation LoadSceneAsync(string name) => S.LoadAsync(S.Find(name));

    public static event Action<Scene, LoadSceneMode> sceneLoaded
    {
        // Subscribes on the runtime current at this moment, so a handler must be removed while
        // that same runtime is current.
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static event Action<Scene> sceneUnloaded
    {
        add => S.SceneUnloaded += value;
        remove => S.SceneUnloaded -= value;
    }
}
