using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Whether the testers' keys work in this run (ten coins on C, the demo ad): off for
/// players; on with <c>--cheats</c> or from the hidden test menu.</summary>
public sealed class CheatKeys : RuntimeSystem
{
    public bool enabled;

    public static bool Enabled => Runtime.Current?.FindSystem<CheatKeys>()?.enabled == true;

    public static void Toggle()
    {
        var keys = Runtime.Current.GetSystem<CheatKeys>();
        keys.enabled = !keys.enabled;
    }
}
