/*
 * Draws a desktop build's generated ads: a full-screen advert with a reward countdown and close
 * button, and a banner strip. LocalAdNetwork.Instance holds the state; the driver ticks it once
 * per frame, and its OnShowStarted event makes the driver open one reused screen for the given
 * LocalAdShow. While open, the screen reads that show on its own tick, and it closes when the
 * network accepts the button's request or no longer has that show as its current one. The banner
 * has no event here, so the driver polls for it.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The desktop ad network's full-screen ad over everything: a generated advert in motion, the
/// countdown to the reward ("Reward in N") or to the interstitial's close, and the close "✖".
/// </summary>
public sealed class LocalAdScreen : UIWindow
{
    public const string RewardInEn = "Reward in ";
    public const string RewardInFa = "جایزه تا ";
    public const string RewardedEn = "Reward earned";
    public const string RewardedFa = "جایزه گرفته شد";

    private static readonly string[] sProducts = ["SKYLINE SODA", "TURBO SNEAKERS", "PIXEL PIZZA", "ORBIT PHONES", "NOVA TEA"];
    private static readonly UiColor[] sColors = [new(230, 80, 70), new(60, 150, 230), new(250, 190, 40), new(120, 200, 90), new(190, 100, 220)];

    private readonly UiImage[] mBars = new UiImage[5];
    private LocalAdShow? mShow;
    private int mShownSeconds = -1;

    public LocalAdScreen()
    {
        Id = "ad.screen";
        Size = new Vector2(UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);
        CornerRadius = 0f;
        OutlineWidth = 0f;
        BackdropColor = new UiColor(0, 0, 0, 255);
        Color = new UiColor(12, 14, 30);

        for (var i = 0; i < mBars.Length; i++)
        {
            // The middle bar, i = 2, sits on the centre line and the others lie 170 apart, from
            // -340 to 340. Refresh repeats this vertical offset, so the two must change together.
            mBars[i] = Add(new UiImage { Name = "Bar", CornerRadius = 60f, RaycastTarget = false }
                .At(0f, 0.5f, new Vector2(0f, (i - 2) * 170f), new Vector2(520f, 120f)));
        }

        Product = Add(MenuStyle.Label("AD", "AD", 140f, bold: true, UiPalette.Text).At(0.5f, 0.5f, new Vector2(0f, -60f), new Vector2(1800f, 180f)));
        Product.Id = "ad.product";
        Product.Direction = UiTextDirection.LeftToRight;
        var tag = Add(MenuStyle.Label("Advertisement", "تبلیغ", 48f, color: UiPalette.TextMuted).At(0.5f, 0.5f, new Vector2(0f, 90f), new Vector2(1200f, 70f)));
        tag.Id = "ad.tag";

        Countdown = Add(MenuStyle.Label(string.Empty, string.Empty, 64f, bold: true, UiPalette.Warning).At(0f, 0f, new Vector2(60f, 50f), new Vector2(900f, 90f)));
        Countdown.Id = "ad.countdown";
        Countdown.Pivot = Vector2.Zero;
        Countdown.MirrorInRightToLeft = true;

        CloseButton = Add(MenuStyle.IconButton("ad.close", UiIcons.Close, 110f, UiPalette.Danger).At(1f, 0f, new Vector2(-40f, 40f), new Vector2(110f, 110f)));
        CloseButton.Pivot = new Vector2(1f, 0f);
        CloseButton.MirrorInRightToLeft = true;
        CloseButton.Pressed = Close_OnClick;
        var cross = CloseButton.Add(new UiText("✖") { FontSize = 60f, Bold = true, Color = UiPalette.Text, HorizontalAlignment = UiTextAlign.Center, RaycastTarget = false });
        cross.Stretch();
    }

    /// <summary>
    /// The back action does not dismiss the ad; it ends through Close_OnClick or when Tick finds
    /// that the network has moved on.
    /// </summary>
    public override bool ClosesOnBack => false;

    public LanguageText Product { get; }

    public LanguageText Countdown { get; }

    public MenuButton CloseButton { get; }

    protected override bool NeedsTick => true;

    /// <summary>
    /// The seed fixes the look: seed 7 takes product 7 % 5 = 2, PIXEL PIZZA, and bars 0 to 4 take
    /// colours 2, 3, 4, 0 and 1. It has to be zero or more, as a negative remainder is no valid
    /// index.
    /// </summary>
    public void Show(LocalAdShow show)
    {
        mShow = show;
        // Without this reset, a show starting at the second count the last one ended on would keep
        // the old countdown text.
        mShownSeconds = -1;
        var name = sProducts[show.Seed % sProducts.Length];
        Product.SetTexts(name, name);
        for (var i = 0; i < mBars.Length; i++)
        {
            mBars[i].Color = sColors[(show.Seed + i) % sColors.Length];
        }

        // Edge to edge on any window shape.
        var canvas = Interface.Canvas.CanvasSize;
        if (canvas.X > 0f && canvas.Y > 0f)
        {
            Size = canvas;
        }

        // Comes after the resize, since the sweep width derives from Size, and before opening, so
        // the window appears with its text and button already set.
        Refresh();
        OpenWindow();
    }

    public void Close_OnClick()
    {
        // The network decides: on false the window stays open and mShow is kept for the next Tick.
        if (LocalAdNetwork.Instance.Close())
        {
            mShow = null;
            CloseWindow();
        }
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        if (mShow is null)
        {
            return;
        }

        if (LocalAdNetwork.Instance.Current != mShow)
        {
            mShow = null;
            CloseWindow();
            return;
        }

        Refresh();
    }

    private void Refresh()
    {
        var show = mShow!;

        // The advert moves: bars sweep across at their own speeds.
        var width = Size.X + 520f;
        for (var i = 0; i < mBars.Length; i++)
        {
            // The bar wraps over the screen width plus its own 520, so its position runs from -520
            // up to Size.X. With Size.X 1920 the cycle is 2440: bar 2 after 10 seconds gives (10 *
            // 440 + 800) % 2440 = 320, placed at -200.
            var x = ((show.Elapsed * (260f + (i * 90f))) + (i * 400f)) % width;
            mBars[i].AnchoredPosition = new Vector2(x - 520f, (i - 2) * 170f);
        }

        CloseButton.Active = show.CanClose;
        var left = show.SecondsLeft;
        // Skips rebuilding the strings while the whole second is unchanged. CanClose is applied
        // above this return because it has to follow the show every frame.
        if (left == mShownSeconds)
        {
            return;
        }

        mShownSeconds = left;
        if (!show.Rewarded)
        {
            Countdown.SetTexts(string.Empty, string.Empty);
        }
        else if (show.RewardReached)
        {
            Countdown.SetTexts(RewardedEn, RewardedFa);
        }
        else
        {
            var seconds = left.ToString(CultureInfo.InvariantCulture);
            Countdown.SetTexts(RewardInEn + seconds, RewardInFa + seconds);
        }
    }
}

/// <summary>Moves the desktop ad network on each frame in real time and opens its screen for every ad it shows.</summary>
public sealed class LocalAdDriver : Component
{
    private LocalAdScreen? mScreen;
    private UiImage? mBanner;

    public static LocalAdDriver Create()
    {
        var carrier = new GameObject(nameof(LocalAdDriver));
        GameObject.DontDestroyOnLoad(carrier);
        return carrier.AddComponent<LocalAdDriver>();
    }

    protected override void OnCreated() => LocalAdNetwork.Instance.OnShowStarted += OnShowStarted;

    /// <summary>
    /// The network instance can outlive this component, and a handler left subscribed would keep
    /// the destroyed driver reachable.
    /// </summary>
    protected override void OnDestroyed() => LocalAdNetwork.Instance.OnShowStarted -= OnShowStarted;

    /// <summary>The standard banner's strip, once one was shown.</summary>
    public UiImage? Banner => mBanner;

    protected override void OnUpdate()
    {
        var network = LocalAdNetwork.Instance;
        // Unscaled time keeps ads moving while game time is slowed or paused. Ticking first lets a
        // banner change made in the tick show in the same frame.
        network.Tick(Clock.UnscaledDeltaTime);
        ShowBanner(network);
    }

    // A strip across the top or the bottom while the network has a banner up.
    private void ShowBanner(LocalAdNetwork network)
    {
        var shown = network.BannerZoneId is not null;
        if (!shown)
        {
            if (mBanner is not null && mBanner.Active)
            {
                mBanner.Active = false;
            }

            return;
        }

        if (mBanner is null)
        {
            mBanner = new UiImage { Id = "ad.banner", Name = "Banner", Color = new UiColor(250, 190, 40), RaycastTarget = false };
            var text = mBanner.Add(MenuStyle.Label("SKYLINE SODA  ·  Advertisement", "SKYLINE SODA  ·  تبلیغ", 40f, bold: true, new UiColor(20, 20, 30)));
            text.Stretch();
            Interface.Canvas.Overlay.Add(mBanner);
        }

        var top = network.BannerAtTop;
        // Y is 0 at the top and 1 at the bottom, and the pivot takes the same value, so the strip
        // lies inward from its edge. These are set on each frame with a banner, so a change of
        // BannerAtTop takes effect at once.
        mBanner.AnchorMin = new Vector2(0.2f, top ? 0f : 1f);
        mBanner.AnchorMax = new Vector2(0.8f, top ? 0f : 1f);
        mBanner.Pivot = new Vector2(0.5f, top ? 0f : 1f);
        mBanner.AnchoredPosition = Vector2.Zero;
        mBanner.Size = new Vector2(0f, 100f);
        mBanner.Active = true;
    }

    private void OnShowStarted(LocalAdShow show)
    {
        mScreen ??= new LocalAdScreen();
        mScreen.Show(show);
    }
}
