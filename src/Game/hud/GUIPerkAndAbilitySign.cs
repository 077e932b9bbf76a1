using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// A running perk's sign: its icon emptying as the perk's time goes by, counted in physics steps
/// of game time; it fades in by 0.1 a step, waits while counting, fades out by 0.1 a step and
/// goes back to the free list.
/// </summary>
public sealed class GUIPerkAndAbilitySign : Widget
{
    private const float FadeStep = 0.1f;

    private readonly GUIPerkAndAbilitySignManager mManager;
    private float mDuration;
    private float mElapsed;
    private bool mFading;

    public GUIPerkAndAbilitySign(GUIPerkAndAbilitySignManager manager)
    {
        mManager = manager;
        Name = "PerkSign";
        RaycastTarget = false;
        Size = new Vector2(104f, 104f);
        BackIcone = Add(new UiImage { Name = "Back", CornerRadius = 52f, Color = new UiColor(10, 14, 26, 200), OutlineColor = UiPalette.Accent, OutlineWidth = 3f, RaycastTarget = false });
        BackIcone.Stretch();
        var faded = BackIcone.Add(new UiImage { Name = "Spent", RaycastTarget = false, Color = new UiColor(255, 255, 255, 70) });
        faded.Stretch(18f, 18f, 18f, 18f);
        SpentIcone = faded;
        IconeImage = Add(new UiProgressBar { Name = "Left", Color = new UiColor(0, 0, 0, 0), FillColor = new UiColor(255, 178, 36, 150), CornerRadius = 52f, RaycastTarget = false });
        IconeImage.Fill.CornerRadius = 52f;
        IconeImage.Stretch();
        Icon = Add(new UiImage { Name = "Icon", RaycastTarget = false });
        Icon.Stretch(18f, 18f, 18f, 18f);
        Opacity = 0f;
        Active = false;
    }

    /// <summary>The fill of the time left, 1 at the start and 0 at the end.</summary>
    public UiProgressBar IconeImage { get; }

    public UiImage BackIcone { get; }

    public UiImage SpentIcone { get; }

    public UiImage Icon { get; }

    public bool IsCounting { get; private set; }

    public Perk? Perk { get; private set; }

    public void Show(Perk perk)
    {
        Perk = perk;
        Icon.Icon = perk.PerkSprite;
        Icon.Color = perk.PerkColor;
        SpentIcone.Icon = perk.PerkSprite;
        mDuration = perk.PerkDuration();
        mElapsed = 0f;
        mFading = false;
        IsCounting = true;
        IconeImage.Value = 1f;
        Opacity = 0f;
        Active = true;
    }

    /// <summary>One physics step of game time.</summary>
    public void Step(float stepSeconds)
    {
        if (!Active)
        {
            return;
        }

        if (IsCounting)
        {
            mElapsed += stepSeconds;
            IconeImage.Value = mDuration <= 0f ? 0f : Math.Clamp(1f - (mElapsed / mDuration), 0f, 1f);
            if (mElapsed >= mDuration)
            {
                IsCounting = false;
                mFading = true;
            }
        }

        if (!mFading)
        {
            if (Opacity < 1f)
            {
                Opacity = MathF.Min(1f, Opacity + FadeStep);
            }

            return;
        }

        Opacity = MathF.Max(0f, Opacity - FadeStep);
        if (Opacity <= 0f)
        {
            Active = false;
            mFading = false;
            mManager.JobsDone(this);
        }
    }
}

/// <summary>
/// Shows a sign for every perk with a time of its own as it goes off (none for a perk without
/// one, such as the minefield), in a row under the header. Signs come from a free list that
/// empties when the battle scene goes.
/// </summary>
public sealed class GUIPerkAndAbilitySignManager : Component
{
    private static GUIPerkAndAbilitySignManager? sInstance;

    private readonly List<GUIPerkAndAbilitySign> mSigns = [];
    private readonly Stack<GUIPerkAndAbilitySign> mFree = new();
    private UiHorizontalLayout? mRow;
    private bool mBound;

