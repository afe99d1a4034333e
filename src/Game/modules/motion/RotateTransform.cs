using System.Collections;
using System.Numerics;
using PaintArena.Engine;

/// <summary>Spins its object about the z axis in real time, so slow motion and pauses do not slow it.</summary>
public class RotateTransform : Behaviour
{
    public float m_RotationSpeed = 10f;

    bool IsRotation { get; set; }
    Coroutine m_Routine;

    protected override void OnEnable()
    {
        // A routine of an earlier enable may not have seen the disable yet: one spin at a time.
        if (m_Routine != null) StopCoroutine(m_Routine);
        IsRotation = true;
        m_Routine = StartCoroutine(Spin());
    }

    protected override void OnDisable() => IsRotation = false;

    IEnumerator Spin()
    {
        while (IsRotation)
        {
            float z = transform.rotation.eulerAngles.Z - m_RotationSpeed * Time.unscaledDeltaTime;
            transform.rotation = Quaternion.AngleAxis(z, Vector3.UnitZ);
            yield return null;
        }
        m_Routine = null;
    }
}
