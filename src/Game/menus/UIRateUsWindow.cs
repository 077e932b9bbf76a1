/*
 * Runs a two-step rating prompt: the constructor builds both steps as full-size frames, and the
 * handlers switch between them by toggling Active. Open shows the question and Yes swaps in the
 * market request, while No, Rate now and Not now close the window. No and Rate now write the flag
 * that the static Rated reads back from the settings store, so callers can test it without having
 * a window. The market page is opened by a static helper that needs no window either.
 */
using System.Numerics;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// Asks whether the player likes the game, and then to rate it. "Rate" = 1 in the settings store
/// once the player rated or said no; the pop-up check then never asks again. Not now stores
/// nothing, so the question comes back later.
/// </summary>
public sealed class UIRateUsWindow : UIWindow
{
    /// <summary>
    /// Persisted key: changing it would make Rated false for players who have already answered.
    /// </summary>
    public const string RateKey = "Rate";
    public const string LikeEventName = "LikeGame";
    public const string UnLikeEventName = "UnLikeGame";

    public UIRateUsWindow()
    {
        Id = "rate.window";
        Size = new Vector2(1200f, 640f);
        AddCloseButton("rate.close");

        QuestionFrame = Add(new UiPanel { Name = "QuestionFrame", Color = UiColor.Clear, RaycastTarget = false });
        QuestionFrame.Stretch();
        QuestionFrame.Add(MenuStyle.Label("DO YOU LIKE THE GAME?", "بازی را دوست دارید؟", UiPalette.TitleSize, bold: true)
            .At(0.5f, 0f, new Vector2(0f, 150f), new Vector2(1000f, 110f))).Id = "rate.question";
        QuestionFrame.Add(MenuStyle.Icon(UiIcons.Star, UiPalette.StarColor, 120f).At(0.5f, 0f, new Vector2(0f, 290f), new Vector2(120f, 120f)));
        var answers = QuestionFrame.Add(new UiHorizontalLayout
        {
            Name = "Answers",
            Spacing = 60f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        }.At(0.5f, 1f, new Vector2(0f, -120f), new Vector2(1000f, 120f)));
        answers.Add(MenuStyle.Button("rate.yes", UiPalette.Confirm, "YES!", "بله", new Vector2(360f, 110f))).Pressed = Yes_OnClick;
        answers.Add(MenuStyle.Button("rate.no", UiPalette.PanelRaised, "NOT REALLY", "نه چندان", new Vector2(360f, 110f))).Pressed = No_OnClick;

        // Starts inactive because it stretches over the same area as QuestionFrame; the handlers
        // keep one of the two showing.
        RateFrame = Add(new UiPanel { Name = "RateFrame", Color = UiColor.Clear, RaycastTarget = false, Active = false });
        RateFrame.Stretch();
        var ask = RateFrame.Add(MenuStyle.Label(
            "GREAT! WOULD YOU RATE US IN THE MARKET?",
            "عالی! به ما در بازار امتیاز می‌دهید؟",
            UiPalette.HeadingSize,
            bold: true).At(0.5f, 0f, new Vector2(0f, 190f), new Vector2(1040f, 200f)));
        ask.Id = "rate.ask";
        ask.Wrap = true;
        var choices = RateFrame.Add(new UiHorizontalLayout
        {
            Name = "Choices",
            Spacing = 60f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        }.At(0.5f, 1f, new Vector2(0f, -120f), new Vector2(1000f, 120f)));
        choices.Add(MenuStyle.Button("rate.rate", UiPalette.Accent, "RATE NOW", "امتیاز می‌دهم", new Vector2(360f, 110f), textColor: UiPalette.AccentText)).Pressed = Rate_OnClick;
        choices.Add(MenuStyle.Button("rate.later", UiPalette.PanelRaised, "NOT NOW", "بعداً", new Vector2(360f, 110f))).Pressed = NotNow_OnClick;
    }

    public UiPanel QuestionFrame { get; }

    public UiPanel RateFrame { get; }

    /// <summary>Whether the player has rated or said no (the settings store's "Rate").</summary>
    public static bool Rated => Store?.GetInt(RateKey) == 1;

    /// <summary>
    /// Looked up on each use instead of cached. When it is null, the comparison in Rated gives
    /// false and StoreRated writes nothing.
    /// </summary>
    private static KeyValueStore? Store => Engine.EngineHost.CurrentOrNull?.GetService<KeyValueStore>();

    public void Open()
    {
        OpenWindow();
        // Going back to the question matters after Yes and then Not now, which leave RateFrame
        // showing. Once rated, the frames stay as they were last left.
        if (!Rated)
        {
            QuestionFrame.Active = true;
            RateFrame.Active = false;
        }
    }

    /// <summary>
    /// Yes stores nothing by itself, so a player who stops at the next step will be asked again,
    /// starting from the question.
    /// </summary>
    public void Yes_OnClick()
    {
        BattleLinks.Analytics.SetDesignEvent(LikeEventName, string.Empty);
        QuestionFrame.Active = false;
        RateFrame.Active = true;
    }

    public void No_OnClick()
    {
        CloseWindow();
        BattleLinks.Analytics.SetDesignEvent(UnLikeEventName, string.Empty);
        StoreRated();
    }

    /// <summary>
    /// The flag is stored and the window closes even when no market manager is installed, because
    /// OpenMarketPage then logs and returns normally.
    /// </summary>
    public void Rate_OnClick()
    {
        OpenMarketPage();
        StoreRated();
        CloseWindow();
    }

    public void NotNow_OnClick() => CloseWindow();

    /// <summary>The market's page of the game, through the shop's market manager.</summary>
    internal static void OpenMarketPage()
    {
        var market = MarketManager.Instance;
        if (market == null)
        {
            Log.ef("[UIRateUsWindow] No market manager is installed: the game's page cannot be opened");
            return;
        }

        market.OpenRateUs();
    }

    private static void StoreRated()
    {
        var store = Store;
        if (store != null)
        {
            store.SetInt(RateKey, 1);
            store.Save();
        }
    }
}
