using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// Tells the player on screen, once per run, that progress will not be saved when the data folder
/// refuses a write (the log says so with the folder). A slim line along the top edge, above the
/// HUD; it ignores presses and fades out after a few seconds.
/// </summary>
public sealed class StorageNotice : Behaviour
{
    public const string TEXT = "Progress will not be saved: the data folder cannot be written.";
    /// <summary>Seconds of real time the line is shown before it fades.</summary>
    public const float SHOW_FOR = 6f, FADE_FOR = 0.6f;
    const int CANVAS_ORDER = 950;   // above the loading panel, below the cheat menu

    CanvasGroup m_Group;
    float m_Age;

    /// <summary>Watches the runtime and puts the notice up the first time a write fails.</summary>
    public sealed class Watcher : RuntimeSystem
    {
        bool m_Shown;

        protected override void EndOfFrame()
        {
            if (m_Shown || !Runtime.StorageFailed) return;
            m_Shown = true;
            Show();
        }
    }

    static void Show()
    {
        var canvas = UIFactory.CreateCanvas("StorageNoticeCanvas", CANVAS_ORDER);
        DontDestroyOnLoad(canvas.gameObject);
        var notice = canvas.gameObject.AddComponent<StorageNotice>();
        notice.m_Group = canvas.gameObject.AddComponent<CanvasGroup>();
        notice.m_Group.blocksRaycasts = false;
        notice.m_Group.interactable = false;
        // The HUD keeps a margin above its top row; the bottom is taken by the score strip on the start screen.
        var size = new Vector2(1000, 48);
        var back = UIFactory.CreateImage("Back", canvas.transform, new Color(0.08f, 0.08f, 0.16f, 0.78f), size);
        back.raycastTarget = false;
        back.rectTransform.Place(new Vector2(0.5f, 1f), size, new Vector2(0f, -4f));
        var text = UIFactory.CreateText("Text", back.transform, TEXT, 28f, size - new Vector2(32, 6));
        text.raycastTarget = false;
        text.color = new Color(1f, 0.86f, 0.55f, 1f);
        text.wrap = false;
        text.autoSize = true;
        text.minFontSize = 16f;
    }

    protected override void Update()
    {
        m_Age += Time.unscaledDeltaTime;
        if (m_Group != null) m_Group.alpha = Math.Clamp((SHOW_FOR + FADE_FOR - m_Age) / FADE_FOR, 0f, 1f);
        if (m_Age >= SHOW_FOR + FADE_FOR) Destroy(gameObject);
    }
}
