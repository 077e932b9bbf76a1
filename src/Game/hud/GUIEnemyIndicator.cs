using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// Follows one enemy across the screen: a pointer pinned to the screen's edge while the enemy is
/// off screen (and shown on screen until its first hit), and a health bar once it is hit on screen.
/// An indicator lets go of its enemy when the enemy dies or its copy is taken again from the pool.
/// </summary>
public sealed class GUIEnemyIndicator : Widget
{
    public static readonly Vector2 Size2 = new(56f, 56f);

    private readonly GUIEnemyIndicatorManager mManager;

    // Made once: a method group turned into a delegate at every subscription would be garbage per enemy.
    private readonly EnemyDamagedCallBack mOnDamaged;
    private Enemy? mEnemy;
    private int mEnemyUse;
    private Camera? mCamera;
    private bool mOutOfScreen;
    private bool mGetDamage;

    public GUIEnemyIndicator(GUIEnemyIndicatorManager manager)
    {
        mManager = manager;
        mOnDamaged = OnDamaged;
        Name = "EnemyIndicator";
        RaycastTarget = false;
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.Zero;
        Pivot = new Vector2(0.5f);
        Size = Size2;
        Pointer = Add(new UiImage { Name = "Pointer", Icon = UiIcons.PointerDown, Color = new UiColor(255, 80, 60), RaycastTarget = false });
        Pointer.Stretch();
        HealthSlider = Add(new UiProgressBar
        {
            Name = "Health",
            Color = new UiColor(20, 10, 10, 200),
            CornerRadius = 5f,
            FillColor = new UiColor(255, 70, 50),
            OutlineColor = new UiColor(0, 0, 0, 160),
            OutlineWidth = 2f,
            RaycastTarget = false,
        });
        HealthSlider.Fill.CornerRadius = 4f;
        HealthSlider.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 16f));
        HealthSlider.Pivot = new Vector2(0.5f);
        Active = false;
    }

    public UiImage Pointer { get; }

    public UiProgressBar HealthSlider { get; }

    public Enemy? Enemy => mEnemy;

    public bool OutOfScreen => mOutOfScreen;

    public bool GotDamage => mGetDamage;

    /// <summary>The turn of the pointer about the view axis: −90 left edge, +90 right, −180 top, 0 otherwise.</summary>
    public float Rotation { get; private set; }

    /// <summary>Where the indicator stands, in screen pixels (y up).</summary>
    public Vector2 ScreenPosition { get; private set; }

    protected override bool NeedsTick => true;

    public void EnableIndicator(Enemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        mGetDamage = false;
        Active = true;
        mCamera ??= GunManager.Instance?.GunCamera ?? Camera.Main;
        mEnemy = enemy;
        mEnemyUse = enemy.Uses;
        HealthSlider.Value = 1f;
        enemy.OnDamaged += mOnDamaged;
    }

    public void DisableIndicator()
    {
        Pointer.Active = false;
        if (mEnemy != null)
        {
            mEnemy.OnDamaged -= mOnDamaged;
            mEnemy = null;
        }

        Active = false;
    }

    /// <summary>
    /// Puts a screen point at the edge it left by: the later test wins when several apply, so a
    /// point beyond both the right and the bottom edge ends at (width, 0) turned 0.
    /// </summary>
    public static (Vector2 Position, float Rotation, bool OutOfScreen) Place(Vector3 screen, float width, float height)
    {
        var x = screen.X;
        var y = screen.Y;
        var rotation = 0f;
        var outside = false;
        var moved = false;

        // Behind the camera the projection mirrors; the enemy is off screen whatever it says.
        if (screen.Z < 0f)
        {
            x = width - x;
            y = -1f;
        }

        if (x <= 0f)
        {
            rotation = -90f;
            x = 0f;
            outside = true;
            moved = true;
        }

        if (x >= width)
        {
            rotation = 90f;
            x = width;
            outside = true;
            moved = true;
        }

        if (y >= height)
        {
            rotation = -180f;
            y = height;
            outside = true;
            moved = true;
        }

        if (y <= 0f)
        {
            rotation = 0f;
            y = 0f;
            outside = true;
        }
        else if (!moved)
        {
            rotation = 0f;
        }

        return (new Vector2(x, y), rotation, outside);
    }

    protected override void Tick(float unscaledDeltaTime) => Refresh();

    private void Refresh()
    {
        var enemy = mEnemy;
        if (enemy == null)
        {
            return;
        }

        // A dead enemy, or a pooled copy sent out again as another enemy, is let go.
        if (enemy.IsDestroyed || enemy.Uses != mEnemyUse || !enemy.GameObject.ActiveSelf || (!enemy.IsAlive && enemy.State != EnemyState.BackInPool))
        {
            DisableIndicator();
            return;
        }

        var camera = mCamera ?? Camera.Main;
        var canvas = Canvas;
        if (camera == null || canvas == null)
        {
            return;
        }

        var point = (enemy.IndictorTransform ?? enemy.Transform).Position;
        var size = canvas.ScreenSize;
        var (position, rotation, outside) = Place(camera.WorldToScreenPoint(point), size.X, size.Y);
        ScreenPosition = position;
        Rotation = rotation;
        mOutOfScreen = outside;
        var anchored = new Vector2(position.X, size.Y - position.Y) / canvas.Scale;
        if (outside)
        {
            // Pinned to an edge, the whole pointer stays on screen rather than half of it beyond the edge.
            var half = Size * 0.5f;
            anchored = Vector2.Clamp(anchored, half, Vector2.Max(half, (size / canvas.Scale) - half));
        }

        AnchoredPosition = anchored;
        Pointer.Icon = rotation switch
        {
            -90f => UiIcons.PointerLeft,
            90f => UiIcons.PointerRight,
            -180f => UiIcons.PointerUp,
            _ => UiIcons.PointerDown,
        };
        Pointer.Active = outside || !mGetDamage;
        HealthSlider.Active = !outside && mGetDamage;
    }

    private void OnDamaged(Number damage, AttackEffect effect)
    {
        var enemy = mEnemy;
        if (enemy == null)
        {
            return;
        }

        mGetDamage = true;
        if (!mOutOfScreen)
        {
            mManager.ShowDamageText(damage, effect, ScreenPosition);
        }

        HealthSlider.Value = enemy.MaxHealthValue <= 0 ? 0f : (float)Math.Clamp(enemy.CurrentHealthValue / enemy.MaxHealthValue, 0d, 1d);
    }
}

