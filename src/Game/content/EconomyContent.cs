using System.Numerics;
using System.Runtime.CompilerServices;
using Halvo.Tech;
using PaintArena.Engine;
using static PaintArena.Game.ScreenStyle;

namespace PaintArena.Game.Content;

/// <summary>
/// The coin economy's objects: the currency manager with its coin counter (top-right, on every
/// screen), the coin picture that flies to it, the end-of-level reward on the success screen, and
/// the "not enough coins" notice that the shop and upgrade panels show.
/// </summary>
public static class EconomyContent
{
    public const string CurrencyManagerTemplate = "CurrencyManager";
    public const string CoinPictureTemplate = "CoinPicture";
    public const string NoMoreCurrencyTemplate = "NoMoreCurrency";

    /// <summary>Above the screens and the match-end banner, below the settings panel and loading.</summary>
    public const int CoinCanvasOrder = 50;

    static readonly Color Gold = new(1f, 0.8f, 0.16f, 1f);
    static readonly Color GoldRim = new(0.86f, 0.55f, 0.08f, 1f);
    static readonly Color GoldShine = new(1f, 0.93f, 0.55f, 1f);
    static readonly Color Pill = new(0.1f, 0.11f, 0.2f, 0.7f);
    static readonly Color Coral = new(1f, 0.45f, 0.38f, 1f);

    [ModuleInitializer]
    internal static void Register()
    {
        Templates.Register(CurrencyManagerTemplate, BuildCurrencyManager);
        Templates.Register(CoinPictureTemplate, () => Coin("Coin", null, 72f).gameObject);
        Templates.Register(NoMoreCurrencyTemplate, BuildNoMoreCurrency);
    }

    /// <summary>A coin: a gold disc with a darker rim and a shine.</summary>
    public static Image Coin(string name, Transform parent, float size)
    {
        var rim = UIFactory.CreateImage(name, parent, GoldRim, new Vector2(size, size), Sprite.Builtin.Circle);
        rim.raycastTarget = false;
        var face = UIFactory.CreateImage("Face", rim.transform, Gold, new Vector2(size * 0.8f, size * 0.8f), Sprite.Builtin.Circle);
        face.raycastTarget = false;
        var shine = UIFactory.CreateImage("Shine", face.transform, GoldShine, new Vector2(size * 0.22f, size * 0.22f), Sprite.Builtin.Circle);
        shine.raycastTarget = false;
        shine.rectTransform.anchoredPosition = new Vector2(-size * 0.16f, size * 0.16f);
        return rim;
    }

    static GameObject BuildCurrencyManager()
    {
        var go = new GameObject("CurrencyManager");
        var manager = go.AddComponent<CurrencyManager>();
        var canvas = UIFactory.CreateCanvas("CoinCanvas", CoinCanvasOrder);
        canvas.transform.SetParent(go.transform, false);
        manager.m_CoinsUI = BuildCounter(canvas.transform);
        return go;
    }

    /// <summary>The coin counter: a pill in the top-right corner, level with the settings button.</summary>
    public static CurrencyPanelUI BuildCounter(Transform parent)
    {
        var size = new Vector2(300, 100);
        var pill = UIFactory.CreateImage("CoinCounter", parent, Pill, size, Sprite.Builtin.RoundedRectangle);
        pill.raycastTarget = false;
        pill.rectTransform.Place(new Vector2(1f, 1f), size, new Vector2(-40, -60));
        pill.gameObject.AddComponent<SafeArea>();
        var panel = pill.gameObject.AddComponent<CurrencyPanelUI>();
        var coin = Coin("CoinImage", pill.transform, 84f);
        // Pivot at the centre: flying coins head for the pivot.
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(84, 84), new Vector2(52, 0));
        coin.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        var text = Label("CoinText", pill.transform, "0", 60f, new Vector2(190, 90), Color.white);
        text.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(190, 90), new Vector2(-16, 0));
        panel.CurrencyImage = coin;
        panel.CurrencyText = text;
        return panel;
    }

    /// <summary>The reward of a won level on the success screen: the amount beside a coin, and the
    /// burst that flies from that coin to the counter.</summary>
    public static AutoCoinCollectUI BuildLevelReward(Transform screen, Bindings.GameCanvasScreenTypes shownOn, Vector2 offset)
    {
        var size = new Vector2(420, 140);
        // The coins burst from behind the reward, so the amount stays readable while they fly.
        var source = UIFactory.CreateRect("RewardBurstSource", screen, new Vector2(110, 110));
        source.Place(new Vector2(0.5f, 0.5f), new Vector2(110, 110), offset + new Vector2(-100f, 0f));
        // Right over the screen's backdrop (its first child): under every word of the screen.
        source.transform.SetSiblingIndex(Math.Min(1, screen.childCount - 1));
        var pill = UIFactory.CreateImage("LevelReward", screen, Pill, size, Sprite.Builtin.RoundedRectangle);
        pill.raycastTarget = false;
        pill.rectTransform.Place(new Vector2(0.5f, 0.5f), size, offset);
        var coin = Coin("RewardCoin", pill.transform, 110f);
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(110, 110), new Vector2(110, 0));
        coin.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        var amount = Label("RewardText", pill.transform, "0", 90f, new Vector2(200, 120), Color.white);
        amount.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(200, 120), new Vector2(-30, 0));
        amount.alignment = TextAnchor.MiddleLeft;
        amount.gameObject.AddComponent<CountUpText>().m_Label = amount;

        // The burst comes first on the object, so it is ready when the reward asks for it.
        var burst = pill.gameObject.AddComponent<CoinCollectEffect>();
        burst.m_CoinTemplate = Templates.Get(CoinPictureTemplate);
        burst.m_SourceTarget = source.transform;
        var reward = pill.gameObject.AddComponent<AutoCoinCollectUI>();
        reward.m_ApplicableCanvasScreens.Add(shownOn);
        reward.m_CoinCollectEffect = burst;
        burst.Prepare((int)reward.m_CoinCountMinMax.Y);
        reward.m_CoinText = amount;
        return reward;
    }

    /// <summary>The "not enough coins" notice, built inactive: activate it to play it once.</summary>
    static GameObject BuildNoMoreCurrency()
    {
        var rt = UIFactory.CreateRect("NoMoreCurrency", null, new Vector2(900, 120));
        var go = rt.gameObject;
        go.SetActive(false);
        var text = Label("Message", rt.transform, NoMoreCurrency.DEFAULT_MESSAGE, 72f, new Vector2(900, 120), Coral);
        text.color = new Color(Coral.r, Coral.g, Coral.b, 0f);
        var notice = go.AddComponent<NoMoreCurrency>();
        notice.m_Text = text;
        notice.m_RiseBy = 160f; // reference units on a screen canvas
        return go;
    }
}