    public static GUIPerkAndAbilitySignManager? Instance =>
        sInstance is { IsDestroyed: false } manager && manager.GameObject.Host == EngineHost.CurrentOrNull ? manager : null;

    public IReadOnlyList<GUIPerkAndAbilitySign> Signs => mSigns;

    public static GUIPerkAndAbilitySignManager Create() => new GameObject(nameof(GUIPerkAndAbilitySignManager)).AddComponent<GUIPerkAndAbilitySignManager>();

    public GUIPerkAndAbilitySign? ShowPerk(Perk perk)
    {
        ArgumentNullException.ThrowIfNull(perk);
        if (perk.PerkDuration() <= 0f)
        {
            return null;
        }

        var sign = mFree.Count > 0 ? mFree.Pop() : NewSign();
        sign.SetAsLastSibling();
        sign.Show(perk);
        return sign;
    }

    public void JobsDone(GUIPerkAndAbilitySign sign)
    {
        ArgumentNullException.ThrowIfNull(sign);
        mFree.Push(sign);
    }

    protected override void OnCreated()
    {
        sInstance = this;
        var layer = new Widget { Name = "PerkSigns", Id = "hud.perksigns", RaycastTarget = false };
        layer.Stretch();
        mRow = layer.Add(new UiHorizontalLayout { Name = "Row", Spacing = 16f, ChildAlignment = UiAlignment.Left, MirrorInRightToLeft = true, RaycastTarget = false });
        mRow.Place(new Vector2(0f, 0f), new Vector2(40f, 190f), new Vector2(900f, 110f));
        GameObject.AddComponent<UiView>().View = layer;
        PerkManager.OnActivated += OnActivated;
        mBound = true;
    }

    protected override void OnPhysicsStep()
    {
        var step = Clock.DeltaTime;
        for (var i = 0; i < mSigns.Count; i++)
        {
            mSigns[i].Step(step);
        }
    }

    protected override void OnDestroyed()
    {
        if (mBound)
        {
            mBound = false;
            PerkManager.OnActivated -= OnActivated;
        }

        mFree.Clear();
        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }

    private void OnActivated(Perk perk) => ShowPerk(perk);

    private GUIPerkAndAbilitySign NewSign()
    {
        var sign = mRow!.Add(new GUIPerkAndAbilitySign(this));
        mSigns.Add(sign);
        return sign;
    }
}

/// <summary>One reward notice in battle: an icon and a line, in by 0.1 every 0.05 s of real time, three seconds, out by 0.1 a physics step.</summary>
public sealed class GUIRewardNotification : Widget
{
    public const float HoldSeconds = 3f;

    private readonly GUIRewardManager mManager;
    private int mPhase;
    private float mWait;

    public GUIRewardNotification(GUIRewardManager manager)
    {
        mManager = manager;
        Name = "RewardNotice";
        RaycastTarget = false;
        Size = new Vector2(520f, 96f);
        Add(new UiImage { Name = "Back", CornerRadius = 40f, Color = new UiColor(10, 14, 26, 215), OutlineColor = UiPalette.Accent, OutlineWidth = 3f, RaycastTarget = false }).Stretch();
        IconeImage = Add(new UiImage { Name = "Icon", RaycastTarget = false, MirrorInRightToLeft = true });
        IconeImage.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(72f, 72f));
        IconeImage.Pivot = new Vector2(0f, 0.5f);
        AmountText = Add(new UiText { Name = "Text", FontSize = 40f, Bold = true, Color = UiPalette.Text, HorizontalAlignment = UiTextAlign.Start, MirrorInRightToLeft = true, RaycastTarget = false });
        AmountText.Stretch(104f, 8f, 20f, 8f);
        Opacity = 0f;
        Active = false;
    }

    public UiImage IconeImage { get; }

    public UiText AmountText { get; }

    public bool Showing => Active;

    protected override bool NeedsTick => true;

    public void Show(string icone, string title)
    {
        IconeImage.Icon = icone;
        AmountText.Text = title;
        Opacity = 0f;
        mPhase = 1;
        mWait = 0f;
        Active = true;
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        if (mPhase == 1)
        {
            mWait -= unscaledDeltaTime;
            while (mWait <= 0f && Opacity < 1f)
            {
                Opacity = MathF.Min(1f, Opacity + 0.1f);
                mWait += 0.05f;
            }

            if (Opacity >= 1f)
            {
                mPhase = 2;
                mWait = HoldSeconds;
            }
        }
        else if (mPhase == 2)
        {
            mWait -= unscaledDeltaTime;
            if (mWait <= 0f)
            {
                mPhase = 3;
            }
        }
    }

    /// <summary>The fade-out steps with physics.</summary>
    public void Step()
    {
        if (mPhase != 3)
        {
            return;
        }

        Opacity = MathF.Max(0f, Opacity - 0.1f);
        if (Opacity <= 0f)
        {
            mPhase = 0;
            Active = false;
            mManager.JobsDone(this);
        }
    }
}

