/*
 * Folds a level number or palette index that has run past its end back into the repeating tail of
 * its range, returning in-range values before the loop point is checked.
 */
namespace Halvo.Tech;

public static partial class Helper
{
    /// <summary>Like the level looping rule, but <paramref name="maxLevelNumber"/> + 1 maps to
    /// <paramref name="levelToLoopAfterMax"/> + 1.</summary>
    public static int GetResolvedLevelNumber(int currentLevelNumber, int maxLevelNumber, int levelToLoopAfterMax)
    {
        if (currentLevelNumber <= maxLevelNumber) return currentLevelNumber;
        int step = maxLevelNumber - levelToLoopAfterMax;
        if (step <= 0)
            throw new ArgumentOutOfRangeException(nameof(levelToLoopAfterMax),
                $"Cannot resolve level {currentLevelNumber}: the level to loop after ({levelToLoopAfterMax}) must be below {maxLevelNumber}.");
        // Takes off the fewest whole steps that reach the maximum or below: with maximum 10 and
        // loop after 4, step is 6, so 11 gives 5, 16 gives 10 and 17 gives 5.
        return currentLevelNumber - ((currentLevelNumber - maxLevelNumber - 1) / step + 1) * step;
    }

    /// <summary>A 0-based index looped over <paramref name="maxLength"/> entries from <paramref name="indexToLoopAfter"/>.</summary>
    public static int GetResolvedPaletteIndex(int currentIndex, int maxLength, int indexToLoopAfter)
    {
        if (currentIndex < maxLength) return currentIndex;
        int step = maxLength - indexToLoopAfter;
        if (step <= 0)
            throw new ArgumentOutOfRangeException(nameof(indexToLoopAfter),
                $"Cannot resolve index {currentIndex}: the index to loop after ({indexToLoopAfter}) must be below {maxLength}.");
        // The length itself is already out of range, so no 1 is subtracted: length 5 looping from
        // 2 maps 5 to 2 and 7 to 4.
        return currentIndex - ((currentIndex - maxLength) / step + 1) * step;
    }
}
