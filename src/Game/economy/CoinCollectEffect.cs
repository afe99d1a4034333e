using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// A burst of coin pictures: they scatter around a source, then fly one by one to the coin
/// counter. Only a picture: paying the coins is the caller's job.
/// </summary>
/// <remarks>
/// Every won match plays a burst of 30-60 coins. The pictures are kept for the run and played
/// again (<see cref="Prepare"/> makes them while a level loads), and the effect moves them itself,
/// eased as tweens would be: a new picture, two tweens and their callbacks per coin were most of a
/// session's garbage.
/// </remarks>
public class CoinCollectEffect : Behaviour
{
    public Template m_CoinTemplate;
    public Transform m_SourceTarget;
    public Vector2 m_EffectXRange = new(100f, 300f);
    public Vector2 m_EffectYRange = new(100f, 300f);
    public Vector2 m_DispurseTweenMinMaxTime = new(0.5f, 1f);
    public Vector2 m_ReachTargetTweenMinMaxTime = new(0.75f, 1.5f);
    public bool m_AreCoinsPicked;
    public int m_CoinsToBeCollected = 40;
    HapticManager m_HapticManager;
    CurrencyManager m_CurrencyManager;
    Transform m_TargetUI;
    bool m_CanPlayHaptik = true;
    float m_HaptikRearmAt = float.PositiveInfinity;
    float m_BurstAt = float.PositiveInfinity;
    // Its own generator: a reward's looks must not shift the draws the next match makes.
    RandomSource m_Random;
    readonly List<Flight> m_Flying = new(64);

    /// <summary>Arrival haptics are this far apart at least.</summary>
    const float HAPTIC_REARM_SECONDS = 0.25f;
    // Waits end as routine waits do, so float sums of frame times do not cost a frame.
    const float TIME_TOLERANCE = 1e-5f;
    static readonly Ease s_Ease = Ease.OutQuad;

    /// <summary>One coin picture and where it is in its scatter and flight.</summary>
    sealed class Flight
    {
        public RectTransform Rect;
        public Vector2 Home;      // the template's place under its parent
        public float FromX, ToX, TimeX, DurationX;
        public float FromY, ToY, TimeY, DurationY;
        public bool MovingX, Flying, FlightStarted;
        public Vector2 FlightFrom, FlightTo;
        public float FlightTime, FlightDuration;
    }

    /// <summary>Pictures not flying, kept for the run (outside any screen) per template.</summary>
    sealed class Spare
    {
        public readonly Dictionary<Template, Stack<Flight>> ByTemplate = new();
        public GameObject Holder;
    }

    protected override void Awake() => m_Random = new RandomSource(unchecked(0x3C01 + GetInstanceID()));

    protected override void OnEnable()
    {
        Bind();
        // A haptic re-arm cut short by hiding the screen must not mute the next burst.
        m_CanPlayHaptik = true;
        m_HaptikRearmAt = float.PositiveInfinity;
    }

    void Bind()
    {
        if (!HalvoSDK.HasInstance) return;
        m_HapticManager = HalvoSDK.Instance.GetManager<HapticManager>();
        m_CurrencyManager = HalvoSDK.Instance.GetManager<CurrencyManager>();
        m_TargetUI = m_CurrencyManager?.CoinsUITransform;
    }

    /// <summary>Makes pictures until <paramref name="count"/> of this effect's coin wait to be
    /// played; the run keeps them, so only the first level pays.</summary>
    public void Prepare(int count)
    {
        if (m_CoinTemplate == null) return;
        var spare = SpareOf(m_CoinTemplate);
        while (spare.Count < count)
        {
            var flight = NewFlight();
            if (flight == null) return;
            Hide(flight);
        }
    }

    public void PickCoins(int coins)
    {
        if (m_TargetUI == null) Bind();
        m_CoinsToBeCollected = coins;
        m_HapticManager?.PlayHaptic(HapticPreset.HeavyImpact);
        // The coins come out a quarter second later, as a routine waiting that long would.
        m_BurstAt = Time.time + 0.25f;
    }

    protected override void Update()
    {
        if (!m_CanPlayHaptik && Time.time + TIME_TOLERANCE >= m_HaptikRearmAt)
        {
            m_CanPlayHaptik = true;
            m_HaptikRearmAt = float.PositiveInfinity;
        }
        float dt = Time.deltaTime;
        for (int i = 0; i < m_Flying.Count; i++)
        {
            var f = m_Flying[i];
            // A picture destroyed with its screen is simply dropped.
            if (f.Rect != null && Advance(f, dt)) continue;
            m_Flying.RemoveAt(i--);
        }
        if (Time.time + TIME_TOLERANCE >= m_BurstAt)
        {
            m_BurstAt = float.PositiveInfinity;
            Burst();
        }
    }

