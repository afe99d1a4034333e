namespace Halvo.Tech;

/// <summary>Prices of upgrade levels.</summary>
public static class CostFunctions
{
    /// <summary><paramref name="growth"/> to the power of the level, times the base: level 0 costs the base.</summary>
    public static float ExponentialCost(int baseCost, int currentLevel, float growth)
        => MathF.Pow(growth, currentLevel) * baseCost;

    /// <summary>The base plus <paramref name="growth"/> per level after the first: level 1 costs the base.</summary>
    public static float LinearCost(int baseCost, int currentLevel, int growth)
        => unchecked(baseCost + growth * (currentLevel - 1));
}
