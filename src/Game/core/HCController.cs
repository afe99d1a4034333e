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
        m_Payload = m_DBManager.GetPayload(DEFAULT_HC_CONTROLLER_PAYLOAD_KEY, GetDefaultPayload());
        CurrentLevelNumber = m_Payload.CurrentLevelNumber;
        CurrentLevelConfig = PickLevelConfig(CurrentLevelNumber);
        StatsPublisher.LevelStart(CurrentLevelNumber, "Level");
    }

    public override void CompleteLevel(bool success, int currencyCollected)
    {
        if (!success)
        {
            StatsPublisher.LevelFail(CurrentLevelNumber, "Level");
            return;
        }
        m_Payload.CurrentLevelNumber += 1;
        m_CurrencyCollectedInLevel = currencyCollected;
        m_DBManager.SetPayload(DEFAULT_HC_CONTROLLER_PAYLOAD_KEY, m_Payload);
        StatsPublisher.LevelSuccess(CurrentLevelNumber, "Level");
    }

    /// <summary>Moves past a level that cannot be played (a broken picture): the next level number
    /// is stored, and no success is published.</summary>
    public void SkipLevel()
    {
        Log.Warning($"Skipping level {CurrentLevelNumber}.");
        m_Payload.CurrentLevelNumber += 1;
        m_DBManager.SetPayload(DEFAULT_HC_CONTROLLER_PAYLOAD_KEY, m_Payload);
    }
}

