using System.Numerics;
using System.Runtime.CompilerServices;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// The winnings meter on the success screen: a half dial of four multiplier zones under a
/// swinging needle, a claim button that offers a rewarded ad for the bonus times the zone, and
/// "NO THANKS". The screens live on the SDK root, so each battle scene puts a fresh meter there
/// (a stopped meter never swings again).
/// </summary>
public static class WinningsContent
{
    public const string MeterTemplate = "WinningsMeter";
    public const string MeterName = "WinningsMeter";
    public const string ClaimButtonName = "ClaimMultiplier";

    /// <summary>The bonus the meter multiplies (coins).</summary>
    public static int Bonus = 50;
    static readonly int[] Multipliers = { 2, 3, 5, 2 };
    static readonly int[] ZoneEnds = { 45, 90, 135, 180 };
    static readonly Color[] ZoneColors = { new(1f, 0.62f, 0.26f), new(1f, 0.85f, 0.24f), new(0.42f, 0.8f, 0.47f), new(1f, 0.62f, 0.26f) };
    const float RADIUS = 150f;

    [ModuleInitializer]
    internal static void Register()
    {
        Templates.Register(MeterTemplate, BuildMeter);
    }

    /// <summary>Replaces the success screen's meter with a fresh one; none when there is no such screen.</summary>
    public static MultiplierMeter PlaceOnSuccessScreen()
    {
        // In the first scene the SDK root is built in the same pass and not awake yet.
        var ui = HalvoSDK.HasInstance ? HalvoSDK.Instance.GetManager<UIManager>() : EngineObject.FindObjectOfType<UIManager>(true);
        if (ui == null || ui.m_CanvasParent == null) return null;
        var screen = ui.m_CanvasParent.transform.Find("SuccessPanel");
        if (screen == null) return null;
        var old = screen.Find(MeterName);
        if (old != null) EngineObject.DestroyImmediate(old.gameObject);
        var meter = Templates.Get(MeterTemplate).Instantiate(screen);
        meter.name = MeterName;
        return meter.GetComponent<MultiplierMeter>();
    }

