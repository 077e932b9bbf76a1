using System.Collections;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Animation;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

public delegate void LootOpenLootBoxCallBack(LootBox box);

/// <summary>What a kind of box aims at: how many card kinds and, at the first stages, how many cards.</summary>
public sealed class lootBoxInfo
{
    public lootBoxInfo(int typeNumber, int cardNumber, lootBoxType type)
    {
        Type = type;
        NumberOfType = typeNumber;
        NumberOfCard = cardNumber;
        IsWarbox = type is lootBoxType.CommonRobotBox or lootBoxType.RareRobotBox;
    }

    public lootBoxType Type { get; }

    public int NumberOfType { get; }

    public int NumberOfCard { get; }

    public bool IsWarbox { get; }

    /// <summary>The cards the box holds at the player's current stage.</summary>
    public int FinalCardNumber => CardNumberAt(GameServices.Player.Stage);

    /// <summary>
    /// Half as many cards again every 40 stages: chests from stage 41, robot boxes from stage 121.
    /// Worked in single precision and truncated, as the shop shows it.
    /// </summary>
    public int CardNumberAt(int stage)
    {
        var steps = IsWarbox ? Math.Max(0, (stage - 81) / 40) : (stage - 1) / 40;
        return (int)(NumberOfCard * (1f + (0.5f * steps)));
    }
}

/// <summary>
/// One box of the presentation stage. Opening it draws its cards and credits them at once; the
/// player then steps through them (<see cref="Collect"/>), which is only presentation.
/// </summary>
public sealed class LootBox : Component
{
    public const float CollectEffectSeconds = 1.5f;
    public const string OpenTrigger = "Open";
    public const string ClickTrigger = "Click";
    public const string IdleTrigger = "Idle";

    private readonly List<SelectedCard> mSelectedCards = [];
    private Animator? mAnimator;
    private Routine? mCollecting;

    public lootBoxType TypeOfBox { get; set; }

    /// <summary>The sparkle shown for a moment as each card comes out.</summary>
    public GameObject? Effect { get; set; }

    /// <summary>A box made for one opening where the stage had none; it is removed when closed.</summary>
    internal bool Detached { get; set; }

    public Animator Animator => mAnimator ??= BuildAnimator();

    public int RemainingCards => mSelectedCards.Count;

    /// <summary>Every card of the opening, in the order they are shown.</summary>
    public IReadOnlyList<SelectedCard> SelectedCards => mSelectedCards;

    /// <summary>Draws and credits the cards, shows the box and plays its opening.</summary>
    public void Open(lootBoxType type)
    {
        TypeOfBox = type;
        mSelectedCards.Clear();
        var picker = CardPicker.Instance;
        if (picker is null)
        {
            Log.ef("[LootBox] No card picker: the {0} box holds no cards", type);
        }
        else
        {
            mSelectedCards.AddRange(picker.SelectCards(type));
        }

        foreach (var card in mSelectedCards)
        {
            if (card.IsBotbox)
            {
                WarBotManager.Instance?.AddCardToWarbot(card.warBotType, card.CardAmount);
            }
            else
            {
                WidgetManager.Instance?.AddCardToWidget(card.typeOfGadget, card.CardAmount, false);
            }
        }

        // Shown from the end: the first card drawn comes out first.
        mSelectedCards.Reverse();
        GameObject.SetActive(true);

        // The "Idle" of the last closing may still be pending (the box was hidden before its
        // animator ran): it would shut the box again right after it opened.
        Animator.ResetTrigger(IdleTrigger);
        Animator.ResetTrigger(ClickTrigger);
        Animator.SetTrigger(OpenTrigger);
        SoundManager.PlayOpenLootBox();
    }

    /// <summary>The next card to show; null when none is left.</summary>
    public SelectedCard? Collect()
    {
        if (mSelectedCards.Count == 0)
        {
            return null;
        }

        SoundManager.PlayGetCard();
        Animator.SetTrigger(ClickTrigger);
        var card = mSelectedCards[^1];
        mSelectedCards.RemoveAt(mSelectedCards.Count - 1);
        if (mCollecting is { IsDone: false })
        {
            StopRoutine(mCollecting);
        }

        mCollecting = GameObject.ActiveInHierarchy ? StartRoutine(Collecting()) : null;
        return card;
    }

