namespace PaintArena.Engine;

/// <summary>
/// A one-line text field. A press focuses it; while focused it takes typed characters,
/// Backspace deletes, Enter ends the edit (<see cref="onEndEdit"/>), Escape ends it too;
/// a press elsewhere ends it. Line breaks and control characters are never taken.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    string m_Text = "";
    bool m_Focused;
    float m_CaretTime;

    /// <summary>The label that shows the text (its text is written by the field).</summary>
    public Text textComponent;
    /// <summary>Shown while the field is empty and not being edited.</summary>
    public Graphic placeholder;
    /// <summary>0: no limit.</summary>
    public int characterLimit;
    public readonly CallbackList<string> onValueChanged = new();
    public readonly CallbackList<string> onEndEdit = new();

    public bool isFocused => m_Focused;

    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    void SetText(string value, bool notify)
    {
        value = Clean(value ?? "");
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        bool changed = value != m_Text;
        m_Text = value;
        Refresh();
        if (changed && notify) onValueChanged.Invoke(m_Text);
    }

    static string Clean(string s)
    {
        foreach (char c in s) if (char.IsControl(c)) return string.Concat(s.Where(ch => !char.IsControl(ch)));
        return s;
    }

    protected internal override void EngineAwake()
    {
        base.EngineAwake();
        Refresh();
    }

    protected internal override void EngineDisable(bool byDeactivation)
    {
        base.EngineDisable(byDeactivation);
        if (m_Focused) DeactivateInputField();
    }

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        var ui = UISystem.Get();
        if (ui.m_Focused != null && ui.m_Focused != this) ui.m_Focused.DeactivateInputField();
        ui.m_Focused = this;
        m_Focused = true;
        m_CaretTime = 0;
        Refresh();
    }

    /// <summary>End the edit: <see cref="onEndEdit"/> hears the text.</summary>
    public void DeactivateInputField()
    {
        if (!m_Focused) return;
        m_Focused = false;
        var ui = UISystem.Find();
        if (ui != null && ui.m_Focused == this) ui.m_Focused = null;
        Refresh();
        onEndEdit.Invoke(m_Text);
    }

    /// <summary>Typing of this frame, from the input system.</summary>
    internal void ProcessTyping(string typed, bool backspace, bool submit, bool cancel)
    {
        if (!m_Focused) return;
        m_CaretTime += Time.unscaledDeltaTime;
        string t = m_Text;
        if (backspace && t.Length > 0) t = t[..^1];
        if (!string.IsNullOrEmpty(typed)) t += typed;
        if (t != m_Text) SetText(t, true);
        else Refresh();
        if (submit || cancel) DeactivateInputField();
    }

    void Refresh()
    {
        if (textComponent != null)
        {
            bool caret = m_Focused && (m_CaretTime % 1f) < 0.5f;
            textComponent.text = caret ? m_Text + "|" : m_Text;
        }
        if (placeholder != null) placeholder.enabled = m_Text.Length == 0 && !m_Focused;
    }
}
