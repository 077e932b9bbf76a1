using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The offer when the base falls: five seconds of real time to revive it for 4 gems or a rewarded
/// video, or the battle is lost. The countdown stands still while the video plays, and only the
/// offer that is still open can be taken: a video that ends after the offer did revives nothing.
/// </summary>
public sealed class GUILastChance : UIWindow
{
    /// <summary>The back key does not answer the offer or leave the result: a button does.</summary>
    public override bool ClosesOnBack => false;

    private const int mGemCost = 4;
    private const float mTime = 5f;

    /// <summary>
    /// How long the countdown waits on a video that reports nothing (an ad layer that could not show
    /// it after all) before it counts on; the offer then lapses as any other.
    /// </summary>
    public const float VideoWaitLimit = 90f;

    public const string TitleEn = "LAST CHANCE";
    public const string TitleFa = "آخرین فرصت";
    public const string BodyEn = "Your base has fallen! Repair it and fight on.";
    public const string BodyFa = "پایگاه شما سقوط کرد! آن را تعمیر کنید و به نبرد ادامه دهید.";
    public const string NoAdEn = "Ads isn’t available now";
    public const string NoAdFa = "ویدیوي براي مشاهده موجود نیست";
    public const string NotWatchedEn = "You are not watching video";
    public const string NotWatchedFa = "شما ویدیو را کامل مشاهده نکرده";

    private static readonly UiColor UnaffordableColor = new(70, 74, 88);

    private static readonly string[] sNumbers = ["0", "1", "2", "3", "4", "5"];

    private Action? mAction;
    private float mElapsed;
    private bool mCounting;
    private bool mVideoPending;
    private float mVideoWait;
    private int mOffer;
    private int mShownNumber = -1;

    public GUILastChance()
    {
        Id = "hud.lastchance";
        Size = new Vector2(1180f, 760f);

        var title = Add(MenuStyle.Label(TitleEn, TitleFa, 76f, bold: true, UiPalette.Accent)
            .At(0.5f, 0f, new Vector2(0f, 78f), new Vector2(1000f, 100f)));
        title.Id = "hud.lastchance.title";

        // The countdown: a ring that empties around the seconds left.
        var ring = Add(new Widget { Name = "Ring" }.At(0.5f, 0f, new Vector2(0f, 270f), new Vector2(230f, 230f)));
        ring.Add(new UiImage { Name = "Track", Color = new UiColor(8, 12, 24, 230), CornerRadius = 115f, RaycastTarget = false }).Stretch();
        FillBar = ring.Add(new UiImage
        {
            Name = "Sweep",
            Color = UiPalette.Warning,
            CornerRadius = 115f,
            FillMethod = UiFillMethod.Radial,
            RaycastTarget = false,
        });
        FillBar.Stretch();
        ring.Add(new UiImage { Name = "Hole", Color = UiPalette.PanelRaised, CornerRadius = 95f, RaycastTarget = false }).Stretch(20f, 20f, 20f, 20f);
        NumberText = ring.Add(new UiText("5")
        {
            Id = "hud.lastchance.count",
            FontSize = 130f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        });
        NumberText.Stretch(0f, 6f, 0f, 0f);

        var body = Add(MenuStyle.Label(BodyEn, BodyFa, UiPalette.BodySize, color: UiPalette.TextMuted)
            .At(0.5f, 0f, new Vector2(0f, 438f), new Vector2(1040f, 60f)));
        body.AutoShrink = true;

        var buttons = Add(new UiHorizontalLayout
        {
            Name = "Buttons",
            Spacing = 48f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        });
        buttons.AnchorMin = new Vector2(0f, 1f);
        buttons.AnchorMax = Vector2.One;
        buttons.Pivot = new Vector2(0.5f, 1f);
        buttons.AnchoredPosition = new Vector2(0f, -118f);
        buttons.Size = new Vector2(-80f, 140f);

        GemButton = buttons.Add(MakeButton("hud.lastchance.gems", UiPalette.Accent, UiIcons.Gem, UiPalette.GemColor, "REVIVE", "احیا", UiPalette.AccentText));
        GemButton.Pressed = Buy_OnClick;
        GemText = GemButton.Add(new UiText(mGemCost.ToString(CultureInfo.InvariantCulture))
        {
            Id = "hud.lastchance.gems.text",
            FontSize = 58f,
            Bold = true,
            Color = UiPalette.AccentText,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
            MirrorInRightToLeft = true,
        });
        GemText.Place(new Vector2(0f, 0.5f), new Vector2(112f, 0f), new Vector2(60f, 100f));
        GemText.Pivot = new Vector2(0f, 0.5f);

        LastChanceButton = buttons.Add(MakeButton("hud.lastchance.video", UiPalette.Confirm, UiIcons.Play, UiPalette.Text, "WATCH VIDEO", "تماشای ویدیو", UiPalette.Text));
        LastChanceButton.GetChild(0).Stretch(120f, 6f, 28f, 6f);
        LastChanceButton.Pressed = ShowVideo_OnClick;

        SkipButton = Add(new MenuButton
        {
            Id = "hud.lastchance.skip",
            Color = new UiColor(0, 0, 0, 0),
            Size = new Vector2(420f, 76f),
        }.At(0.5f, 1f, new Vector2(0f, -58f), new Vector2(420f, 76f)));
        var skip = SkipButton.Add(MenuStyle.Label("NO THANKS", "نه، ممنون", UiPalette.SmallSize, bold: true, UiPalette.TextMuted));
        skip.Stretch();
        SkipButton.Pressed = Refuse;
    }

    /// <summary>The gems a revival costs.</summary>
    public static int GemCost => mGemCost;

    /// <summary>Seconds of real time the offer stands.</summary>
    public static float OfferSeconds => mTime;

