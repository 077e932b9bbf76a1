using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

// The home panel's offline-coin button, and the gadgets footer badge that follows card changes.
public sealed partial class MUIHomePanel
{
    private bool mGadgetsBound;

    public UIOfflineGoldButton OfflineGold { get; private set; } = null!;

    /// <summary>Follows the collection while the menu runs: the footer badge and the offline coins.</summary>
    public void BindGadgets()
    {
        if (mGadgetsBound)
        {
            return;
        }

        mGadgetsBound = true;
        WidgetManager.OnWidgetCardChanged += OnWidgetChanged;
        WidgetManager.OnWidgetLevelChanged += OnWidgetChanged;
        RefreshGadgets();
    }

    public void ReleaseGadgets()
    {
        if (!mGadgetsBound)
        {
            return;
        }

        mGadgetsBound = false;
        WidgetManager.OnWidgetCardChanged -= OnWidgetChanged;
        WidgetManager.OnWidgetLevelChanged -= OnWidgetChanged;
    }

    /// <summary>The badge shows while some gadget below its cap has the cards for its next level; the button while coins wait.</summary>
    public void RefreshGadgets()
    {
        var collection = WidgetManager.Instance;
        OfflineGold.Show(collection?.OfflineGoldAvailable == true);
        var menu = MUIManager.Instance;
        if (menu is null || collection is null)
        {
            return;
        }

        var ready = false;
        foreach (var data in collection.WidgetsData)
        {
            ready |= data.CanUpgrade;
        }

        if (ready && !WidgetManager.IsLocked)
        {
            menu.ShowNotificationInFooter(NotificationType.Upgrade, Panels.Gadgets);
        }
        else if ((int)Panels.Gadgets < menu.FooterButtons.Count)
        {
            menu.FooterButtons[(int)Panels.Gadgets].DontShow();
        }
    }

    private void OnWidgetChanged(WidgetData widgetData, bool initialize) => RefreshGadgets();

    private void BuildOfflineGold()
    {
        OfflineGold = Add(new UIOfflineGoldButton());
        // The start side: the quest and achievement buttons hold the end side.
        OfflineGold.Place(new Vector2(0f, 0.5f), new Vector2(65f, 0f), new Vector2(300f, 150f));
        OfflineGold.Pivot = new Vector2(0f, 0.5f);
        OfflineGold.MirrorInRightToLeft = true;
        OfflineGold.Active = false;
    }
}

/// <summary>
/// The home panel's offer of the coins the offline gadget earned: the amount on a coin button. A
/// press offers them in the reward window, whose claim pays them and ends the offer.
/// </summary>
public sealed class UIOfflineGoldButton : MenuButton
{
    private Number mCoin = new(0, 0);

    public UIOfflineGoldButton()
    {
        Id = "menu.home.offlinegold";
        Color = new UiColor(46, 36, 14, 240);
        CornerRadius = 40f;
        OutlineColor = UiPalette.CoinColor;
        OutlineWidth = 4f;
        Pressed = Card_OnClick;
        var row = Add(new UiHorizontalLayout { Name = "Content", Spacing = 12f, ChildAlignment = UiAlignment.Center, MirrorInRightToLeft = true });
        row.Stretch(14f, 10f, 14f, 54f);
        CoinIcon = row.Add(MenuStyle.Icon(UiIcons.Coin, UiColor.White, 64f));
        CoinAmount = row.Add(new UiText { Name = "Amount", FontSize = 46f, Bold = true, Color = UiPalette.CoinColor, FitContentWidth = true, Direction = UiTextDirection.LeftToRight, Size = new Vector2(0f, 70f) });
        Add(MenuStyle.Label("OFFLINE COINS", "سکه خارج بازي", 28f, bold: true, UiPalette.Text)).Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(280f, 40f));
    }

    public UiText CoinAmount { get; }

    public UiImage CoinIcon { get; }

    public Number Coin => mCoin;

    public void Show(bool show)
    {
        Active = show;
        if (show && WidgetManager.Instance is { } collection)
        {
            mCoin = collection.CurrentOflineCoin;
            CoinAmount.Text = mCoin.ToString();
        }
    }

    public void Card_OnClick()
    {
        if (WidgetManager.Instance is not { OfflineGoldAvailable: true } collection)
        {
            Show(false);
            return;
        }

        // Offered in the reward window: the coins are paid, and a new period starts, only when claimed there.
        var bag = new RewardsBag(new Reward(RewardType.Coin, mCoin));
        MUIManager.Instance?.OpenRewardWindow(bag, static () => WidgetManager.Instance?.OfflineGoldCalim());
        Show(false);
    }
}
