/*
 * Holds shared key and path strings plus two stateless functions: one folds a growing level number
 * back into a finite list, the other shortens a coin count for display.
 */
namespace Halvo.Tech;

/// <summary>Key strings, asset paths and two shared functions.</summary>
public static class Constants
{
    public const string KEY_CAN_PLAY_HAPTIC = "KEY_CAN_PLAY_HAPTIC";
    public const string KEY_CAN_PLAY_SOUND = "KEY_CAN_PLAY_SOUND";
    public const string KEY_CURRENT_LEVEL_NULBER = "KEY_CURRENT_LEVEL_NULBER";
    /// <summary>
    /// Unlike the other keys, this text differs from its constant's name: it starts with HP_.
    /// </summary>
    public const string KEY_PALETTE_INDEX = "HP_KEY_PALETTE_INDEX";
    public const string KEY_LAST_PALETTE_CHANGE_LEVEL_NUMBER = "KEY_LAST_PALETTE_CHANGE_LEVEL_NUMBER";
    public const string KEY_COIN_COUNT = "KEY_COIN_COUNT";
    public const string KEY_OVERRIDE_LEVEL_STRING = "KEY_OVERRIDE_LEVEL_STRING";
    public const string KEY_HIT_PERFECT_AB_TEST_TREATMENT = "KEY_HIT_PERFECT_AB_TEST_TREATMENT";
    public const string GAME_CONSTANT_RESOURCE_PATH = "Assets/Resources/Halvo/GameConstant.asset";
    public const string GAME_CONFIG_RESOURCE_PATH = "Assets/Resources/Halvo/Modules/GameConfig.asset";
    public const string PALETTE_SETTINGS_RESOURCE_PATH = "Assets/Resources/Halvo/Palettes/Settings.asset";
    public const string LEVEL_RESOURCE_FOLDER = "Assets/Resources/Halvo/Levels";
    public const string ASSET_MODULE_FOLDER = "Assets/Halvo/Modules";
    public const string KEY_INVENTORY_BOUGHT = "KEY_INVENTORY_BOUGHT";
    public const string KEY_CONVERTED_ON_SHOP_ONCE = "KEY_CONVERTED_ON_SHOP_ONCE";
    public const string KEY_INVENTORY_CURRENT_ITEM_ID = "KEY_INVENTORY_CURRENT_ITEM_ID";

    /// <summary>
    /// The level looping rule: numbers up to <paramref name="maxNumber"/> map to themselves, past it
    /// play returns to <paramref name="numberToLoopAfter"/> and repeats from there.
    /// </summary>
    public static int GetLoopingNumber(int currentNumber, int maxNumber, int numberToLoopAfter)
    {
        // Returns before the loop start is checked, so a bad start value throws only once play
        // passes the last level. Zero and negative numbers also come back unchanged.
        if (currentNumber <= maxNumber) return currentNumber;
        // Length of the repeated stretch, both ends included: 5 levels looping from 2 give 4, the
        // levels 2 to 5.
        int step = maxNumber - numberToLoopAfter + 1;
        if (step <= 0 || numberToLoopAfter < 1)
            throw new ArgumentOutOfRangeException(nameof(numberToLoopAfter),
                $"Cannot loop level {currentNumber} over {maxNumber} levels from {numberToLoopAfter}: the value to loop from must lie in 1..{maxNumber}.");
        // Subtracts just enough whole stretches to land within the loop. With 5 levels from 2,
        // level 6 gives 6 - 1*4 = 2, level 9 gives 5, and level 10 gives 10 - 2*4 = 2.
        return currentNumber - ((currentNumber - maxNumber - 1) / step + 1) * step;
    }

    /// <summary>The short text of a coin count: 1,000 and more cut (never rounded) to one decimal, with "K" or "M".</summary>
    public static string GetCointCountAsString(float displayValue)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        float quotient;
        string suffix;
        // Dividing by a tenth of the unit leaves one decimal in the whole part, so truncating and
        // dividing by 10 cuts without rounding: 1,259 becomes 12.59, then 12, then "1.2K".
        if (displayValue >= 1_000_000f) { quotient = displayValue / 100_000f; suffix = "M"; }
        else if (displayValue >= 1_000f) { quotient = displayValue / 100f; suffix = "K"; }
        else return displayValue.ToString(inv);
        return (Math.Truncate((double)quotient) / 10.0).ToString(inv) + suffix;
    }
}
