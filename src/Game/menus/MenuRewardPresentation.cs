using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// One flying reward icon. It waits for its launch, fades in, holds for its wait time, flies a bow
/// to its counter, fades out and reports its arrival; all on real time, so a paused game does not
/// hold it up.
/// </summary>
public class UIDropItem : UiImage, IFlyingRewardIcon
{
    public const float TravelTime = 0.55f;
    public const float DistanceDeviationFactor = 1.1f;
    private const float FadeInSeconds = 0.15f;
    private const float FadeOutSeconds = 0.05f;

    private enum Phase
    {
        Idle,
        Launching,
        FadingIn,
        Waiting,
        Flying,
        FadingOut,
    }

    private Phase mPhase;
    private float mElapsed;
    private float mLaunchDelay;
    private Vector2 mStart;
    private Vector2 mDestination;
    private MenuRewardPresentation? mOwner;

    public UIDropItem()
    {
        Id = "menu.drop";
        RaycastTarget = false;
        Size = new Vector2(76f, 76f);
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.Zero;
        Pivot = new Vector2(0.5f);
        Active = false;
    }

    public float WaitTime { get; private set; }

    public RewardType RewardType { get; private set; }

    /// <summary>The part of the reward this icon carries.</summary>
    public int Share { get; private set; }

    public Action<int>? OnItemArrived { get; private set; }

    public bool IsFlying => mPhase != Phase.Idle;

    protected override bool NeedsTick => true;

    /// <summary>Starts the icon's trip; positions are canvas points.</summary>
    public void Drop(MenuRewardPresentation owner, RewardType type, int share, Action<int>? onItemArrived, Vector2 dropPosition, Vector2 destination, float launchDelay, float waitTime)
    {
        mOwner = owner;
        RewardType = type;
        Share = share;
        OnItemArrived = onItemArrived;
        mStart = dropPosition;
        mDestination = destination;
        mLaunchDelay = launchDelay;
        WaitTime = waitTime;
        mElapsed = 0f;
        mPhase = Phase.Launching;
        AnchoredPosition = dropPosition;
        Opacity = 0f;
        Scale = 0.6f;
        Active = true;
        SoundManager.PlayDropCoin();
    }

    /// <summary>Stops the trip without arriving.</summary>
    public void Cancel()
    {
        mPhase = Phase.Idle;
        mOwner = null;
        OnItemArrived = null;
        Active = false;
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        if (mPhase == Phase.Idle)
        {
            return;
        }

        mElapsed += unscaledDeltaTime;
        switch (mPhase)
        {
            case Phase.Launching:
                if (mElapsed >= mLaunchDelay)
                {
                    Next(Phase.FadingIn, mLaunchDelay);
                }

                break;
            case Phase.FadingIn:
                var shown = Math.Clamp(mElapsed / FadeInSeconds, 0f, 1f);
                Opacity = shown;
                Scale = 0.6f + (0.4f * shown);
                if (mElapsed >= FadeInSeconds)
                {
                    Next(Phase.Waiting, FadeInSeconds);
                }

                break;
            case Phase.Waiting:
                if (mElapsed >= WaitTime)
                {
                    Next(Phase.Flying, WaitTime);
                }

                break;
            case Phase.Flying:
                var t = MathF.Min(mElapsed, TravelTime);
                var velocity = (mDestination - mStart) / TravelTime;
                var sideways = new Vector2(-velocity.Y * DistanceDeviationFactor, velocity.X * DistanceDeviationFactor);
                AnchoredPosition = mStart + (velocity * t) + (sideways * (t * (TravelTime - t)));
                if (mElapsed >= TravelTime)
                {
                    AnchoredPosition = mDestination;
                    Next(Phase.FadingOut, TravelTime);
                }

                break;
            case Phase.FadingOut:
                Opacity = 1f - Math.Clamp(mElapsed / FadeOutSeconds, 0f, 1f);
                if (mElapsed >= FadeOutSeconds)
                {
                    Claim();
                }

                break;
        }
    }

    private void Next(Phase phase, float spent)
    {
        mPhase = phase;
        mElapsed -= spent;
    }

    /// <summary>The icon reached its target: it reports its arrival and goes back to its pool.</summary>
    protected virtual void Claim()
    {
        var owner = mOwner;
        var arrived = OnItemArrived;
        mPhase = Phase.Idle;
        mOwner = null;
        OnItemArrived = null;
        Active = false;
        owner?.Arrived(this, arrived);
    }
}

/// <summary>
/// The menu's flying rewards: a claimed coin reward sends five icons and any other up to five, one
/// carrying each unit and the last the rest, launched from the drop point 0.1 s apart; each one
/// updates its counter when it lands. Icons come from a pool under the menu's drop layer.
/// </summary>
public sealed class MenuRewardPresentation : FlyingRewardLayer<UIDropItem>, IRewardPresentation
{
    public const int MaxIcons = 5;
    public const float LaunchSpacing = 0.1f;
    public const float ScatterDistance = 20f;

    private readonly MUIManager mMenu;
    private readonly UniformRandom mRandom;
    private readonly List<UILootBoxDrop> mIdleBoxes = [];

