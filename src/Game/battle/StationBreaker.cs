using System.Numerics;
using PaintArena.Engine;

/// <summary>The intact and broken models of a cannon station, and how it breaks apart.</summary>
public static class StationBreaker
{
    public static void SetColor(IReadOnlyList<MeshRenderer> renderers, Color color)
    {
        // Indexed: a station's lists are arrays, whose enumerator through the interface would be garbage.
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] != null) renderers[i].material.color = color;
    }

    /// <summary>Gives a station its group's colours: the light one, for its character, back; the dark one on the
    /// intact and the broken model.</summary>
    public static (Color light, Color dark) Tint(Color color, IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<MeshRenderer> fracturedRenderers)
    {
        Color light = color * 1.5f, dark = color * 0.5f;
        SetColor(renderers, dark);
        SetColor(fracturedRenderers, dark); // hidden until the break, which then copies no materials
        return (light, dark);
    }

    /// <summary>Stops the gun for good, swaps the intact model for the broken one at the current swing angle
    /// and pushes the pieces apart.</summary>
    public static void Break(CannonBase cannon, GameObject singleModel, GameObject fracturedHolder, Transform fracturedRotator, Transform swingingModel,
        IReadOnlyList<MeshRenderer> fracturedRenderers, IReadOnlyList<Rigidbody> pieces, Color darkColor, float force)
    {
        if (cannon != null) cannon.enabled = false;
        if (singleModel != null) singleModel.SetActive(false);
        if (fracturedRotator != null && swingingModel != null)
        {
            var own = fracturedRotator.localEulerAngles;
            fracturedRotator.localEulerAngles = new Vector3(own.X, swingingModel.localEulerAngles.Y, own.Z);
        }
        SetColor(fracturedRenderers, darkColor);
        if (fracturedHolder != null) fracturedHolder.SetActive(true);
        // Pieces only meet the ground and each other: unwatched, they stay where they broke off
        // (the draws are still made, so the rest of the run sees the same random numbers).
        bool unwatched = Runtime.Unwatched;
        for (int i = 0; i < pieces.Count; i++)
        {
            var rb = pieces[i];
            if (rb == null) continue;
            float a = Rng.Range(-1f, 1f), b = Rng.Range(0.5f, 1f), c = Rng.Range(-1f, 1f);
            if (unwatched) rb.isKinematic = true;
            else rb.AddForce(new Vector3(a * force, b * force, c * force));
        }
        BattleFeedback.StationBroke();
    }

    /// <summary>The pendulum: a swing about Y around <paramref name="centre"/> degrees, with the phase taken from the time since start.</summary>
    public static void Swing(Transform model, float maxAngle, float speed, float centre = 0f)
    {
        if (model != null) model.localRotation = Quaternion.Euler(0f, centre + maxAngle * MathF.Sin(Time.time * speed), 0f);
    }
}
