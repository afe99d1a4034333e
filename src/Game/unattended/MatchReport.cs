using PaintArena.Engine;

/// <summary>
/// What a run reports about its paint-battle matches: results, seconds of play, shots and the
/// bytes allocated per frame of play; it fills those fields of the run's summary line.
/// </summary>
public sealed class MatchReport
{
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

    long m_LastAllocated = -1;
    int m_LoadFrame = -1;

    public double AllocatedPerFrame => PlayFrames == 0 ? 0 : (double)PlayAllocatedBytes / PlayFrames;

    /// <summary>Adds the report's fields to the run's summary line.</summary>
    public void AddTo(Runtime runtime)
    {
        var s = runtime.Summary;
        s.Set("matches", () => Matches.ToString());
        s.Set("won", () => Won.ToString());
        s.Set("lost", () => Lost.ToString());
        s.Set("undecided", () => Undecided.ToString());
        s.Set("winner", () => Results.Count > 0 ? Results[^1].Winner.ToString() : "none");
        s.Set("match_seconds", () => RunSummary.Format(SimSecondsInMatches));
        s.Set("shots", () => Shots.ToString());
        s.Set("shots_on_arena", () => ShotsOnArena.ToString());
        s.Set("level", () => Halvo.Tech.HCController.StoredLevel(runtime).ToString());
        s.Set("coins", () => runtime.Settings.GetInt(Halvo.Tech.CurrencyManager.KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT + "Coin").ToString());
        s.Set("skipped", () => Skipped.ToString());
        s.Set("sim_seconds", () => RunSummary.Format(runtime.Clock.time));
        s.Set("alloc_per_frame_bytes", () => RunSummary.Format(AllocatedPerFrame));
    }

    /// <summary>Books a match that ended after <paramref name="seconds"/> of play, with the shots it counted.</summary>
    public void Book(int level, int winner, bool won, bool undecided, float seconds, long shots, long shotsOnArena)
    {
        Matches++;
        if (undecided) Undecided++;
        else if (won) Won++;
        else Lost++;
        SimSecondsInMatches += seconds;
        Shots += shots;
        ShotsOnArena += shotsOnArena;
        Results.Add((level, won, winner, seconds));
    }

    /// <summary>Counts a level that could not be built and was skipped.</summary>
    public void Skip() => Skipped++;

    /// <summary>A level has loaded: its first frames are the load's, not play's.</summary>
    public void LevelLoaded(int frame)
    {
        m_LoadFrame = frame;
        m_LastAllocated = -1;
    }

    /// <summary>Counts what the main thread allocated since the last frame.</summary>
    public void SampleFrame(int frame)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (m_LastAllocated >= 0 && frame > m_LoadFrame + 2)
        {
            PlayAllocatedBytes += now - m_LastAllocated;
            PlayFrames++;
        }
        m_LastAllocated = now;
    }
}
