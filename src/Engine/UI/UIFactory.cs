/*
 * Assembles ready-wired widgets from game objects, so callers get one component back with its
 * children already in place. CreateRect is the base step: CreateImage and CreateText add a graphic
 * to its object, and the larger builders combine those, then add the widget component to the
 * background image's object. Sizes left at default are replaced by each builder's own. In the
 * composite builders the order matters: children are created and assigned to the widget first, and
 * its starting value or content is set last.
 */
using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// Builds interface objects in code with sensible looks: every element is anchored at its
/// parent's centre with the size given; move it with <see cref="RectTransform.Place"/> or
/// <see cref="RectTransform.Stretch"/>. Sizes are in reference units (a 1080 x 1920 screen).
/// </summary>
public static class UIFactory
{
    /// <summary>
    /// Shared by button faces, slider fills and percentage bar fills, so a change here recolours
    /// them all.
    /// </summary>
    public static readonly Color ButtonColor = new(1f, 0.76f, 0.18f, 1f);
    public static readonly Color PanelColor = new(0.12f, 0.13f, 0.2f, 0.92f);
    public static readonly Color TextColor = Color.white;

    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>
    /// A null parent leaves the new object without one. Since default equals a zero vector, asking
    /// for a zero size also gives 100 x 100; set sizeDelta afterwards for a truly empty rect.
    /// </summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 size = default)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent != null) go.transform.SetParent(parent, false);
        rt.sizeDelta = size == default ? new Vector2(100, 100) : size;
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Color color, Vector2 size = default, Sprite sprite = null)
    {
        var rt = CreateRect(name, parent, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    public static Text CreateText(string name, Transform parent, string text, float fontSize = 48f,
        Vector2 size = default, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // The fallback height leaves room for one line: at size 48 the box is 72 high, while a
        // line takes 57.6 by the estimate of 1.2 times the font size.
        var rt = CreateRect(name, parent, size == default ? new Vector2(600, fontSize * 1.5f) : size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        // White suits the dark or coloured backgrounds; builders with a white box override it
        // after this call.
        t.color = TextColor;
        return t;
    }

    /// <summary>A filled image (horizontal from the left unless changed).</summary>
    public static Image CreateFilledImage(string name, Transform parent, Color color, Vector2 size, FillMethod method = FillMethod.Horizontal)
    {
        var img = CreateImage(name, parent, color, size);
        img.type = ImageType.Filled;
        img.fillMethod = method;
        return img;
    }

    /// <summary>A rounded button with a centred label; <paramref name="onClick"/> may be none.</summary>
    public static Button CreateButton(string name, Transform parent, string label, Action onClick = null,
        Vector2 size = default, float fontSize = 56f)
    {
        // The image is both the look and the press area. The label added below is a Text, which
        // turns off its own raycastTarget, so a press on the words still lands on this image.
        var img = CreateImage(name, parent, ButtonColor, size == default ? new Vector2(520, 160) : size, Sprite.Builtin.RoundedRectangle);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        // Only null skips the label; an empty string still creates one whose text can be filled in
        // later.
        if (label != null)
        {
            var t = CreateText("Label", img.transform, label, fontSize);
            t.rectTransform.Stretch();
            t.fontStyle = FontStyle.Bold;
            t.outlineWidth = 3f;
            t.outlineColor = new Color(0, 0, 0, 0.35f);
            // With wrapping off, a long label stays on one line and shrinks from fontSize towards
            // the Text's minFontSize of 16 until it fits the button.
            t.autoSize = true;
            t.wrap = false;
        }
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A slider: a dark track, a stretched fill and a round handle. Without a handle it is a
    /// display bar: a finger cannot move it and it never looks dimmed.</summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2 size = default, bool withHandle = true)
    {
        var track = CreateImage(name, parent, new Color(0, 0, 0, 0.35f), size == default ? new Vector2(800, 60) : size, Sprite.Builtin.RoundedRectangle);
        // The fill gets a stretched parent of its own because Slider expresses the value as
        // anchors within that parent, and also measures finger positions against it. Insetting
        // this area would therefore move the fill and the touch range together.
        var fillArea = CreateRect("Fill Area", track.transform);
        fillArea.Stretch();
        var fill = CreateImage("Fill", fillArea.transform, ButtonColor, default, Sprite.Builtin.RoundedRectangle);
        // Fill and handle ignore presses so that the track, which carries the Slider, is the
        // graphic that gets hit.
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        var slider = track.gameObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.fillRect = fill.rectTransform;
        if (withHandle)
        {
            var handleArea = CreateRect("Handle Slide Area", track.transform);
            handleArea.Stretch();
            // The handle is half as tall again as the track: 90 for the default height of 60. This
            // reads sizeDelta as a plain size, which holds because CreateRect has just set it and
            // the track has not been stretched.
            float h = track.rectTransform.sizeDelta.Y * 1.5f;
            var handle = CreateImage("Handle", handleArea.transform, Color.white, new Vector2(h, h), Sprite.Builtin.Circle);
            handle.raycastTarget = false;
            // Equal anchors keep the handle a fixed size at a single point. Slider rewrites the x
            // part as the value moves and leaves y at 0.5, which keeps a horizontal handle centred
            // on the track.
            handle.rectTransform.anchorMin = new Vector2(0, 0.5f);
            handle.rectTransform.anchorMax = new Vector2(0, 0.5f);
            slider.handleRect = handle.rectTransform;
        }
        else
        {
            // Blocks fingers only: code can still set the value. The transition must go to None as
            // well, or CurrentTint would return the disabled colour for a slider that is not
            // interactable.
            slider.interactable = false;
            slider.transition = SelectionTransition.None;
        }
        // The value is already 0, so no listener is called, but the assignment still runs
        // UpdateVisuals, which moves the fill and handle to the start now that both rects are
        // assigned.
        slider.value = 0;
        return slider;
    }

    /// <summary>A bar from 0 to 100 with a percentage label.</summary>
    public static PercentageBar CreatePercentageBar(string name, Transform parent, Vector2 size = default, bool withLabel = true)
    {
        var back = CreateImage(name, parent, new Color(0, 0, 0, 0.35f), size == default ? new Vector2(800, 70) : size, Sprite.Builtin.RoundedRectangle);
        // Neither the back nor the fill takes presses, and the label is a Text, so the bar does
        // not catch a finger meant for something behind it.
        back.raycastTarget = false;
        var fill = CreateFilledImage("Fill", back.transform, ButtonColor, default);
        fill.sprite = Sprite.Builtin.RoundedRectangle;
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        var bar = back.gameObject.AddComponent<PercentageBar>();
        bar.fillImage = fill;
        if (withLabel)
        {
            // The label's font follows the bar's height: 49 for the default 70. The back's
            // sizeDelta is still its plain size here, as it has not been stretched.
            var t = CreateText("Label", back.transform, "0%", back.rectTransform.sizeDelta.Y * 0.7f);
            t.rectTransform.Stretch();
            t.fontStyle = FontStyle.Bold;
            t.wrap = false;
            bar.label = t;
        }
        // Comes after fillImage and label are assigned, so both are in place when the first value
        // is set.
        bar.value = 0;
        return bar;
    }

    public static Dropdown CreateDropdown(string name, Transform parent, IEnumerable<string> options = null, Vector2 size = default)
    {
        var img = CreateImage(name, parent, Color.white, size == default ? new Vector2(700, 120) : size, Sprite.Builtin.RoundedRectangle);
        var caption = CreateText("Label", img.transform, "", 48f, default, TextAnchor.MiddleLeft);
        caption.color = new Color(0.15f, 0.15f, 0.2f, 1f);
        caption.wrap = false;
        // A long choice shrinks rather than running under the arrow and out of the box.
        caption.autoSize = true;
        caption.rectTransform.Stretch();
        // Offsets are set after Stretch, as insets from the box's edges: 30 on the left and 90 on
        // the right, where the arrow sits. The default 700 box leaves 580 for the caption.
        caption.rectTransform.offsetMin = new Vector2(30, 0);
        caption.rectTransform.offsetMax = new Vector2(-90, 0);
        var arrow = CreateText("Arrow", img.transform, "v", 48f, new Vector2(80, 80));
        arrow.color = caption.color;
        arrow.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(80, 80), new Vector2(-20, 0));
        var dd = img.gameObject.AddComponent<Dropdown>();
        dd.targetGraphic = img;
        dd.captionText = caption;
        // Options go in once captionText is assigned; null adds none, and the caller can add them
        // later.
        if (options != null) dd.AddOptions(options);
        return dd;
    }

    public static InputField CreateInputField(string name, Transform parent, string placeholder = "", Vector2 size = default)
    {
        var img = CreateImage(name, parent, Color.white, size == default ? new Vector2(700, 110) : size, Sprite.Builtin.RoundedRectangle);
        var ph = CreateText("Placeholder", img.transform, placeholder, 42f, default, TextAnchor.MiddleLeft);
        ph.color = new Color(0.5f, 0.5f, 0.55f, 1f);
        ph.wrap = false;
        ph.rectTransform.Stretch();
        // The same insets as the typed text below, so both start at the same place; a 700 wide box
        // leaves 652 for either.
        ph.rectTransform.offsetMin = new Vector2(24, 0);
        ph.rectTransform.offsetMax = new Vector2(-24, 0);
        var txt = CreateText("Text", img.transform, "", 42f, default, TextAnchor.MiddleLeft);
        txt.color = new Color(0.1f, 0.1f, 0.15f, 1f);
        txt.wrap = false;
        // Long input shrinks to stay inside the box, as wrapping is off. The placeholder has no
        // such setting and keeps its size of 42.
        txt.autoSize = true;
        txt.rectTransform.Stretch();
        txt.rectTransform.offsetMin = new Vector2(24, 0);
        txt.rectTransform.offsetMax = new Vector2(-24, 0);
        var field = img.gameObject.AddComponent<InputField>();
        field.targetGraphic = img;
        field.textComponent = txt;
        field.placeholder = ph;
        // Done last, when the field already has both its text and its placeholder to work with.
        field.SetTextWithoutNotify("");
        return field;
    }
}
