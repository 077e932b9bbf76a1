using System.Collections;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The feed's interstitial over everything: the screen darkened to 85 % black, the banner fitted
/// to the screen in its middle (a press opens its link and closes the overlay), the download
/// button pulsing on its lower part and a "✖" that appears on its top-right corner after a second.
/// </summary>
public sealed class UIZephalInterstialBanner : Component
{
    public const float CloseDelay = 1f;

    private Widget mCanvas = null!;
    private Routine? mPulse;
    private Routine? mReveal;

    public bool mIsInit { get; private set; }

    /// <summary>The darkened full-screen frame; it also keeps presses from what lies under it.</summary>
    public UiImage mFrameRect { get; private set; } = null!;

    /// <summary>The banner picture and the press area.</summary>
    public MenuButton mBanner { get; private set; } = null!;

    public UiImage mDownloadButton { get; private set; } = null!;

    public MenuButton mClosButton { get; private set; } = null!;

    public InterstialBannerInfo? mBannerInfo { get; private set; }

    public bool IsShown => mIsInit && mCanvas.Active;

    /// <summary>Shows the interstitial: the close button waits a second, the download button pulses meanwhile.</summary>
    public void Generate(InterstialBannerInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Init();
        mBannerInfo = info;
        mClosButton.Active = false;
        mCanvas.Active = true;
        mBanner.Picture = info.Banner;
        mDownloadButton.Picture = info.Button;
        mDownloadButton.Active = info.Button is not null;
        Layout();
        StopRoutine(mPulse);
        StopRoutine(mReveal);
        mPulse = StartRoutine(Pulse());
        mReveal = StartRoutine(RevealClose());
    }

    /// <summary>A press on the banner: its link opens, it leaves the list, and the overlay closes.</summary>
    public void OnClick()
    {
        var info = mBannerInfo;
        Hide();
        info?.OnClick();
    }

    public void Hide()
    {
        if (mIsInit)
        {
            mCanvas.Active = false;
        }
    }

    protected override void OnDestroyed() => Hide();

    // Sizes follow the screen in pixels, as the banner's own pixels are meant to be seen.
    private void Layout()
    {
        var host = GameObject.Host ?? EngineHost.Current;
        var canvas = InterfaceService.Of(host).Canvas;
        var scale = canvas.Scale;
        int screenWidth = host.Screen.Width, screenHeight = host.Screen.Height;
        var banner = mBanner.Picture;
        var (width, height) = banner is null ? (screenWidth * 0.8f, screenHeight * 0.8f) : ZephalAdsControler.BannerSize(banner.Width, banner.Height, screenWidth, screenHeight);
        mBanner.Size = new Vector2(width, height) / scale;
        if (mDownloadButton.Picture is { } button)
        {
            var (buttonWidth, buttonHeight) = ZephalAdsControler.ButtonSize(button.Width, button.Height, screenWidth, screenHeight);
            mDownloadButton.Size = new Vector2(buttonWidth, buttonHeight) / scale;
            mDownloadButton.AnchoredPosition = new Vector2(0f, -height / 5f / scale);
        }

        var side = Math.Max(screenWidth, screenHeight) / 15f / scale;
        mClosButton.Size = new Vector2(side, side);
        mClosButton.AnchoredPosition = new Vector2(-side / 2f, side / 2f);
    }

    private void Init()
    {
        if (mIsInit)
        {
            return;
        }

        mIsInit = true;
        mCanvas = new Widget { Name = "InterstialBanner", Id = "zephal.overlay" };
        mCanvas.Stretch();
        mFrameRect = mCanvas.Add(new UiImage { Name = "Frame", Color = new UiColor(0, 0, 0, 217), RaycastTarget = true });
        mFrameRect.Stretch();
        mBanner = mCanvas.Add(new MenuButton { Id = "zephal.banner", Name = "Banner", Color = UiColor.White });
        mBanner.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        mBanner.Pivot = new Vector2(0.5f);
        mBanner.Pressed = OnClick;
        mDownloadButton = mBanner.Add(new UiImage { Name = "DownloadButton", Color = UiColor.White, RaycastTarget = false });
        mDownloadButton.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(100f, 40f));
        mDownloadButton.Pivot = new Vector2(0.5f);
        mClosButton = mBanner.Add(new MenuButton { Id = "zephal.close", Name = "Close", Color = new UiColor(0, 0, 0, 0) });
        mClosButton.Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(60f, 60f));
        mClosButton.Pivot = new Vector2(0.5f);
        var cross = mClosButton.Add(new UiText("✖")
        {
            Name = "Text",
            FontSize = 300f,
            MinFontSize = 10f,
            AutoShrink = true,
            Bold = true,
            Color = UiColor.White,
            OutlineColor = new UiColor(0, 0, 0, 200),
            OutlineWidth = 3f,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
            RaycastTarget = false,
        });
        cross.Stretch();
        mClosButton.Pressed = Hide;
        var view = GameObject.AddComponent<UiView>();
        view.Layer = UiLayer.Overlay;
        view.View = mCanvas;
    }

    private IEnumerator RevealClose()
    {
        yield return Wait.RealSeconds(CloseDelay);
        mClosButton.Active = true;
    }

    // 1, wait; then two quick beats and a rest, again and again, while the overlay shows.
    private IEnumerator Pulse()
    {
        mDownloadButton.Scale = 1f;
        yield return Wait.RealSeconds(0.3f);
        while (IsShown)
        {
            mDownloadButton.Scale = 1.05f;
            yield return Wait.RealSeconds(0.05f);
            mDownloadButton.Scale = 1f;
            yield return Wait.RealSeconds(0.15f);
            mDownloadButton.Scale = 1.05f;
            yield return Wait.RealSeconds(0.05f);
            mDownloadButton.Scale = 1f;
            yield return Wait.RealSeconds(0.7f);
            mDownloadButton.Scale = 1f;
            if (!IsShown)
            {
                break;
            }

            yield return Wait.RealSeconds(0.3f);
        }
    }
}
