/*
 * Plays a pick-up in two phases: Collect tweens the object to a random offset, then the tween's
 * completion hands movement to Update, which accelerates it towards m_Target. Update checks
 * m_CurrentState, so it leaves the transform alone while the tween runs. Awake must run before
 * Collect, as it creates the generator.
 */
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// A 3D pick-up effect: the object hops to a random point nearby, then speeds towards its target
/// and, if so authored, switches itself off on arrival.
/// </summary>
public class CollectEffect : Behaviour
{
    const int Idle = 0, Scattering = 1, Homing = 2;

    public int m_CurrentState;
    public Vector3 m_RandomPosExtentsMin = new(-5f, 0f, -5f);
    public Vector3 m_RandomPosExtentsMax = new(5f, 5f, 5f);
    public float m_Effect1TweenTime = 0.6f;
    public float m_Acceleration = 100f;
    public float m_MoveSpeed = 20f;
    public Transform m_Target;
    public bool m_DeactivateOnReach = true;
    public float m_CurrentSpeed;
    RandomSource m_Random;

    protected override void Awake() => m_Random = new RandomSource(unchecked(0x0C0E + GetInstanceID()));

    public void Collect()
    {
        m_CurrentState = Scattering;
        var offset = new Vector3(
            m_Random.Range(m_RandomPosExtentsMin.X, m_RandomPosExtentsMax.X),
            m_Random.Range(m_RandomPosExtentsMin.Y, m_RandomPosExtentsMax.Y),
            m_Random.Range(m_RandomPosExtentsMin.Z, m_RandomPosExtentsMax.Z));
        transform.DOMove(transform.position + offset, m_Effect1TweenTime).OnComplete(() =>
        {
            m_CurrentState = Homing;
            m_CurrentSpeed = m_MoveSpeed;
        });
    }

    protected override void Update()
    {
        // Without a target, homing waits in place and gains no speed.
        if (m_CurrentState != Homing || m_Target == null) return;
        // Speed grows before the step: from 20, a 0.1 s frame gives 30 and moves at most 3 units.
        m_CurrentSpeed += m_Acceleration * Time.deltaTime;
        var target = m_Target.position;
        transform.position = Vector3.MoveTowards(transform.position, target, Time.deltaTime * m_CurrentSpeed);
        // Compares squared distance, so arrival means within about 0.45 units.
        if (Vector3.DistanceSquared(transform.position, target) < 0.2f && m_DeactivateOnReach)
            gameObject.SetActive(false);
    }
}
