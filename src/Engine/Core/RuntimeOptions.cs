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
}
