using System.Collections.Concurrent;
using System.Reflection;

namespace PaintArena.Engine;

public sealed class RuntimeOptions
{
    /// <summary>Where settings, saves and logs live; a per-user folder when unset.</summary>
    public string DataPath;
    /// <summary>Folder of the shipped assets; "assets" next to the binaries when unset.</summary>
    public string AssetsPath;
    public int Seed = 1;
    public bool Headless = true;
    /// <summary>Nobody sees the run (a headless game run): work that only changes what would be drawn
    /// (camera moves, limb poses, trail points, where particles fly) is left out; code asks it through
    /// <see cref="Runtime.Unwatched"/>. Tests keep it off, as they check that work.</summary>
    public bool Unwatched;
}
