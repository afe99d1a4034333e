namespace Halvo.Tech;

/// <summary>The level-flow controller as the rest of the game sees it.</summary>
public interface IGameController
{
    int CurrentLevelNumber { get; set; }
    int CurrencyCollectedInLevel { get; set; }
    void CompleteLevel(bool success, int currencyCollected);
    GameConfig GameConfig();
}
