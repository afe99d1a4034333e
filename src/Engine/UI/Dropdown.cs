/*
 * Runs a drop-down choice whose list is built afresh at each opening and destroyed at each
 * closing. A click toggles between Show and Hide; Show creates a separate canvas with a blocker, a
 * panel and one button per option, and a pressed option goes through Choose to the value setter.
 * Set clamps the index, refreshes the caption and then notifies listeners. m_List alone records
 * whether the list is open.
 */
using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// A choice among <see cref="options"/>. A click opens the list on top of every canvas;
/// choosing an entry sets <see cref="value"/> and closes it, a press outside closes it unchanged.
/// The value stays within the options (0 when there are none).
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public string text;
        public Sprite image;
        public OptionData(string text = "", Sprite image = null) { this.text = text ?? ""; this.image = image; }
    }

    public const int ListSortingOrder = 30000;
    /// <summary>
    /// Once a list has to be squeezed, entries stop shrinking at this height and further columns
    /// are added instead.
    /// </summary>
    const float MinItemHeight = 44f;

    int m_Value;
    GameObject m_List;

    /// <summary>
    /// Editing this list directly leaves the caption as it was until RefreshShownValue runs.
    /// </summary>
    public readonly List<OptionData> options = new();
    public Text captionText;
    public readonly CallbackList<int> onValueChanged = new();
    /// <summary>Height of one entry of the open list (reference units).</summary>
    public float itemHeight = 110f;
    public float listFontSize = 44f;

    public int value
    {
        get => m_Value;
        set => Set(value, true);
    }

    public bool isExpanded => m_List != null;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        // The empty case is handled apart because Clamp throws when its upper bound, here -1, is
        // below the lower. With three options, 7 becomes 2.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != m_Value;
        m_Value = v;
        RefreshShownValue();
        // Listeners run last, so they already see the new value and caption. Setting the same
        // value again is silent.
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> items)
    {
        options.AddRange(items);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Writes the field directly, so clearing does not raise onValueChanged even when the index
        // changes.
        m_Value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // The caption is optional, and the bound check gives an empty text when the index has no
        // option.
        if (captionText != null)
            captionText.text = m_Value < options.Count ? options[m_Value].text : "";
    }

    protected internal override void EngineAwake()
    {
        base.EngineAwake();
        RefreshShownValue();
    }

    protected internal override void EngineDisable(bool byDeactivation)
    {
        base.EngineDisable(byDeactivation);
        // The list sits on its own canvas rather than under this element, so it has to be closed
        // explicitly.
        Hide();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (isExpanded) Hide(); else Show();
    }

    public void Show()
    {
        // A second Show while open would overwrite m_List and lose hold of the first canvas.
        if (isExpanded || !isActiveAndEnabled) return;
        var canvas = UIFactory.CreateCanvas(name + " List", ListSortingOrder);
        m_List = canvas.gameObject;
        float s = canvas.scaleFactor;

        // The blocker catches a press anywhere else and closes the list.
        var blocker = UIFactory.CreateImage("Blocker", canvas.transform, Color.clear);
        blocker.rectTransform.Stretch();
        blocker.gameObject.AddComponent<Button>().onClick.AddListener(Hide);

        // In canvas units: open below the box, else above it; a list too long for either side
        // squeezes its entries to fit the screen and sits centred on it, in as many columns as
        // it takes for every entry to stay on the screen.
        Rect own = GetComponent<RectTransform>().screenRect;
        // Dividing pixels by the scale gives canvas units: at a scale of 2, a screen 2160 pixels
        // wide is 1080 units.
        float screenW = Screen.size.X / s, screenH = Screen.size.Y / s, margin = 20f;
        float left = own.x / s, bottom = own.y / s, top = own.yMax / s, width = own.width / s;
        float entry = itemHeight, height = entry * options.Count;
        int rows = Math.Max(1, options.Count), columns = 1;
        Vector2 pivot, at;
        // The pivot is the panel's top left corner, so it hangs from the box's lower edge. Five
        // entries of 110 need that edge at 570 or higher, margin included.
        if (height <= bottom - margin) { pivot = new Vector2(0, 1); at = new Vector2(left, bottom); }
        else if (height <= screenH - top - margin) { pivot = Vector2.Zero; at = new Vector2(left, top); }
        else
        {
            float room = screenH - 2 * margin;
            // With 1880 units of room, 100 options need 4400 / 1880, rounded up to 3 columns, then
            // 34 rows of about 55 units. The inner Max keeps the divisor positive on a tiny
            // screen.
            columns = Math.Max(1, (int)MathF.Ceiling(options.Count * MinItemHeight / MathF.Max(room, MinItemHeight)));
            rows = (options.Count + columns - 1) / columns;
            entry = MathF.Max(MinItemHeight, MathF.Min(itemHeight, room / rows));
            height = entry * rows;
            pivot = new Vector2(0, 0.5f);
            at = new Vector2(left, screenH / 2);
            if (columns > 1)
            {
                width = MathF.Min(width, (screenW - 2 * margin) / columns);
                pivot = new Vector2(0.5f, 0.5f);
                at = new Vector2(screenW / 2, screenH / 2);
            }
        }
        // Text shrinks with its entry: size 44 at half the usual height becomes 22.
        float fontSize = listFontSize * entry / itemHeight;
        var panel = UIFactory.CreateImage("Panel", canvas.transform, Color.white, new Vector2(width * columns, height), Sprite.Builtin.RoundedRectangle);
        var prt = panel.rectTransform;
        // Anchoring to the canvas's lower left corner makes anchoredPosition use the same origin
        // as the coordinates worked out above.
        prt.anchorMin = prt.anchorMax = Vector2.Zero;
        prt.pivot = pivot;
        prt.anchoredPosition = at;

        for (int i = 0; i < options.Count; i++)
        {
            // Each handler needs its own copy; the loop variable is shared, so capturing it would
            // make every entry choose options.Count.
            int index = i;
            var item = UIFactory.CreateButton("Item " + i, panel.transform, null, () => Choose(index), new Vector2(width, entry));
            // Entries fill a column downwards before the next begins. The integer division comes
            // first: with 34 rows, entry 35 lands in column 1, row 1.
            item.GetComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(width, entry), new Vector2(i / rows * width, -(i % rows) * entry));
            ((Image)item.targetGraphic).color = i == m_Value ? new Color(1f, 0.9f, 0.6f, 1f) : Color.white;
            ((Image)item.targetGraphic).sprite = null;
            var label = UIFactory.CreateText("Label", item.transform, options[i].text, fontSize, default, TextAnchor.MiddleLeft);
            label.wrap = false;
            label.autoSize = true;
            label.color = new Color(0.15f, 0.15f, 0.2f, 1f);
            label.rectTransform.Stretch();
            label.rectTransform.offsetMin = new Vector2(30, 0);
        }
    }

    void Choose(int index)
    {
        // Closing first means value listeners run with the list already gone and may open it
        // again.
        Hide();
        value = index;
    }

    public void Hide()
    {
        if (m_List == null) return;
        var list = m_List;
        // Cleared before the teardown, so a nested call to Hide returns at once.
        m_List = null;
        list.SetActive(false);
        Destroy(list);
    }

    protected internal override void EngineDestroy() => Hide();
}
