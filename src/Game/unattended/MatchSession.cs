using PaintArena.Engine;

/// <summary>
/// Counts the paint-battle matches of a run and, in unattended runs, moves on after each result:
/// the same level again after a loss, the next one after a win (the stored level decides), and
/// quits after the requested number of matches. Kept across scene loads.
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
        var s = runtime.Summary;
        s.Set("matches", () => session.Matches.ToString());
        s.Set("won", () => session.Won.ToString());
        s.Set("lost", () => session.Lost.ToString());
        s.Set("undecided", () => session.Undecided.ToString());
        s.Set("winner", () => session.Results.Count > 0 ? session.Results[^1].Winner.ToString() : "none");
        s.Set("match_seconds", () => RunSummary.Format(session.SimSecondsInMatches));
        s.Set("shots", () => session.Shots.ToString());
        s.Set("shots_on_arena", () => session.ShotsOnArena.ToString());
        s.Set("level", () => StoredLevel(runtime).ToString());
        s.Set("coins", () => runtime.Settings.GetInt(Halvo.Tech.CurrencyManager.KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT + "Coin").ToString());
        s.Set("skipped", () => session.Skipped.ToString());
        s.Set("sim_seconds", () => RunSummary.Format(runtime.Clock.time));
        s.Set("alloc_per_frame_bytes", () => RunSummary.Format(session.AllocatedPerFrame));
        return session;
    }

    /// <summary>The level number in the save file, as the next start would read it.</summary>
    static int StoredLevel(Runtime runtime)
    {
        var db = runtime.SaveFiles.Open(Halvo.Tech.DBManager.DB_FILE_NAME);
        return db.Load(Halvo.Tech.HCController.DEFAULT_HC_CONTROLLER_PAYLOAD_KEY, new Halvo.Tech.HCController.Payload()).CurrentLevelNumber;
    }

    public int Matches { get; private set; }
    public int Won { get; private set; }
    public int Lost { get; private set; }
    /// <summary>Levels that could not be built and were skipped; they count towards the matches to play.</summary>
    public int Skipped { get; private set; }
    /// <summary>Matches given up at the time limit of unattended runs.</summary>
    public int Undecided { get; private set; }
    /// <summary>Seconds of play in the matches played, from the start of play (the start screen left) to the result.</summary>
    public float SimSecondsInMatches { get; private set; }
    /// <summary>Shots fired in the matches played, and how many of them touched the arena.</summary>
    public long Shots { get; private set; }
    public long ShotsOnArena { get; private set; }
    /// <summary>Bytes allocated on the main thread over frames of play, level loads excluded.</summary>
    public long PlayAllocatedBytes { get; private set; }
    public long PlayFrames { get; private set; }
    /// <summary>Matches played; Winner is the winning group, -1 for an undecided match.</summary>
    public readonly List<(int Level, bool Won, int Winner, float Seconds)> Results = new();

    float m_MatchStart;
    bool m_PlayStarted;
    float m_NextLoadAt = -1f;
    bool m_InMatch;
    long m_LastAllocated = -1;
    int m_LoadFrame = -1;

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
        m_LastAllocated = -1;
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
        if (won) Won++; else Lost++;
        float seconds = EndMatch(winner, won);
        Log.Info($"Match {Matches}: level {Results[^1].Level} {(won ? "won" : "lost")} in {seconds:0.0} s");
        if (m_Unattended) m_NextLoadAt = Time.time + m_NextMatchDelay;
    }

    /// <summary>Books the match that is ending and returns its seconds of play.</summary>
    float EndMatch(int winner, bool won)
    {
        m_InMatch = false;
        Matches++;
        float seconds = m_PlayStarted ? Time.time - m_MatchStart : 0f;
        SimSecondsInMatches += seconds;
        Shots += ShotCounter.Shots;
        ShotsOnArena += ShotCounter.OnArena;
        int level = Halvo.Tech.HalvoSDK.Instance?.Controller?.CurrentLevelNumber ?? 0;
        Results.Add((level, won, winner, seconds));
        return seconds;
    }

    protected override void Update()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        // Frames right after a level load are the load's, not play's.
        if (m_LastAllocated >= 0 && Time.frameCount > m_LoadFrame + 2)
        {
            PlayAllocatedBytes += now - m_LastAllocated;
            PlayFrames++;
        }
        m_LastAllocated = now;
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
            Skipped++;
            if (m_MatchesToPlay > 0 && Matches + Skipped >= m_MatchesToPlay) { Application.Quit(); return; }
            if (Halvo.Tech.HCController.HasInstance) Halvo.Tech.HCController.Instance.SkipLevel();
            SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
            return;
        }

        if (m_Unattended && m_InMatch && m_PlayStarted && Time.time - m_MatchStart > m_MaxMatchSeconds)
        {
            Log.Warning($"Match undecided after {m_MaxMatchSeconds:0} s of play; moving on.");
            Undecided++;
            EndMatch(-1, false);
            m_NextLoadAt = Time.time;
        }

        if (m_NextLoadAt < 0f || Time.time < m_NextLoadAt) return;
        m_NextLoadAt = -1f;
        if (m_MatchesToPlay > 0 && Matches + Skipped >= m_MatchesToPlay)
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

    public bool WantsMoreMatches => m_MatchesToPlay <= 0 || Matches + Skipped < m_MatchesToPlay;

    /// <summary>Seconds the session waits for the screen bot's next/retry tap before it reloads the level itself.</summary>
    public float m_ButtonWait = 10f;
    bool m_WaitingForButton;

    public double AllocatedPerFrame => PlayFrames == 0 ? 0 : (double)PlayAllocatedBytes / PlayFrames;
}