    void Burst()
    {
        if (m_CoinTemplate == null) return;
        var spare = SpareOf(m_CoinTemplate);
        for (int i = 0; i < m_CoinsToBeCollected; i++)
        {
            var f = spare.Count > 0 ? spare.Pop() : NewFlight();
            if (f == null) return;
            if (f.Rect == null) { i--; continue; } // lost with a scene while flying
            var rt = f.Rect;
            rt.transform.SetParent(m_SourceTarget, false);
            rt.anchoredPosition = f.Home;
            rt.gameObject.SetActive(true);
            float dx = m_Random.Range(m_EffectXRange.X, m_EffectXRange.Y);
            float dy = m_Random.Range(m_EffectYRange.X, m_EffectYRange.Y);
            if (m_Random.Range(0, 2) == 0) dx = -dx;
            if (m_Random.Range(0, 2) == 0) dy = -dy;
            f.ToX = dx;
            f.DurationX = DisperseTime();
            f.ToY = dy;
            f.DurationY = DisperseTime();
            f.TimeX = f.TimeY = 0f;
            f.MovingX = true;
            f.Flying = f.FlightStarted = false;
            // The scatter starts from the template's place; its first step comes next frame.
            f.FromX = f.Home.X;
            f.FromY = f.Home.Y;
            m_Flying.Add(f);
        }
    }

    float DisperseTime() => m_Random.Range(m_DispurseTweenMinMaxTime.X, m_DispurseTweenMinMaxTime.Y);

    /// <summary>One frame of a coin; false once it has arrived (and gone back to the spares).</summary>
    bool Advance(Flight f, float dt)
    {
        var rt = f.Rect;
        if (f.MovingX)
        {
            f.TimeX = MathF.Min(f.TimeX + dt, f.DurationX);
            rt.anchoredPosition = new Vector2(Eased(f.FromX, f.ToX, f.TimeX, f.DurationX), rt.anchoredPosition.Y);
            if (f.TimeX >= f.DurationX) f.MovingX = false;
        }
        if (f.Flying)
        {
            if (!f.FlightStarted)
            {
                f.FlightStarted = true;
                f.FlightFrom = rt.screenPosition;
            }
            f.FlightTime = MathF.Min(f.FlightTime + dt, f.FlightDuration);
            float t = f.FlightDuration <= 0f ? 1f : EaseFunctions.Evaluate(s_Ease, f.FlightTime / f.FlightDuration);
            rt.screenPosition = f.FlightFrom + (f.FlightTo - f.FlightFrom) * t;
            if (f.FlightTime < f.FlightDuration) return true;
            Arrived();
            Hide(f);
            return false;
        }
        f.TimeY = MathF.Min(f.TimeY + dt, f.DurationY);
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, Eased(f.FromY, f.ToY, f.TimeY, f.DurationY));
        if (f.TimeY < f.DurationY) return true;
        // Scattered: off to the counter (screen positions, since it sits on a canvas of its own).
        var target = m_TargetUI != null ? m_TargetUI.GetComponent<RectTransform>() : null;
        if (target == null)
        {
            Hide(f);
            return false;
        }
        f.Flying = true;
        f.FlightTo = target.screenPosition;
        f.FlightTime = 0f;
        f.FlightDuration = m_Random.Range(m_ReachTargetTweenMinMaxTime.X, m_ReachTargetTweenMinMaxTime.Y);
        return true;
    }

    static float Eased(float from, float to, float time, float duration)
        => duration <= 0f ? to : from + (to - from) * EaseFunctions.Evaluate(s_Ease, time / duration);

    void Arrived()
    {
        if (!m_CanPlayHaptik) return;
        m_CanPlayHaptik = false;
        if (isActiveAndEnabled) m_HaptikRearmAt = Time.time + HAPTIC_REARM_SECONDS;
        m_HapticManager?.PlayHaptic(HapticPreset.LightImpact);
    }

    Flight NewFlight()
    {
        var go = m_CoinTemplate.Instantiate();
        var rt = go.GetComponent<RectTransform>();
        if (rt == null)
        {
            Destroy(go);
            return null;
        }
        return new Flight { Rect = rt, Home = rt.anchoredPosition };
    }

    static Stack<Flight> SpareOf(Template template)
    {
        var spare = Runtime.CurrentLocal<Spare>();
        if (!spare.ByTemplate.TryGetValue(template, out var stack)) spare.ByTemplate[template] = stack = new Stack<Flight>();
        return stack;
    }

    void Hide(Flight f)
    {
        var spare = Runtime.CurrentLocal<Spare>();
        if (spare.Holder == null)
        {
            spare.Holder = new GameObject("CoinPictures");
            DontDestroyOnLoad(spare.Holder);
        }
        f.Rect.gameObject.SetActive(false);
        f.Rect.transform.SetParent(spare.Holder.transform, false);
        SpareOf(m_CoinTemplate).Push(f);
    }
}
