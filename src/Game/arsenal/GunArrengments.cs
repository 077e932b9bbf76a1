using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>
/// A side-gun slot pinned to a screen edge: its start position goes through the gun camera to the
/// screen, one coordinate is replaced by the edge distance (depth kept), and the point comes back
/// into the world as <see cref="FixedPosition"/>, where the slot is moved.
/// </summary>
/// <remarks>
/// Slots ride on the rig with the camera, so their place on the screen does not change as the view
/// turns. The work is done in the parent's frame, which at rest is the world's, so a slot placed
/// while the rig is turned (a window resized mid-battle) still lands where it would at rest.
/// </remarks>
public sealed class AlignObjectToScreen : Component
{
    public AlignType AlignTo = AlignType.none;

    /// <summary>Pixels from the edge on a window <see cref="DistanceHeight"/> high, in proportion on others.</summary>
    public float Distance;

    /// <summary>
    /// The window height <see cref="Distance"/> is given for. The guns grow with the window's
    /// height, so a fixed number of pixels would leave a tall window's guns half outside it.
    /// </summary>
    public const float DistanceHeight = 720f;

    /// <summary>The camera the slot is pinned through; the gun manager's when not set.</summary>
    public Camera? ScreenCamera;

    private Vector3 mStartPosition;
    private bool mStartKnown;
    private Vector3 mBaseScreenPosition;

    /// <summary>The world position the slot was pinned to.</summary>
    public Vector3 FixedPosition { get; private set; }

    /// <summary>The same point in the parent's frame.</summary>
    public Vector3 FixedLocalPosition { get; private set; }

    public Vector3 StartPosition => mStartPosition;

    /// <summary>The start position's screen point (x, y pixels from the bottom-left, depth).</summary>
    public Vector3 BaseScreenPosition => mBaseScreenPosition;

    /// <summary>
    /// Moves the slot sideways, at its height, back to its distance from the edge: a gun raised in
    /// its stack would otherwise drift outwards with the view's perspective.
    /// </summary>
    public void KeepToEdge()
    {
        var camera = ScreenCamera ?? GunManager.Instance?.GunCamera;
        if (camera == null || (AlignTo != AlignType.Left && AlignTo != AlignType.Right))
        {
            return;
        }

        var parent = Transform.Parent;
        var size = camera.PixelSize;
        var distance = Distance * size.Y / DistanceHeight;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        screen.X = AlignTo == AlignType.Left ? distance : size.X - distance;

        // Along the view's level right axis: the height stays as it is.
        var world = camera.ScreenToWorldPoint(screen);
        Transform.LocalPosition = parent == null ? world : parent.InverseTransformPoint(world);
    }

    /// <summary>Pins the slot to its edge for the current screen size and moves it there.</summary>
    public void ComputeFixedPosition()
    {
        if (!mStartKnown)
        {
            mStartKnown = true;
            mStartPosition = Transform.LocalPosition;
        }

        var camera = ScreenCamera ?? GunManager.Instance?.GunCamera;
        var parent = Transform.Parent;
        if (camera == null)
        {
            FixedLocalPosition = mStartPosition;
            Transform.LocalPosition = mStartPosition;
            FixedPosition = Transform.Position;
            return;
        }

        var start = parent == null ? mStartPosition : parent.TransformPoint(mStartPosition);
        var screen = camera.WorldToScreenPoint(start);
        mBaseScreenPosition = screen;
        var size = camera.PixelSize;
        var distance = Distance * size.Y / DistanceHeight;
        screen = AlignTo switch
        {
            AlignType.Left => screen with { X = distance },
            AlignType.Right => screen with { X = size.X - distance },
            AlignType.Top => screen with { Y = size.Y - distance },
            _ => screen,
        };

        var world = camera.ScreenToWorldPoint(screen);
        FixedLocalPosition = parent == null ? world : parent.InverseTransformPoint(world);
        Transform.LocalPosition = FixedLocalPosition;
        FixedPosition = world;
    }
}

/// <summary>
/// The side guns' layout: the slots pinned to the right and left edges, each list sorted by
/// height, lowest first. Only shown guns take a place: they stack upward from the lowest slot of
/// their side in steps of <see cref="Step"/>, so a hidden gun leaves no gap. The layout is made
/// again when the window changes size.
/// </summary>
public sealed class GunArrengments : Component
{
    /// <summary>Height between two shown side guns of one side.</summary>
    public const float Step = 0.15f;

