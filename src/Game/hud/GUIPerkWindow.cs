using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The perk bar shown while the finger is lifted: the perk slots and the energy that perks cost
/// (its energy area is in GUIPerkWindow.Energy.cs). It fades in over a few tenths of a second of
/// real time and takes input only once fully shown.
/// </summary>
public sealed partial class GUIPerkWindow : Widget
{
    public const int SlotCount = 3;
    public const float FadeStepSeconds = 0.05f;
    public const float FirstFadeStep = 0.1f;

    public const string TitleEn = "PERKS";
    public const string TitleFa = "قابلیت ها";
    public const string EmptyEn = "EMPTY";
    public const string EmptyFa = "خالی";
    public const string HintEn = "Touch the battlefield to fight on";
    public const string HintFa = "برای ادامه نبرد، میدان را لمس کنید";

    private readonly UiGroup mGroup = new() { Alpha = 0f, Interactable = false, BlocksInput = false };
    private bool mOpening;
    private float mFadeStep;
    private float mTimer;

    public GUIPerkWindow()
    {
        Id = "hud.perks";
        Name = "PerkWindow";
        Group = mGroup;
        AnchorMin = new Vector2(0.5f, 1f);
        AnchorMax = new Vector2(0.5f, 1f);
        Pivot = new Vector2(0.5f, 1f);
        AnchoredPosition = new Vector2(0f, -36f);
        Size = new Vector2(1240f, 330f);

        var card = Add(MenuStyle.Card("hud.perks.card", 44f));
        card.Stretch();
        card.RaycastTarget = true;

        var title = card.Add(MenuStyle.Label(TitleEn, TitleFa, UiPalette.HeadingSize, bold: true, UiPalette.Accent));
        title.Id = "hud.perks.title";
        title.HorizontalAlignment = UiTextAlign.Start;
        title.MirrorInRightToLeft = true;
        title.Place(new Vector2(0f, 0f), new Vector2(48f, 22f), new Vector2(600f, 70f));

        BuildEnergyArea(card);

        PerkBar = card.Add(new GUIPerkManager());
        PerkBar.Stretch(30f, 100f, 30f, 66f);

        var hint = card.Add(MenuStyle.Label(HintEn, HintFa, UiPalette.SmallSize, color: UiPalette.TextMuted));
        hint.Id = "hud.perks.hint";
        hint.AutoShrink = true;
        hint.AnchorMin = new Vector2(0f, 1f);
        hint.AnchorMax = Vector2.One;
        hint.Pivot = new Vector2(0.5f, 1f);
        hint.AnchoredPosition = new Vector2(0f, -14f);
        hint.Size = new Vector2(-80f, 52f);

        Active = false;
    }

    /// <summary>One button per perk slot.</summary>
    public GUIPerkManager PerkBar { get; }

    /// <summary>How much of the window is seen, 0 to 1.</summary>
    public float Visibility => mGroup.Alpha;

    /// <summary>True once fully shown: only then the window takes input.</summary>
    public bool TakesInput => mGroup.Interactable && mGroup.BlocksInput;

    public bool IsOpen => Active;

    protected override bool NeedsTick => true;

    /// <summary>Fades in: a step of 0.1 that grows by 0.1, one step every 0.05 s of real time.</summary>
    public void OpenWindow()
    {
        if (Active && (mOpening || TakesInput))
        {
            return;
        }

        Active = true;
        mGroup.Alpha = 0f;
        SetInput(false);
        mFadeStep = FirstFadeStep;
        mTimer = 0f;
        mOpening = true;
        UpdateEnergy();
        PerkBar.RefreshAll();
        Step();
    }

    public void CloseWindow()
    {
        StopOpeninng();
        StopLowEnergy();
        mGroup.Alpha = 0f;
        SetInput(false);
        Active = false;
    }

    public void StopOpeninng() => mOpening = false;

    protected override void Tick(float unscaledDeltaTime)
    {
        TickEnergy(unscaledDeltaTime);
        if (!mOpening)
        {
            return;
        }

        mTimer += unscaledDeltaTime;
        while (mOpening && mTimer >= FadeStepSeconds)
        {
            mTimer -= FadeStepSeconds;
            mFadeStep += FirstFadeStep;
            Step();
        }
    }

    private void Step()
    {
        mGroup.Alpha = Math.Min(1f, mGroup.Alpha + mFadeStep);
        if (mGroup.Alpha >= 0.999f)
        {
            mGroup.Alpha = 1f;
            mOpening = false;
            SetInput(true);
            UpdateEnergy();
        }
    }

    private void SetInput(bool takes)
    {
        mGroup.Interactable = takes;
        mGroup.BlocksInput = takes;
    }
}
