using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Battle;

/// <summary>A paint-battle stage in a test runtime, with pictures drawn from text rows.</summary>
sealed class BattleFixture : IDisposable
{
    public readonly TestRuntime Test = new();
    public readonly GameManager Manager;
    public CanvasCreator Creator => Manager.m_CanvasCreator;

    public static readonly Color Blue = Color.FromBytes(47, 140, 255), Red = Color.FromBytes(255, 79, 94), Yellow = Color.FromBytes(255, 201, 40);

    public BattleFixture(int goal = 60, float offset = 1f)
    {
        // Bare arenas: no stations or player (the slots are this runtime's).
        (BattleTemplates.PlayerStation, BattleTemplates.RivalStation, BattleTemplates.Player) = ((Template)null, (Template)null, (Template)null);
        Manager = BattleStage.Create(new ArenaSettings { Offset = offset, PercentRequiredForCompletion = goal }, m =>
        {
            var canvas = UIFactory.CreateCanvas("Canvas");
            m.m_ProgressBar = UIFactory.CreateSlider("ProgressBar", canvas.transform);
            m.m_PlayerPercentText = UIFactory.CreateText("PlayerPercent", canvas.transform, "");
            m.m_AIPercentText = UIFactory.CreateText("AIPercent", canvas.transform, "");
            m.m_LevelCompleteCam = new GameObject("LevelCompleteCam");
            m.m_LevelCompleteCam.SetActive(false);
            m.m_ShootingCam = new GameObject("ShootingCam");
            m.m_ShootingCam.SetActive(false);
        });
    }

    /// <summary>Rows top first, as drawn; '.' is transparent, 'b' blue, 'r' red, 'y' yellow.</summary>
    public static LevelPicture Picture(params string[] rowsTopFirst)
    {
        int h = rowsTopFirst.Length, w = rowsTopFirst[0].Length;
        var pixels = new Color[w * h];
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
                pixels[row * w + col] = rowsTopFirst[h - 1 - row][col] switch
                {
                    'b' => Blue,
                    'r' => Red,
                    'y' => Yellow,
                    _ => Color.clear,
                };
        return LevelPicture.FromPixels(w, h, pixels);
    }

    public static ColorSetupSO Setup(int entries) => new()
    {
        ColorConfigs = Enumerable.Range(0, entries).Select(_ => new ColorSetupSO.ColorConfig { HumanColor = Color.white, BulletColor = Color.white }).ToArray(),
    };

    /// <summary>Builds the arena and steps one frame so the voxels record their rest height.</summary>
    public void Build(LevelPicture picture)
    {
        // The arena builder itself: the match manager would refuse a single-colour picture.
        Manager.LevelArenaImage = picture;
        Manager.ColorSetup = Setup(5);
        Creator.CreateCanvas(picture);
        Test.Step();
    }

    public VoxelGroup Group(int id) => Creator.CreatedGroups[id];

    /// <summary>What the bar shows: value, player's text, rivals' text.</summary>
    public (float Value, string Player, string Rivals) Bar => (Manager.m_ProgressBar.value, Manager.m_PlayerPercentText.text, Manager.m_AIPercentText.text);

    public void Dispose()
    {
        Test.Dispose();
    }
}
