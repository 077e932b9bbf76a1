using System.Numerics;

namespace BoltBarrage.Game;

// The home panel's promotion button: the gift on offer, from stage 9 on.
public sealed partial class MUIHomePanel
{
    /// <summary>Past this stage the panel asks for a gift, once a menu visit.</summary>
    public const int PromotionAfterStage = 8;

    private bool mIsGiftChecked;
    private bool mPromotionBound;
    private AdManager? mPromotionAds;

    public UiPromotion PromotionBotton { get; private set; } = null!;

    /// <summary>Asks for a gift once a visit past stage 8, then shows the gift on offer or hides the button.</summary>
    public void RefreshPromotion()
    {
        var gifts = GiftManager.Instance;
        if (!mIsGiftChecked && gifts is not null && GameServices.Player.Stage > PromotionAfterStage)
        {
            mIsGiftChecked = true;
            gifts.CheckToCreateGift();
        }

        if (gifts?.CurrentGift is { } gift)
        {
            PromotionBotton.Show(gift);
        }
        else
        {
            PromotionBotton.DontShow();
        }
    }

    private void BindPromotion()
    {
        if (mPromotionBound)
        {
            return;
        }

        mPromotionBound = true;
        GiftManager.OnGiftClaimed += OnGiftClaimed;
        mPromotionAds = AdManager.Instance;
        mPromotionAds.OnNativeDeleted += OnNativeDeleted;
        mPromotionAds.OnNativeAvailable += OnNativeAvailable;
    }

    private void ReleasePromotion()
    {
        if (!mPromotionBound)
        {
            return;
        }

        mPromotionBound = false;
        GiftManager.OnGiftClaimed -= OnGiftClaimed;
        if (mPromotionAds is not null)
        {
            mPromotionAds.OnNativeDeleted -= OnNativeDeleted;
            mPromotionAds.OnNativeAvailable -= OnNativeAvailable;
            mPromotionAds = null;
        }
    }

    private void BuildPromotion()
    {
        // Beside the emblem, on the end side.
        PromotionBotton = Add(new UiPromotion { MirrorInRightToLeft = true });
        PromotionBotton.Place(new Vector2(0.5f, 0.5f), new Vector2(PromotionOffset, -150f), PromotionSize);
        PromotionBotton.Pivot = new Vector2(0f, 0.5f);
    }

    // On a 4:3 or tall screen the quests and achievements come close to the emblem: the promotion moves in
    // between them, smaller where the gap is narrower than it.
    private void PlacePromotion()
    {
        var width = Rect.Width;
        var column = mLiveOpsColumn!;
        var columnStart = width - LiveOpsEdge - ((LiveOpsSize.X - SideButtonSize) / 2f * column.Scale) - (SideButtonSize * column.Scale);
        var emblemEnd = (width / 2f) + (EmblemSize / 2f);
        var start = (width / 2f) + PromotionOffset;
        if (start + PromotionSize.X + RowGap > columnStart)
        {
            start = Math.Max(emblemEnd + (RowGap / 2f), columnStart - RowGap - PromotionSize.X);
        }

        var room = columnStart - RowGap - start;
        PromotionBotton.AnchoredPosition = PromotionBotton.AnchoredPosition with { X = start - (width / 2f) };
        PromotionBotton.Scale = Math.Clamp(room / PromotionSize.X, 0.5f, 1f);
    }

    private void OnGiftClaimed(Gift gift) => PromotionBotton.DontShow();

    private void OnNativeDeleted(NativeBannerInfo info)
    {
        if (info.ZoneType == AdZoneType.MenuNativeBanner)
        {
            PromotionBotton.DontShow();
        }
    }

    // The native asked for on opening arrives later: it shows while the panel is up.
    private void OnNativeAvailable(NativeBannerInfo info)
    {
        if (IsOpened && GiftManager.Instance?.CurrentGift is { } gift)
        {
            PromotionBotton.Show(gift);
        }
    }
}
