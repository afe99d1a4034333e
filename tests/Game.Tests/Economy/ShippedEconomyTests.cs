/*
 * Builds the SDK root from its shipped definition instead of a test rig, and follows one reward
 * from the success screen into the balance and its label. The balance is stored first, then the
 * root is built, the screen is shown, and frames are stepped until the payout is done.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;
using S = Halvo.Tech.Bindings.GameCanvasScreenTypes;

namespace PaintArena.Game.Tests.Economy;

public class ShippedEconomyTests
{
    [Fact]
    public void The_shipped_root_shows_the_stored_balance_and_its_success_screen_pays_a_reward_into_it()
    {
        using var t = new TestRuntime();
        SceneContent.RegisterTemplates();
        // Has to be stored before the root is built, so that the manager finds 1500 when it starts
        // up.
        PlayerPrefs.SetInt(CurrencyManager.KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT + "Coin", 1500);
        using var log = Log.Capture();
        var sdk = SdkRootScene.Build(SdkRootDefinition.Load());
        t.Step();
        Assert.Empty(log.Errors);

        var currency = sdk.GetManager<CurrencyManager>();
        Assert.Equal(1500, currency.GetCurrencyCount(Bindings.Currency.Coin));
        Assert.Equal("1.5K", currency.m_CoinsUI.CurrencyText.text);
        Assert.True(currency.m_CoinsUI.gameObject.activeInHierarchy);
        Assert.NotNull(currency.CoinsUITransform.GetComponent<RectTransform>().canvas);

        var ui = sdk.GetManager<UIManager>();
        var reward = Assert.Single(ui.ObjectsOf(S.GameOverSuccessScreen).OfType<AutoCoinCollectUI>());
        Assert.False(reward.gameObject.activeInHierarchy);
        ui.ShowCanvasScreen(S.GameOverSuccessScreen);
        Assert.True(reward.gameObject.activeInHierarchy);
        // The reward is paid over several frames and its size varies between 30 and 60, so the
        // gained amount is read back and used in the checks below.
        t.Step(95);
        int gained = reward.CoinsGainedInLevel;
        Assert.InRange(gained, 30, 60);
        Assert.Equal(1500 + gained, currency.GetCurrencyCount(Bindings.Currency.Coin));
        Assert.Equal(Constants.GetCointCountAsString(1500 + gained), currency.m_CoinsUI.CurrencyText.text);

        ui.ShowCanvasScreen(S.StartScreen);
        // Leaving the success screen and running on must not pay the reward a second time.
        t.Step(200);
        Assert.Equal(1500 + gained, currency.GetCurrencyCount(Bindings.Currency.Coin));
    }
}
