/*
 * Shows one shop item at a time and sells it. Open stores the item, fills every widget from it and
 * opens the window; the buy button then runs Buy_OnClick, which buys the stored item and closes.
 * DescriptionOf and TitleOf are static and take the language as an argument, so they build their
 * texts without touching the window.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The window of a gem-priced shop item: its picture, title, description in the current language
/// and the gem price on the buy button. Buying pays and claims it (the wallet says when the gems do
/// not cover it) and closes the window either way.
/// </summary>
public sealed class UIContentInfo : UIWindow
{
    /// <summary>
    /// The item the buy button acts on: null until the first Open, and kept after closing until
    /// another Open replaces it.
    /// </summary>
    private ShopContent? mContent;

    public UIContentInfo()
    {
        Id = "shop.info";
        Size = new Vector2(1100f, 760f);
        AddCloseButton("shop.info.close");
        ItemIcon = Add(MenuStyle.Icon(UiIcons.Chest, UiPalette.Accent, 200f).At(0.5f, 0f, new Vector2(0f, 150f), new Vector2(200f, 200f)));
        Title = Add(new UiText
        {
            Id = "shop.info.title",
            FontSize = UiPalette.TitleSize,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
        }.At(0.5f, 0f, new Vector2(0f, 310f), new Vector2(900f, 90f)));
        DescriptionEn = Add(Description("shop.info.description.en"));
        DescriptionFA = Add(Description("shop.info.description.fa"));

        BuyButton = Add(MenuStyle.Button("shop.info.buy", UiPalette.Confirm, string.Empty, string.Empty, new Vector2(420f, 130f))
            .At(0.5f, 1f, new Vector2(0f, -100f), new Vector2(420f, 130f)));
        // The button's first child is switched off, and the gem icon and cost added below make up
        // its face. This goes by child order, so that child must still be the first one.
        BuyButton.GetChild(0).Active = false;
        BuyButton.Add(MenuStyle.Icon(UiIcons.Gem, UiPalette.GemColor, 72f).At(0.5f, 0.5f, new Vector2(-80f, 0f), new Vector2(72f, 72f)));
        GemCost = BuyButton.Add(new UiText
        {
            Id = "shop.info.cost",
            FontSize = 56f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        }.At(0.5f, 0.5f, new Vector2(40f, 0f), new Vector2(220f, 100f)));
        BuyButton.Pressed = Buy_OnClick;
    }

    public UiImage ItemIcon { get; }

    public UiText DescriptionFA { get; }

    public UiText DescriptionEn { get; }

    public UiText Title { get; }

    public UiText GemCost { get; }

    public MenuButton BuyButton { get; }

    public ShopContent? Content => mContent;

    public static string DescriptionOf(ShopContent content, bool persian)
    {
        ArgumentNullException.ThrowIfNull(content);
        // Worked out for every type, though only the box texts use it. The invariant culture keeps
        // the number's format independent of the system's settings.
        var count = MUIShopCard.CardsOf(content.Type).ToString(CultureInfo.InvariantCulture);
        // Gadget boxes and robot boxes differ only in the kind of card named. Any type not listed,
        // not just Coin, gets the coin text.
        return content.Type switch
        {
            RewardType.CommonLoot or RewardType.RareLoot or RewardType.EpicLoot or RewardType.LegendryLoot => persian
                ? "با خرید این جعبه شما " + count + " کارت گجت بدست می آورید"
                : "This Chest Contains " + count + " Gadget Cards",
            RewardType.CommonRobotBox or RewardType.RareRobotBox => persian
                ? "با خرید این جعبه شما " + count + " کارت ربات جنگی بدست می آورید"
                : "This Chest Contains " + count + " Warbot Cards",
            RewardType.Energy => persian ? "انرژي بخرید تا از قدرت دهنده هاي بیشتري استفاده کنید" : "Get enery to use more perks in battles",
            _ => persian ? "با خرید سکه تفنگها و ابزار بیشتري را بخرید" : "Get More Coin For Buy Guns Or Perks",
        };
    }

    public static string TitleOf(ShopContent content, bool persian)
    {
        ArgumentNullException.ThrowIfNull(content);
        // The word goes before the amount for coins and after it for energy: a title of "500"
        // reads "Coin 500" or "500 Energy" in English. Other types show their title unchanged.
        return content.Type switch
        {
            RewardType.Coin => persian ? " سکه " + content.Title() : "Coin " + content.Title(),
            RewardType.Energy => content.Title() + (persian ? " انرژي" : " Energy"),
            _ => content.Title(),
        };
    }

    public void Open(ShopContent content)
    {
        // A null item throws before the assignment, so the window keeps the item it had.
        mContent = content ?? throw new ArgumentNullException(nameof(content));
        var persian = GameServices.IsPersian;
        // An item with no picture name of its own falls back to the chest icon.
        ItemIcon.Icon = content.Icone.Length > 0 ? content.Icone : UiIcons.Chest;
        ItemIcon.Color = content.Type == RewardType.Coin ? UiPalette.CoinColor : UiPalette.Accent;
        // Both descriptions are filled on each opening and share one place in the window, so
        // exactly one of them may be active.
        DescriptionEn.Active = !persian;
        DescriptionFA.Active = persian;
        DescriptionEn.Text = DescriptionOf(content, persian: false);
        DescriptionFA.Text = DescriptionOf(content, persian: true);
        Title.Text = TitleOf(content, persian);
        GemCost.Text = content.GetCost().ToString(CultureInfo.InvariantCulture);
        OpenWindow();
    }

    public void Buy_OnClick()
    {
        // With no item opened yet nothing is bought, but the window still closes.
        mContent?.Buy();
        CloseWindow();
    }

    private static UiText Description(string id) => new UiText
    {
        Id = id,
        FontSize = UiPalette.BodySize,
        Color = UiPalette.TextMuted,
        HorizontalAlignment = UiTextAlign.Center,
        Wrap = true,
        AutoShrink = true,
    }.At(0.5f, 0f, new Vector2(0f, 430f), new Vector2(940f, 120f));
}
