using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// A coin or gem that a kill pays flies from the wreck to its counter in the header, which then
/// counts on. On real time, so a slowed battle does not hold the counters back.
/// </summary>
public sealed class GUIDropIcon : UiImage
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

        var owner = mOwner;
        var arrived = mOnItemArrived;
        Cancel();
        owner.Arrived(this, arrived);
    }
}

/// <summary>
/// The battle's reward presentation: coins and gems fly to the header's counters; other rewards
/// land at once (their counters are in the menu). Icons are pooled under the HUD's drop layer.
/// </summary>
public sealed class GUIRewardDrops : IRewardPresentation
{
    private readonly GUIManager mManager;
    private readonly Widget mLayer;
    private readonly List<GUIDropIcon> mIdle = [];

    public GUIRewardDrops(GUIManager manager, Widget layer)
    {
        mManager = manager ?? throw new ArgumentNullException(nameof(manager));
        mLayer = layer ?? throw new ArgumentNullException(nameof(layer));
    }

    /// <summary>The middle of the screen, in engine screen pixels.</summary>
    public Vector3 DropOrigin
    {
        get
        {
            var screen = (mManager.GameObject.Host ?? EngineHost.Current).Screen;
            return new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
        }
    }

    public int FlyingCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < mLayer.ChildCount; i++)
            {
                if (mLayer.GetChild(i) is GUIDropIcon { IsFlying: true })
                {
                    count++;
                }
            }

            return count;
        }
    }

    public void DropReward(Reward reward, Vector3 from, bool inBattle, Action<int>? onItemArrived)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var type = reward.Type;
        var destination = mManager.RewardPositon(type);
        var canvas = mLayer.Canvas;
        if (canvas == null || destination == Vector3.Zero || type is not (RewardType.Coin or RewardType.Gem))
        {
            mManager.RewardsClaimAction(type);
            onItemArrived?.Invoke(reward.Count);
            return;
        }

        var icon = GetItem();
        icon.Icon = GetRewardImage(type, isLargeIcone: false);
        icon.Color = type == RewardType.Coin ? UiPalette.CoinColor : UiPalette.GemColor;
        icon.Fly(this, type, reward.Count, onItemArrived, ToCanvas(canvas, from), ToCanvas(canvas, destination));
    }

    public string? GetRewardImage(RewardType type, bool isLargeIcone) => type switch
    {
        RewardType.Coin => UiIcons.Coin,
        RewardType.Gem => UiIcons.Gem,
        RewardType.Star or RewardType.QuestStar => UiIcons.Star,
        RewardType.Energy => UiIcons.Energy,
        RewardType.Heal => UiIcons.Heart,
        _ => null,
    };

    /// <summary>Stops every icon in flight; their counters are brought up to date instead.</summary>
    public void CancelAll()
    {
        for (var i = 0; i < mLayer.ChildCount; i++)
        {
            if (mLayer.GetChild(i) is GUIDropIcon { IsFlying: true } icon)
            {
                icon.Cancel();
                mIdle.Add(icon);
            }
        }
    }

    internal void Arrived(GUIDropIcon icon, Action<int>? onItemArrived)
    {
        mIdle.Add(icon);
        mManager.RewardsClaimAction(icon.RewardType);
        onItemArrived?.Invoke(icon.Share);
    }

    private static Vector2 ToCanvas(UiCanvas canvas, Vector3 screen) =>
        new Vector2(screen.X, canvas.ScreenSize.Y - screen.Y) / canvas.Scale;

    private GUIDropIcon GetItem()
    {
        if (mIdle.Count > 0)
        {
            var icon = mIdle[^1];
            mIdle.RemoveAt(mIdle.Count - 1);
            return icon;
        }

        return mLayer.Add(new GUIDropIcon());
    }
}
