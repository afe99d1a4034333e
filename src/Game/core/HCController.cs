using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The hyper-casual level flow: the level number is its payload.</summary>
public class HCController : BaseGameController<HCController, HCLevelConfig>
{
    public SplineComputer LevelSpline;
    public const string DEFAULT_HC_CONTROLLER_PAYLOAD_KEY = "DEFAULT_HC_CONTROLLER_PAYLOAD_KEY";

    public class Payload
    {
        public int CurrentLevelNumber = 1;
    }

    protected Payload m_Payload = new();
    protected int m_CurrencyCollectedInLevel;

    public string DBKey() => DEFAULT_HC_CONTROLLER_PAYLOAD_KEY;

    public Payload GetDefaultPayload() => new() { CurrentLevelNumber = 1 };

    public override int CurrentLevelNumber
    {
        get => m_Payload.CurrentLevelNumber;
        set => m_Payload.CurrentLevelNumber = value;
    }

    public override int CurrencyCollectedInLevel
    {
        get => m_CurrencyCollectedInLevel;
        set => m_CurrencyCollectedInLevel = value;
    }

    protected override void OnBeforeBuildingLevel()
    {
        m_Payload = m_DBManager.GetPayload(DEFAULT_HC_CONTROLLER_PAYLOAD_KEY, GetDefaultPayload()) ?? GetDefaultPayload();
        // Level numbers start at 1: a stored 0 or below (a hand edit, an old wrapped number) would
        // pick no configuration and leave every start blank.
        if (m_Payload.CurrentLevelNumber < 1)
        {
            Log.Warning($"Stored level {m_Payload.CurrentLevelNumber} is not a level number; starting at level 1.");
            m_Payload.CurrentLevelNumber = 1;
        }
        CurrentLevelNumber = m_Payload.CurrentLevelNumber;
        CurrentLevelConfig = PickLevelConfig(CurrentLevelNumber);
        StatsPublisher.LevelStart(CurrentLevelNumber, "Level");
    }

    public override void CompleteLevel(bool success, int currencyCollected)
    {
        if (!success)
        {
            // A finished match is on disk at once, whatever else changed during it.
            m_DBManager.CommitIfChanged();
            StatsPublisher.LevelFail(CurrentLevelNumber, "Level");
            return;
        }
        m_Payload.CurrentLevelNumber = NextLevelNumber(m_Payload.CurrentLevelNumber);
        m_CurrencyCollectedInLevel = currencyCollected;
        m_DBManager.SetPayload(DEFAULT_HC_CONTROLLER_PAYLOAD_KEY, m_Payload);
        // Written now, before the reward: a kill later in the celebration loses nothing.
        m_DBManager.CommitDB();
        StatsPublisher.LevelSuccess(CurrentLevelNumber, "Level");
    }

    /// <summary>The level number stored in the runtime's save file, as the next start reads it.
    /// The controller owns the stored level: other readers and writers go through here.</summary>
    public static int StoredLevel(Runtime runtime)
        => runtime.SaveFiles.Open(DBManager.DB_FILE_NAME).Load(DEFAULT_HC_CONTROLLER_PAYLOAD_KEY, new Payload()).CurrentLevelNumber;

    /// <summary>Stores the level number the next start plays from (written with the save file).</summary>
    public static void StoreLevel(Runtime runtime, int level)
    {
        var db = runtime.SaveFiles.Open(DBManager.DB_FILE_NAME);
        var payload = db.Load(DEFAULT_HC_CONTROLLER_PAYLOAD_KEY, new Payload());
        payload.CurrentLevelNumber = level;
        db.Save(DEFAULT_HC_CONTROLLER_PAYLOAD_KEY, payload);
    }

    /// <summary>The level after <paramref name="level"/>; the last number stays, never wraps negative.</summary>
    public static int NextLevelNumber(int level) => level == int.MaxValue ? level : level + 1;

    /// <summary>Moves past a level that cannot be played (a broken picture): the next level number
    /// is stored, and no success is published.</summary>
    public void SkipLevel()
    {
        Log.Warning($"Skipping level {CurrentLevelNumber}.");
        m_Payload.CurrentLevelNumber = NextLevelNumber(m_Payload.CurrentLevelNumber);
        m_DBManager.SetPayload(DEFAULT_HC_CONTROLLER_PAYLOAD_KEY, m_Payload);
        m_DBManager.CommitDB();
    }
}

