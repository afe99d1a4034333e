using System.Numerics;
using PaintArena.Engine;

/// <summary>Play, stop and play-once operations on effects, for binding in the editor.</summary>
public class ParticleEffectManager : Behaviour
{
    public bool playedOnce;

    public static void Play(GameObject particleObject) => particleObject.GetComponent<ParticleSystem>()?.Play();

    public static void Stop(GameObject particleObject) => particleObject.GetComponent<ParticleSystem>()?.Stop();

    /// <summary>The first call makes a copy of <paramref name="particleObject"/> at position + delta
    /// and plays it; later calls on this behaviour do nothing.</summary>
    public void InstantiateAndPlayOnce(Template particleObject, Vector3 position, Vector3 delta)
    {
        if (playedOnce) return;
        playedOnce = true;
        var go = particleObject.Instantiate(position + delta, Quaternion.Identity);
        go.GetComponent<ParticleSystem>()?.Play();
    }
}
