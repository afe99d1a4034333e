using Halvo.Tech;

namespace PaintArena.Game.Pictures;

/// <summary>
/// The level flow while a picture given on the command line is played: the same picture again after
/// every match, and the player's place in the level list left as it was, so playing a picture of
/// one's own never skips a level of the game.
/// </summary>
public sealed class PictureLevelController : HCController
{
    public override void CompleteLevel(bool success, int currencyCollected)
    {
        if (success) m_CurrencyCollectedInLevel = currencyCollected;
        m_DBManager.CommitIfChanged();
        if (success) StatsPublisher.LevelSuccess(CurrentLevelNumber, "Picture");
        else StatsPublisher.LevelFail(CurrentLevelNumber, "Picture");
    }
}
