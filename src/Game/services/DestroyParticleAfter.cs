using PaintArena.Engine;

/// <summary>Removes a finished effect, or one that has outlived <see cref="DestroyDelay"/>.</summary>
public class DestroyParticleAfter : Behaviour
{
    public bool DestroyParent;
    /// <summary>Seconds of game time; 0 waits only for the effect to stop.</summary>
    public float DestroyDelay;
    protected ParticleSystem _particleSystem;
    protected float _startTime;
    // The manager that lent this copy takes it back instead of its being destroyed.
    Halvo.Tech.ParticleManager m_Lender;
    Template m_Template;
    System.Numerics.Quaternion m_MadeRotation;
    System.Numerics.Vector3 m_MadeScale;

    internal void Lend(Halvo.Tech.ParticleManager lender, Template template)
    {
        m_Lender = lender;
        m_Template = template;
        m_MadeRotation = transform.rotation;
        m_MadeScale = transform.localScale;
    }

    /// <summary>Played again after being taken back: posed as when it was made, the delay counting from now.</summary>
    internal void Restarted()
    {
        transform.SetParent(null, false);
        transform.rotation = m_MadeRotation;
        transform.localScale = m_MadeScale;
        if (DestroyDelay != 0f) _startTime = Time.time;
    }

    protected override void Start()
    {
        _particleSystem = GetComponent<ParticleSystem>();
        if (DestroyDelay != 0f) _startTime = Time.time;
    }

    protected override void Update()
    {
        if (DestroyDelay != 0f && Time.time - _startTime > DestroyDelay) DestroyParticleSystem();
        if (_particleSystem == null || !_particleSystem.isPlaying) DestroyParticleSystem();
    }

    /// <summary>Destruction waits for the end of the frame, so a second call in a frame is harmless.</summary>
    public virtual void DestroyParticleSystem()
    {
        if (transform.parent != null && DestroyParent) Destroy(transform.parent.gameObject);
        else if (m_Lender != null && gameObject.activeSelf)
        {
            m_Lender.TakeBack(this, m_Template);
            return;
        }
        Destroy(gameObject);
    }
}
