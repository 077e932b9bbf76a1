using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The crosshair, fixed in the middle of the screen. Every frame it sweeps a ball of radius 2 from
/// the gun camera through itself and walks what it meets, nearest first: an enemy, an enemy rocket
/// or a crate becomes the shared aim point (and the main gun fires at it); nothing tagged lets the
/// aim go (and the main gun stops). Its colour tells what it rests on, and a second marker follows
/// the point the aim is locked on.
/// </summary>
public sealed class GUITarget : Component
{
    public const float CastRadius = 2f;

    /// <summary>Far enough to count as unlimited: beyond the camera's far plane.</summary>
    public const float CastDistance = 100_000f;

    /// <summary>The marker that follows the locked point.</summary>
    public UiImage? SecondTarget;

    /// <summary>The follow marker's coloured ring, over its dark one.</summary>
    public UiImage? SecondTargetRing;

    public UiImage? TargetImage;

    public UiImage? TargetDot;

    /// <summary>Further parts recoloured with the crosshair (its ticks).</summary>
    public List<UiImage> Accents = [];

    /// <summary>Shown or hidden as a whole (the crosshair's group).</summary>
    public Widget? Group;

    public UiColor NormalColor = new(255, 255, 255, 230);

    public UiColor OnTargetColor = new(255, 64, 48);

    public UiColor OnCrate = new(255, 214, 40);

    /// <summary>The camera the ray is cast from; the gun manager's when not set.</summary>
    public Camera? RayCamera;

    private readonly List<RaycastHit> mHits = new(128);
    private Ray mLastRay;
    private RaycastHit? mLastHit;
    private string mLastTag = GameObject.Untagged;
    private bool mOnEnemy;
    private bool mVisible = true;

    /// <summary>The animator's "On Enemy": true over an enemy, a rocket or a crate.</summary>
    public bool OnEnemy => mOnEnemy;

    /// <summary>The tag the crosshair was last coloured for.</summary>
    public string LastTag => mLastTag;

    public UiColor CurrentColor { get; private set; }

    public bool Visible => mVisible;

    public Ray LastRay => mLastRay;

    /// <summary>The hit that became the aim point in the last cast that found one.</summary>
    public RaycastHit? LastHit => mLastHit;

    /// <summary>Where the crosshair sits: the middle of the screen (pixels from the bottom-left).</summary>
    public static Vector2 ScreenPosition
    {
        get
        {
            var screen = EngineHost.Current.Screen;
            return new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        }
    }

    /// <summary>Colours every part of the crosshair for the tag it rests on.</summary>
    public void ChangeColor(string onTraget)
    {
        ArgumentNullException.ThrowIfNull(onTraget);
        mLastTag = onTraget;
        UiColor color;
        if (string.Equals(onTraget, EnemyTemplates.EnemyTag, StringComparison.Ordinal)
            || string.Equals(onTraget, EnemyBulletData.RocketTag, StringComparison.Ordinal))
        {
            color = OnTargetColor;
            mOnEnemy = true;
        }
        else if (string.Equals(onTraget, Bullet.CrateTag, StringComparison.Ordinal))
        {
            color = OnCrate;
            mOnEnemy = true;
        }
        else
        {
            color = NormalColor;
            mOnEnemy = false;
        }

        CurrentColor = color;
        if (TargetImage != null)
        {
            TargetImage.OutlineColor = color;
            TargetImage.Scale = mOnEnemy ? 0.8f : 1f;
        }

        if (SecondTargetRing != null)
        {
            SecondTargetRing.OutlineColor = color;
        }

        if (SecondTarget != null)
        {
            SecondTarget.OutlineColor = color;
        }

        if (TargetDot != null)
        {
            TargetDot.Color = color;
        }

        for (var i = 0; i < Accents.Count; i++)
        {
            Accents[i].Color = color;
        }
    }

