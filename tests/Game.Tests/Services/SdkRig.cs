using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Services;

/// <summary>A test runtime with an SDK root whose children carry the given managers, collected
/// and initialised in child order as the root's creation step does in a scene.</summary>
sealed class SdkRig : IDisposable
{
    public readonly Runtime Runtime;
    readonly TestRuntime m_Owned;
    public HalvoSDK Sdk { get; }

    public SdkRig(params Type[] managers) : this(null, null, managers) { }

    public SdkRig(Action<GameObject> author, params Type[] managers) : this(null, author, managers) { }

    /// <param name="runtime">A runtime of the caller's (to restart on the same data folder); a fresh one when null.</param>
    /// <param name="author">Sets authored fields of the managers before they are initialised.</param>
    public SdkRig(Runtime runtime, Action<GameObject> author, params Type[] managers)
    {
        if (runtime == null) runtime = (m_Owned = new TestRuntime()).Runtime;
        Runtime = runtime;
        runtime.BeginBuild();
        var root = new GameObject("HalvoSDK");
        Sdk = root.AddComponent<HalvoSDK>();
        Sdk.m_InitOnAwake = true;
        foreach (var type in managers)
        {
            var child = new GameObject(type.Name);
            child.transform.SetParent(root.transform, false);
            child.AddComponent(type);
            Sdk.m_ManagerTransforms.Add(child);
            author?.Invoke(child);
        }
        runtime.EndBuild();
    }

    public T Get<T>() where T : class => Sdk.GetManager<T>();

    public void Step(int frames = 1, float dt = 1f / 60f) => Runtime.Run(frames, dt);

    public void Dispose() => m_Owned?.Dispose();
}