    public UiText NumberText { get; }

    public UiImage FillBar { get; }

    public UiText GemText { get; }

    public MenuButton GemButton { get; }

    /// <summary>The video option; shown only when a video can be played.</summary>
    public MenuButton LastChanceButton { get; }

    public MenuButton SkipButton { get; }

    /// <summary>Seconds of real time the offer has counted.</summary>
    public float Elapsed => mElapsed;

    /// <summary>True while the offer's video plays (the countdown stands still).</summary>
    public bool VideoPending => mVideoPending;

    protected override bool NeedsTick => true;

    /// <summary>Opens the offer; <paramref name="action"/> runs when it is refused or lapses.</summary>
    public void Open(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        mOffer++;
        mAction = action;
        mElapsed = 0f;
        mVideoPending = false;
        mVideoWait = 0f;
        LastChanceButton.Active = GameServices.Ads.AdVideoAvailable(AdZoneType.LastChance);
        GemText.Text = sNumbers[mGemCost];
        ShowAffordable();
        ShowCount();
        OpenWindow();
        mCounting = true;
    }

    public void ShowVideo_OnClick()
    {
        if (!mCounting || mVideoPending)
        {
            return;
        }

        var ads = GameServices.Ads;
        if (!ads.AdVideoAvailable(AdZoneType.LastChance))
        {
            Alert.Show(NoAdEn, NoAdFa, AlertType.Alert);
            return;
        }

        var offer = mOffer;
        mVideoPending = true;
        mVideoWait = 0f;
        ads.ShowAdd(AdZoneType.LastChance, () => VideoWatched(offer), () => VideoFailed(offer));
    }

    /// <summary>Pays 4 gems for the revival; without them nothing happens (the wallet says why) and the countdown goes on.</summary>
    public void Buy_OnClick()
    {
        if (!mCounting || mVideoPending || !Revivable(GamePlayManager.Instance))
        {
            return;
        }

        if (Player.Pay(CurrencyType.Gem, mGemCost))
        {
            TakeLastChance();
        }
    }

    /// <summary>Whether the gems cover the revival; the button looks spent when they do not (it still says why when pressed).</summary>
    public bool Affordable => Player.Gems.GemAmount >= mGemCost;

    /// <summary>The revive button in its full colour while the gems cover it, greyed with its price in red while they do not.</summary>
    public void ShowAffordable()
    {
        var affordable = Affordable;
        GemButton.Color = affordable ? UiPalette.Accent : UnaffordableColor;
        GemButton.OutlineColor = affordable ? UiPalette.AccentEdge : UiPalette.PanelEdge;
        GemText.Color = affordable ? UiPalette.AccentText : UiPalette.Warning;
        var label = GemButton.GetChild(0);
        if (label is UiText text)
        {
            text.Color = affordable ? UiPalette.AccentText : UiPalette.TextMuted;
        }
    }

    /// <summary>Ends the offer without taking it.</summary>
    public void Close()
    {
        mCounting = false;
        mVideoPending = false;
        mAction = null;

        // Anything still under way for this offer (a video) now belongs to an offer that is over.
        mOffer++;
        CloseWindow();
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        if (!mCounting)
        {
            return;
        }

        if (mVideoPending)
        {
            mVideoWait += unscaledDeltaTime;
            if (mVideoWait < VideoWaitLimit)
            {
                return;
            }

            mVideoPending = false;
        }

        mElapsed += unscaledDeltaTime;
        ShowCount();
        if (mElapsed > mTime)
        {
            Refuse();
        }
    }

    private static bool Revivable(GamePlayManager? battle) =>
        battle != null && battle.CurrentGameState == GameState.Loss && !battle.LastChanceUsed;

    private void VideoWatched(int offer)
    {
        if (offer != mOffer)
        {
            return;
        }

        mVideoPending = false;
        if (Revivable(GamePlayManager.Instance))
        {
            TakeLastChance();
        }
        else
        {
            Refuse();
        }
    }

    private void VideoFailed(int offer)
    {
        if (offer != mOffer)
        {
            return;
        }

        Refuse();
        Alert.Show(NotWatchedEn, NotWatchedFa, AlertType.Alert);
    }

    private void TakeLastChance()
    {
        var battle = GamePlayManager.Instance!;
        battle.LastChance();
        if (battle.CurrentGameState != GameState.Play)
        {
            // The battle would not revive: the player still gets the defeat menu.
            Refuse();
            return;
        }

        BattleLinks.Quests.SetQuestDatail(QuestType.LastChanceUse, 1);
        Close();
    }

    private void Refuse()
    {
        var action = mAction;
        Close();
        action?.Invoke();
    }

    private void ShowCount()
    {
        var left = Math.Max(0f, mTime - mElapsed);
        FillBar.FillAmount = left / mTime;
        var number = Math.Clamp((int)mTime - (int)Math.Round(mElapsed, MidpointRounding.ToEven), 0, (int)mTime);
        if (number != mShownNumber)
        {
            mShownNumber = number;
            NumberText.Text = sNumbers[number];
        }
    }

    private static MenuButton MakeButton(string id, UiColor color, string icon, UiColor iconColor, string EnText, string FaText, UiColor textColor)
    {
        var button = MenuStyle.Button(id, color, EnText, FaText, new Vector2(460f, 140f), 50f, textColor);
        button.CornerRadius = 42f;
        var label = button.GetChild(0);
        label.Stretch(180f, 6f, 28f, 6f);
        label.MirrorInRightToLeft = true;
        var image = button.Add(MenuStyle.Icon(icon, iconColor, 84f));
        image.MirrorInRightToLeft = true;
        image.Place(new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(84f, 84f));
        image.Pivot = new Vector2(0f, 0.5f);
        return button;
    }
}
