using System.Collections;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The gift-code window: six characters and a check button. A check shows the connecting overlay
/// for 0 or 1 whole seconds, then either blinks "Incorrect Code" or closes and opens the reward
/// window with the code's rewards; taking them there uses the code up.
/// </summary>
public sealed class MUIGiftCode : UIWindow
{
    public const int CodeLength = 6;
    public const string ErrorEnText = "Incorrect Code";
    public const string ErrorFaText = "کد صحیح نیست";
    public const int BlinkSteps = 8;
    public const float BlinkStepSeconds = 0.05f;

    private Component? mOwner;
    private Routine? mChecking;
    private bool mBusy;

    public MUIGiftCode()
    {
        Id = "giftcode.window";
        Size = new Vector2(1100f, 760f);
        Add(MenuStyle.Label("GIFT CODE", "کد هدیه", UiPalette.TitleSize, bold: true, UiPalette.Accent)
            .At(0.5f, 0f, new Vector2(0f, 80f), new Vector2(800f, 100f))).Id = "giftcode.title";
        AddCloseButton("giftcode.close");
        Add(MenuStyle.Label("Enter your six-character code", "کد شش کاراکتری خود را وارد کنید", UiPalette.BodySize, color: UiPalette.TextMuted)
            .At(0.5f, 0f, new Vector2(0f, 190f), new Vector2(960f, 70f))).Id = "giftcode.hint";
        mInput = Add(new UiInputField
        {
            Id = "giftcode.input",
            CharacterLimit = CodeLength,
            ContentType = UiContentType.Alphanumeric,
            Placeholder = "------",
            CornerRadius = 28f,
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 3f,
        }.At(0.5f, 0f, new Vector2(0f, 320f), new Vector2(620f, 130f)));
        mInput.Label.FontSize = 72f;
        mInput.Label.Bold = true;
        mInput.Label.HorizontalAlignment = UiTextAlign.Center;
        mInput.Label.Direction = UiTextDirection.LeftToRight;
        ErroeCode = Add(MenuStyle.Label(ErrorEnText, ErrorFaText, UiPalette.BodySize, bold: true, UiPalette.Danger)
            .At(0.5f, 0f, new Vector2(0f, 440f), new Vector2(900f, 70f)));
        ErroeCode.Id = "giftcode.error";
        ErroeCode.Active = false;
        CheckButton = Add(MenuStyle.Button("giftcode.check", UiPalette.Confirm, "CHECK", "بررسی", new Vector2(440f, 130f))
            .At(0.5f, 1f, new Vector2(0f, -110f), new Vector2(440f, 130f)));
        CheckButton.Pressed = Check_OnClick;
    }

    /// <summary>The error text; shown only after an unknown code.</summary>
    public LanguageText ErroeCode { get; }

    public UiInputField mInput { get; }

    public MenuButton CheckButton { get; }

    /// <summary>The rewards of the last code found.</summary>
    public RewardsBag? bag { get; private set; }

    /// <summary>Whether a check is waiting for its overlay.</summary>
    public bool IsChecking => mBusy;

    /// <summary>Opens empty, with no error; <paramref name="owner"/> runs the check's wait.</summary>
    public void Open(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        mOwner = owner;
        ErroeCode.Active = false;
        mInput.SetTextWithoutNotify(string.Empty);
        OpenWindow();

        // The window is only for typing: the keys go to the field from the start, no tap needed.
        mInput.Focus();
    }

    public void Check_OnClick()
    {
        if (mBusy || mOwner is null || mOwner.IsDestroyed)
        {
            return;
        }

        SoundManager.PlayButtonClick();
        mInput.EndEdit();
        mBusy = true;
        CheckButton.Interactable = false;
        Loading.Instance.Show(null, LoadingType.Conecting);
        var seconds = (mOwner.GameObject.Host ?? EngineHost.Current).Random.Range(0, 2);
        mChecking = mOwner.StartRoutine(Checking(mInput.Text, seconds));
    }

    public override void CloseWindow()
    {
        if (mBusy)
        {
            mOwner?.StopRoutine(mChecking);
            EndCheck();
        }

        base.CloseWindow();
    }

    private IEnumerator Checking(string code, int seconds)
    {
        if (seconds > 0)
        {
            yield return Wait.RealSeconds(seconds);
        }

        EndCheck();
        if (GiftCodeManager.Instance.CheckGift(code, out var rewards))
        {
            bag = rewards;
            var found = code.ToLowerInvariant();
            CloseWindow();
            if (MUIManager.Instance is { } menu)
            {
                menu.OpenRewardWindow(rewards ?? new RewardsBag(), () => GiftCodeManager.Instance.GiftUse(found));

                // The rewards and the used code reach the disk together, so a kill can neither
                // lose the rewards nor let the code pay twice.
                menu.RewardWindow.OnClaimFinished = static () => GameManager.Instance?.SaveGame();
            }

            yield break;
        }

        // Hidden, shown, hidden ... eight steps, ending shown.
        for (var step = 0; step < BlinkSteps; step++)
        {
            ErroeCode.Active = step % 2 == 1;
            yield return Wait.RealSeconds(BlinkStepSeconds);
        }

        ErroeCode.Active = true;
    }

    private void EndCheck()
    {
        mBusy = false;
        CheckButton.Interactable = true;
        Loading.Instance.DoNotShow();
    }
}
