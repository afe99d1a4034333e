using PaintArena.Engine;

/// <summary>Removes a finished effect, or one that has outlived <see cref="DestroyDelay"/>.</summary>
public class DestroyParticleAfter : Behaviour
{
    public bool DestroyParent;
    /// <summary>Seconds of game time; 0 waits only for the effect to stop.</summary>
    public float DestroyDelay;
    protected ParticleSystem _particleSystem;
    protected float _startTime;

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
        Destroy(gameObject);
    }
}
