using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>An icon that flies a claimed reward to its counter.</summary>
public interface IFlyingRewardIcon
{
    bool IsFlying { get; }

    void Cancel();
}

/// <summary>
/// What the menu's and the battle's reward presentations share: a layer of pooled flying icons,
/// the drop origin at the screen's middle and the pictures of the reward types.
/// </summary>
public abstract class FlyingRewardLayer<TIcon>
    where TIcon : UiImage, IFlyingRewardIcon, new()
{
    private readonly Component mOwner;
    private readonly List<TIcon> mIdle = [];

    protected FlyingRewardLayer(Component owner, Widget layer)
    {
        mOwner = owner ?? throw new ArgumentNullException(nameof(owner));
        Layer = layer ?? throw new ArgumentNullException(nameof(layer));
    }

    protected Widget Layer { get; }

    /// <summary>The middle of the screen, in engine screen pixels.</summary>
    public Vector3 DropOrigin
    {
        get
        {
            var screen = (mOwner.GameObject.Host ?? EngineHost.Current).Screen;
            return new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
        }
    }

    public int FlyingCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < Layer.ChildCount; i++)
            {
                if (Layer.GetChild(i) is TIcon { IsFlying: true })
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Adds the icons in flight, in launch order, to <paramref name="into"/>.</summary>
    public void GetFlying(List<TIcon> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        for (var i = 0; i < Layer.ChildCount; i++)
        {
            if (Layer.GetChild(i) is TIcon { IsFlying: true } icon)
            {
                into.Add(icon);
            }
        }
    }

    public string? GetRewardImage(RewardType type, bool isLargeIcone) => RewardShowingManager.GetRewardImage(type, isLargeIcone);

    /// <summary>Stops every icon in flight without landing it.</summary>
    public void CancelAll()
    {
        for (var i = 0; i < Layer.ChildCount; i++)
        {
            if (Layer.GetChild(i) is TIcon { IsFlying: true } icon)
            {
                icon.Cancel();
                if (!OnCancelled(icon))
                {
                    mIdle.Add(icon);
                }
            }
        }
    }

    protected void ReturnIcon(TIcon icon) => mIdle.Add(icon);

    /// <summary>Icons waiting to fly.</summary>
    protected int IdleIcons => mIdle.Count;

    /// <summary>Makes idle icons until <paramref name="count"/> wait, so a burst of rewards adds none in play.</summary>
    protected void StockIcons(int count)
    {
        mIdle.EnsureCapacity(count);
        while (mIdle.Count < count)
        {
            mIdle.Add(Layer.Add(new TIcon()));
        }
    }

    /// <summary>An icon stopped in flight; true when a pool of the subclass took it back.</summary>
    protected virtual bool OnCancelled(TIcon icon) => false;

    protected TIcon GetItem()
    {
        if (mIdle.Count > 0)
        {
            var icon = mIdle[^1];
            mIdle.RemoveAt(mIdle.Count - 1);
            return icon;
        }

        return Layer.Add(new TIcon());
    }
}