/// <summary>"-n" floating where an enemy on screen was hit, in the effect's colour, for half a second of real time.</summary>
public sealed class GUIDamageText : UiText
{
    public const float ShowSeconds = 0.5f;

    private readonly GUIEnemyIndicatorManager mManager;
    private float mLeft;

    public GUIDamageText(GUIEnemyIndicatorManager manager)
    {
        mManager = manager;
        Name = "DamageText";
        FontSize = 34f;
        Bold = true;
        OutlineColor = new UiColor(0, 0, 0, 200);
        OutlineWidth = 3f;
        HorizontalAlignment = UiTextAlign.Center;
        Direction = UiTextDirection.LeftToRight;
        RaycastTarget = false;
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.Zero;
        Pivot = new Vector2(0.5f);
        Size = new Vector2(220f, 48f);
        Active = false;
    }

    public bool Showing => mLeft > 0f;

    protected override bool NeedsTick => true;

    public static UiColor ColorOf(AttackEffect effect) => effect switch
    {
        AttackEffect.Bash => new UiColor(255, 230, 60),
        AttackEffect.Emp => new UiColor(255, 70, 255),
        AttackEffect.Poison => new UiColor(90, 240, 90),
        AttackEffect.Freeze => new UiColor(80, 230, 255),
        _ => UiColor.White,
    };

    public void Show(Number damage, AttackEffect effect, Vector2 canvasPosition)
    {
        Text = mManager.TextOf(damage);
        Color = ColorOf(effect);
        AnchoredPosition = canvasPosition;
        mLeft = ShowSeconds;
        Active = true;
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        if (mLeft <= 0f)
        {
            return;
        }

        mLeft -= unscaledDeltaTime;
        AnchoredPosition += new Vector2(0f, -110f * unscaledDeltaTime);
        if (mLeft <= 0f)
        {
            Active = false;
            mManager.DamageTextBackToPull(this);
        }
    }
}

/// <summary>
/// Gives every enemy entering the field an indicator (a hidden one is reused before a new one is
/// made) and keeps the damage texts in a free list. It is the battle's indicator link while it lives.
/// </summary>
public sealed class GUIEnemyIndicatorManager : Component, IEnemyIndicators
{
    private static GUIEnemyIndicatorManager? sInstance;

    private static readonly float[] sSpread = [0f, -52f, 52f, -26f, 26f];

    /// <summary>
    /// At most this many damage numbers show at once; a hit beyond it takes over the oldest number
    /// shown, so a crowd under heavy fire never makes texts without end (nor reads any better for them).
    /// </summary>
    public const int MaxDamageTexts = 64;

    /// <summary>Damage values whose "-n" text is kept for the next hits of the same size.</summary>
    public const int KeptDamageStrings = 512;

    // A battle deals the same few damage values over and over: each one's text is made once and
    // reused, so showing a number makes no new string (and its shaped layout stays cached too).
    private readonly Dictionary<double, string> mDamageStrings = new(KeptDamageStrings);
    private readonly char[] mFormatBuffer = new char[Number.MaxFormattedLength + 1];

    private readonly List<GUIEnemyIndicator> mIndicators = [];

    // The texts made so far in the order they were last shown, oldest first from the cursor on: the
    // next hit reuses the text at the cursor when it has faded (or the set is full), else adds one there.
    private readonly List<GUIDamageText> mTexts = new(MaxDamageTexts);
    private int mTextCursor;
    private readonly List<Widget> mRaised = new(MaxDamageTexts);
    private int mSpread;
    private Widget? mLayer;

    // Texts and indicators in layers of their own: bringing a text to the front then reorders
    // only the texts, not a list holding an indicator for every enemy on the field.
    private Widget? mIndicatorLayer;
    private Widget? mTextLayer;
    private IEnemyIndicators? mPrevious;

