using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Shop;

/// <summary>The shipped shop scene, booted as the game boots, with the shipped catalogue.</summary>
public class ShopSceneTests : IDisposable
{
    readonly TestRuntime m_T = new();

    public void Dispose() => m_T.Dispose();

    InventoryBuilder Boot()
    {
        GameBoot.Start(m_T.Runtime, new BootOptions { Headless = true, NoAds = true, Scene = SceneContent.Shop });
        m_T.Step(2);
        return InventoryBuilder.Instance;
    }

    static InventoryItemUI ButtonOf(string id)
        => EngineObject.FindObjectsOfType<InventoryItemUI>().Single(b => b.name == id);

    [Fact]
    public void First_run_shows_the_default_item_owned_equipped_and_on_the_stand()
    {
        using var log = Log.Capture();
        var shop = Boot();
        Assert.Empty(log.Errors);
        var first = ButtonOf(InventoryController.DEFAULT_ITEM_ID);
        Assert.False(first.m_CoinText.gameObject.activeSelf);
        Assert.False(first.m_RVIcon.activeSelf);
        Assert.False(first.m_CurrencyIconPlaceholder.gameObject.activeSelf);
        Assert.True(first.m_CurrentMarker.activeSelf);
        Assert.True(first.m_HighlightImage.activeSelf);
        Assert.False(shop.m_BuyButton.activeSelf);
        Assert.False(shop.m_EquipButton.activeSelf);
        var holder = shop.m_3DObjectPlaceholderTransform.GetChild(0);
        Assert.Equal(2, holder.childCount);
    }
}
