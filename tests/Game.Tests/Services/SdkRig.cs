using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Services;

/// <summary>A test runtime with an SDK root whose children carry the given managers, initialised
/// in order. Disposing destroys the root, so the next test's singletons start empty.</summary>
sealed class SdkRig : IDisposable
{
    public readonly TestRuntime Test = new();
    public HalvoSDK Sdk { get; }
    readonly GameObject m_Root;

    public SdkRig(params Type[] managers)
    {
        m_Root = new GameObject("HalvoSDK");
        Sdk = m_Root.AddComponent<HalvoSDK>();
        foreach (var type in managers)
        {
            var child = new GameObject(type.Name);
            child.transform.SetParent(m_Root.transform, false);
            var m = (IHalvoManager)child.AddComponent(type);
            Sdk.m_ManagerDict[type] = m;
        }
        foreach (var m in Sdk.m_ManagerDict.Values) m.Init();
    }

    public T Get<T>() where T : class => Sdk.GetManager<T>();

    public void Step(int frames = 1, float dt = 1f / 60f) => Test.Step(frames, dt);

    public void Dispose()
    {
        EngineObject.DestroyImmediate(m_Root);
        Test.Dispose();
    }
}
