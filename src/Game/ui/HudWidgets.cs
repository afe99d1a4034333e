using System.Globalization;
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech
{
    static class LevelNumbers
    {
        /// <summary>The game controller's level number, 0 without an SDK root or controller.</summary>
        public static int Current => HalvoSDK.HasInstance ? HalvoSDK.Instance.Controller?.CurrentLevelNumber ?? 0 : 0;

        public static string Text(int level) => level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"Level N" on its screens; re-written each time one of them is shown.</summary>
    public class LevelNumberUI : IUIObject
    {
        public Text m_LevelTM;

        protected override void OnEnable()
        {
            if (m_LevelTM != null) m_LevelTM.text = "Level " + LevelNumbers.Text(LevelNumbers.Current);
        }
    }

    /// <summary>A progress fill of the framework's panels (0 to 1).</summary>
    public class HalvoProgressBar : IUIObject
    {
        const float PROGRESS_TIME = 1f;

        public Image m_FillImage;

        public void SetProgressTo(float percent)
        {
            m_FillImage.fillAmount = percent;
        }

        public void ProgressTo(float percent, Action callback = null)
        {
            var tween = m_FillImage.DOFillAmount(percent, PROGRESS_TIME);
            if (callback != null) tween.OnComplete(callback);
        }
    }

    /// <summary>A hand picture that follows the finger sideways within a range: the tutorial hand of a slide.</summary>
    public class HandSliderUI : TouchBasedBehaviour
    {
        public GameObject m_TrackerParent;
        public Transform m_Hand;
        public Vector2 m_SliderMinMax = new(-400f, 400f);

        public override void OnFingerDown(Finger finger)
        {
            if (m_TrackerParent != null) m_TrackerParent.SetActive(true);
        }

        public override void OnFingerUp(Finger finger)
        {
            if (m_TrackerParent != null) m_TrackerParent.SetActive(false);
        }

        protected override void Update()
        {
            if (!m_IsFingerDown || m_Finger == null || m_Hand == null) return;
            float x = m_Hand.localPosition.X + m_Finger.ScaledDelta.X;
            x = Math.Clamp(x, m_SliderMinMax.X, m_SliderMinMax.Y);
            m_Hand.localPosition = new Vector3(x, 0f, 0f);
        }
    }
}

/// <summary>Replaces every "#" of its label's authored text by the level number, once.</summary>
public class LevelNumberGUI : Behaviour
{
    public Text m_LabelText;

    protected override void Start()
    {
        m_LabelText = GetComponent<Text>();
        if (m_LabelText == null) return;
        m_LabelText.text = m_LabelText.text.Replace("#", Halvo.Tech.LevelNumbers.Text(Halvo.Tech.LevelNumbers.Current));
    }
}

/// <summary>A 0-100 bar driven by a numerator over a denominator; the shown value walks to its target 10 a frame.</summary>
public class LevelProgressBar : Behaviour
{
    const float STEP_PER_FRAME = 10f;

    public GameObject progressBarObj;
    public PercentageBar progressBar;
    public float denominator = 1f;
    public float numerator;
    public float numeratorTarget;

    protected override void Start()
    {
        progressBar = progressBarObj.GetComponent<PercentageBar>();
        progressBar.value = 0f;
    }

    protected override void Update()
    {
        numerator = Mathf.MoveTowards(numerator, numeratorTarget, STEP_PER_FRAME);
        if (progressBar != null) progressBar.value = numerator / denominator * 100f;
    }

    public void SetDenominator(float value) => denominator = value;
    public void SetNumerator(float value) => numeratorTarget = value;
    public void IncrementNumeratorBy(float value) => numeratorTarget = numerator + value;
}
