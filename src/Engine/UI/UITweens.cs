using System.Numerics;

namespace PaintArena.Engine;

/// <summary>Tween shortcuts for interface elements; each tween's target is the element, so
/// <c>DOTween.Kill(element)</c> stops it.</summary>
public static class UITweens
{
    public static ColorTweener DOFade(this Graphic g, float endAlpha, float duration)
        => DOTween.ToAlpha(() => g.color, c => g.color = c, endAlpha, duration).SetTarget(g);

    public static ColorTweener DOColor(this Graphic g, Color endValue, float duration)
        => DOTween.To(() => g.color, c => g.color = c, endValue, duration).SetTarget(g);

    public static FloatTweener DOFade(this CanvasGroup group, float endAlpha, float duration)
        => DOTween.To(() => group.alpha, a => group.alpha = a, endAlpha, duration).SetTarget(group);

    public static FloatTweener DOFillAmount(this Image image, float endValue, float duration)
        => DOTween.To(() => image.fillAmount, f => image.fillAmount = f, Math.Clamp(endValue, 0f, 1f), duration).SetTarget(image);

    public static FloatTweener DOValue(this Slider slider, float endValue, float duration)
        => DOTween.To(() => slider.value, v => slider.value = v, endValue, duration).SetTarget(slider);

    public static FloatTweener DOValue(this PercentageBar bar, float endValue, float duration)
        => DOTween.To(() => bar.value, v => bar.value = v, endValue, duration).SetTarget(bar);

    public static Vector2Tweener DOAnchorPos(this RectTransform rt, Vector2 endValue, float duration)
        => DOTween.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, endValue, duration).SetTarget(rt);

    /// <summary>Move an element so its pivot travels to a screen point (pixels, y up), whatever its anchors:
    /// the way to fly a coin picture to a counter anchored elsewhere.</summary>
    public static Vector2Tweener DOScreenMove(this RectTransform rt, Vector2 endScreenPosition, float duration)
        => DOTween.To(() => rt.screenPosition, p => rt.screenPosition = p, endScreenPosition, duration).SetTarget(rt);

    public static Vector2Tweener DOSizeDelta(this RectTransform rt, Vector2 endValue, float duration)
        => DOTween.To(() => rt.sizeDelta, s => rt.sizeDelta = s, endValue, duration).SetTarget(rt);
}
