/*
 * Checks what the player sees on the result screens and on the upgrade cards, using the game's
 * real screen content without booting a match. Root registers the templates, builds the SDK root
 * and places the winnings on the success screen, in that order; the upgrade test does the same
 * without the winnings. The tests then open a screen or popup, let its opening frames pass and
 * measure button areas, label texts or drawing order.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;
using S = Halvo.Tech.Bindings.GameCanvasScreenTypes;

namespace PaintArena.Game.Tests.UI;

public class ResultScreenTests
{
    /// <summary>
    /// Hands the runtime to the caller, who has to dispose it; the tests do so with a using on the
    /// returned value.
    /// </summary>
    static (UIManager Ui, TestRuntime Test) Root()
    {
        var t = new TestRuntime();
        SceneContent.RegisterTemplates();
        var sdk = SdkRootScene.Build(SdkRootDefinition.Load());
        // Needs the success screen that Build creates, so it cannot come earlier. The step after
        // it lets the new objects start.
        WinningsContent.PlaceOnSuccessScreen();
        t.Step();
        return (sdk.GetManager<UIManager>(), t);
    }

    /// <summary>
    /// Pairs each result screen with the button that leads on from it.
    /// </summary>
    [Theory]
    [InlineData(S.GameOverSuccessScreen, ScreensContent.NextButtonName)]
    [InlineData(S.GameOverFailScreen, ScreensContent.RetryButtonName)]
    public void The_way_on_is_the_largest_button_of_its_result_screen(S screen, string primary)
    {
        var (ui, t) = Root();
        using var _ = t;
        Screen.SetSize(540, 960);
        ui.ShowCanvasScreen(screen);
        // A second passes before the buttons are measured, so the screen's entrance is not caught
        // at its very start.
        t.Step(60);
        var buttons = ui.ObjectsOf(screen).SelectMany(o => o.GetComponentsInChildren<Button>()).Where(b => b.gameObject.activeInHierarchy).ToList();
        var main = Assert.Single(buttons, b => b.name == primary);
        // Measured on screen, so the scale a button inherits from its parents counts as well as
        // its own size.
        float Area(Button b) { var r = b.GetComponent<RectTransform>().screenRect; return r.width * r.height; }
        // Every other visible button must stay under 60 per cent of the main one's area: beside
        // 100,000 square pixels, one of 60,000 would already fail.
        Assert.All(buttons.Where(b => b != main), b => Assert.True(Area(b) < 0.6f * Area(main), $"{b.name} competes with {primary}"));
    }

    [Fact]
    public void The_reward_counts_up_to_its_amount_and_the_coin_burst_flies_under_it()
    {
        var (ui, t) = Root();
        using var _ = t;
        ui.ShowCanvasScreen(S.GameOverSuccessScreen);
        var reward = Assert.Single(ui.ObjectsOf(S.GameOverSuccessScreen).OfType<AutoCoinCollectUI>());
        var label = reward.m_CoinText;
        t.Step(2);
        int amount = reward.CoinsGainedInLevel;
        Assert.Equal("0", label.text);
        // 42 frames, or 0.7 s, after the screen opened the number must be strictly between 0 and
        // the full amount. This rules out a label that jumps straight to its end.
        t.Step(40);
        int midway = int.Parse(label.text);
        Assert.InRange(midway, 1, amount - 1);
        // 102 frames in all, or 1.7 s, by which time the count has to be complete.
        t.Step(60);
        Assert.Equal(amount.ToString(), label.text);

        // Every flying coin is drawn before (under) the reward's pill and its words.
        var screen = reward.transform.parent;
        var source = screen.Find("RewardBurstSource");
        Assert.True(source.GetSiblingIndex() < reward.transform.GetSiblingIndex());
        // Without this the order check above would also pass for a burst that has no coins.
        Assert.True(source.childCount > 0, "the burst's coins start from behind the reward");
    }
}

public class UpgradeCardLookTests
{
    [Fact]
    public void Upgrade_prices_show_beside_a_coin_without_the_dollar_sign_the_panel_writes()
    {
        using var t = new TestRuntime();
        SceneContent.RegisterTemplates();
        var sdk = SdkRootScene.Build(SdkRootDefinition.Load());
        t.Step();
        UpgradeContent.OpenPlayerUpgrades();
        t.Step(30);
        var prices = EngineObject.FindObjectsOfType<CoinPriceLabel>().Where(p => p.gameObject.activeInHierarchy).ToList();
        // Keeps the loop below from passing because no price was found.
        Assert.NotEmpty(prices);
        foreach (var price in prices)
        {
            Assert.EndsWith("$", price.m_Source.text);
            Assert.False(price.m_Source.enabled, "the panel's own price text stays hidden");
            // The panel goes on writing its own text, such as "120$", into the hidden label. The
            // visible amount is that text without the sign, "120".
            Assert.Equal(price.m_Source.text.TrimEnd('$'), price.m_Amount.text);
            Assert.True(price.m_Coin.gameObject.activeSelf);
        }
        var icons = EngineObject.FindObjectsOfType<Halvo.Tech.IdleArcade.TabPanelItemUI>().Select(i => i.IconImage.sprite).ToList();
        Assert.All(icons, s => Assert.False(s.isBuiltin, "an upgrade card shows its own picture"));
    }
}
