using System.Collections;
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>The end-of-match wave: a ring growing from the middle paints every voxel in the winner's colour and bounces it.</summary>
public sealed class RippleWaveController : Behaviour
{
    public const int PAINTED_LAYER = 11;
    const int STEPS = 200;
    const float RADIUS_STEP = 0.2f;
    const float STEP_WAIT = 0.002f;

    public int m_RippleWaveLayerMask = 1 << 6;
    public Ease m_RippleWaveEase = Ease.OutQuad;
    internal Color m_FinalOutcomeColor;
    internal HapticManager m_HapticManager;

    Collider[] m_Found = new Collider[1024];
    VoxelHops.Stage[] m_Bounce;

    public Color FinalOutcomeColor => m_FinalOutcomeColor;

    public void StartRippleWave(Color finalColor)
    {
        m_HapticManager = HalvoSDK.HasInstance ? HalvoSDK.Instance.GetManager<HapticManager>() : null;
        m_FinalOutcomeColor = finalColor;
        // The wave comes after the match is decided and only recolours and bounces the board.
        if (Runtime.Unwatched) return;
        // +2, -1.5, +0.5, -1 from rest; targets are taken from the rest height so a voxel caught
        // mid-hop still lands where it belongs.
        m_Bounce ??= new VoxelHops.Stage[]
        {
            new(2f, 0.15f, m_RippleWaveEase, fromRest: true),
            new(0.5f, 0.15f, m_RippleWaveEase, fromRest: true),
            new(1f, 0.1f, m_RippleWaveEase, fromRest: true),
            new(0f, 0.05f, m_RippleWaveEase, fromRest: true),
        };
        StartCoroutine(Wave());
    }

    IEnumerator Wave()
    {
        var wait = new WaitForSeconds(STEP_WAIT);
        var hops = Runtime.Current.GetSystem<VoxelHops>();
        for (int i = 0; i < STEPS; i++)
        {
            int count;
            while ((count = Physics.OverlapSphereNonAlloc(Vector3.Zero, i * RADIUS_STEP, m_Found, m_RippleWaveLayerMask)) == m_Found.Length)
                m_Found = new Collider[m_Found.Length * 2];
            for (int k = 0; k < count; k++)
            {
                var found = m_Found[k];
                found.gameObject.layer = PAINTED_LAYER;
                var voxel = found.GetComponent<Voxel>();
                if (voxel == null) continue;
                voxel.ChangeVoxelColor(m_FinalOutcomeColor);
                hops.Play(voxel, m_Bounce, local: false);
            }
            if (m_HapticManager != null) m_HapticManager.PlayHaptic(HapticPreset.LightImpact);
            yield return wait;
        }
    }
}
