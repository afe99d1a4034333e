using System.Collections;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The splash scene's wait before the game scene (build index 1) loads.</summary>
public class SplashFade : Behaviour
{
    public static bool created;
    public GameObject continueButton;
    public float SPLASH_SCREEN_LOAD_TIME = 0.5f;

    protected override void Start() => StartCoroutine(LoadNext());

    IEnumerator LoadNext()
    {
        yield return new WaitForSeconds(SPLASH_SCREEN_LOAD_TIME);
        SceneManager.LoadScene(1);
    }
}
