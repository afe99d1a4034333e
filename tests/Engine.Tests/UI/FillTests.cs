/*
 * Checks how fill amounts turn into geometry and draw data, first on a single image and then
 * through the widgets built on it. Each test sets properties on elements and reads the result
 * directly or from the items Gui collects. Values outside the allowed range are part of the cases,
 * and the results must be clamped.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.UI;

public class FillTests : IDisposable
{
    readonly TestRuntime m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Starts away from zero, so a result that ignored the rectangle's own position would fail.
    /// </summary>
    static readonly Rect Full = new(10, 20, 200, 100);

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 10, 20, 50, 100)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 160, 20, 50, 100)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 10, 20, 200, 50)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 10, 70, 200, 50)]
    [InlineData(FillMethod.Horizontal, 0, 1.7f, 10, 20, 200, 100)]   // clamped to full
    [InlineData(FillMethod.Horizontal, 0, -3f, 10, 20, 0, 100)]      // clamped to empty
    [InlineData(FillMethod.Horizontal, 0, float.NaN, 10, 20, 0, 100)]
    public void Filled_images_draw_their_share_from_the_origin(FillMethod method, int origin, float amount,
        float x, float y, float w, float h)
    {
        var img = new GameObject("fill").AddComponent<Image>();
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        // Origin 1 fills from the far edge: a quarter of 200 is 50, so the filled part begins at
        // 210 - 50 = 160. NaN counts as empty.
        UITestKit.AssertRect(new Rect(x, y, w, h), img.FilledRect(Full));
    }

    [Fact]
    public void Fill_amount_reaches_the_renderer_only_for_filled_images()
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        var simple = UIFactory.CreateImage("simple", canvas.transform, Color.white);
        // The image is not of the filled type, so its draw item must still report a full 1.
        simple.fillAmount = 0.3f;
        var radial = UIFactory.CreateFilledImage("radial", canvas.transform, Color.white, new(100, 100), FillMethod.Radial360);
        radial.fillAmount = 0.25f;
        radial.fillOrigin = 2;

        var items = new List<UIDrawItem>();
        Gui.CollectDrawItems(items);
        Assert.Equal(1f, items[0].fillAmount);
        Assert.Equal(0.25f, items[1].fillAmount);
        radial.RadialArc(out float start, out float sweep);
        Assert.Equal((90f, -90f), (start, sweep));   // from the top, a quarter turn clockwise
    }

    [Fact]
    public void Native_size_comes_from_the_picture_file_and_a_missing_file_changes_nothing()
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        // Starts at 300 x 300, so the change to the picture's 16 x 16 is visible.
        var img = UIFactory.CreateImage("picture", canvas.transform, Color.white, new Vector2(300, 300), Sprite.FromFile("levels/Level01.png"));
        img.SetNativeSize();
        Assert.Equal(new Vector2(16, 16), img.rectTransform.sizeDelta);

        img.sprite = Sprite.FromFile("levels/missing.png");
        img.SetNativeSize();
        Assert.Equal(new Vector2(16, 16), img.rectTransform.sizeDelta);
    }

    [Theory]
    [InlineData(42.4f, 0.424f, "42%")]
    [InlineData(150f, 1f, "100%")]
    [InlineData(-5f, 0f, "0%")]
    public void Percentage_bar_fills_by_its_value(float value, float fill, string label)
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        var bar = UIFactory.CreatePercentageBar("bar", canvas.transform);
        // The bar's range is 0 to 100, and the label shows the clamped value as a whole number.
        bar.value = value;
        Assert.Equal(fill, bar.fillImage.fillAmount, 4);
        Assert.Equal(label, bar.label.text);
    }

    [Fact]
    public void Slider_value_is_clamped_and_stretches_its_fill()
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        var slider = UIFactory.CreateSlider("slider", canvas.transform, new Vector2(800, 60));
        slider.minValue = 0;
        slider.maxValue = 120;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        slider.value = 30;
        Assert.Equal(0.25f, slider.normalizedValue, 4);
        Assert.Equal(200f, slider.fillRect.screenRect.width, 2);
        // Clamped to 120 before listeners hear it, so they get 120 and not 500.
        slider.value = 500;
        Assert.Equal(120f, slider.value);
        slider.SetValueWithoutNotify(60);
        // The silent call already stored 60, so setting it again is no change and raises no event.
        slider.value = 60;
        Assert.Equal(new[] { 30f, 120f }, heard);
    }
}
