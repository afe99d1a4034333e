/*
 * Start builds one looping tween that scales the object to the first size and then to the second.
 */
using System.Numerics;
using PaintArena.Engine;

/// <summary>Makes an interface element breathe between two sizes.</summary>
public class Pulse : Behaviour
{
    const int CYCLES = 1000;

    public Vector2 scaleUpTo = new(1.1f, 1.1f);
    public float scaleUpTime = 0.5f;
    public Vector2 scaleDownTo = new(1f, 1f);
    public float scaleDownTime = 0.5f;

    Sequence m_Sequence;

    protected override void Start()
    {
        // With the default times a cycle takes 1 s, so the 1000 cycles last about 1000 s.
        m_Sequence = DOTween.Sequence()
            .Append(transform.DOScale(new Vector3(scaleUpTo.X, scaleUpTo.Y, 0f), scaleUpTime))
            .Append(transform.DOScale(new Vector3(scaleDownTo.X, scaleDownTo.Y, 0f), scaleDownTime))
            .SetLoops(CYCLES);
    }
}
