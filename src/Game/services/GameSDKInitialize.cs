/*
 * Brings up the social service in Awake and analytics in Start. Activation is reported at once if
 * the social service is already initialized, otherwise from its init callback. Regaining focus
 * reports it again, initializing the service first if needed.
 */
using PaintArena.Engine;

/// <summary>Starts the analytics and social services and reports app activations.</summary>
public class GameSDKInitialize : Behaviour
{
    protected override void Awake()
    {
        var social = Platform.Providers.Social;
        if (social.IsInitialized) Activate(social);
        else social.Init(InitCallback, OnHideUnity);
        // Surviving scene loads keeps the focus handler below working for later scenes.
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => Platform.Providers.Analytics.Initialize();

    void InitCallback()
    {
        var social = Platform.Providers.Social;
        // Being called back does not prove success, so the state is checked again.
        if (social.IsInitialized) Activate(social);
        else Log.Info("Failed to initialize the social SDK");
    }

    static void Activate(ISocialSdk social)
    {
        social.ActivateApp();
        social.LogEvent(SocialEvents.ActivatedApp);
    }

    // The social service covers the game (false) or gives it back (true).
    void OnHideUnity(bool isGameShown) => Time.timeScale = isGameShown ? 1f : 0f;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        var social = Platform.Providers.Social;
        // Only ActivateApp is called here; the ActivatedApp event is logged by Activate alone.
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(() => Platform.Providers.Social.ActivateApp());
    }
}
