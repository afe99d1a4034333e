using System.Collections;
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>
/// The paint battle's scene manager: has the arena built, shows the player's share against the
/// rivals' while the player shoots, ends the match when the first group reaches the goal and
/// reports the result.
/// </summary>
public sealed class GameManager : BaseGameManager
{
    const float PANEL_DELAY = 5f;
    const float BAR_POP_TIME = 0.3f;

    public GameObject MainCamera;
    public CanvasCreator m_CanvasCreator;
    public GameObject m_ShootingCam;
    public GameObject m_LevelCompleteCam;
    public RippleWaveController m_RippleWaveController;
    public Slider m_ProgressBar;
    public Text m_PlayerPercentText;
    public Text m_AIPercentText;
    internal bool m_LevelCheckFlag;
    public LevelPicture LevelArenaImage;
    public ColorSetupSO ColorSetup;
    public bool IsPlaying = true;
    /// <summary>The player character, set by the arena builder when it creates the player.</summary>
    public IdleArcadePlayer IdleArcadePlayerController;
    public int AIStackCapacity = 8;
    public int PercentRequiredForCompletion = 60;
    BattleSettings m_Battle;

    /// <summary>The battle values of the level being played.</summary>
    public BattleSettings Battle => m_Battle ?? BattleSettings.Default;

    /// <summary>Takes a level's battle values, before its arena is built: the goal and the rivals' load come from them.</summary>
    public void UseBattleSettings(BattleSettings settings)
    {
        m_Battle = settings;
        PercentRequiredForCompletion = settings.GoalShare;
        AIStackCapacity = settings.RivalCapacity;
    }

    /// <summary>Raised once, when the match ends, with the winning group's identifier.</summary>
    public static event Action<int> OnLevelCompleteEvent
    {
        add => Listeners.Here.LevelComplete += value;
        remove => Listeners.Here.LevelComplete -= value;
    }

    // The class-wide events' subscribers, held per runtime (tests run many at once).
    sealed class Listeners
    {
        public Action<int> LevelComplete;
        public Action<string> CannotBeBuilt;
        public static Listeners Here => Runtime.CurrentLocal<Listeners>();
    }

    /// <summary>The scene's match manager, through the scene registry.</summary>
    public static GameManager Current => Instance as GameManager;

    public bool HasEnded => m_LevelCheckFlag;

    /// <summary>True once play has begun: the start screen's tap took the player past it, or the
    /// scene shows no start screen.</summary>
    public bool HasMatchStarted { get; private set; }

    /// <summary>Raised once, when play begins. Whoever acts on it in a later phase of the frame
    /// (the blob spawner's set-up, the autoplay bot) reads <see cref="HasMatchStarted"/> there.</summary>
    public event Action MatchStarted;

    UIManager m_Screens;

    /// <summary>The end screen asked for after the match (until the screens manager takes the request).</summary>
    public Bindings.GameCanvasScreenTypes? RequestedScreen { get; private set; }

    /// <summary>Why the level could not be built, or null; <see cref="LevelProblemPanel"/> shows it.</summary>
    public string LevelProblem { get; private set; }

    /// <summary>Raised when a level cannot be built, with the reason naming the file.</summary>
    public static event Action<string> OnLevelCannotBeBuilt
    {
        add => Listeners.Here.CannotBeBuilt += value;
        remove => Listeners.Here.CannotBeBuilt -= value;
    }

    // "0%" to "100%", so updating the bar during play allocates nothing.
    static readonly string[] s_PercentTexts = PercentTexts();

