/*
 * Asks the player to confirm one purchase and hands the decision to a callback at most once. Ask
 * stores the callback, fills in the product and price and opens the window; Buy, Cancel and
 * CloseWindow then all end in Answer, which clears the callback, closes the window if it is still
 * open and reports true only for Buy.
 */
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The local market's own purchase screen: the product, its price, Buy and Cancel. Closing it any
/// other way (the close button, the back key) is a cancel. One question at a time: a second
/// purchase asked while one is open is refused at once.
/// </summary>
public sealed class UIMarketConfirmWindow : UIWindow, IMarketConfirm
{
    /// <summary>
    /// The pending question's callback, null between questions. IsAsking and the refusal in Ask go
    /// by this field, not by whether the window is visible.
    /// </summary>
    private Action<bool>? mAnswer;

    public UIMarketConfirmWindow()
    {
        Id = "market.confirm";
        Size = new Vector2(1100f, 700f);

        Add(MenuStyle.Label("LOCAL MARKET", "بازار محلی", UiPalette.BodySize, bold: true, UiPalette.TextMuted)
            .At(0.5f, 0f, new Vector2(0f, 50f), new Vector2(900f, 60f)));
        Add(MenuStyle.Label("Confirm your purchase", "خرید خود را تایید کنید", UiPalette.HeadingSize, bold: true)
            .At(0.5f, 0f, new Vector2(0f, 130f), new Vector2(960f, 80f)));
        ProductText = Add(new UiText
        {
            Id = "market.confirm.product",
            FontSize = 60f,
            Bold = true,
            Color = UiPalette.Accent,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
        }.At(0.5f, 0f, new Vector2(0f, 250f), new Vector2(960f, 90f)));
        PriceText = Add(new UiText
        {
            Id = "market.confirm.price",
            FontSize = 52f,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
        }.At(0.5f, 0f, new Vector2(0f, 350f), new Vector2(960f, 80f)));

        var buttons = Add(new UiHorizontalLayout { Name = "Buttons", Spacing = 48f, ChildAlignment = UiAlignment.Center, MirrorInRightToLeft = true });
        buttons.AnchorMin = new Vector2(0f, 1f);
        buttons.AnchorMax = new Vector2(1f, 1f);
        buttons.Pivot = new Vector2(0.5f, 1f);
        buttons.AnchoredPosition = new Vector2(0f, -50f);
        buttons.Size = new Vector2(-80f, 140f);
        BuyButton = buttons.Add(MenuStyle.Button("market.confirm.buy", UiPalette.Confirm, "BUY", "خرید", new Vector2(380f, 130f), 52f));
        BuyButton.Pressed = () => Answer(true);
        CancelButton = buttons.Add(MenuStyle.Button("market.confirm.cancel", UiPalette.Danger, "CANCEL", "انصراف", new Vector2(380f, 130f), 52f));
        CancelButton.Pressed = () => Answer(false);
    }

    public UiText ProductText { get; }

    public UiText PriceText { get; }

    public MenuButton BuyButton { get; }

    public MenuButton CancelButton { get; }

    public bool IsAsking => mAnswer is not null;

    public void Ask(string product, string price, Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (mAnswer is not null)
        {
            // The refused caller hears false before Ask returns; the open question keeps its texts
            // and its callback.
            answer(false);
            return;
        }

        mAnswer = answer;
        ProductText.Text = product;
        PriceText.Text = price;
        OpenWindow();
    }

    public override void CloseWindow()
    {
        base.CloseWindow();
        // After Buy or Cancel no callback is left, so this reports nothing then.
        Answer(false);
    }

    private void Answer(bool buy)
    {
        var answer = mAnswer;
        // Cleared before the callback runs, so a callback that asks again at once is not refused,
        // and no second answer reaches the same caller.
        mAnswer = null;
        if (IsOpen)
        {
            // The base version is called because this class's own CloseWindow would lead back into
            // Answer.
            base.CloseWindow();
        }

        answer?.Invoke(buy);
    }
}
