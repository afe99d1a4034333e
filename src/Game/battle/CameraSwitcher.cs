using System.Collections;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Switches between the scene's named virtual cameras, for good or for a while.</summary>
public sealed class CameraSwitcher : SingletonMB<CameraSwitcher>
{
    [Serializable]
    public sealed class Config
    {
        /// <summary>The virtual camera; its object is what gets switched on and off.</summary>
        public VirtualCamera VCam;
        public Bindings.Cameras Camera;
    }

    public GameObject MainCamera;
    public List<Config> m_Configs = new();
    Dictionary<Bindings.Cameras, Config> m_CameraToConfigDict;
    Config m_DefaultCameraConfig;
    Config m_CurrentCameraConfig;

    public Bindings.Cameras CurrentCamera => m_CurrentCameraConfig.Camera;

    protected override void Start()
    {
        m_CameraToConfigDict = new Dictionary<Bindings.Cameras, Config>(EnumComparer<Bindings.Cameras>.Instance);
        foreach (var config in m_Configs)
        {
            // A repeated camera is a configuration error, as any repeated map key is.
            m_CameraToConfigDict.Add(config.Camera, config);
            if (config.Camera == default) m_DefaultCameraConfig = config;
        }
        m_CurrentCameraConfig = m_DefaultCameraConfig;
    }

    public void SwitchCameraPermanent(Bindings.Cameras camera)
    {
        if (camera == m_CurrentCameraConfig.Camera) return;
        var target = m_CameraToConfigDict[camera];
        target.VCam.gameObject.SetActive(true);
        m_CurrentCameraConfig.VCam.gameObject.SetActive(false);
        m_CurrentCameraConfig = target;
    }

    public void SwitchCameraTemporary(Bindings.Cameras camera, float switchBackAfter)
    {
        if (camera == m_CurrentCameraConfig.Camera) return;
        var previous = m_CurrentCameraConfig;
        SwitchCameraPermanent(camera);
        StartCoroutine(SwitchBack(previous, switchBackAfter));
    }

    IEnumerator SwitchBack(Config previous, float after)
    {
        yield return new WaitForSecondsRealtime(after);
        previous.VCam.gameObject.SetActive(true);
        m_CurrentCameraConfig.VCam.gameObject.SetActive(false);
        m_CurrentCameraConfig = previous;
    }
}

/// <summary>The camera module's configuration: the names of the scene's cameras, from which the <c>Cameras</c> constants are generated.</summary>
public sealed class CameraModuleConfig : IModuleConfig
{
    public List<string> Cameras = new() { "DefaultCamera", "FightCamera" };

    public override void Setup() => throw new NotImplementedException();

    public override List<CodeGenerator.Binding> Bindings()
        => new() { new CodeGenerator.Binding { Name = "Cameras", Values = new List<string>(Cameras) } };

    /// <summary>Author-time: gathers the scene's virtual cameras under a new camera switcher.</summary>
    public static CameraSwitcher AddCameraSwitcherToScene()
    {
        var existing = EngineObject.FindObjectOfType<CameraSwitcher>(true);
        if (existing != null)
        {
            Log.Error("We already have the SDK manager on the scene! -> " + existing.gameObject.name);
            return null;
        }
        var go = new GameObject("CameraSwitcher");
        var switcher = go.AddComponent<CameraSwitcher>();
        foreach (var cam in EngineObject.FindObjectsOfType<VirtualCamera>(true)) cam.transform.SetParent(go.transform, true);
        return switcher;
    }
}
