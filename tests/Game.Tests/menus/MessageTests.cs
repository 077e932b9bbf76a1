/*
 * Checks the messages laid over the menu: dialogs and questions, the exit question behind the back
 * key, and the toast. Calls such as DialogBox.Show or a key press put a window on the canvas's
 * window stack, and a test runs two frames before reading the top of that stack. Answers are given
 * by clicking the buttons, and their effect is read from counters, saves or the host's quit flag.
 * The toast stands apart: it is found by id and leaves by itself after a time.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game.Tests.menus;

public sealed class MessageTests
{
    [Theory]
    [InlineData(Language.En, "Stage cleared", "OK", "CANCEL")]
    [InlineData(Language.Fa, "مرحله تمام شد", "تایید", "انصراف")]
    public void Dialogs_show_the_current_language_and_only_ok_runs_the_action(Language language, string shown, string ok, string cancel)
    {
        using var game = new MenuGame(language);
        game.RunToMenu();
        // Each action adds a different amount, 1, 10 or 100, so the sum tells which of them ran.
        var runs = 0;

        DialogBox.Show(DialogType.Dialog, "Stage cleared", "مرحله تمام شد", () => runs++);
        game.Host.RunFrames(2);

        var box = Assert.Single(UIManager.Instance.DialogBox.DialogBoxes);
        Assert.Same(box, game.Canvas.Windows.Top);
        Assert.Equal(shown, box.ShownText.Text);
        // The box holds a text widget for each language, and the one not in use must be hidden.
        Assert.False(MenuGame.Shown(language == Language.En ? box.FADialogText : box.EnDialogText));
        Assert.Equal(ok, ((UiText)box.OkButton.GetChild(0)).Text);
        Assert.False(MenuGame.Shown(box.NoButton));
        game.Click("dialog.ok");
        Assert.Equal(1, runs);
        Assert.False(box.IsOpen);

        // A question adds cancel, which closes without the action; two at once both appear.
        DialogBox.Show(DialogType.Question, "First?", "اول؟", () => runs += 10);
        DialogBox.Show(DialogType.Question, "Second?", "دوم؟", () => runs += 100);
        game.Host.RunFrames(2);
        // Two boxes after three calls to Show: the one closed earlier no longer counts as an extra
        // entry.
        Assert.Equal(2, UIManager.Instance.DialogBox.DialogBoxes.Count);
        Assert.Equal(2, game.Canvas.Windows.Count);
        var top = (UIDialogBox)game.Canvas.Windows.Top!;
        Assert.Equal(cancel, ((UiText)top.NoButton.GetChild(0)).Text);
        game.Click(top.NoButton);
        Assert.Equal(1, runs);
        game.Click(((UIDialogBox)game.Canvas.Windows.Top!).OkButton);
        // 1 from the first dialog plus 10 from "First?". The second question was on top and was
        // cancelled, so its 100 is missing.
        Assert.Equal(11, runs);
        Assert.Equal(0, game.Canvas.Windows.Count);
    }

    [Theory]
    [InlineData(Language.En, "ARE YOU SURE TO EXIT?")]
    [InlineData(Language.Fa, "آیا مایل به خروج هستید؟")]
    public void Escape_asks_in_the_current_language_and_ok_saves_and_quits(Language language, string question)
    {
        using var game = new MenuGame(language);
        game.RunToMenu();
        // Collects only snapshots written from here on, so saves made while the menu opened cannot
        // blur the count.
        var saves = game.CountSaves();

        game.Host.Input.PressKey(InputKeys.Escape);
        game.Host.RunFrames(2);
        var dialog = (UIDialogBox)game.Canvas.Windows.Top!;
        Assert.Equal(question, dialog.ShownText.Text);
        game.Click("dialog.cancel");
        Assert.False(game.Host.QuitRequested);
        Assert.Empty(saves);

        // Escape opened the question the first time and the back key does so now; both lead to the
        // same dialog.
        game.Host.Input.PressBack();
        game.Host.RunFrames(2);
        game.Click("dialog.ok");

        // Quitting shows up as a flag on the host, which lets the test go on and check that
        // exactly one save was made.
        Assert.True(game.Host.QuitRequested);
        Assert.Single(saves);
    }

    // The back key undoes the top thing first: the settings, then nothing is left and it asks to
    // quit; a second press while the question is open answers no, so the question never stacks.
    [Fact]
    public void Back_closes_the_window_on_top_and_a_second_press_closes_the_exit_question()
    {
        using var game = new MenuGame();
        game.RunToMenu();
        // The loading overlay still blocks input for a while after the menu is ready, so the key
        // presses wait until it lets go.
        game.RunUntilInputFree();
        void Back()
        {
            game.Host.Input.PressBack();
            game.Host.RunFrames(2);
        }

        UIManager.Instance.OpenSettingWindow();
        game.Host.RunFrames(2);
        Assert.Same(UIManager.Instance.SettingWindow, game.Canvas.Windows.Top);

        Back();
        Assert.False(UIManager.Instance.SettingWindow!.IsOpen);
        Assert.Equal(0, game.Canvas.Windows.Count);

        Back();
        var question = Assert.IsType<UIDialogBox>(game.Canvas.Windows.Top);
        Assert.Equal(1, game.Canvas.Windows.Count);

        Back();
        Assert.False(question.IsOpen);
        Assert.Equal(0, game.Canvas.Windows.Count);
        Assert.False(game.Host.QuitRequested);

        // After a "no" the next press asks again, so dismissing the question does not use up the
        // back key.
        Back();
        Assert.Equal(1, game.Canvas.Windows.Count);
    }

    [Theory]
    [InlineData(Language.En, "Not Enough Gem")]
    [InlineData(Language.Fa, "الماس شما کافی نیست")]
    public void A_toast_shows_for_three_seconds_of_real_time_and_is_reused(Language language, string text)
    {
        using var game = new MenuGame(language);
        game.RunToMenu();

        // The wallet's alert: paying more gems than the player has.
        Assert.False(Player.Pay(CurrencyType.Gem, 50));
        var toast = game.Find<UIAlert>("alert.toast");
        Assert.Equal(text, toast.AlertText.Text);
        Assert.Equal(UiColor.White, toast.AlertText.Color);

        // Real time: a paused game does not hold the toast up.
        game.Host.Clock.TimeScale = 0f;
        // Seconds runs frames whatever the time scale, so real time still advances: 2.9 s is just
        // inside the limit and the further 0.2 s passes it.
        game.Seconds(2.9f);
        Assert.True(MenuGame.Shown(toast));
        game.Seconds(0.2f);
        Assert.False(MenuGame.Shown(toast));

        var again = Alert.Instance.ShowAlert("Market unavailable", "بازار در دسترس نیست", AlertType.Alert);
        Assert.Same(toast, again);
        Assert.True(MenuGame.Shown(again));
        // The reused toast was white for the wallet's message, so its colour has to be set again
        // for each alert type.
        Assert.Equal(Alert.Instance.AlertColor, again.AlertText.Color);
    }
}
