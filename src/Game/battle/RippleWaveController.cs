using System.Collections;
using PaintArena.Engine;

/// <summary>The end-of-match wave: a growing ring around the middle paints every voxel in the winner's colour.</summary>
public sealed class RippleWaveController : Behaviour
{
    public const int PAINTED_LAYER = 11;
    const int STEPS = 200;
    const float RADIUS_STEP = 0.2f;
    const float STEP_WAIT = 0.002f;

    public int m_RippleWaveLayerMask = 1 << 6;
    public HopEase m_RippleWaveEase = HopEase.OutQuad;
    internal Color m_FinalOutcomeColor;

    public void StartRippleWave(Color finalColor)
    {
        m_FinalOutcomeColor = finalColor;
    }
}
