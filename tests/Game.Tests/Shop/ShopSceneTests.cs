/*
 * Boots the game headless into the shop and works it through its buttons, checking what the screen
 * shows against what is stored. Boot writes the owned items and coins to PlayerPrefs, starts the
 * game and returns the scene's InventoryBuilder. The small helpers then find item buttons by id
 * and press them. Selecting, equipping and buying are separate states: the highlight follows the
 * selection, the marker follows the equipped item, and the buy and equip buttons depend on whether
 * the selected item is owned. Frames are stepped where a check depends on models, animations or
 * scene loads.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Shop;

/// <summary>The shipped shop scene, booted as the game boots, with the shipped catalogue.</summary>
public class ShopSceneTests : IDisposable
{
    readonly TestRuntime m_T = new();

    public void Dispose() => m_T.Dispose();

    /// <summary>
    /// The keys are written before GameBoot.Start because the managers load their state as they
    /// start. With owned left null the key stays absent, which is a first run. Ads are off here, so
    /// a test that needs one has to boot by itself. For a scene other than the shop the result is
    /// null.
    /// </summary>
    InventoryBuilder Boot(string owned = null, int coins = 0, string scene = SceneContent.Shop)
    {
        if (owned != null) PlayerPrefs.SetString(Constants.KEY_INVENTORY_BOUGHT, owned);
        PlayerPrefs.SetInt(CurrencyManager.KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT + "Coin", coins);
        GameBoot.Start(m_T.Runtime, new BootOptions { Headless = true, NoAds = true, Scene = scene });
        m_T.Step(2);
        return scene == SceneContent.Shop ? InventoryBuilder.Instance : null;
    }

    /// <summary>
    /// Item buttons carry the item id as their object name. Inactive ones are searched too, so
    /// items on the closed tab are found, and Single throws if an id has no button or more than
    /// one.
    /// </summary>
    static InventoryItemUI ButtonOf(string id)
        => EngineObject.FindObjectsOfType<InventoryItemUI>(true).Single(b => b.name == id);

    static void Press(InventoryItemUI item) => item.GetComponentInChildren<Button>().Click();

    static void Press(GameObject button) => button.GetComponent<Button>().Click();

    /// <summary>
    /// Single makes this a check as well: it fails unless exactly one item shows the marker.
    /// </summary>
    static InventoryItemUI Equipped() => EngineObject.FindObjectsOfType<InventoryItemUI>(true).Single(b => b.m_CurrentMarker.activeSelf);

    [Fact]
    public void First_run_shows_the_default_item_owned_equipped_and_on_the_stand()
    {
        using var log = Log.Capture();
        var shop = Boot();
        Assert.Empty(log.Errors);
        var first = ButtonOf(InventoryController.DEFAULT_ITEM_ID);
        // An owned item shows neither price, ad icon nor currency icon.
        Assert.False(first.m_CoinText.gameObject.activeSelf);
        Assert.False(first.m_RVIcon.activeSelf);
        Assert.False(first.m_CurrencyIconPlaceholder.gameObject.activeSelf);
        Assert.Same(first, Equipped());
        Assert.True(first.m_HighlightImage.activeSelf);
        Assert.False(shop.m_BuyButton.activeSelf);
        Assert.False(shop.m_EquipButton.activeSelf);
        // The cap and the bust it sits on.
        var holder = shop.m_3DObjectPlaceholderTransform.GetChild(0);
        // The order matters: the hat is the first child and the bust the second, and other tests
        // here reach the hat as GetChild(0) of the holder.
        Assert.Equal(new[] { "Hat.Cap", HatModels.BUST_TEMPLATE }, Enumerable.Range(0, holder.childCount).Select(i => holder.GetChild(i).name));
        // The game's screens make way for the shop.
        Assert.All(HalvoSDK.Instance.GetManager<UIManager>().m_UIObjects, o => Assert.False(o.gameObject.activeSelf));
    }

    [Fact]
    public void The_equipped_marker_leaves_the_hat_picture_whole()
    {
        // No equipped id is stored, so Item1 starts equipped and Item3 has to be selected and
        // equipped by hand.
        Boot(owned: "Item1:Item3");
        Press(ButtonOf("Item3"));
        Press(EngineObject.FindObjectsOfType<InventoryBuilder>(true).Single().m_EquipButton);
        m_T.Step(30); // the buttons' entrance has ended
        var item = ButtonOf("Item3");
        var marker = item.m_CurrentMarker.GetComponent<RectTransform>().screenRect;
        var icon = item.m_ItemIconPlaceholder.rectTransform.screenRect;
        Assert.True(item.m_CurrentMarker.activeSelf);
        // Two rectangles overlap only if they do so on both axes, so one gap is enough to pass.
        // The comparisons are strict: a marker starting at 100 beside a picture ending at 100
        // touches it but does not cover it.
        Assert.False(marker.xMin < icon.xMax && icon.xMin < marker.xMax && marker.yMin < icon.yMax && icon.yMin < marker.yMax,
            $"the marker {marker} covers the picture {icon}");
    }

    /// <summary>
    /// A portrait, a wide and a 4:3 screen, since the camera's framing and the layout of the title
    /// both depend on the aspect.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Every_hat_on_the_stand_stays_under_the_items_name(int width, int height)
    {
        var ids = Enumerable.Range(1, 9).Select(i => "Item" + i).ToArray();
        var shop = Boot(owned: string.Join(":", ids)); // owned: selecting an ad item asks for no ad
        // The size changes after the shop is built, so the framing has to follow a resize and not
        // just its first layout.
        Screen.SetSize(width, height);
        var cam = EngineObject.FindObjectOfType<ShopStageFraming>().GetComponent<Camera>();
        foreach (var id in ids)
        {
            ButtonOf(id).OnClickHandler(); // the EPIC page's buttons are hidden behind BASIC's
            // The new hat and the framing get a few frames to settle before they are measured.
            m_T.Step(3);
            var title = shop.m_ItemTitle.rectTransform.screenRect;
            var hat = shop.m_3DObjectPlaceholderTransform.GetChild(0).GetChild(0);
            // Guards the measurement: if the child order changed, the bust would be measured and
            // the test could pass for the wrong object.
            Assert.StartsWith(HatModels.PREFIX, hat.name);
            // The highest point is taken over all of the hat's renderers, each projected from the
            // top centre of its bounds. Screen Y grows upwards, so the hat is clear of the name
            // when its top is below the title's yMin.
            float top = hat.GetComponentsInChildren<Renderer>().Max(r =>
            {
                var b = r.bounds;
                return cam.WorldToScreenPoint(new Vector3(b.center.X, b.max.Y, b.center.Z)).Y;
            });
            Assert.True(top < title.yMin, $"{width}x{height}: the top of {hat.name} at {top} px reaches into the name {title}");
        }
    }

    [Fact]
    public void Prices_show_in_short_form_and_ad_items_as_free()
    {
        Boot();
        Assert.Equal("250", ButtonOf("Item3").m_CoinText.text);
        // Item6 is on the closed EPIC page, whose texts are already filled in.
        Assert.Equal("1.5K", ButtonOf("Item6").m_CoinText.text);
        var ad = ButtonOf("Item4");
        Assert.Equal(InventoryItemUI.FREE_TEXT, ad.m_CoinText.text);
        Assert.True(ad.m_RVIcon.activeSelf);
        Assert.False(ad.m_CurrencyIconPlaceholder.gameObject.activeSelf);
    }

    [Fact]
    public void Selecting_an_owned_item_offers_equip_which_moves_the_marker_and_is_stored()
    {
        var shop = Boot(owned: "Item1:Item2");
        Press(ButtonOf("Item2"));
        Assert.True(shop.m_EquipButton.activeSelf);
        Assert.False(shop.m_BuyButton.activeSelf);
        // Selecting moves the highlight at once; the marker waits for the equip button.
        Assert.False(ButtonOf("Item1").m_HighlightImage.activeSelf);
        Assert.True(ButtonOf("Item2").m_HighlightImage.activeSelf);

        Press(shop.m_EquipButton);
        Assert.Same(ButtonOf("Item2"), Equipped());
        Assert.Equal("Item2", PlayerPrefs.GetString(Constants.KEY_INVENTORY_CURRENT_ITEM_ID));
        // The equip button stays visible after it has been used.
        Assert.True(shop.m_EquipButton.activeSelf);
        // The model on the stand is read a frame later, unlike the marker and the stored id, which
        // change within the press.
        m_T.Step();
        Assert.Equal("Hat.Beanie", shop.m_3DObjectPlaceholderTransform.GetChild(0).GetChild(0).name);
    }

    [Fact]
    public void Buying_with_enough_coins_pays_equips_and_marks_the_first_purchase()
    {
        // 300 coins against a price of 250 leave the 50 checked below.
        var shop = Boot(coins: 300);
        Press(ButtonOf("Item3"));
        Assert.True(shop.m_BuyButton.activeSelf);
        Assert.Equal("250", shop.m_BuyText.text);

        Press(shop.m_BuyButton);
        var currency = HalvoSDK.Instance.GetManager<CurrencyManager>();
        Assert.Equal(50, currency.GetCurrencyCount(Bindings.Currency.Coin));
        Assert.Equal("Item1:Item3", PlayerPrefs.GetString(Constants.KEY_INVENTORY_BOUGHT));
        Assert.Equal("Item3", PlayerPrefs.GetString(Constants.KEY_INVENTORY_CURRENT_ITEM_ID));
        // The fallback of -1 tells a key that was never written from a stored number.
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.KEY_CONVERTED_ON_SHOP_ONCE, -1));
        Assert.False(shop.m_BuyButton.activeSelf);
        // Buying equips as well, so no press on the equip button is needed.
        Assert.Same(ButtonOf("Item3"), Equipped());
        Assert.False(ButtonOf("Item3").m_CoinText.gameObject.activeSelf);
    }

    [Fact]
    public void Pressing_buy_without_enough_coins_buys_nothing_and_says_so()
    {
        // One coin short of Item3's 250.
        var shop = Boot(coins: 249);
        Press(ButtonOf("Item3"));
        Press(shop.m_BuyButton);
        Assert.Equal(249, HalvoSDK.Instance.GetManager<CurrencyManager>().GetCurrencyCount(Bindings.Currency.Coin));
        Assert.False(InventoryController.Instance.IsItemBought("Item3"));
        Assert.True(shop.m_NoCoinsNotice.activeSelf);
        // The button stays, so the player can try again once there are more coins.
        Assert.True(shop.m_BuyButton.activeSelf);
        Assert.False(PlayerPrefs.HasKey(Constants.KEY_CONVERTED_ON_SHOP_ONCE));
    }

    [Fact]
    public void A_price_the_balance_does_not_pay_reads_short_until_coins_arrive()
    {
        var shop = Boot(coins: 249);
        Press(ButtonOf("Item3"));
        var button = shop.m_BuyButton.GetComponent<Button>().targetGraphic;
        // The colours are taken while the balance is short, to be compared after the coins arrive.
        Color shortBack = button.color, shortPrice = shop.m_BuyText.color;
        Assert.True(shop.m_BuyButton.activeSelf);
        Assert.Equal(ButtonOf("Item5").m_CoinText.color, ButtonOf("Item3").m_CoinText.color); // 400 and 250: both short
        Color payingCard = ButtonOf("Item2").m_CoinText.color; // 150
        Assert.NotEqual(payingCard, ButtonOf("Item3").m_CoinText.color);

        // 249 plus 1 is exactly 250, so a balance equal to the price counts as paying, while 400
        // for Item5 remains out of reach. No frame is stepped before the checks, so the colours
        // must change within this call.
        HalvoSDK.Instance.GetManager<CurrencyManager>().IncrementCurrencyCountBy(Bindings.Currency.Coin, 1);
        Assert.NotEqual(shortBack, button.color);
        Assert.NotEqual(shortPrice, shop.m_BuyText.color);
        Assert.Equal(payingCard, ButtonOf("Item3").m_CoinText.color);
        Assert.NotEqual(payingCard, ButtonOf("Item5").m_CoinText.color);

        // Another item too dear: the button follows the selection.
        Press(ButtonOf("Item5"));
        // With 250 coins the same button turns back to its short look, because it now stands for a
        // price of 400.
        Assert.Equal(shortBack, button.color);
    }

    [Fact]
    public void Selecting_an_ad_item_asks_for_the_ad_at_once_and_its_close_reloads_the_shop()
    {
        var shop = Boot(owned: "Item1:Item2");
        Assert.False(shop.m_FreeButton.activeSelf); // no ads in this run
        // An owned item is selected first so that the equip button is showing, which gives the ad
        // item something to hide.
        Press(ButtonOf("Item2"));
        Assert.True(shop.m_EquipButton.activeSelf);
        Press(ButtonOf("Item4"));
        Assert.False(shop.m_BuyButton.activeSelf);
        Assert.False(shop.m_EquipButton.activeSelf);
        // Without an ad to show the request closes at once, and the shop is built again.
        var before = shop;
        m_T.Step(2);
        Assert.Equal(SceneContent.Shop, SceneManager.GetActiveScene().name);
        // The variable still holds a reference; the engine's == reports a destroyed object as
        // null. Assert.Null would look at the reference itself and fail.
        Assert.True(before == null);
        // The ad closed without a reward, so the reload must not bring the item along.
        Assert.False(InventoryController.Instance.IsItemBought("Item4"));
    }

    [Fact]
    public void The_free_coins_button_shows_when_an_ad_is_ready_and_pays_on_its_reward()
    {
        var ads = new ScriptedAds();
        var analytics = new RecordingAnalytics();
        // The providers go in before the game starts, and Boot is not used because it turns ads
        // off.
        Platform.Providers.Ads = ads;
        Platform.Providers.Analytics = analytics;
        GameBoot.Start(m_T.Runtime, new BootOptions { Headless = true, Scene = SceneContent.Shop });
        m_T.Step(2);
        var shop = InventoryBuilder.Instance;
        Assert.True(shop.m_FreeButton.activeSelf);

        Press(shop.m_FreeButton);
        Assert.Equal(new[] { InventoryBuilder.AD_PLACEMENT_COINS }, ads.Requests);
        ads.Listener.OnRewardedAdRewarded(InventoryBuilder.AD_PLACEMENT_COINS);
        ads.Listener.OnRewardedAdClosed(InventoryBuilder.AD_PLACEMENT_COINS);
        // Nothing was stored before, so the balance is the payout alone; a second payment on the
        // close would show up here.
        Assert.Equal(ShopContent.FreeCoinsValue, HalvoSDK.Instance.GetManager<CurrencyManager>().GetCurrencyCount(Bindings.Currency.Coin));
        Assert.Contains("Inventory_GetCoins", analytics.DesignEvents);
        m_T.Step(2);
        Assert.Same(shop, InventoryBuilder.Instance); // closing this ad leaves the shop as it is
    }

    [Fact]
    public void The_start_screen_leads_to_the_shop()
    {
        Boot(scene: SceneContent.Battle);
        Press(GameObject.Find("ShopButton"));
        m_T.Step(30);
        Assert.Equal(SceneContent.Shop, SceneManager.GetActiveScene().name);
        // Boot returned null for the battle scene, so the builder is read from Instance after the
        // change of scene.
        Assert.NotNull(InventoryBuilder.Instance);
    }

    [Fact]
    public void Item_buttons_appear_a_tenth_of_a_second_apart()
    {
        Boot();
        var page = InventoryBuilder.Instance.m_Inventory.Panels[0].GetComponentsInChildren<UITransition>(true);
        // Button number i waits i times 0.1 seconds, counted from zero in hierarchy order.
        // Rounding to three places removes the float error of such products.
        Assert.Equal(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f }, page.Select(a => MathF.Round(a.startDelay, 3)));
    }

    [Fact]
    public void A_tab_opens_its_page_and_grows_while_the_others_shrink_back()
    {
        var shop = Boot();
        var tabs = shop.m_Inventory.TabButtons;
        var pages = shop.m_Inventory.Panels;
        Assert.Equal(new[] { "BASIC", "EPIC" }, tabs.Select(t => t.m_ButtonText.text));
        // The width from the second tab serves for both, which relies on the tabs starting out
        // equally wide.
        Vector2 original = tabs[1].OriginalSizeDelta;
        m_T.Step(30);
        Assert.Equal(original.X * InventoryBuilder.TAB_GROWTH, tabs[0].ThisTransform.sizeDelta.X, 2);

        tabs[1].GetComponent<Button>().Click();
        // Pages switch within the click, while the tab widths need frames to reach their goal.
        Assert.False(pages[0].activeSelf);
        Assert.True(pages[1].activeSelf);
        m_T.Step(30);
        Assert.Equal(original.X * InventoryBuilder.TAB_GROWTH, tabs[1].ThisTransform.sizeDelta.X, 2);
        Assert.Equal(tabs[0].OriginalSizeDelta.X, tabs[0].ThisTransform.sizeDelta.X, 2);
        // Growth is in width only; the height stays as it was.
        Assert.Equal(original.Y, tabs[1].ThisTransform.sizeDelta.Y, 2);

        // The open tab again: nothing moves.
        tabs[1].GetComponent<Button>().Click();
        m_T.Step(30);
        // The goal is measured from the original width, so pressing the open tab again must not
        // multiply the growth.
        Assert.Equal(original.X * InventoryBuilder.TAB_GROWTH, tabs[1].ThisTransform.sizeDelta.X, 2);
        Assert.True(pages[1].activeSelf);
    }

    [Fact]
    public void Back_returns_to_the_battle_whose_player_wears_the_equipped_hat()
    {
        // Written before Boot, because the equipped item is read during start-up.
        PlayerPrefs.SetString(Constants.KEY_INVENTORY_CURRENT_ITEM_ID, "Item6");
        var shop = Boot(owned: "Item1:Item6");
        Press(GameObject.Find(ShopContent.BackButtonName));
        m_T.Step(3);
        Assert.Equal(SceneContent.Battle, SceneManager.GetActiveScene().name);
        var player = EngineObject.FindObjectOfType<IdleArcadePlayer>();
        Assert.NotNull(player);
        // The outfit is looked up by name among all the player's descendants, inactive ones
        // included, and must exist exactly once.
        var outfit = player.GetComponentsInChildren<Transform>(true).Single(t => t.name == PlayerOutfit.OUTFIT_NAME);
        Assert.NotNull(outfit.Find("Ring")); // the crown's
        Assert.Equal(Bindings.GameCanvasScreenTypes.StartScreen, HalvoSDK.Instance.GetManager<UIManager>().CurrentScreenType);
    }
}
