using System.Collections;
using PaintArena.Engine;

/// <summary>
/// The paint battle's scene manager: has the arena built, shows the player's share against the
/// rivals', ends the match when the first group reaches the goal and reports the result.
/// </summary>
public sealed class GameManager : Behaviour
{
    const float PANEL_DELAY = 5f;

    public GameObject MainCamera;
    public CanvasCreator m_CanvasCreator;
    public GameObject m_ShootingCam;
    public GameObject m_LevelCompleteCam;
    public RippleWaveController m_RippleWaveController;
    internal bool m_LevelCheckFlag;
    public LevelPicture LevelArenaImage;
    public ColorSetupSO ColorSetup;
    public bool IsPlaying = true;
    /// <summary>The player character, set by the arena builder when it creates the player.</summary>
    public IdleArcadePlayer IdleArcadePlayerController;
    public int AIStackCapacity = 8;
    public int PercentRequiredForCompletion = 60;

    /// <summary>Raised once, when the match ends, with the winning group's identifier.</summary>
    public static event Action<int> OnLevelCompleteEvent;

    /// <summary>The scene's match manager.</summary>
    public static GameManager Current => FindObjectOfType<GameManager>();

    public bool HasEnded => m_LevelCheckFlag;

    /// <summary>Stores the level's picture and colours and builds the arena when there is a picture.</summary>
    public void InitialiseLevel(LevelPicture levelImage, ColorSetupSO colorSetup)
    {
        LevelArenaImage = levelImage;
        ColorSetup = colorSetup;
        if (levelImage == null) return;
        m_CanvasCreator.CreateCanvas(levelImage);
    }

    public void UpdateProgressBar(float percentOfPlayer)
    {
    }

    public void CheckForLevelComplete(VoxelGroup voxelGroup)
    {
        if (m_LevelCheckFlag) return;
        IsPlaying = false;
        m_LevelCheckFlag = true;
        OnLevelCompleteEvent?.Invoke(voxelGroup.UniqueID);
        if (m_LevelCompleteCam != null) m_LevelCompleteCam.SetActive(true);
        if (m_RippleWaveController != null) m_RippleWaveController.StartRippleWave(voxelGroup.ActiveColor);
        if (voxelGroup.UniqueID == 0) LevelCompleteCall(); else GameOverCall();
    }

    void LevelCompleteCall()
    {
        Log.Info("Level Complete");
    }

    void GameOverCall()
    {
        Log.Info("Game Over");
    }
}