    public void Close()
    {
        Animator.SetTrigger(IdleTrigger);
        Effect?.SetActive(false);
        if (Detached)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        GameObject.SetActive(false);
    }

    private IEnumerator Collecting()
    {
        Effect?.SetActive(true);

        // A card straight after another starts the burst again.
        Effect?.GetComponent<LootBoxEffect>()?.Restart();
        yield return Wait.RealSeconds(CollectEffectSeconds);
        Effect?.SetActive(false);
    }

    private Animator BuildAnimator()
    {
        var animator = GetComponent<Animator>() ?? GameObject.AddComponent<Animator>();
        if (animator.GetState(IdleTrigger) is null)
        {
            animator.UseUnscaledTime = true;
            animator.AddParameter(OpenTrigger, AnimatorParameterType.Trigger);
            animator.AddParameter(ClickTrigger, AnimatorParameterType.Trigger);
            animator.AddParameter(IdleTrigger, AnimatorParameterType.Trigger);
            animator.AddState(IdleTrigger, 1f, loop: true);
            animator.AddState(OpenTrigger, 1f, loop: false);
            animator.AddState(ClickTrigger, 0.3f, loop: false);
            animator.AddAnyStateTransition(OpenTrigger).When(OpenTrigger, ConditionMode.If);
            animator.AddAnyStateTransition(ClickTrigger).When(ClickTrigger, ConditionMode.If).CanTransitionToSelf = true;
            animator.AddAnyStateTransition(IdleTrigger).When(IdleTrigger, ConditionMode.If);
        }

        return animator;
    }

}

/// <summary>
/// The boxes' presentation stage in the menu: one box per kind in front of its own camera, hidden
/// until a box opens. Opening always draws and credits the cards and announces the box, even
/// where the stage has no box of that kind (that is only logged).
/// </summary>
public sealed class LootBoxManager : Component
{
    public const string ObjectName = "LootBoxManager";

    private static readonly Dictionary<lootBoxType, lootBoxInfo> sLootsInfo = new()
    {
        [lootBoxType.Common] = new lootBoxInfo(2, 2, lootBoxType.Common),
        [lootBoxType.Rare] = new lootBoxInfo(2, 6, lootBoxType.Rare),
        [lootBoxType.Epic] = new lootBoxInfo(3, 14, lootBoxType.Epic),
        [lootBoxType.Legendry] = new lootBoxInfo(3, 20, lootBoxType.Legendry),
        [lootBoxType.CommonRobotBox] = new lootBoxInfo(1, 1, lootBoxType.CommonRobotBox),
        [lootBoxType.RareRobotBox] = new lootBoxInfo(2, 3, lootBoxType.RareRobotBox),
    };

    /// <summary>The pictures of the box kinds, indexed by the kind's value.</summary>
    public static readonly string[] Icon =
    [
        BoxIcons.Common, BoxIcons.Rare, BoxIcons.Epic, BoxIcons.Legendry, BoxIcons.CommonRobotBox, BoxIcons.RareRobotBox,
    ];

    private static LootBoxManager? mInstance;

    private readonly List<LootBox> mBoxes = [];

    static LootBoxManager() => ProgressionStatics.Register(static () =>
    {
        mInstance = null;
        OnLootBoxOpend = null;
    });

    /// <summary>A box was opened: its cards are credited and wait to be shown.</summary>
    public static event LootOpenLootBoxCallBack? OnLootBoxOpend;

    public static LootBoxManager? Instance
    {
        get
        {
            if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != EngineHost.CurrentOrNull)
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<LootBoxManager>(includeInactive: true);
            }

