using System.Collections;
using System.Globalization;
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Small general helpers of the framework.</summary>
public static partial class Helper
{
    /// <summary>Runs <paramref name="action"/> once, <paramref name="time"/> seconds of scaled game
    /// time later. The wait runs on the SDK root, so it outlives the caller and scene loads.</summary>
    public static void ExecuteAfter(float time, Action action)
        => HalvoSDK.Instance.StartCoroutine(ExecuteAfterRoutine(time, action));

    static IEnumerator ExecuteAfterRoutine(float time, Action action)
    {
        // Always at least one frame: the caller finishes before the action runs, even for 0 s.
        yield return new WaitForSeconds(time);
        action?.Invoke();
    }

    /// <summary>Parses "1,2,3" or "(1, 2, 3)"; further pieces are ignored. Fewer than three pieces
    /// throw <see cref="IndexOutOfRangeException"/>, a piece that is no number <see cref="FormatException"/>.
    /// Numbers are read with a point for decimals whatever the machine's language: the comma
    /// already separates the pieces, and "1.5" must not become 15 on a German desktop.</summary>
    public static Vector3 StringToVector3(string sVector)
    {
        if (sVector.StartsWith('(') && sVector.EndsWith(')'))
            sVector = sVector.Substring(1, sVector.Length - 2);
        string[] parts = sVector.Split(',');
        return new Vector3(
            float.Parse(parts[0], CultureInfo.InvariantCulture),
            float.Parse(parts[1], CultureInfo.InvariantCulture),
            float.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    /// <summary>Folds an angle of 0 to 360 degrees into -180 to 180 (180 stays 180).</summary>
    public static float SignedAngle(float angle) => angle > 180f ? angle - 360f : angle;
}