    /// <summary>Canvas units kept between the header's bottom and the centre of the highest gun (about half a gun).</summary>
    public const float ClearOfHeader = 60f;

    public List<AlignObjectToScreen> Rights = [];

    public List<AlignObjectToScreen> Lefts = [];

    private readonly List<AlignObjectToScreen> mFound = [];
    private ScreenState? mScreen;

    /// <summary>Places the shown guns of both sides.</summary>
    public void SetGuns()
    {
        Place(Rights);
        Place(Lefts);
    }

    /// <summary>Pins every slot again, hidden ones included, and lays the guns out (after a change of screen size).</summary>
    public void Refresh()
    {
        Repin(Rights);
        Repin(Lefts);
        SetGuns();
    }

    protected override void OnCreated() => Collect();

    protected override void OnEnabled()
    {
        mScreen = GameObject.Host?.Screen;
        if (mScreen != null)
        {
            mScreen.Resized += OnResized;
        }
    }

    protected override void OnDisabled()
    {
        if (mScreen != null)
        {
            mScreen.Resized -= OnResized;
            mScreen = null;
        }
    }

    private void OnResized(int width, int height) => Refresh();

    private void Collect()
    {
        mFound.Clear();
        GameObject.GetComponentsInChildren(mFound);
        Rights.Clear();
        Lefts.Clear();
        for (var i = 0; i < mFound.Count; i++)
        {
            var slot = mFound[i];
            slot.ComputeFixedPosition();
            if (slot.AlignTo == AlignType.Right)
            {
                Rights.Add(slot);
            }
            else if (slot.AlignTo == AlignType.Left)
            {
                Lefts.Add(slot);
            }
        }

        SortByHeight(Rights);
        SortByHeight(Lefts);
        mFound.Clear();
    }

    private static void Repin(List<AlignObjectToScreen> slots)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            slots[i].ComputeFixedPosition();
        }

        SortByHeight(slots);
    }

    private static void Place(List<AlignObjectToScreen> slots)
    {
        if (slots.Count == 0)
        {
            return;
        }

        // The first slot gives the height whether its own gun is shown or not.
        var baseHeight = slots[0].FixedLocalPosition.Y;
        var count = 0;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].GameObject.ActiveSelf)
            {
                count++;
            }
        }

        // A tall stack closes up rather than reach under the battle's header and its back button.
        var step = Step;
        if (count > 1)
        {
            var room = HighestUnderHeader(slots[0]) - baseHeight;
            if (baseHeight + (Step * (count - 1)) > baseHeight + room)
            {
                step = MathF.Max(0f, room / (count - 1));
            }
        }

        var shown = 0;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (!slot.GameObject.ActiveSelf)
            {
                continue;
            }

            var fixedAt = slot.FixedLocalPosition;
            slot.Transform.LocalPosition = new Vector3(fixedAt.X, baseHeight + (step * shown), fixedAt.Z);
            slot.KeepToEdge();
            shown++;
        }
    }

    /// <summary>The highest a gun of this side may stand (in its parent's frame): its top clear of the header.</summary>
    private static float HighestUnderHeader(AlignObjectToScreen lowest)
    {
        var camera = lowest.ScreenCamera ?? GunManager.Instance?.GunCamera;
        if (camera == null)
        {
            return float.PositiveInfinity;
        }

        var parent = lowest.Transform.Parent;
        var pinned = parent == null ? lowest.FixedLocalPosition : parent.TransformPoint(lowest.FixedLocalPosition);
        var screen = camera.WorldToScreenPoint(pinned);
        var size = camera.PixelSize;
        var unit = size.Y / Engine.UI.UiCanvas.ReferenceHeight;
        var limit = size.Y - ((GUIHeader.HeaderHeight + ClearOfHeader) * unit);
        var top = camera.ScreenToWorldPoint(screen with { Y = limit });
        return (parent == null ? top : parent.InverseTransformPoint(top)).Y;
    }

    // A stable insertion sort: slots of the same height keep the order they were made in.
    private static void SortByHeight(List<AlignObjectToScreen> slots)
    {
        for (var i = 1; i < slots.Count; i++)
        {
            var slot = slots[i];
            var j = i - 1;
            while (j >= 0 && slots[j].FixedLocalPosition.Y > slot.FixedLocalPosition.Y)
            {
                slots[j + 1] = slots[j];
                j--;
            }

            slots[j + 1] = slot;
        }
    }
}
