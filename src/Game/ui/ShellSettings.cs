using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>How the shell behaves in this run: an unattended or bot-played run keeps playing when
/// its window loses focus.</summary>
public sealed class ShellSettings : RuntimeSystem
{
    public bool pauseOnFocusLoss = true;
}