    /// <summary>Builds the crosshair's widgets: a ring with a dot and four ticks in the middle, and the follow marker.</summary>
    public static Widget BuildView(GUITarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var root = new Widget { Name = "Crosshair", RaycastTarget = false };
        root.Stretch();

        // Every white mark has a dark one under it, a little larger, so it reads on sand and snow.
        Shadow(root, new Vector2(104f, 104f), Vector2.Zero, 52f, ringWidth: 13f);
        var ring = root.Add(new UiImage
        {
            // The aiming lesson points at it by this id.
            Id = WidgetTarget.CrosshairId,
            Name = "TargetImage",
            Color = UiColor.Clear,
            OutlineColor = target.NormalColor,
            OutlineWidth = 5f,
            CornerRadius = 48f,
            RaycastTarget = false,
        });
        ring.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(96f, 96f));
        ring.Pivot = new Vector2(0.5f);

        Shadow(root, new Vector2(18f, 18f), Vector2.Zero, 9f, ringWidth: 0f);
        var dot = root.Add(new UiImage { Name = "TargetDot", Color = target.NormalColor, CornerRadius = 6f, RaycastTarget = false });
        dot.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(12f, 12f));
        dot.Pivot = new Vector2(0.5f);

        // Ticks just outside the ring, so the crosshair reads against any ground.
        foreach (var (offset, size) in new[]
        {
            (new Vector2(0f, -72f), new Vector2(6f, 28f)),
            (new Vector2(0f, 72f), new Vector2(6f, 28f)),
            (new Vector2(-72f, 0f), new Vector2(28f, 6f)),
            (new Vector2(72f, 0f), new Vector2(28f, 6f)),
        })
        {
            Shadow(root, size + new Vector2(6f, 6f), offset, 5f, ringWidth: 0f);
            var tick = root.Add(new UiImage { Name = "Tick", Color = target.NormalColor, CornerRadius = 3f, RaycastTarget = false });
            tick.Place(new Vector2(0.5f), offset, size);
            tick.Pivot = new Vector2(0.5f);
            target.Accents.Add(tick);
        }

        var marker = root.Add(new UiImage
        {
            Name = "SecondTarget",
            Color = UiColor.Clear,
            OutlineColor = target.NormalColor,
            OutlineWidth = 4f,
            CornerRadius = 24f,
            RaycastTarget = false,
        });
        marker.Place(Vector2.Zero, Vector2.Zero, new Vector2(48f, 48f));
        marker.Pivot = new Vector2(0.5f);

        // The follow marker carries its dark ring inside it: drawn after the marker's own, a ring
        // wider than the marker's and the marker's colour on a thinner one over it.
        var markerShadow = marker.Add(new UiImage
        {
            Name = "Shadow",
            Color = UiColor.Clear,
            OutlineColor = UiPalette.TextOutline,
            OutlineWidth = 10f,
            CornerRadius = 26f,
            RaycastTarget = false,
        });
        markerShadow.Stretch(-2f, -2f, -2f, -2f);
        var markerRing = marker.Add(new UiImage
        {
            Name = "Ring",
            Color = UiColor.Clear,
            OutlineColor = target.NormalColor,
            OutlineWidth = 4f,
            CornerRadius = 22f,
            RaycastTarget = false,
        });
        markerRing.Stretch(2f, 2f, 2f, 2f);
        target.SecondTargetRing = markerRing;

        target.TargetImage = ring;
        target.TargetDot = dot;
        target.SecondTarget = marker;
        target.Group = root;
        target.CurrentColor = target.NormalColor;
        return root;
    }

    private static void Shadow(Widget root, Vector2 size, Vector2 offset, float radius, float ringWidth)
    {
        var shadow = root.Add(new UiImage
        {
            Name = "Shadow",
            Color = ringWidth > 0f ? UiColor.Clear : UiPalette.TextOutline,
            OutlineColor = ringWidth > 0f ? UiPalette.TextOutline : default,
            OutlineWidth = ringWidth,
            CornerRadius = radius,
            RaycastTarget = false,
        });
        shadow.Place(new Vector2(0.5f), offset, size);
        shadow.Pivot = new Vector2(0.5f);
    }

    protected override void OnEnabled() => RayCamera ??= GunManager.Instance?.GunCamera;

    protected override void OnUpdate()
    {
        var manager = GunManager.Instance;
        var state = GamePlayManager.Instance?.CurrentGameState;
        if (state is GameState.ShowPerks or GameState.Start)
        {
            SetVisible(false);
            LetGo(manager);
            return;
        }

        SetVisible(true);
        var camera = RayCamera ?? manager?.GunCamera;
        if (camera == null)
        {
            return;
        }

        mLastRay = camera.ScreenPointToRay(ScreenPosition);

        // Player bullets are left out: they are untagged, so the walk would skip them anyway, and the
        // main gun's own stream runs along this very ray.
        var mask = LayerMask.Everything & ~BattleLayers.PlayerBulletsMask;
        var count = Physics.SphereCastAll(mLastRay.Origin, CastRadius, mLastRay.Direction, CastDistance, mask, mHits, TriggerQuery.Include);
        var tagged = false;
        for (var i = 0; i < count; i++)
        {
            var hit = mHits[i];
            var tag = hit.GameObject.Tag;
            if (string.Equals(tag, GameObject.Untagged, StringComparison.Ordinal))
            {
                continue;
            }

            tagged = true;
            ChangeColor(tag);
            if (string.Equals(tag, EnemyTemplates.EnemyTag, StringComparison.Ordinal))
            {
                var enemy = hit.Collider.GetComponent<Enemy>();
                Lock(manager, hit, enemy != null ? enemy.EnemyCenter : hit.Transform.Position);
                return;
            }

            if (string.Equals(tag, EnemyBulletData.RocketTag, StringComparison.Ordinal)
                || string.Equals(tag, Bullet.CrateTag, StringComparison.Ordinal))
            {
                Lock(manager, hit, hit.Transform.Position);
                return;
            }
        }

        mHits.Clear();
        if (!tagged)
        {
            LetGo(manager);
            ChangeColor(GameObject.Untagged);
        }
    }

    private void Lock(GunManager? manager, RaycastHit hit, Vector3 point)
    {
        mHits.Clear();
        mLastHit = hit;
        var aim = manager?.SetTarget(point);
        PlaceSecondTarget(aim != null ? aim.Position : point);
    }

    private void LetGo(GunManager? manager)
    {
        var aim = manager?.ResetTarget();
        if (aim != null)
        {
            PlaceSecondTarget(aim.Position);
        }
    }

    private void SetVisible(bool visible)
    {
        if (mVisible == visible)
        {
            return;
        }

        mVisible = visible;
        if (Group != null)
        {
            Group.Active = visible;
        }
    }

    private void PlaceSecondTarget(Vector3 world)
    {
        var camera = RayCamera ?? GunManager.Instance?.GunCamera;
        if (SecondTarget == null || camera == null)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(world);
        var show = screen.Z > 0f;
        if (SecondTarget.Active != show)
        {
            SecondTarget.Active = show;
        }

        if (!show)
        {
            return;
        }

        // The interface counts from the top-left in canvas units; the engine's screen from the bottom-left in pixels.
        var canvas = InterfaceService.Of(GameObject.Host ?? EngineHost.Current).Canvas;
        var height = canvas.ScreenSize.Y;
        var at = new Vector2(screen.X, height - screen.Y) / canvas.Scale;
        if (Vector2.DistanceSquared(at, SecondTarget.AnchoredPosition) > 0.25f)
        {
            SecondTarget.AnchoredPosition = at;
        }
    }
}

/// <summary>The layers the arsenal uses.</summary>
public static class ArsenalLayers
{
    /// <summary>The player's bullets: they touch enemies and rockets, never each other.</summary>
    public const int PlayerBullet = 9;

    public const string PlayerBulletName = "PlayerBullet";
}
