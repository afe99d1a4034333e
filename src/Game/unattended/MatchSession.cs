using PaintArena.Engine;

/// <summary>
/// Drives the paint-battle matches of a run: tells each match's start and end to its
/// <see cref="Report"/>, attaches the bot in autoplay runs, and in unattended runs moves on after
/// each result (the same level again after a loss, the next one after a win: the stored level
/// decides) and quits after the requested number of matches. Kept across scene loads.
/// </summary>
public class MatchSession : Behaviour
{
    /// <summary>Seconds after a result before the next match loads in unattended runs.</summary>
    public float m_NextMatchDelay = 6f;
    public int m_MatchesToPlay;   // 0: no limit
    public bool m_Unattended;     // nobody presses the end-screen button
    public bool m_Autoplay;

    /// <summary>In unattended runs, a match still undecided after this many seconds of play is given
    /// up (counted as undecided, not as a result), so a run always ends. A person's match has no limit.</summary>
    public float m_MaxMatchSeconds = 900f;
    /// <summary>The player never moves (balance runs: how the rivals do against nobody).</summary>
    public bool m_IdlePlayer;

    /// <summary>Creates the session for a run and adds its fields to the run's summary line. In
    /// autoplay runs the screens' bot taps <paramref name="startButton"/> and <paramref name="resultButtons"/>.</summary>
    public static MatchSession Create(Runtime runtime, bool autoplay, int? levels, bool unattended, string startButton, params string[] resultButtons)
    {
        var go = new GameObject("MatchSession");
        var session = go.AddComponent<MatchSession>();
        session.m_Autoplay = autoplay;
        session.m_MatchesToPlay = levels ?? 0;
        session.m_Unattended = unattended;
        // A bot goes through the screens as a person does; its next/retry tap reloads the level.
        if (autoplay)
        {
            var screens = go.AddComponent<ScreenAutoplay>();
            screens.m_WantsMore = () => session.WantsMoreMatches;
            screens.m_StartButtonName = startButton;
            screens.m_ButtonNames = [startButton, .. resultButtons];
        }
        session.Report.AddTo(runtime);
        return session;
    }

    /// <summary>The run's matches so far.</summary>
    public readonly MatchReport Report = new();

    float m_MatchStart;
    int m_LoadFrame = -1;
    bool m_PlayStarted;
    float m_NextLoadAt = -1f;
    bool m_InMatch;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        SceneManager.sceneLoaded += OnSceneLoaded;
        GameManager.OnLevelCompleteEvent += OnMatchEnded;
    }

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        GameManager.OnLevelCompleteEvent -= OnMatchEnded;
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // Whoever reloaded (a button or this session), the wait for the next match is over.
        m_NextLoadAt = -1f;
        m_WaitingForButton = false;
        m_LoadFrame = Time.frameCount;
        Report.LevelLoaded(m_LoadFrame);
        if (GameManager.Current == null) return;
        m_InMatch = true;
        m_PlayStarted = false;
        m_BotAttached = false;
    }

    bool m_BotAttached;

    /// <summary>The level is built after the scene's load notice, so the bot joins once the player exists.</summary>
    void AttachBot()
    {
        var gm = GameManager.Current;
        var player = gm != null ? gm.IdleArcadePlayerController : null;
        if (player == null) return;
        var bot = player.GetComponent<AutoplayBot>() ?? player.gameObject.AddComponent<AutoplayBot>();
        bot.m_Player = player;
        bot.m_Idle = m_IdlePlayer;
        m_BotAttached = true;
    }

    void OnMatchEnded(int winner)
    {
        if (!m_InMatch) return;
        bool won = winner == 0;
        float seconds = EndMatch(winner, won, undecided: false);
        Log.Info($"Match {Report.Matches}: level {Report.Results[^1].Level} {(won ? "won" : "lost")} in {seconds:0.0} s");
        if (m_Unattended) m_NextLoadAt = Time.time + m_NextMatchDelay;
    }

    /// <summary>Books the match that is ending and returns its seconds of play.</summary>
    float EndMatch(int winner, bool won, bool undecided)
    {
        m_InMatch = false;
        float seconds = m_PlayStarted ? Time.time - m_MatchStart : 0f;
        int level = Halvo.Tech.HalvoSDK.Instance?.Controller?.CurrentLevelNumber ?? 0;
        Report.Book(level, winner, won, undecided, seconds, ShotCounter.Shots, ShotCounter.OnArena);
        return seconds;
    }

    protected override void Update()
    {
        Report.SampleFrame(Time.frameCount);
        // Play starts when the start screen has gone: time spent on it is nobody's match.
        if (m_InMatch && !m_PlayStarted && GameManager.Current is { HasMatchStarted: true })
        {
            m_PlayStarted = true;
            m_MatchStart = Time.time;
            ShotCounter.Reset();
        }
        if (m_Autoplay && m_InMatch && m_PlayStarted && !m_BotAttached) AttachBot();
        // Nobody reads the problem panel of an unattended run: its skip is taken, as a player would.
        if (m_Unattended && m_InMatch && GameManager.Current is { LevelProblem: not null } && Time.frameCount > m_LoadFrame + 30)
        {
            m_InMatch = false;
            Report.Skip();
            if (m_MatchesToPlay > 0 && Report.Matches + Report.Skipped >= m_MatchesToPlay) { Application.Quit(); return; }
            if (Halvo.Tech.HCController.HasInstance) Halvo.Tech.HCController.Instance.SkipLevel();
            SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
            return;
        }

        if (m_Unattended && m_InMatch && m_PlayStarted && Time.time - m_MatchStart > m_MaxMatchSeconds)
        {
            Log.Warning($"Match undecided after {m_MaxMatchSeconds:0} s of play; moving on.");
            EndMatch(-1, false, undecided: true);
            m_NextLoadAt = Time.time;
        }

        if (m_NextLoadAt < 0f || Time.time < m_NextLoadAt) return;
        m_NextLoadAt = -1f;
        if (m_MatchesToPlay > 0 && Report.Matches + Report.Skipped >= m_MatchesToPlay)
        {
            Application.Quit();
            return;
        }
        if (m_Autoplay && !m_WaitingForButton && GetComponent<ScreenAutoplay>() != null)
        {
            m_WaitingForButton = true;
            m_NextLoadAt = Time.time + m_ButtonWait;
            return;
        }
        if (m_WaitingForButton) Log.Warning("Nobody pressed the end screen's button; reloading the level.");
        m_WaitingForButton = false;
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    public bool WantsMoreMatches => m_MatchesToPlay <= 0 || Report.Matches + Report.Skipped < m_MatchesToPlay;

    /// <summary>Seconds the session waits for the screen bot's next/retry tap before it reloads the level itself.</summary>
    public float m_ButtonWait = 10f;
    bool m_WaitingForButton;
}
