using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>
/// An item of a tab page: bought with coins when the balance is more than the price, otherwise
/// offered for a rewarded ad, and marked available (sold out) at the top level. On a tab with
/// levels its bar shows its progress within the page level.
/// </summary>
public class TabPanelItemUI : Behaviour
{
    public HalvoProgressBar m_ProgressBar;
    public Text MinLevelTM;
    public Text MaxLevelTM;
    public Button CoinButton;
    public Button RVButton;
    public Button AvailableButton;
    public Text TitleTM;
    public Text CostTM;
    public Text SubTitleTM;
    public Image IconImage;
    public UpgradeMultiTabBrain UpgradeMultiTabBrain;
    public Upgradable ThisUpgradable;
    public TabButtonUI ItemBelongsToTabButtonUI;
    public SpriteListObject SpriteList;
    public int CurrentLevelForUpgradable;
    public bool IsStaticSpriteItem;

    public void _HandleUpgradeBtnClick() => UpgradeMultiTabBrain.HandleUpgrade(this);

    public void _HandleRVBtnClick() => UpgradeMultiTabBrain.HandleForceUpdate(this);

    static void Show(Button button, bool shown)
    {
        if (button != null) button.gameObject.SetActive(shown);
    }

    bool IsAvailableShown => AvailableButton != null && AvailableButton.gameObject.activeSelf;

    public void PaintWithoutLevels(int availableCurrency, int costOfNextUpgrade)
    {
        var barParent = m_ProgressBar != null ? m_ProgressBar.transform.parent : null;
        if (barParent != null) barParent.gameObject.SetActive(false);
        PaintButtons(availableCurrency, costOfNextUpgrade);
    }

    public void PaintWithLevels(int availableCurrency, int costOfNextUpgrade)
    {
        if (!IsStaticSpriteItem) SetIcon(CurrentLevelForUpgradable);
        PaintButtons(availableCurrency, costOfNextUpgrade);
    }

    /// <summary>Exactly one button, chosen by the price and the balance alone: MAX at the top level,
    /// BUY when the balance is more than the price, else the ad. Nothing an earlier paint showed
    /// stays behind, or a MAX left over would also stop the item bar from painting.</summary>
    void PaintButtons(int availableCurrency, int costOfNextUpgrade)
    {
        if (costOfNextUpgrade == -1)
        {
            Show(AvailableButton, true);
            Show(CoinButton, false);
            Show(RVButton, false);
        }
        else if (costOfNextUpgrade < availableCurrency)
        {
            CoinButton.interactable = true;
            Show(CoinButton, true);
            Show(RVButton, false);
            Show(AvailableButton, false);
        }
        else
        {
            Show(RVButton, true);
            Show(CoinButton, false);
            Show(AvailableButton, false);
        }
    }

    /// <summary>Paints the item bar and labels for page level <paramref name="minLevel"/>; an item that
    /// has finished that page level waits, with a full bar and its coin button off.</summary>
    public void SetMinLevels(int minLevel, int maxLevelsForEachItem)
    {
        if (IsAvailableShown)
        {
            OverrideProgressTo(1f);
            SetLevels(LastPageLevel(maxLevelsForEachItem));
            return;
        }
        int done = CurrentLevelForUpgradable - 1;
        if (done / maxLevelsForEachItem != minLevel)
        {
            OverrideProgressTo((float)(done % maxLevelsForEachItem) / maxLevelsForEachItem);
            SetLevels(minLevel);
            return;
        }
        Show(CoinButton, true);
        CoinButton.interactable = false;
        Show(RVButton, false);
        OverrideProgressTo(1f);
        SetLevels(minLevel);
        if (!IsStaticSpriteItem) SetIcon(CurrentLevelForUpgradable - 1);
    }

    public void ProgressToNextLevel(int minLevel, int maxLevelsForEachItem)
    {
        if (IsAvailableShown)
        {
            int last = LastPageLevel(maxLevelsForEachItem);
            m_ProgressBar.ProgressTo(1f, () => SetLevels(last));
            return;
        }
        int done = CurrentLevelForUpgradable - 1;
        float target;
        if (done / maxLevelsForEachItem == minLevel)
        {
            Show(CoinButton, true);
            CoinButton.interactable = false;
            Show(RVButton, false);
            target = 1f;
        }
        else target = (float)(done % maxLevelsForEachItem) / maxLevelsForEachItem;
        m_ProgressBar.ProgressTo(target, () => SetLevels(minLevel));
    }

    /// <summary>At the top level nothing is left to buy: the item shows the page level of its last
    /// purchase as finished, not what an earlier paint (or the template) left on its bar.</summary>
    int LastPageLevel(int maxLevelsForEachItem)
        => Math.Max(1, (CurrentLevelForUpgradable - 1 + maxLevelsForEachItem - 1) / maxLevelsForEachItem);

    public void SetLevels(int minLevel)
    {
        MinLevelTM.text = "LVL " + UpgradePrice.Text(minLevel);
        MaxLevelTM.text = "LVL " + UpgradePrice.Text(minLevel + 1);
    }

    public void OverrideProgressTo(float progress) => m_ProgressBar.SetProgressTo(progress);

    /// <summary>The picture of <paramref name="currentLevel"/>; pictures repeat from the start past the list's end.</summary>
    public int CurrentLevelToSpriteIndex(int currentLevel)
    {
        var sprites = SpriteList?.Sprites;
        if (sprites == null || sprites.Count == 0) return 0;
        if (sprites.Count >= currentLevel) return currentLevel - 1;
        return (currentLevel - 1) % sprites.Count;
    }

    void SetIcon(int level)
    {
        var sprites = SpriteList?.Sprites;
        if (sprites == null || sprites.Count == 0 || IconImage == null) return;
        // Level 0 (the picture before a first level) shows the first picture.
        IconImage.sprite = PictureNamed(sprites[Math.Max(0, CurrentLevelToSpriteIndex(level))]);
    }

    static readonly Dictionary<string, Sprite> s_Pictures = new(StringComparer.Ordinal)
    {
        ["Rectangle"] = Sprite.Builtin.Rectangle,
        ["RoundedRectangle"] = Sprite.Builtin.RoundedRectangle,
        ["Circle"] = Sprite.Builtin.Circle,
        ["Ring"] = Sprite.Builtin.Ring,
    };

    /// <summary>A picture of a list: a built-in shape by name, else a picture file under the assets folder.</summary>
    public static Sprite PictureNamed(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (!s_Pictures.TryGetValue(name, out var sprite))
            s_Pictures[name] = sprite = Sprite.FromFile(name);
        return sprite;
    }
}
