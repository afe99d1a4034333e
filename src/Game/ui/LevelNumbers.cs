using System.Globalization;
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

static class LevelNumbers
{
    /// <summary>The game controller's level number, 0 without an SDK root or controller.</summary>
    public static int Current => HalvoSDK.HasInstance ? HalvoSDK.Instance.Controller?.CurrentLevelNumber ?? 0 : 0;

    public static string Text(int level) => level.ToString(CultureInfo.InvariantCulture);
}
