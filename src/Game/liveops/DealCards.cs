/*
 * Shows the shop's daily gift and daily offer as cards and turns a press on one into a claim or a
 * purchase. The DealCard constructor builds the common parts and hooks the press; each subclass
 * then adds its footer content and a veil for the taken state. Refresh copies the current deal
 * from DailyDealManager into those parts. The cards keep no deal state of their own, and their
 * constructors do not call Refresh, so a change shows only once it is called. A press that gives
 * something saves the game before the card is refreshed.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>The look the three cards of the shop's deals row share: a heading, a picture, a title and a footer.</summary>
public abstract class DealCard : MenuButton
{
    protected DealCard(string id, string EnHeading, string FaHeading, UiColor edge)
    {
        Id = id;
        Color = UiPalette.Panel;
        CornerRadius = 36f;
        OutlineColor = edge;
        OutlineWidth = 4f;
        // Only binds the subclass's override; it must not be called here, since the subclass
        // constructor has not yet created its own parts.
        Pressed = OnPressed;

        Heading = Add(MenuStyle.Label(EnHeading, FaHeading, UiPalette.SmallSize, bold: true, edge).At(0.5f, 0f, new Vector2(0f, 40f), new Vector2(380f, 56f)));
        Heading.AutoShrink = true;
        IconImage = Add(MenuStyle.Icon(UiIcons.Chest, UiPalette.Accent, 140f).At(0.5f, 0.5f, new Vector2(0f, -40f), new Vector2(140f, 140f)));
        TitleText = Add(new UiText
        {
            Id = id + ".title",
            FontSize = 44f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
        }.At(0.5f, 1f, new Vector2(0f, -140f), new Vector2(380f, 60f)));
        Footer = Add(new UiPanel { Name = "Footer", Color = UiPalette.Confirm, CornerRadius = 28f, RaycastTarget = false }
            .At(0.5f, 1f, new Vector2(0f, -56f), new Vector2(360f, 84f)));
    }

    public LanguageText Heading { get; }

    public UiImage IconImage { get; }

    public UiText TitleText { get; }

    public UiPanel Footer { get; }

    public abstract void Refresh();

    protected abstract void OnPressed();

    /// <summary>A veil over the whole card with a line of text, hidden until asked for.</summary>
    protected UiPanel Veil(string id, string EnText, string FaText, string? icon)
    {
        // With RaycastTarget off, the veil lets presses through to the card, so a taken deal can
        // still answer with its "already" alert. Blocking a second claim is therefore the job of
        // the press handlers, not of the veil.
        var veil = Add(new UiPanel { Id = id, Color = new UiColor(8, 12, 24, 205), CornerRadius = 36f, RaycastTarget = false });
        veil.Stretch();
        if (icon is not null)
        {
            veil.Add(MenuStyle.Icon(icon, UiPalette.Confirm, 110f).At(0.5f, 0.5f, new Vector2(0f, -50f), new Vector2(110f, 110f)));
        }

        // Without an icon the text sits in the centre; with one it moves by 60 to leave room for
        // the picture.
        var text = veil.Add(MenuStyle.Label(EnText, FaText, UiPalette.SmallSize, bold: true, UiPalette.Text).At(0.5f, 0.5f, new Vector2(0f, icon is null ? 0f : 60f), new Vector2(380f, 110f)));
        text.Wrap = true;
        text.AutoShrink = true;
        veil.Active = false;
        return veil;
    }

    /// <summary>
    /// The fixed left-to-right direction keeps signs and digits in order, such as "-25%", when the
    /// game runs in Persian.
    /// </summary>
    protected static UiText FooterText(string id, float size = 46f) => new()
    {
        Id = id,
        FontSize = size,
        Bold = true,
        Color = UiPalette.Text,
        HorizontalAlignment = UiTextAlign.Center,
        Direction = UiTextDirection.LeftToRight,
        AutoShrink = true,
    };

    /// <summary>
    /// The reward's own icon wins; the general picture for its type is used only when it has none.
    /// </summary>
    protected static string PictureOf(Reward reward) => reward.Icon(true) ?? RewardShowingManager.GetRewardImage(reward.Type, true);

    protected static UiColor ColourOf(RewardType type) => type switch
    {
        RewardType.Coin => UiPalette.CoinColor,
        RewardType.Gem => UiPalette.GemColor,
        RewardType.Energy => UiPalette.EnergyColor,
        RewardType.Star => UiPalette.StarColor,
        _ => UiColor.White,
    };

    /// <summary>
    /// Coins show CoinAmount rather than Count, 20 gems read "x20", and boxes and other types fall
    /// back to their title.
    /// </summary>
    protected static string AmountOf(Reward reward) => reward.Type switch
    {
        RewardType.Coin => reward.CoinAmount.ToString(),
        RewardType.Gem or RewardType.Energy or RewardType.Star => "x" + reward.Count.ToString(CultureInfo.InvariantCulture),
        _ => reward.Title(),
    };
}

/// <summary>Today's free gift: pressed, it flies from the card; taken, the card says so and only tells a press it was.</summary>
public sealed class MUIFreeGift : DealCard
{
    public const string AlreadyClaimedEn = "Already Claimed";
    public const string AlreadyClaimedFa = "دریافت شده است";

    public MUIFreeGift(string id)
        : base(id, "FREE GIFT", "هدیه رایگان", UiPalette.Confirm)
    {
        Footer.Add(MenuStyle.Label("FREE", "رایگان", 46f, bold: true)).Stretch(10f, 4f, 10f, 4f);
        ClaimedLayout = Veil(id + ".claimed", "CLAIMED\nCOME BACK TOMORROW", "دریافت شد\nفردا برگردید", UiIcons.Check);
    }

    public UiPanel ClaimedLayout { get; }

    /// <summary>
    /// Looked up on each access, so the card follows a replaced manager. Null without a manager,
    /// before its Startup has run, or when the gift list is empty.
    /// </summary>
    public DailyFree? Gift => DailyDealManager.Instance?.CurrentFree;

    public override void Refresh()
    {
        // With no gift the card hides itself; a later call that finds one shows it again.
        if (Gift is not { } gift)
        {
            Active = false;
            return;
        }

        Active = true;
        IconImage.Icon = PictureOf(gift);
        IconImage.Color = ColourOf(gift.Type);
        TitleText.Text = AmountOf(gift);
        ClaimedLayout.Active = gift.State == DailyContentState.Claimed;
    }

    protected override void OnPressed()
    {
        if (Gift is not { } gift)
        {
            return;
        }

        if (gift.State == DailyContentState.Claimed)
        {
            ProgressionLinks.Alerts.ShowDialogAlert(AlreadyClaimedEn, AlreadyClaimedFa);
            return;
        }

        gift.Claim(MenuStyle.ScreenPointOf(IconImage), withDrop: true);
        // Saved after the claim because the manager's SaveData stores the gift's State; a save
        // made earlier would leave the gift open at the next start.
        GameManager.Instance?.SaveGame();
        Refresh();
    }
}

/// <summary>Today's discounted item: both gem prices and the discount; bought, the card says so.</summary>
public sealed class MUIDailyOfferCard : DealCard
{
    public MUIDailyOfferCard(string id)
        : base(id, "DAILY OFFER", "پیشنهاد روزانه", UiPalette.Accent)
    {
        Footer.Add(MenuStyle.Icon(UiIcons.Gem, UiPalette.GemColor, 54f).At(0f, 0.5f, new Vector2(50f, 0f), new Vector2(54f, 54f)));
        OfferCost = Footer.Add(FooterText(id + ".cost").At(0.5f, 0.5f, new Vector2(30f, 0f), new Vector2(250f, 76f)));
        Discount = Add(new UiPanel { Id = id + ".discount", Color = UiPalette.Danger, CornerRadius = 20f, RaycastTarget = false, MirrorInRightToLeft = true }
            .At(1f, 0f, new Vector2(-80f, 130f), new Vector2(130f, 64f)));
        DiscountText = Discount.Add(FooterText(id + ".discount.text", 36f));
        DiscountText.Stretch(6f, 2f, 6f, 2f);
        // The icon shrinks from 140 to 110 and moves, as does the title below, to free the strip
        // at -120 for the full price, which the gift card does not have.
        IconImage.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(110f, 110f));
        RealCost = Add(FooterText(id + ".realcost", 34f).At(0.5f, 1f, new Vector2(0f, -120f), new Vector2(200f, 40f)));
        RealCost.Color = UiPalette.TextMuted;
        RealCost.Add(new UiImage { Name = "Strike", Color = UiPalette.Warning, RaycastTarget = false }.At(0.5f, 0.5f, Vector2.Zero, new Vector2(110f, 4f)));
        TitleText.Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(380f, 50f));
        BoughtLayout = Veil(id + ".bought", "BOUGHT\nNEW OFFER TOMORROW", "خریداری شد\nپیشنهاد بعدی فردا", UiIcons.Check);
    }

    public UiText OfferCost { get; }

    public UiText RealCost { get; }

    public UiPanel Discount { get; }

    public UiText DiscountText { get; }

    public UiPanel BoughtLayout { get; }

    public DailyOffer? Offer => DailyDealManager.Instance?.CurrentOffer;

    public override void Refresh()
    {
        if (Offer is not { } offer)
        {
            Active = false;
            return;
        }

        Active = true;
        var item = offer.ShopItem;
        // An empty icon name on the shop item falls back to the picture for its reward.
        IconImage.Icon = offer.Icon.Length > 0 ? offer.Icon : PictureOf(item);
        IconImage.Color = offer.IsCoin ? UiPalette.CoinColor : item.Type is RewardType.CommonRobotBox or RewardType.RareRobotBox ? UiPalette.GemColor : UiPalette.Accent;
        TitleText.Text = offer.Title;
        OfferCost.Text = offer.OfferCost.ToString(CultureInfo.InvariantCulture);
        RealCost.Text = offer.RealCost.ToString(CultureInfo.InvariantCulture);
        // Rounded for display only; the price uses the exact discount. At 0.333 the label reads
        // "-33%", while an item of 100 gems costs 66, because 66.7 is cut.
        DiscountText.Text = "-" + MathF.Round(offer.OfferAmount * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        BoughtLayout.Active = offer.State == DailyContentState.Claimed;
    }

    protected override void OnPressed()
    {
        // Buy returns false both for an offer already bought and for too few gems, and the player
        // has been told by then. Only true means gems were paid and the state is Claimed, so only
        // then is there something to save.
        if (Offer is { } offer && offer.Buy(MenuStyle.ScreenPointOf(IconImage)))
        {
            GameManager.Instance?.SaveGame();
        }

        Refresh();
    }
}
