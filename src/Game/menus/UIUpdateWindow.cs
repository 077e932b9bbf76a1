/*
 * Holds an English and a Persian copy of the logo and the message, both built in the constructor,
 * and shows one pair at a time. OpenWindow picks the pair from the current language before the
 * base class puts the window on the stack. The update button goes to the market through
 * MarketManager, or shows a dialog when there is none; neither path closes this window.
 */
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// Invites the player to update when the build's market offers a newer version: the game's logo
/// and message in the current language only, and a button that opens the game's market page.
/// </summary>
public sealed class UIUpdateWindow : UIWindow
{
    public const string MessageEn = "A NEW VERSION OF BOLT BARRAGE IS OUT!\nUPDATE NOW FOR THE NEWEST STAGES AND FIXES.";
    public const string MessageFa = "نسخه‌ی تازه‌ی بارانتیر منتشر شد!\nهمین حالا به‌روز کنید تا مرحله‌ها و اصلاحات تازه را داشته باشید.";

    public UIUpdateWindow()
    {
        Id = "update.window";
        Size = new Vector2(1500f, 900f);

        // The two logos share one position, as do the two messages below, so only one of each pair
        // may be active or they would overlap.
        LogoEn = Add(Logo("update.logo.en", LoginScreen.EnglishTitle, iconFirst: true));
        LogoFa = Add(Logo("update.logo.fa", LoginScreen.PersianTitle, iconFirst: false));
        EnText = Add(Message("update.text.en", MessageEn));
        FaText = Add(Message("update.text.fa", MessageFa));

        UpdateButton = Add(MenuStyle.Button("update.button", UiPalette.Confirm, "UPDATE", "به‌روزرسانی", new Vector2(520f, 140f), 56f));
        UpdateButton.AnchorMin = UpdateButton.AnchorMax = new Vector2(0.5f, 1f);
        UpdateButton.Pivot = new Vector2(0.5f, 1f);
        UpdateButton.AnchoredPosition = new Vector2(0f, -60f);
        UpdateButton.Pressed = Update_OnClick;
        AddCloseButton("update.close");
    }

    public Widget LogoEn { get; }

    public Widget LogoFa { get; }

    public UiText EnText { get; }

    public UiText FaText { get; }

    public MenuButton UpdateButton { get; }

    /// <summary>
    /// The language is read at each call, so a change made while the window is up shows only when
    /// OpenWindow runs again.
    /// </summary>
    public override void OpenWindow()
    {
        var persian = GameServices.IsPersian;
        LogoFa.Active = persian;
        FaText.Active = persian;
        LogoEn.Active = !persian;
        EnText.Active = !persian;
        base.OpenWindow();
    }

    /// <summary>Opens the game's page at the build's market.</summary>
    public void Update_OnClick()
    {
        if (MarketManager.Instance is { } market)
        {
            market.OpenRateUs();
            return;
        }

        // A game started without the market settings has no page to open: say so rather than do nothing.
        Log.df("[UIUpdateWindow] No market on this build: the market page is not opened");
        GameServices.DialogBox.Show(
            DialogType.Dialog,
            "THE MARKET PAGE CANNOT BE OPENED FROM THIS BUILD.",
            "صفحه‌ی بازار از این نسخه باز نمی‌شود.",
            null);
    }

    /// <summary>
    /// The flag lets the icon lead the English title and follow the Persian one.
    /// </summary>
    private static Widget Logo(string id, string title, bool iconFirst)
    {
        var logo = LoginScreen.MakeLogo(id, title, UiIcons.Energy, iconFirst);
        logo.AnchorMin = logo.AnchorMax = new Vector2(0.5f, 0f);
        logo.Pivot = new Vector2(0.5f, 0f);
        logo.AnchoredPosition = new Vector2(0f, 50f);
        logo.Scale = 0.8f;
        return logo;
    }

    private static UiText Message(string id, string text)
    {
        var message = new UiText(text)
        {
            Id = id,
            FontSize = 52f,
            MinFontSize = 30f,
            Bold = true,
            Color = UiPalette.Text,
            Wrap = true,
            AutoShrink = true,
            HorizontalAlignment = UiTextAlign.Center,
        };
        // The insets leave 1340 by 320 of the 1500 by 900 window. The bottom inset of 240 ends the
        // text 40 units above the button, whose top is 60 + 140 = 200 from the window's lower
        // edge.
        message.Stretch(80f, 340f, 80f, 240f);
        return message;
    }
}