    public static GUIEnemyIndicatorManager? Instance =>
        sInstance is { IsDestroyed: false } manager && manager.GameObject.Host == EngineHost.CurrentOrNull ? manager : null;

    public IReadOnlyList<GUIEnemyIndicator> Indicators => mIndicators;

    /// <summary>Damage texts made so far (shown or waiting).</summary>
    public int DamageTextsMade { get; private set; }

    public static GUIEnemyIndicatorManager Create() => new GameObject(nameof(GUIEnemyIndicatorManager)).AddComponent<GUIEnemyIndicatorManager>();

    public void RequestIndicator(Enemy enemy) => GiveMeAIndicator(enemy);

    public GUIEnemyIndicator GiveMeAIndicator(Enemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        GUIEnemyIndicator? indicator = null;
        foreach (var candidate in mIndicators)
        {
            if (!candidate.Active)
            {
                indicator = candidate;
                break;
            }
        }

        if (indicator == null)
        {
            indicator = mIndicatorLayer!.Add(new GUIEnemyIndicator(this));
            mIndicators.Add(indicator);
        }

        indicator.EnableIndicator(enemy);
        return indicator;
    }

    /// <summary>Shows "-n" at a screen point (pixels, y up).</summary>
    public void ShowDamageText(Number damage, AttackEffect effect, Vector2 screenPosition)
    {
        var canvas = mLayer?.Canvas;
        if (canvas == null)
        {
            return;
        }

        var text = NextText();

        // The newest number is drawn on top; the texts shown in a frame come to the front together
        // at its end, since a big field shows hundreds a frame (past a full set, every text is raised already).
        if (mRaised.Count < MaxDamageTexts)
        {
            mRaised.Add(text);
        }

        // Quick hits on one enemy fan out a little sideways, so their numbers and colours stay readable.
        var spread = sSpread[mSpread];
        mSpread = (mSpread + 1) % sSpread.Length;
        text.Show(damage, effect, (new Vector2(screenPosition.X, canvas.ScreenSize.Y - screenPosition.Y) / canvas.Scale) + new Vector2(spread, 0f));
    }

    /// <summary>"-n" for a damage value, the same string for the same value while the table has room.</summary>
    public string TextOf(Number damage)
    {
        var value = (double)damage;
        if (mDamageStrings.TryGetValue(value, out var kept))
        {
            return kept;
        }

        mFormatBuffer[0] = '-';
        var length = Number.Format(value, mFormatBuffer.AsSpan(1));
        var made = new string(mFormatBuffer, 0, length + 1);
        if (mDamageStrings.Count < KeptDamageStrings)
        {
            mDamageStrings.Add(value, made);
        }

        return made;
    }

    /// <summary>A text has faded; the next hit that reaches it in the show order takes it again.</summary>
    public void DamageTextBackToPull(GUIDamageText damageText)
    {
        ArgumentNullException.ThrowIfNull(damageText);
    }

    /// <summary>The oldest text if it has faded or every text is in use, else a new one, shown last.</summary>
    private GUIDamageText NextText()
    {
        if (mTexts.Count > 0 && (!mTexts[mTextCursor].Showing || mTexts.Count >= MaxDamageTexts))
        {
            var oldest = mTexts[mTextCursor];
            mTextCursor = (mTextCursor + 1) % mTexts.Count;
            return oldest;
        }

        // Put before the oldest, so from the cursor on the set stays in the order it was shown.
        var made = NewText();
        mTexts.Insert(mTextCursor, made);
        mTextCursor = (mTextCursor + 1) % mTexts.Count;
        return made;
    }

    protected override void OnLateUpdate() => RaiseShownTexts();

    /// <summary>Brings the texts shown since the last call to the front, the newest last.</summary>
    public void RaiseShownTexts()
    {
        if (mRaised.Count > 0)
        {
            mTextLayer?.BringToFront(mRaised);
            mRaised.Clear();
        }
    }

    protected override void OnCreated()
    {
        sInstance = this;
        mLayer = new Widget { Name = "Indicators", Id = "hud.indicators", RaycastTarget = false };
        mLayer.Stretch();

        // Nothing here takes a touch: hit testing passes the whole layer by.
        mLayer.Group = new UiGroup { BlocksInput = false };
        mIndicatorLayer = mLayer.Add(new Widget { Name = "Pointers", RaycastTarget = false });
        mIndicatorLayer.Stretch();
        mTextLayer = mLayer.Add(new Widget { Name = "DamageTexts", RaycastTarget = false });
        mTextLayer.Stretch();
        GameObject.AddComponent<UiView>().View = mLayer;
        mPrevious = BattleLinks.Indicators;
        BattleLinks.Indicators = this;
    }

    protected override void OnDestroyed()
    {
        foreach (var indicator in mIndicators)
        {
            indicator.DisableIndicator();
        }

        if (ReferenceEquals(BattleLinks.Indicators, this) && mPrevious != null)
        {
            BattleLinks.Indicators = mPrevious;
        }

        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }

    private GUIDamageText NewText()
    {
        DamageTextsMade++;
        return mTextLayer!.Add(new GUIDamageText(this));
    }
}
