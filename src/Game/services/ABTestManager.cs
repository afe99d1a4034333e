/*
 * Keeps the cohort in a field and reports it to analytics when set through the property; writing
 * the public field directly reports nothing.
 */
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Holds the player's A/B cohort and tags the analytics data with it.</summary>
public class ABTestManager : Behaviour, IHalvoManager
{
    public enum _6Treatments { C = 0, T1 = 1, T2 = 2, T3 = 3, T4 = 4, T5 = 5 }

    public _6Treatments m_SomeABTest;

    public _6Treatments SomeABTest
    {
        get => m_SomeABTest;
        set
        {
            m_SomeABTest = value;
            // The enum's name is appended, so T2 is sent as "SOME_ABT2".
            Platform.Providers.Analytics.SetCustomDimension01("SOME_AB" + value);
        }
    }

    public void Init() { }

    /// <summary>
    /// Values outside 1 to 5 fall back to C: 3 gives T3, 7 gives C.
    /// </summary>
    public static _6Treatments TreatmentFromValue(int value)
        => value >= 1 && value <= 5 ? (_6Treatments)value : _6Treatments.C;

    public int GetOverrideForABTest(string ABTest) => -1;
}