            return mInstance;
        }
    }

    public static IReadOnlyDictionary<lootBoxType, lootBoxInfo> lootsInfo => sLootsInfo;

    public static readonly System.Numerics.Vector3 StagePosition = new(0f, -500f, 0f);
    // A little above the box and looking down into it, with room over it for the open lid.
    public static readonly System.Numerics.Vector3 CameraOffset = new(0f, 1.3f, -3.3f);
    public static readonly System.Numerics.Vector3 CameraTarget = new(0f, 0.95f, 0f);
    public const float CameraFieldOfView = 44f;

    public GameObject LootCamera { get; private set; } = null!;

    /// <summary>The stage's camera, on while a box is being shown.</summary>
    public Camera StageCamera => LootCamera.GetComponent<Camera>()!;

    public IReadOnlyList<LootBox> Boxes => mBoxes;

    public static lootBoxInfo GetLootBoxInfo(lootBoxType type) =>
        sLootsInfo.TryGetValue(type, out var info) ? info : sLootsInfo[lootBoxType.Common];

    public static string LootBoxIcon(lootBoxType type)
    {
        var index = (int)type;
        return index >= 0 && index < Icon.Length ? Icon[index] : Icon[0];
    }

    /// <summary>Opens a box of the kind on the stage of the loaded menu, or on a box of its own where there is none.</summary>
    public static LootBox OpenBox(lootBoxType type)
    {
        if (Instance is { } manager)
        {
            return manager.Open(type);
        }

        Log.ef("[LootBoxManager] No presentation stage for the {0} box; its cards are credited all the same", type);
        return OpenDetached(type);
    }

    public LootBox Open(lootBoxType type)
    {
        LootBox? box = null;
        foreach (var candidate in mBoxes)
        {
            if (candidate.TypeOfBox == type)
            {
                box = candidate;
                break;
            }
        }

        if (box is null)
        {
            Log.ef("[LootBoxManager] The presentation stage has no {0} box; its cards are credited all the same", type);
            return OpenDetached(type);
        }

        LootCamera.SetActive(true);
        box.Open(type);
        OnLootBoxOpend?.Invoke(box);
        return box;
    }

    /// <summary>The loot box window closed: the stage goes dark again.</summary>
    public void LootVeiwed() => LootCamera.SetActive(false);

    protected override void OnCreated()
    {
        mInstance = this;

        // The stage stands well away from anything else of the scene, so its camera sees only the box.
        GameObject.Transform.Position = StagePosition;
        LootCamera = new GameObject("LootCamera");
        LootCamera.Transform.SetParent(GameObject.Transform);
        LootCamera.Transform.LocalPosition = CameraOffset;
        LootCamera.Transform.LookAt(StagePosition + CameraTarget);
        var camera = LootCamera.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.NearClip = 0.5f;
        camera.FarClip = 30f;
        foreach (var type in sLootsInfo.Keys)
        {
            var carrier = new GameObject("LootBox" + type);
            carrier.Transform.SetParent(GameObject.Transform);
            carrier.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            var box = carrier.AddComponent<LootBox>();
            box.TypeOfBox = type;
            var effect = new GameObject("Effect");
            effect.Transform.SetParent(carrier.Transform);
            effect.SetActive(false);
            box.Effect = effect;
            LootBoxLook.Build(carrier, type, effect);
        }
    }

    protected override void OnStart()
    {
        LootCamera.SetActive(false);
        mBoxes.Clear();
        GameObject.GetComponentsInChildren(mBoxes, includeInactive: true);
        foreach (var box in mBoxes)
        {
            box.Close();
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private static LootBox OpenDetached(lootBoxType type)
    {
        var carrier = new GameObject("LootBox" + type);
        var box = carrier.AddComponent<LootBox>();
        box.TypeOfBox = type;
        box.Detached = true;
        box.Open(type);
        OnLootBoxOpend?.Invoke(box);
        return box;
    }
}

/// <summary>The pictures of the box kinds.</summary>
public static class BoxIcons
{
    public const string Common = UiIcons.BoxCommon;
    public const string Rare = UiIcons.BoxRare;
    public const string Epic = UiIcons.BoxEpic;
    public const string Legendry = UiIcons.BoxLegendry;
    public const string CommonRobotBox = UiIcons.BotBoxCommon;
    public const string RareRobotBox = UiIcons.BotBoxRare;
}