/// <summary>The battle's reward notices, stacked under the header, from a free list emptied when the battle scene goes.</summary>
public sealed class GUIRewardManager : Component
{
    private static GUIRewardManager? sInstance;

    // Room for more notices than the column shows at once, so a notice fading out in play never grows them.
    private const int NoticeRoom = 16;

    // The column (440 high) holds four notices of 96 with their spacing.
    private const int NoticesAtOnce = 4;

    private readonly List<GUIRewardNotification> mNotices = new(NoticeRoom);
    private readonly Stack<GUIRewardNotification> mFree = new(NoticeRoom);
    private UiVerticalLayout? mColumn;
    private bool mBound;

    public static GUIRewardManager? Instance =>
        sInstance is { IsDestroyed: false } manager && manager.GameObject.Host == EngineHost.CurrentOrNull ? manager : null;

    public IReadOnlyList<GUIRewardNotification> Notices => mNotices;

    public static GUIRewardManager Create() => new GameObject(nameof(GUIRewardManager)).AddComponent<GUIRewardManager>();

    public GUIRewardNotification ShowReward(string icone, string title)
    {
        var notice = mFree.Count > 0 ? mFree.Pop() : NewNotice();
        notice.SetAsLastSibling();
        notice.Show(icone, title);
        return notice;
    }

    /// <summary>Where rewards that are not currencies fly to, in engine screen pixels (y up).</summary>
    public Vector3 GetNextPos() => mColumn is { } column ? MenuStyle.ScreenPointOf(column) : Vector3.Zero;

    public void JobsDone(GUIRewardNotification notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        mFree.Push(notice);
    }

    protected override void OnCreated()
    {
        sInstance = this;
        var layer = new Widget { Name = "RewardNotices", Id = "hud.rewards", RaycastTarget = false };
        layer.Stretch();
        mColumn = layer.Add(new UiVerticalLayout { Name = "Column", Spacing = 12f, ChildAlignment = UiAlignment.Top, RaycastTarget = false });
        mColumn.Place(new Vector2(1f, 0f), new Vector2(-560f, 190f), new Vector2(540f, 440f));
        GameObject.AddComponent<UiView>().View = layer;

        // As many notices as the column holds are made with it, so a crate's first reward in
        // play makes none.
        for (var i = 0; i < NoticesAtOnce; i++)
        {
            NewNotice();
        }

        // Taken in the order they were made.
        for (var i = mNotices.Count - 1; i >= 0; i--)
        {
            mFree.Push(mNotices[i]);
        }

        RewardShowingManager.OnRewardShowCallBack += OnRewardShow;
        mBound = true;
    }

    protected override void OnPhysicsStep()
    {
        for (var i = 0; i < mNotices.Count; i++)
        {
            mNotices[i].Step();
        }
    }

    protected override void OnDestroyed()
    {
        if (mBound)
        {
            mBound = false;
            RewardShowingManager.OnRewardShowCallBack -= OnRewardShow;
        }

        mFree.Clear();
        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }

    private void OnRewardShow(string image, string amount) => ShowReward(image, amount);

    private GUIRewardNotification NewNotice()
    {
        var notice = mColumn!.Add(new GUIRewardNotification(this));
        mNotices.Add(notice);
        return notice;
    }
}