    public MenuRewardPresentation(MUIManager menu, Widget layer, UniformRandom random)
        : base(menu, layer)
    {
        mMenu = menu;
        mRandom = random ?? throw new ArgumentNullException(nameof(random));
    }

    /// <summary>Whether icons of the type are in flight (their counter updates when they land).</summary>
    public bool IsFlying(RewardType type)
    {
        for (var i = 0; i < Layer.ChildCount; i++)
        {
            if (Layer.GetChild(i) is UIDropItem { IsFlying: true } icon && icon.RewardType == type)
            {
                return true;
            }
        }

        return false;
    }

    public void DropReward(Reward reward, Vector3 from, bool inBattle, Action<int>? onItemArrived)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var type = reward.Type;
        if (!inBattle && Reward.LootBoxKindOf(type) is { } kind)
        {
            DropLootBox(LootBoxManager.LootBoxIcon(kind), from, Math.Max(1, reward.Count));
            onItemArrived?.Invoke(reward.Count);
            return;
        }

        var destination = mMenu.RewardPositon(type);
        var icon = GetRewardImage(type, isLargeIcone: false);
        if (inBattle || icon is null || destination == Vector3.Zero)
        {
            // Nowhere to fly to: the reward lands at once.
            mMenu.RewardsClaimAction(type, reward.Count);
            onItemArrived?.Invoke(reward.Count);
            return;
        }

        var worth = Math.Max(0, reward.Count);
        var count = type == RewardType.Coin ? MaxIcons : Math.Clamp(worth, 1, MaxIcons);
        var start = mMenu.ScreenToCanvas(from);
        var end = mMenu.ScreenToCanvas(destination);
        var color = ColorOf(type);
        for (var i = 0; i < count; i++)
        {
            var share = i < count - 1 ? 1 : LastShare(reward, worth, count);
            var offset = i == 0
                ? Vector2.Zero
                : new Vector2(mRandom.Range(-ScatterDistance, ScatterDistance), mRandom.Range(-ScatterDistance, ScatterDistance));
            var item = GetItem();
            item.Icon = icon;
            item.Color = color;
            item.Drop(this, type, share, onItemArrived, start + offset, end, i * LaunchSpacing, 0.3f / count * (count - i));
        }
    }

    /// <summary>
    /// Sends box icons, 0.1 s apart and all from the same point, to the home panel's box button
    /// (or to the shop's footer button while another panel is open); they carry nothing.
    /// </summary>
    public void DropLootBox(string icon, Vector3 pos, int number)
    {
        var destination = mMenu.LootBoxDestination();
        if (destination == Vector3.Zero || number <= 0)
        {
            return;
        }

        var start = mMenu.ScreenToCanvas(pos);
        var end = mMenu.ScreenToCanvas(destination);
        for (var i = 0; i < number; i++)
        {
            UILootBoxDrop item;
            if (mIdleBoxes.Count > 0)
            {
                item = mIdleBoxes[^1];
                mIdleBoxes.RemoveAt(mIdleBoxes.Count - 1);
            }
            else
            {
                item = Layer.Add(new UILootBoxDrop());
            }

            item.mIcon = icon;
            item.Icon = icon;
            item.Color = UiColor.White;
            item.Drop(this, RewardType.CommonLoot, 1, null, start, end, i * LaunchSpacing, 0.3f / number * (number - i));
        }
    }

    protected override bool OnCancelled(UIDropItem icon)
    {
        if (icon is UILootBoxDrop box)
        {
            mIdleBoxes.Add(box);
            return true;
        }

        return false;
    }

    internal void Arrived(UIDropItem item, Action<int>? onItemArrived)
    {
        if (item is UILootBoxDrop box)
        {
            mIdleBoxes.Add(box);
            return;
        }

        ReturnIcon(item);
        if (item.RewardType == RewardType.Coin)
        {
            SoundManager.PlayCoinCollect();
        }

        mMenu.RewardsClaimAction(item.RewardType, item.Share);
        onItemArrived?.Invoke(item.Share);
    }

    // The last icon carries what the others did not; coins count their amount, not a count.
    private static int LastShare(Reward reward, int worth, int count)
    {
        var total = reward.Type == RewardType.Coin ? (double)reward.CoinAmount : worth;
        return (int)Math.Clamp(Math.Floor(total) - (count - 1), 0, int.MaxValue);
    }

    private static UiColor ColorOf(RewardType type) => type switch
    {
        RewardType.Coin => UiPalette.CoinColor,
        RewardType.Gem => UiPalette.GemColor,
        RewardType.Energy => UiPalette.EnergyColor,
        RewardType.Heal => UiPalette.Warning,
        _ => UiPalette.StarColor,
    };
}

/// <summary>A box icon flying to the box button; it carries no amount and updates no counter.</summary>
public sealed class UILootBoxDrop : UIDropItem
{
    /// <summary>The picture of the box it carries.</summary>
    public string mIcon = string.Empty;

    public UILootBoxDrop()
    {
        Id = "menu.drop.box";
        Size = new Vector2(120f, 120f);
    }
}
