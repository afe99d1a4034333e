using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>The price board beside an unlock trigger.</summary>
public class UnlockUI : Behaviour
{
    public Text CoinText;
}
