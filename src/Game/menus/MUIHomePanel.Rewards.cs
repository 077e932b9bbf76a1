/*
 * Puts the box button on the home panel and keeps it in step with the unclaimed boxes held by
 * AvailableLootBoxManager. The widget stores no copy of that queue: Refresh reads it afresh and
 * derives the button, badge and picture from it. Refresh runs when the panel asks, after a press,
 * on joining a canvas, and on the manager's event while on one. BuildRewardButtons has to run
 * before RefreshRewardButtons, because LootBoxReward is null until then.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

// The home panel's box button.
public sealed partial class MUIHomePanel
{
    public MUILootBoxReward LootBoxReward { get; private set; } = null!;

    private void BuildRewardButtons()
    {
        // On the start side, above the offline coins and clear of the perk slots below them.
        LootBoxReward = Add(new MUILootBoxReward());
        // Centred at -205 and 230 tall, it spans -320 to -90, which leaves 15 units above the
        // offline coin button's top at -75.
        LootBoxReward.Place(new Vector2(0f, 0.5f), new Vector2(100f, -205f), new Vector2(230f, 230f));
        LootBoxReward.Pivot = new Vector2(0f, 0.5f);
        LootBoxReward.MirrorInRightToLeft = true;
    }

    private void RefreshRewardButtons() => LootBoxReward.Refresh();
}

/// <summary>
/// The home panel's box button: the picture of the last box waiting and, above one, how many wait.
/// A press opens the last one. It follows the queue while it is on screen.
/// </summary>
public sealed class MUILootBoxReward : Widget
{
    /// <summary>
    /// True while Refresh is attached to the manager's event, so each subscription is matched by
    /// one removal.
    /// </summary>
    private bool mBound;

    public MUILootBoxReward()
    {
        Id = "menu.home.loots";
        Size = new Vector2(240f, 240f);
        ClaimButton = Add(new MenuButton
        {
            Id = "menu.home.loots.claim",
            Color = UiPalette.PanelRaised,
            CornerRadius = 40f,
            OutlineColor = UiPalette.Accent,
            OutlineWidth = 3f,
            Pressed = Claim_OnClick,
        });
        ClaimButton.Stretch();
        ClaimButton.Add(new UiImage { Name = "Glow", Color = new UiColor(255, 200, 80, 26), CornerRadius = 90f, OutlineColor = new UiColor(255, 200, 80, 150), OutlineWidth = 5f, RaycastTarget = false })
            .At(0.5f, 0f, new Vector2(0f, 92f), new Vector2(170f, 170f));
        LastUnclaimedChest = ClaimButton.Add(MenuStyle.Icon(LootBoxManager.LootBoxIcon(lootBoxType.Common), UiColor.White, 150f)
            .At(0.5f, 0f, new Vector2(0f, 90f), new Vector2(136f, 136f)));
        LastUnclaimedChest.Id = "menu.home.loots.icon";
        var label = ClaimButton.Add(MenuStyle.Label("OPEN", "باز کن", UiPalette.SmallSize, bold: true));
        label.AutoShrink = true;
        label.Place(new Vector2(0.5f, 1f), new Vector2(0f, -38f), new Vector2(220f, 50f));
        UnClaimedNumberField = ClaimButton.Add(new UiImage
        {
            Id = "menu.home.loots.count",
            Color = UiPalette.Danger,
            CornerRadius = 32f,
            OutlineColor = UiColor.White,
            OutlineWidth = 4f,
            RaycastTarget = false,
            MirrorInRightToLeft = true,
        });
        UnClaimedNumberField.Place(new Vector2(1f, 0f), new Vector2(-18f, 18f), new Vector2(64f, 64f));
        // Pivoted on its centre 18 units inside the corner, the 64-unit badge overhangs both edges
        // by 14.
        UnClaimedNumberField.Pivot = new Vector2(0.5f);
        UnClaimedNumberText = UnClaimedNumberField.Add(new UiText
        {
            Id = "menu.home.loots.count.text",
            FontSize = 36f,
            Bold = true,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
            RaycastTarget = false,
        });
        UnClaimedNumberText.Stretch();
    }

    public MenuButton ClaimButton { get; }

    public UiImage LastUnclaimedChest { get; }

    public UiImage UnClaimedNumberField { get; }

    public UiText UnClaimedNumberText { get; }

    public void Refresh()
    {
        var queue = AvailableLootBoxManager.Instance?.UnClaimedLootBox;
        // A missing manager or queue counts as empty and hides the button. One box shows the
        // button without a badge; three show it with "3".
        var count = queue?.Count ?? 0;
        ClaimButton.Active = count > 0;
        UnClaimedNumberField.Active = count > 1;
        if (count > 1)
        {
            UnClaimedNumberText.Text = count.ToString(CultureInfo.InvariantCulture);
        }

        // The count check keeps [^1] off a null or empty queue; the fallback picture sits on a
        // hidden button.
        LastUnclaimedChest.Icon = LootBoxManager.LootBoxIcon(count > 0 ? queue![^1] : 0);
    }

    public void Claim_OnClick()
    {
        var boxes = AvailableLootBoxManager.Instance;
        // Checked again on press, since the queue may have changed after the last Refresh.
        if (boxes is { LootBoxAvailable: true })
        {
            boxes.ClaimLast();
        }

        Refresh();
    }

    protected override void OnCanvasChanged(UiCanvas? previous)
    {
        base.OnCanvasChanged(previous);
        // Moving straight from one canvas to another matches neither branch, so the subscription
        // carries over undoubled.
        if (Canvas is not null && !mBound)
        {
            mBound = true;
            AvailableLootBoxManager.OnLootBoxAvalable += Refresh;
            // Picks up queue changes made while the widget was off screen and not listening.
            Refresh();
        }
        else if (Canvas is null && mBound)
        {
            mBound = false;
            // The event is static, so a handler left attached would keep this widget alive and
            // refreshing.
            AvailableLootBoxManager.OnLootBoxAvalable -= Refresh;
        }
    }
}
