using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// A coin or gem that a kill pays flies from the wreck to its counter in the header, which then
/// counts on. On real time, so a slowed battle does not hold the counters back.
/// </summary>
public sealed class GUIDropIcon : UiImage, IFlyingRewardIcon
{
    public const float TravelTime = 0.6f;

    private Vector2 mStart;
    private Vector2 mEnd;
    private float mElapsed;
    private GUIRewardDrops? mOwner;
    private Action<int>? mOnItemArrived;

    public GUIDropIcon()
    {
        Id = "hud.drop";
        RaycastTarget = false;
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.Zero;
        Pivot = new Vector2(0.5f);
        Size = new Vector2(72f, 72f);
        Active = false;
    }

    public RewardType RewardType { get; private set; }

    public int Share { get; private set; }

    public bool IsFlying => mOwner != null;

    /// <summary>Seconds of its flight so far.</summary>
    public float Elapsed => mElapsed;

    protected override bool NeedsTick => true;

    public void Fly(GUIRewardDrops owner, RewardType type, int share, Action<int>? onItemArrived, Vector2 start, Vector2 end)
    {
        mOwner = owner;
        mOnItemArrived = onItemArrived;
        RewardType = type;
        Share = share;
        mStart = start;
        mEnd = end;
        mElapsed = 0f;
        AnchoredPosition = start;
        Scale = 0.6f;
        Opacity = 1f;
        Active = true;
    }

    public void Cancel()
    {
        mOwner = null;
        mOnItemArrived = null;
        Active = false;
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        if (mOwner == null)
        {
            return;
        }

        mElapsed += unscaledDeltaTime;
        var t = Math.Clamp(mElapsed / TravelTime, 0f, 1f);

        // A bow: up and sideways first, then into the counter.
        var eased = t * t * (3f - (2f * t));
        var control = new Vector2(mStart.X + ((mEnd.X - mStart.X) * 0.2f), Math.Min(mStart.Y, mEnd.Y) - 160f);
        var a = Vector2.Lerp(mStart, control, eased);
        var b = Vector2.Lerp(control, mEnd, eased);
        AnchoredPosition = Vector2.Lerp(a, b, eased);
        Scale = 0.6f + (0.5f * MathF.Sin(t * MathF.PI)) + (0.2f * t);
        if (t < 1f)
        {
            return;
        }

        Land();
    }

    /// <summary>Ends the flight at the counter now.</summary>
    public void Land()
    {
        if (mOwner is not { } owner)
        {
            return;
        }

        var arrived = mOnItemArrived;
        Cancel();
        owner.Arrived(this, arrived);
    }
}

/// <summary>
/// The battle's reward presentation: coins and gems fly to the header's counters; other rewards
/// land at once (their counters are in the menu). Icons are pooled under the HUD's drop layer.
/// </summary>
public sealed class GUIRewardDrops : FlyingRewardLayer<GUIDropIcon>, IRewardPresentation
{
    /// <summary>
    /// At most this many icons fly at once (all made with the HUD); one more lands the oldest at
    /// its counter first, so a burst of kills never adds icons in play.
    /// </summary>
    public const int MaxFlying = 48;

    private readonly GUIManager mManager;

    // The counts a notice shows, written once with the first HUD: a crate's stars or energy come in small numbers.
    private static string[] sCounts = [];

    public GUIRewardDrops(GUIManager manager, Widget layer)
        : base(manager, layer)
    {
        mManager = manager;
        StockIcons(MaxFlying);

        if (sCounts.Length == 0)
        {
            sCounts = MakeCounts(100);
        }
    }

    public void DropReward(Reward reward, Vector3 from, bool inBattle, Action<int>? onItemArrived)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var type = reward.Type;
        var destination = mManager.RewardPositon(type);
        var canvas = Layer.Canvas;
        if (canvas == null || destination == Vector3.Zero || type is not (RewardType.Coin or RewardType.Gem))
        {
            mManager.RewardsClaimAction(type);
            ShowArrival(reward);
            onItemArrived?.Invoke(reward.Count);
            return;
        }

        SoundManager.PlayDropCoin();
        if (IdleIcons == 0)
        {
            LandOldest();
        }

        var icon = GetItem();
        icon.Icon = GetRewardImage(type, isLargeIcone: false);
        icon.Color = type == RewardType.Coin ? UiPalette.CoinColor : UiPalette.GemColor;
        icon.Fly(this, type, reward.Count, onItemArrived, ToCanvas(canvas, from), ToCanvas(canvas, destination));
    }

    internal void Arrived(GUIDropIcon icon, Action<int>? onItemArrived)
    {
        ReturnIcon(icon);
        if (icon.RewardType == RewardType.Coin)
        {
            SoundManager.PlayCoinCollect();
        }

        mManager.RewardsClaimAction(icon.RewardType);
        onItemArrived?.Invoke(icon.Share);
    }

    private void LandOldest()
    {
        GUIDropIcon? oldest = null;
        for (var i = 0; i < Layer.ChildCount; i++)
        {
            if (Layer.GetChild(i) is GUIDropIcon { IsFlying: true } icon && (oldest == null || icon.Elapsed > oldest.Elapsed))
            {
                oldest = icon;
            }
        }

        oldest?.Land();
    }

    // What the battle's header has no counter for is told by a notice: stars and energy with
    // what came, a box (always one) with its picture and a "1".
    private static void ShowArrival(Reward reward)
    {
        if (GUIRewardManager.Instance is not { } notices)
        {
            return;
        }

        if (Reward.LootBoxKindOf(reward.Type) is { } kind)
        {
            notices.ShowReward(LootBoxManager.LootBoxIcon(kind), "1");
        }
        else if (reward.Type is RewardType.Star or RewardType.Energy)
        {
            var count = reward.Count;
            var text = (uint)count < (uint)sCounts.Length ? sCounts[count] : count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            notices.ShowReward(RewardShowingManager.GetRewardImage(reward.Type, isLargeIcone: false), text);
        }
    }

    private static string[] MakeCounts(int count)
    {
        var counts = new string[count];
        for (var i = 0; i < count; i++)
        {
            counts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return counts;
    }

    private static Vector2 ToCanvas(UiCanvas canvas, Vector3 screen) =>
        new Vector2(screen.X, canvas.ScreenSize.Y - screen.Y) / canvas.Scale;
}
