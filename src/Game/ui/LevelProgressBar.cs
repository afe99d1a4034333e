/*
 * Turns a numerator and a denominator into a percentage for a bar. The setters only store values;
 * Update then moves the numerator towards its target and writes the ratio.
 */
using System.Globalization;
using System.Numerics;
using PaintArena.Engine;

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
        // MoveTowards stops at the target: heading for 25 from 0 gives 10, 20, 25, which over 50
        // shows 20, 40, 50.
        numerator = Mathf.MoveTowards(numerator, numeratorTarget, STEP_PER_FRAME);
        if (progressBar != null) progressBar.value = numerator / denominator * 100f;
    }

    public void SetDenominator(float value) => denominator = value;
    public void SetNumerator(float value) => numeratorTarget = value;
    public void IncrementNumeratorBy(float value) => numeratorTarget = numerator + value;
}
