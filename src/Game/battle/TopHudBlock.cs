using PaintArena.Engine;

/// <summary>
/// The HUD's top block in play: the level plate, the score strip with its GOAL label, the bar's
/// space, the coin counter and the Settings and pause buttons. Whatever lies above its lowest
/// edge is covered, so the views and the guide count that band as out of sight.
/// </summary>
public static class TopHudBlock
{
    /// <summary>The block's elements other screens build, by the names they give them (the pause button's is PauseContent's).</summary>
    static readonly string[] Names = { "GameLevelNumber", "ProgressBarSpace", "CoinCounter", "SettingsButton", "PauseButton" };

    /// <summary>Adds the block's elements that stand (shown or not) to <paramref name="into"/>, once each.</summary>
    public static void Collect(List<RectTransform> into)
    {
        foreach (var rt in EngineObject.FindObjectsOfType<RectTransform>(true))
            if (Array.IndexOf(Names, rt.name) >= 0 && !into.Contains(rt)) into.Add(rt);
        var strip = EngineObject.FindObjectOfType<ScoreStrip>(true);
        if (strip == null) return;
        foreach (var rt in new[] { strip.m_Strip, strip.m_GoalText != null ? strip.m_GoalText.rectTransform : null })
            if (rt != null && !into.Contains(rt)) into.Add(rt);
    }

    /// <summary>The lowest edge (viewport height) of the shown elements in the screen's upper half; 1 with none.</summary>
    public static float Bottom(List<RectTransform> block, float height)
    {
        float bottom = 1f;
        if (height <= 0f) return bottom;
        foreach (var rt in block)
        {
            if (rt == null || !rt.gameObject.activeInHierarchy) continue;
            float y = rt.screenRect.yMin / height;
            if (y > 0.5f) bottom = MathF.Min(bottom, y);
        }
        return bottom;
    }
}
