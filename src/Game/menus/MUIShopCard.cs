/*
 * Builds one shop card and keeps its texts and pictures in step with the pack or item it shows.
 * The constructor creates all the widgets once; Genrate then stores the content in one of two
 * fields and calls Refresh, which switches widgets on and off and rewrites their texts. A press
 * goes to Buy_OnClick, which reads the same two fields to choose between buying, refusing,
 * claiming a waiting box and opening the panel's information window. Until Genrate has been given
 * a pack or an item, both Refresh and a press leave the card as it was built.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// One card of the shop: a gem pack sold for money, or an item bought with gems. What a press does
/// is the card's own rule (see <see cref="Buy_OnClick"/>); every text is rebuilt on refresh, in the
/// language of the moment.
/// </summary>
public sealed class MUIShopCard : MenuButton
{
    /// <summary>
    /// The leading space matters because the word is appended straight to the count: two waiting
    /// boxes read "2 Availble".
    /// </summary>
    public const string AvailableEn = " Availble";
    public const string AvailableFa = " عدد موجود";
    public const string LockedEn = "Isn,t availble right now";
    public const string LockedFa = "در حال حاضر در دسترس نیست";

    private readonly MUIShopPanel mPanel;
    /// <summary>
    /// Set together with mShopContent by Genrate. Where both are tested, this one comes first, so a
    /// card holding a pack never reaches the item branch.
    /// </summary>
    private NormalIAP? mIapdata;
    private ShopContent? mShopContent;

    public MUIShopCard(string id, MUIShopPanel panel)
    {
        // The panel is needed only when an item's window is opened, so a null is refused here
        // rather than at some later press.
        mPanel = panel ?? throw new ArgumentNullException(nameof(panel));
        Id = id;
        Color = UiPalette.Panel;
        CornerRadius = 36f;
        OutlineColor = UiPalette.PanelEdge;
        OutlineWidth = 3f;
        // The whole card is the button, which is why the panels laid over it below switch
        // RaycastTarget off.
        Pressed = Buy_OnClick;

        var title = Add(new Widget { Name = "Title" }.At(0.5f, 0f, new Vector2(0f, 50f), new Vector2(380f, 70f)));
        TitleImage = title.Add(MenuStyle.Icon(UiIcons.Gem, UiPalette.GemColor, 52f).At(0f, 0.5f, new Vector2(40f, 0f), new Vector2(52f, 52f)));
        TitleText = title.Add(new UiText
        {
            Id = id + ".title",
            FontSize = 46f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
        }.At(0.5f, 0.5f, new Vector2(24f, 0f), new Vector2(300f, 70f)));
        IconeImage = Add(MenuStyle.Icon(UiIcons.Gem, UiPalette.GemColor, 130f).At(0.5f, 0.5f, new Vector2(0f, -25f), new Vector2(130f, 130f)));

        var footer = Add(new UiPanel { Name = "Footer", Color = UiPalette.Confirm, CornerRadius = 28f, RaycastTarget = false }
            .At(0.5f, 1f, new Vector2(0f, -56f), new Vector2(360f, 84f)));
        FooterImage = footer.Add(MenuStyle.Icon(UiIcons.Gem, UiPalette.GemColor, 54f).At(0f, 0.5f, new Vector2(50f, 0f), new Vector2(54f, 54f)));
        GemCost = footer.Add(new UiText
        {
            Id = id + ".gemcost",
            FontSize = 48f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        }.At(0.5f, 0.5f, new Vector2(30f, 0f), new Vector2(250f, 76f)));
        // Shares the footer with GemCost, and Refresh shows one of the two. This one is centred
        // because a money price has no icon beside it, while GemCost is shifted 30 units to leave
        // room for FooterImage.
        CostText = footer.Add(new UiText
        {
            Id = id + ".cost",
            FontSize = 40f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
        }.At(0.5f, 0.5f, Vector2.Zero, new Vector2(340f, 76f)));

        MostPopular = Add(Badge(id + ".popular", UiPalette.Warning, "MOST POPULAR", "محبوب ترین").At(0.5f, 0f, new Vector2(0f, 6f), new Vector2(300f, 48f)));
        // The price before the discount, struck through, between the picture and the price to pay.
        BonusLayout = Add(new UiPanel { Id = id + ".bonus", Color = new UiColor(0, 0, 0, 0), RaycastTarget = false }
            .At(0.5f, 1f, new Vector2(0f, -128f), new Vector2(380f, 44f)));
        mBonusAmount = BonusLayout.Add(new UiText { Id = id + ".bonus.text", FontSize = 32f, Bold = true, Color = UiPalette.TextMuted, HorizontalAlignment = UiTextAlign.Center, FitContentWidth = true }
            .At(0.5f, 0.5f, Vector2.Zero, new Vector2(0f, 44f)));
        // The line is a child of the price text, whose width follows its content. With anchors at
        // 0 and 1 the X size is added to the parent's width, so a price 200 units wide gets a line
        // of 216.
        BonusStrike = mBonusAmount.Add(new UiImage { Name = "Strike", Color = UiPalette.Warning, RaycastTarget = false });
        BonusStrike.AnchorMin = new Vector2(0f, 0.5f);
        BonusStrike.AnchorMax = new Vector2(1f, 0.5f);
        BonusStrike.Size = new Vector2(16f, 5f);
        // The owned count stands near the left edge and the card amount near the right. Both are
        // mirrored, so they change sides together in a right-to-left language and don't collide.
        AvailableLootBox = Add(new UiPanel { Id = id + ".owned", Color = UiPalette.Accent, CornerRadius = 20f, RaycastTarget = false, MirrorInRightToLeft = true }
            .At(0f, 0f, new Vector2(110f, 120f), new Vector2(200f, 56f)));
        mLootBoxCount = AvailableLootBox.Add(new UiText { Id = id + ".owned.text", FontSize = 30f, Bold = true, Color = UiPalette.AccentText, HorizontalAlignment = UiTextAlign.Center, AutoShrink = true });
        mLootBoxCount.Stretch(6f, 2f, 6f, 2f);
        CardAmount = Add(new UiPanel { Id = id + ".cards", Color = UiPalette.PanelRaised, CornerRadius = 20f, RaycastTarget = false, MirrorInRightToLeft = true }
            .At(1f, 0f, new Vector2(-80f, 120f), new Vector2(130f, 56f)));
        mCardAmountText = CardAmount.Add(new UiText { Id = id + ".cards.text", FontSize = 30f, Bold = true, Color = UiPalette.Text, HorizontalAlignment = UiTextAlign.Center, Direction = UiTextDirection.LeftToRight });
        mCardAmountText.Stretch(6f, 2f, 6f, 2f);

        // Added last and stretched over the card, so that its dimming covers the parts built
        // before it.
        LockOverLay = Add(new UiPanel { Id = id + ".lock", Color = new UiColor(8, 12, 24, 200), CornerRadius = 36f, RaycastTarget = false });
        LockOverLay.Stretch();
        LockOverLay.Add(MenuStyle.Icon(UiIcons.Lock, UiPalette.TextMuted, 120f).At(0.5f, 0.5f, Vector2.Zero, new Vector2(120f, 120f)));
    }

    private readonly UiText mBonusAmount;
    private readonly UiText mLootBoxCount;
    private readonly UiText mCardAmountText;

    public UiText CostText { get; }

    public UiText GemCost { get; }

    public UiText TitleText { get; }

    public UiImage TitleImage { get; }

    public UiImage IconeImage { get; }

    public UiImage FooterImage { get; }

    public UiPanel CardAmount { get; }

    public Widget MostPopular { get; }

    public UiPanel BonusLayout { get; }

    /// <summary>The line through the price before the discount, as wide as its text and a little more.</summary>
    public UiImage BonusStrike { get; }

    public UiText BonusAmountText => mBonusAmount;

    public UiPanel AvailableLootBox { get; }

    public UiPanel LockOverLay { get; }

    /// <summary>
    /// False for an item and also for a card that has no content yet.
    /// </summary>
    public bool mIsIap => mIapdata is not null;

    public NormalIAP? Iap => mIapdata;

    public ShopContent? Content => mShopContent;

    public string BonusText => mBonusAmount.Text;

    public string LootBoxCountText => mLootBoxCount.Text;

    public string CardAmountText => mCardAmountText.Text;

    /// <summary>
    /// A failed cast gives null, so each call replaces both fields and nothing of the earlier
    /// content stays behind. Content of another type, or null, clears both, and Refresh then
    /// returns without touching the widgets.
    /// </summary>
    public void Genrate(object content)
    {
        mIapdata = content as NormalIAP;
        mShopContent = content as ShopContent;
        Refresh();
    }

    /// <summary>
    /// Both branches set the Active flag of every optional part, because the same card may be given
    /// the other kind of content later. A part switched in one branch only would keep its state
    /// from the previous content.
    /// </summary>
    public void Refresh()
    {
        var persian = GameServices.IsPersian;
        if (mIapdata is { } pack)
        {
            CostText.Active = true;
            CostText.Text = pack.CostText;
            GemCost.Active = false;
            FooterImage.Active = false;
            LockOverLay.Active = false;
            AvailableLootBox.Active = false;
            CardAmount.Active = false;
            MostPopular.Active = pack.MostPupular;
            TitleText.Text = pack.Amount.ToString(CultureInfo.InvariantCulture);
            TitleImage.Active = true;
            TitleImage.Icon = UiIcons.Gem;
            TitleImage.Color = UiPalette.GemColor;
            IconeImage.Icon = pack.Icone;
            IconeImage.Color = UiPalette.GemColor;
            // The old price is filled in either way but shown only for a pack with a positive
            // bonus.
            BonusLayout.Active = pack.BonusAmount > 0;
            mBonusAmount.Text = pack.RealCostText;
            return;
        }

        if (mShopContent is not { } item)
        {
            return;
        }

        GemCost.Active = true;
        GemCost.Text = item.GetCost().ToString(CultureInfo.InvariantCulture);
        CostText.Active = false;
        LockOverLay.Active = item.IsLock();
        BonusLayout.Active = false;
        MostPopular.Active = false;
        // Counted anew at each refresh, since boxes arrive and are claimed while the card stays on
        // the page. With none waiting the label is hidden, so its "0" text isn't seen.
        var owned = OwnedBoxes(item);
        AvailableLootBox.Active = item.IslootBox && owned > 0;
        mLootBoxCount.Text = owned.ToString(CultureInfo.InvariantCulture) + (persian ? AvailableFa : AvailableEn);
        // Coins show an amount with a coin beside it; other items show their title alone, so
        // TitleImage is hidden for them.
        var coin = item.Type == RewardType.Coin;
        TitleText.Text = coin ? item.CoinAmount.ToString() : item.Title();
        TitleImage.Active = coin;
        TitleImage.Icon = UiIcons.Coin;
        TitleImage.Color = UiPalette.CoinColor;
        // An item with an empty icon name falls back to the chest.
        IconeImage.Icon = item.Icone.Length > 0 ? item.Icone : UiIcons.Chest;
        IconeImage.Color = coin ? UiPalette.CoinColor : item.Type is RewardType.CommonRobotBox or RewardType.RareRobotBox ? UiPalette.GemColor : UiPalette.Accent;
        FooterImage.Active = true;
        CardAmount.Active = item.IslootBox;
        // A box of 12 cards reads "x12". For an item that is no box CardsOf gives 0, but
        // CardAmount is hidden then.
        mCardAmountText.Text = "x" + CardsOf(item.Type).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A pack is bought; a locked item only says so; an owned box of the kind opens; anything else shows its window.</summary>
    public void Buy_OnClick()
    {
        if (mIapdata is { } pack)
        {
            pack.Buy();
        }
        else if (mShopContent is { } item)
        {
            // The lock is tested before the owned boxes, so a locked item only shows the message
            // even when a box of its kind is waiting. Nothing has changed by then, hence the
            // return without a refresh.
            if (item.IsLock())
            {
                GameServices.DialogBox.Show(DialogType.Dialog, LockedEn, LockedFa, null);
                return;
            }

            // Coins have no box kind and therefore go to the window, as does a box of which none
            // is waiting.
            if (Reward.LootBoxKindOf(item.Type) is { } kind && OwnedBoxes(item) > 0)
            {
                AvailableLootBoxManager.Instance?.Claim(kind);
            }
            else
            {
                mPanel.OpenContntInfo(item);
            }
        }

        // Shows at once what the press changed. Purchases and boxes reported later reach the card
        // through the panel's event handlers, which refresh it too.
        Refresh();
    }

    /// <summary>The cards a box of the type gives (0 for anything that is no box).</summary>
    public static int CardsOf(RewardType type) =>
        Reward.LootBoxKindOf(type) is { } kind && LootBoxManager.lootsInfo.TryGetValue(kind, out var info) ? info.FinalCardNumber : 0;

    /// <summary>
    /// Walks the waiting boxes and counts those of the item's kind: of kinds A, B, A an item of
    /// kind A owns 2. The result is 0 for an item that is no box and while there is no box manager.
    /// </summary>
    private static int OwnedBoxes(ShopContent item)
    {
        if (Reward.LootBoxKindOf(item.Type) is not { } kind || AvailableLootBoxManager.Instance is not { } boxes)
        {
            return 0;
        }

        var count = 0;
        foreach (var waiting in boxes.UnClaimedLootBox)
        {
            if (waiting == kind)
            {
                count++;
            }
        }

        return count;
    }

    private static UiPanel Badge(string id, UiColor color, string en, string fa)
    {
        var badge = new UiPanel { Id = id, Color = color, CornerRadius = 22f, RaycastTarget = false };
        var label = badge.Add(MenuStyle.Label(en, fa, 28f, bold: true));
        // The insets keep the text off the rounded edge, and AutoShrink lets the longer of the two
        // translations fit the same badge.
        label.Stretch(10f, 2f, 10f, 2f);
        label.AutoShrink = true;
        return badge;
    }
}
