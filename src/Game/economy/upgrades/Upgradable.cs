/// <summary>Everything that can be upgraded; the names are the keys of the stored levels.</summary>
public enum Upgradable
{
    CASHIER = 0,
    STYLIST_1 = 1,
    STYLIST_2 = 2,
    HAIRCUT_FEMALE = 3,
    HAIRCUT_MALE = 4,
    PLAYER = 5,
    HAIR_DYE = 6,
    STACK_SIZE = 7,
}

/// <summary>How the price of the next level grows.</summary>
public enum GrowthFunction
{
    Exponential = 0,
    Linear = 1,
}