    // A loop, not LINQ: the range selector is compiled at first use, in the first frame of a match.
    static string[] PercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i < texts.Length; i++) texts[i] = i + "%";
        return texts;
    }

    protected override void OnAwake()
    {
        if (m_ProgressBar != null)
        {
            m_ProgressBar.minValue = 0f;
            m_ProgressBar.maxValue = 100f;
            m_ProgressBar.value = 50f;
        }
        if (m_PlayerPercentText != null) m_PlayerPercentText.text = "50%";
        if (m_AIPercentText != null) m_AIPercentText.text = "50%";
    }


    protected override void OnEnable()
    {
        CannonZone.OnPlayerSeatedOnCannonEvent += Player_StartShooting;
        CannonZone.OnPlayerSeatExitCannonEvent += Player_StopShooting;
    }

    protected override void OnDisable()
    {
        CannonZone.OnPlayerSeatedOnCannonEvent -= Player_StartShooting;
        CannonZone.OnPlayerSeatExitCannonEvent -= Player_StopShooting;
    }

    protected override void Start()
    {
        // The level-loaded notice has shown the scene's first screen by now.
        if (HalvoSDK.HasInstance && HalvoSDK.Instance.TryGetManager<UIManager>(out var screens)
            && screens.IsShowing(Bindings.GameCanvasScreenTypes.StartScreen))
        {
            m_Screens = screens;
            screens.ScreenShown += OnScreenShown;
        }
        else BeginMatch();
    }

    void OnScreenShown(Bindings.GameCanvasScreenTypes screen)
    {
        if (screen != Bindings.GameCanvasScreenTypes.StartScreen) BeginMatch();
    }

    void BeginMatch()
    {
        if (HasMatchStarted) return;
        HasMatchStarted = true;
        StopListeningToScreens();
        MatchStarted?.Invoke();
    }

    void StopListeningToScreens()
    {
        if (m_Screens != null) m_Screens.ScreenShown -= OnScreenShown;
        m_Screens = null;
    }

    protected override void OnDestroySpecific() => StopListeningToScreens();

    /// <summary>Stores the level's picture and colours and builds the arena when there is a picture.
    /// A level that cannot be built is reported, not built.</summary>
    public void InitialiseLevel(LevelPicture levelImage, ColorSetupSO colorSetup)
    {
        LevelArenaImage = levelImage;
        ColorSetup = colorSetup;
        if (levelImage == null) return;
        var problems = LevelCheck.BuildProblems(levelImage, colorSetup, int.MaxValue);
        if (problems.Count > 0)
        {
            IsPlaying = false;
            LevelProblem = string.Join("; ", problems);
            Log.Error("The level cannot be built: " + LevelProblem);
            Listeners.Here.CannotBeBuilt?.Invoke(LevelProblem);
            return;
        }
        m_CanvasCreator.CreateCanvas(levelImage);
        BattleFeedback.PrepareSplashes();
    }

    void Player_StartShooting()
    {
        if (m_ShootingCam != null) m_ShootingCam.SetActive(true);
        if (m_ProgressBar == null) return;
        var bar = m_ProgressBar.transform;
        bar.DOKill();
        bar.localScale = System.Numerics.Vector3.Zero;
        m_ProgressBar.gameObject.SetActive(true);
        bar.DOScale(1f, BAR_POP_TIME).SetEase(Ease.OutBack).SetRecyclable();
    }

    // The bar pops in and out at every seat: its tweens are reused and its hiding needs no closure.
    static readonly Action<object> s_HideBar = static o => ((GameManager)o).m_ProgressBar.gameObject.SetActive(false);

    void Player_StopShooting()
    {
        if (m_ShootingCam != null) m_ShootingCam.SetActive(false);
        if (m_ProgressBar == null) return;
        var bar = m_ProgressBar.transform;
        bar.DOKill();
        bar.DOScale(0f, BAR_POP_TIME).SetEase(Ease.InBack).SetRecyclable().OnComplete(s_HideBar, this);
    }

    public void UpdateProgressBar(float percentOfPlayer)
    {
        if (m_ProgressBar != null) m_ProgressBar.value = percentOfPlayer;
        if (m_PlayerPercentText != null) m_PlayerPercentText.text = PercentText(percentOfPlayer);
        if (m_AIPercentText != null) m_AIPercentText.text = PercentText(100f - percentOfPlayer);
    }

    /// <summary>A share as a whole percentage ("33%" for 33.4, "67%" for 66.6), rounded as the "0" format rounds.</summary>
    public static string PercentText(float percent)
    {
        var rounded = Math.Round((double)percent, MidpointRounding.AwayFromZero);
        return rounded >= 0 && rounded <= 100 ? s_PercentTexts[(int)rounded] : percent.ToString("0") + "%";
    }

    public void CheckForLevelComplete(VoxelGroup voxelGroup)
    {
        if (m_LevelCheckFlag) return;
        IsPlaying = false;
        m_LevelCheckFlag = true;
        // Nobody walks after the end: the player stops with the rivals.
        if (IdleArcadePlayerController != null && IdleArcadePlayerController.MovementHandler != null)
            IdleArcadePlayerController.MovementHandler.CanMove = false;
        Listeners.Here.LevelComplete?.Invoke(voxelGroup.UniqueID);
        if (m_LevelCompleteCam != null) m_LevelCompleteCam.SetActive(true);
        if (m_RippleWaveController != null) m_RippleWaveController.StartRippleWave(voxelGroup.ActiveColor);
        if (voxelGroup.UniqueID == 0) LevelCompleteCall(); else GameOverCall();
    }

    void LevelCompleteCall()
    {
        Log.Info("Level Complete");
        BattleFeedback.MatchEnded(true);
        Controller()?.CompleteLevel(true, 0);
        // The level is stored; its reward follows at once, so the two never disagree on disk.
        AutoCoinCollectUI.PayForWonMatch();
        StartCoroutine(OpenPanel(Bindings.GameCanvasScreenTypes.GameOverSuccessScreen));
    }

    void GameOverCall()
    {
        Log.Info("Game Over");
        BattleFeedback.MatchEnded(false);
        Controller()?.CompleteLevel(false, 0);
        StartCoroutine(OpenPanel(Bindings.GameCanvasScreenTypes.GameOverFailScreen));
    }

    static IGameController Controller() => HalvoSDK.HasInstance ? HalvoSDK.Instance.Controller : null;

    IEnumerator OpenPanel(Bindings.GameCanvasScreenTypes canvasType)
    {
        yield return new WaitForSeconds(PANEL_DELAY);
        RequestedScreen = canvasType;
        ScreenRequests.Show(canvasType);
    }
}
