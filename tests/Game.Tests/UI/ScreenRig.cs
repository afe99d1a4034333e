using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Tests.Services;

namespace PaintArena.Game.Tests.UI;

/// <summary>A UI object that writes its enables and disables into a shared journal.</summary>
public class ProbeUI : IUIObject
{
    public List<string> m_Journal;

    protected override void OnEnable() => m_Journal?.Add(name + " on");
    protected override void OnDisable() => m_Journal?.Add(name + " off");
}

/// <summary>A controller that only holds a level number.</summary>
sealed class FakeController : IGameController
{
    public int CurrentLevelNumber { get; set; } = 1;
    public int CurrencyCollectedInLevel { get; set; }
    public void CompleteLevel(bool success, int currencyCollected) { }
    public GameConfig GameConfig() => null;
}

/// <summary>
/// A runtime whose active scene has build index 1, with an SDK root carrying the store, the event
/// manager and a UI manager whose canvas holds the UI objects the test authors.
/// </summary>
sealed class ScreenRig : IDisposable
{
    readonly TestRuntime m_T = new();
    readonly SdkRig m_Sdk;
    public readonly List<string> Journal = new();
    public readonly FakeController Controller = new();
    public Runtime Runtime => m_T.Runtime;
    public UIManager UI { get; }

    /// <param name="author">Builds UI objects under the canvas parent (inside the root's build, before Init).</param>
    public ScreenRig(Action<ScreenRig, Transform> author, params UIManager.SceneToCanvasConfig[] sceneScreens)
    {
        var scenes = new[] { new SceneDefinition("Splash", 0, () => { }), new SceneDefinition("Battle", 1, () => { }) };
        Runtime.Scenes.SetBuildList(scenes);
        Runtime.Scenes.LoadNow(scenes[1]);
        m_Sdk = new SdkRig(Runtime, child =>
        {
            if (child.GetComponent<EventManager>() != null) child.AddComponent<EventDelegateManager>();
            if (child.GetComponent<UIManager>() is not { } ui) return;
            var canvas = UIFactory.CreateCanvas("Canvas");
            canvas.transform.SetParent(child.transform, false);
            ui.m_CanvasParent = canvas.gameObject;
            ui.m_SceneToCanvasTypeConfig.AddRange(sceneScreens);
            author?.Invoke(this, canvas.transform);
            ui.LoadConfigurations();
        }, typeof(DBManager), typeof(EventManager), typeof(UIManager));
        m_Sdk.Sdk.Controller = Controller;
        UI = m_Sdk.Get<UIManager>();
    }

    public ProbeUI Probe(Transform parent, string name, params Bindings.GameCanvasScreenTypes[] screens)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var probe = go.AddComponent<ProbeUI>();
        probe.m_Journal = Journal;
        probe.m_ApplicableCanvasScreens.AddRange(screens);
        return probe;
    }

    public void Step(int frames = 1, float dt = 1f / 60f) => m_T.Step(frames, dt);

    public void Dispose() => m_T.Dispose();
}