    static GameObject BuildMeter()
    {
        // Under the NEXT button: an optional extra, a step smaller than the way on.
        var root = UIFactory.CreateRect(MeterName, null, new Vector2(1000, 300));
        root.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 300), new Vector2(0, -385));
        root.transform.localScale = new Vector3(0.85f);
        var meter = root.gameObject.AddComponent<MultiplierMeter>();
        meter.coinsEarnedInLevel = Bonus;
        meter.m_ForwardTime = meter.m_BackwardTime = 1.1f;
        meter.m_ForwardEase = meter.m_BackwardEase = Ease.InOutSine;

        // The dial: zone pies drawn widest first, each from the left edge clockwise over the top.
        var dial = UIFactory.CreateRect("Dial", root.transform, new Vector2(RADIUS * 2, RADIUS * 2));
        dial.Place(new Vector2(0.5f, 0.5f), new Vector2(RADIUS * 2, RADIUS * 2), new Vector2(0, -RADIUS + 110));
        dial.pivot = new Vector2(0.5f, 0.5f);
        var rim = UIFactory.CreateImage("Rim", dial.transform, new Color(0.1f, 0.11f, 0.2f, 0.85f), new Vector2(RADIUS * 2 + 24, RADIUS * 2 + 24), Sprite.Builtin.Circle);
        Pie(rim, 0.5f);
        meter.zones = new MultiplierMeter.Zone[Multipliers.Length];
        for (int i = Multipliers.Length - 1; i >= 0; i--)
        {
            var wedge = UIFactory.CreateImage("Zone" + i, dial.transform, ZoneColors[i], new Vector2(RADIUS * 2, RADIUS * 2), Sprite.Builtin.Circle);
            Pie(wedge, ZoneEnds[i] / 360f);
        }
        for (int i = 0; i < Multipliers.Length; i++)
        {
            float from = i == 0 ? 0f : ZoneEnds[i - 1];
            float mid = (from + ZoneEnds[i]) * 0.5f * MathF.PI / 180f;
            var label = UIFactory.CreateText("ZoneLabel" + i, dial.transform, "X" + Multipliers[i], 46f, new Vector2(110, 60), TextAnchor.MiddleCenter);
            label.rectTransform.anchoredPosition = new Vector2(-MathF.Cos(mid), MathF.Sin(mid)) * (RADIUS * 0.66f);
            label.fontStyle = FontStyle.Bold;
            label.outlineColor = new Color(0.08f, 0.08f, 0.16f, 0.9f);
            label.outlineWidth = 4f;
            label.wrap = false;
            meter.zones[i] = new MultiplierMeter.Zone { multiplier = Multipliers[i], angleToZone = ZoneEnds[i], text = label };
        }
        // The needle rests pointing left; the meter turns it clockwise about the screen axis.
        var pointer = UIFactory.CreateRect("Pointer", dial.transform, Vector2.Zero);
        var needle = pointer.gameObject.AddComponent<DialNeedle>();
        needle.m_Pointer = pointer.transform;
        const int DOTS = 9;
        needle.m_Dots = new RectTransform[DOTS];
        needle.m_Radii = new float[DOTS];
        for (int i = 0; i < DOTS; i++)
        {
            float size = 22f - i * 1.4f;
            var dot = UIFactory.CreateImage("NeedleDot" + i, dial.transform, Color.white, new Vector2(size, size), Sprite.Builtin.Circle);
            dot.raycastTarget = false;
            needle.m_Dots[i] = dot.rectTransform;
            needle.m_Radii[i] = 20f + i * (RADIUS * 0.9f - 20f) / (DOTS - 1);
            dot.rectTransform.anchoredPosition = new Vector2(-needle.m_Radii[i], 0f);
        }
        var hub = UIFactory.CreateImage("Hub", dial.transform, Color.white, new Vector2(40, 40), Sprite.Builtin.Circle);
        hub.raycastTarget = false;
        meter.transform_Pointer = pointer.transform;

        // Claim: the ad and what it pays; the burst flies from it to the coin counter.
        var claim = UIFactory.CreateButton(ClaimButtonName, root.transform, null, null, new Vector2(250, 120));
        claim.GetComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(250, 120), new Vector2(-30, -40));
        claim.targetGraphic.color = new Color(0.55f, 0.3f, 0.95f);
        var ad = UIFactory.CreateImage("AdIcon", claim.transform, new Color(1f, 1f, 1f, 0.25f), new Vector2(74, 46), Sprite.Builtin.RoundedRectangle);
        ad.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(74, 46), new Vector2(14, 0));
        var adText = UIFactory.CreateText("Label", ad.transform, "AD", 32f, new Vector2(74, 46), TextAnchor.MiddleCenter);
        adText.fontStyle = FontStyle.Bold;
        meter.m_CoinValue = UIFactory.CreateText("Value", claim.transform, "", 56f, new Vector2(150, 90), TextAnchor.MiddleCenter);
        meter.m_CoinValue.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(150, 90), new Vector2(-12, 0));
        meter.m_CoinValue.fontStyle = FontStyle.Bold;
        meter.m_CoinValue.wrap = false;
        meter.m_CoinValue.autoSize = true;
        claim.onClick.AddListener(meter.CollectMultiplier);
        meter.m_MultiplierButton = claim;
        var burst = root.gameObject.AddComponent<CoinCollectEffect>();
        burst.m_CoinTemplate = Templates.Get(EconomyContent.CoinPictureTemplate);
        burst.m_SourceTarget = claim.transform;
        meter.m_CoinCollectEffect = burst;
        burst.Prepare(MultiplierMeter.REWARDED_BURST);

        // No thanks: the plain bonus is not paid either; the meter steps aside.
        var no = UIFactory.CreateButton("NoThanks", root.transform, "NO THANKS", null, new Vector2(250, 120), 40f);
        no.GetComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(250, 120), new Vector2(30, -40));
        no.targetGraphic.color = new Color(1f, 1f, 1f, 0.25f);
        var rootObject = root.gameObject;
        no.onClick.AddListener(() =>
        {
            meter.DisableButtons();
            rootObject.SetActive(false);
        });
        meter.m_NoThanksButton = no;

        var caption = UIFactory.CreateText("Caption", root.transform, "BONUS", 44f, new Vector2(300, 60), TextAnchor.MiddleCenter);
        caption.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(250, 60), new Vector2(-30, 60));
        caption.fontStyle = FontStyle.Bold;
        caption.outlineColor = new Color(0.08f, 0.08f, 0.16f, 0.8f);
        caption.outlineWidth = 4f;
        return rootObject;
    }

    static void Pie(Image image, float amount)
    {
        image.raycastTarget = false;
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = 3;
        image.fillClockwise = true;
        image.fillAmount = amount;
    }
}
