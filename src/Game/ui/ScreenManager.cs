using System.Collections;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// Loads scenes in the background behind a loading panel with a fill bar. A switch by build
/// index first tells its listeners (the save file writes itself); a switch by name does not.
/// </summary>
public class ScreenManager : Behaviour, IHalvoManager, ISceneSwitchNotifier
{
    const float PANEL_MIN_TIME = 0.1f;

    public GameObject m_LoadingPanel;
    public Image m_LoadingBar;
    public event Action OnBeforeSwitchScene;

    public void Init() { }

    public void SwitchScene(int sceneNumber)
    {
        if (m_LoadingPanel != null) m_LoadingPanel.SetActive(true);
        // A listener that fails (a save the disk refuses) must not keep the loading panel up for good.
        try { OnBeforeSwitchScene?.Invoke(); }
        catch (Exception e) { Log.Error($"Before switching to scene {sceneNumber}: {e.Message}"); }
        StartCoroutine(LoadAsync(sceneNumber, PANEL_MIN_TIME));
    }

    public void SwitchScene(string sceneName)
    {
        if (m_LoadingPanel != null) m_LoadingPanel.SetActive(true);
        StartCoroutine(LoadAsync(sceneName, PANEL_MIN_TIME));
    }

    public IEnumerator LoadAsync(int sceneIndex, float time)
    {
        yield return new WaitForSecondsRealtime(time);
        yield return Follow(SceneManager.LoadSceneAsync(sceneIndex));
    }

    public IEnumerator LoadAsync(string sceneName, float time)
    {
        yield return new WaitForSecondsRealtime(time);
        yield return Follow(SceneManager.LoadSceneAsync(sceneName));
    }

    IEnumerator Follow(AsyncOperation load)
    {
        while (true)
        {
            if (load.isDone)
            {
                if (m_LoadingPanel != null) m_LoadingPanel.SetActive(false);
                if (m_LoadingBar != null) m_LoadingBar.fillAmount = 0f;
                yield break;
            }
            if (m_LoadingBar != null) m_LoadingBar.fillAmount = load.progress;
            yield return null;
        }
    }
}
