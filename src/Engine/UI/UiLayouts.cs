/*
 * Layout widgets work out where their children go from sizes, padding, spacing and an alignment.
 * GetPreferredSize tells how large a layout would like to be, and ArrangeChildren places the
 * children in the rect it was really given. The base class takes off the padding, lets the
 * subclass place the laid-out children, then places the ignored ones by their anchors. Subclasses
 * compute positions from left to right and hand each rect to PlaceLaidOut, which does the
 * mirroring. Measuring and arranging must count the same children and spacing, or a layout sized
 * to its content would not fit it.
 */
using System.Numerics;

namespace BoltBarrage.Engine.UI;

/// <summary>Where a block of children sits inside the space a layout has for them.</summary>
public enum UiAlignment : byte
{
    /// <summary>
    /// The order matters: AlignX and AlignY read the numeric value as a cell in a grid of three
    /// columns and three rows, so members must not be moved or inserted.
    /// </summary>
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// A widget that places its active children itself, ignoring their anchors (children with
/// <see cref="Widget.IgnoreLayout"/> keep them). Mirrored in right-to-left, the whole arrangement
/// flips horizontally, so rows run from the right.
/// </summary>
public abstract class UiLayoutGroup : Widget
{
    private UiPadding padding;
    private UiAlignment childAlignment;

    public UiPadding Padding
    {
        get => padding;
        set => Set(ref padding, value);
    }

    public UiAlignment ChildAlignment
    {
        get => childAlignment;
        set => Set(ref childAlignment, value);
    }

    /// <summary>Horizontal factor of <see cref="ChildAlignment"/>: 0 left, 0.5 centre, 1 right.</summary>
    protected float AlignX => (int)childAlignment % 3 * 0.5f;

    /// <summary>
    /// Vertical factor: 0 top, 0.5 centre, 1 bottom. The integer division comes first and gives the
    /// row: BottomLeft is 6, 6 / 3 = 2, so the factor is 1, while 6 % 3 = 0 makes AlignX 0.
    /// </summary>
    protected float AlignY => (int)childAlignment / 3 * 0.5f;

    /// <summary>
    /// The one test for which children take up space. Measuring and arranging both use it, so
    /// hidden children leave no gap.
    /// </summary>
    protected static bool IsLaidOut(Widget child) => child.Active && !child.IgnoreLayout;

    protected internal override void ArrangeChildren()
    {
        var content = LocalRect.Inset(padding);
        ArrangeLaidOutChildren(content);
        for (int i = 0; i < ChildCount; i++)
        {
            var child = GetChild(i);
            if (child.Active && child.IgnoreLayout)
            {
                ArrangeChildByAnchors(child);
            }
        }
    }

    /// <summary>Places the laid-out children inside <paramref name="content"/> (the rect less padding).</summary>
    protected abstract void ArrangeLaidOutChildren(UiRect content);

    /// <summary>Places a laid-out child, flipping its rect across this widget when mirrored.</summary>
    protected void PlaceLaidOut(Widget child, UiRect rect)
    {
        if (IsMirrored)
        {
            var r = LocalRect;
            // Reflects the rect across the whole widget, not the content area, so left padding
            // ends up on the right as well. In a layout at X 0 and 300 wide, a child from 20 to
            // 120 moves to 300 - 120 = 180 and ends at 280.
            rect = new UiRect((2f * r.X) + r.Width - rect.Right, rect.Y, rect.Width, rect.Height);
        }

        PlaceChild(child, rect);
    }
}

/// <summary>Children in a row or a column with spacing; the shared code of the horizontal and vertical layouts.</summary>
public abstract class UiLinearLayout : UiLayoutGroup
{
    private float spacing;
    private bool controlChildWidth;
    private bool controlChildHeight;
    private bool expandChildren;

    /// <summary>
    /// The direction is fixed for the widget's life. "Main" below means along it (x for a row, y
    /// for a column) and "cross" means the other axis.
    /// </summary>
    protected UiLinearLayout(bool horizontal)
    {
        IsHorizontal = horizontal;
    }

    public bool IsHorizontal { get; }

    public float Spacing
    {
        get => spacing;
        set => Set(ref spacing, value);
    }

    /// <summary>
    /// The layout sets children's widths: along a row, to their preferred width; across a column,
    /// to the full content width. Otherwise each child keeps its <see cref="Widget.Size"/>.
    /// </summary>
    public bool ControlChildWidth
    {
        get => controlChildWidth;
        set => Set(ref controlChildWidth, value);
    }

    /// <summary>Like <see cref="ControlChildWidth"/> for heights.</summary>
    public bool ControlChildHeight
    {
        get => controlChildHeight;
        set => Set(ref controlChildHeight, value);
    }

    /// <summary>Share leftover space along the main axis among children whose size there is controlled.</summary>
    public bool ExpandChildren
    {
        get => expandChildren;
        set => Set(ref expandChildren, value);
    }

    /// <summary>
    /// Adds up the children along the main axis and takes the largest across it. Children of 100
    /// and 60 in a row with spacing 10 and 20 of horizontal padding give 190. With no laid-out
    /// children only the padding is left.
    /// </summary>
    protected internal override Vector2 GetPreferredSize(float availableWidth)
    {
        var pad = Padding;
        float innerWidth = float.IsFinite(availableWidth) ? availableWidth - pad.Horizontal : float.PositiveInfinity;
        float main = 0f;
        float cross = 0f;
        int count = 0;
        for (int i = 0; i < ChildCount; i++)
        {
            var child = GetChild(i);
            if (!IsLaidOut(child))
            {
                continue;
            }

            // NaN says the height is not known yet, so a row that controls heights asks each child
            // for its preferred height instead of filling.
            var s = ChildSize(child, innerWidth, float.NaN);
            main += IsHorizontal ? s.X : s.Y;
            cross = MathF.Max(cross, IsHorizontal ? s.Y : s.X);
            count++;
        }

        if (count > 1)
        {
            main += spacing * (count - 1);
        }

        return IsHorizontal
            ? new Vector2(main + pad.Horizontal, cross + pad.Vertical)
            : new Vector2(cross + pad.Horizontal, main + pad.Vertical);
    }

    /// <summary>
    /// Works in two passes: the first adds up the sizes to find the leftover space, the second
    /// places the children. Both call ChildSize with the same content size, so the total agrees
    /// with what is placed.
    /// </summary>
    protected override void ArrangeLaidOutChildren(UiRect content)
    {
        int count = 0;
        float total = 0f;
        for (int i = 0; i < ChildCount; i++)
        {
            var child = GetChild(i);
            if (IsLaidOut(child))
            {
                var s = ChildSize(child, content.Width, content.Height);
                total += IsHorizontal ? s.X : s.Y;
                count++;
            }
        }

        if (count == 0)
        {
            return;
        }

        // There is one gap fewer than there are children. The early return above keeps this from
        // subtracting a gap for an empty layout.
        total += spacing * (count - 1);
        float available = IsHorizontal ? content.Width : content.Height;
        float leftover = available - total;
        float extraEach = 0f;
        bool controlsMain = IsHorizontal ? controlChildWidth : controlChildHeight;
        // With 400 available, two children of 100 and spacing 20, the leftover is 180, so each
        // child grows by 90 and 190 + 20 + 190 fills the row. The leftover then becomes 0, as
        // nothing remains for the alignment to shift.
        if (expandChildren && controlsMain && leftover > 0f)
        {
            extraEach = leftover / count;
            leftover = 0f;
        }

        // A negative leftover means the children do not fit. It counts as 0, so they begin at the
        // content's start and run past its end, whatever the alignment.
        float cursor = (IsHorizontal ? content.X : content.Y) + (MathF.Max(0f, leftover) * (IsHorizontal ? AlignX : AlignY));
        for (int i = 0; i < ChildCount; i++)
        {
            var child = GetChild(i);
            if (!IsLaidOut(child))
            {
                continue;
            }

            var s = ChildSize(child, content.Width, content.Height);
            UiRect rect;
            if (IsHorizontal)
            {
                float w = s.X + extraEach;
                // Across the row the difference is not held at 0: a centred child of 140 in a
                // height of 100 starts 20 above the content and ends 20 below it.
                rect = new UiRect(cursor, content.Y + ((content.Height - s.Y) * AlignY), w, s.Y);
                cursor += w + spacing;
            }
            else
            {
                float h = s.Y + extraEach;
                rect = new UiRect(content.X + ((content.Width - s.X) * AlignX), cursor, s.X, h);
                cursor += h + spacing;
            }

            PlaceLaidOut(child, rect);
        }
    }

    /// <summary>The size a child takes in this layout; NaN or infinite content sizes mean "not known yet".</summary>
    private Vector2 ChildSize(Widget child, float contentWidth, float contentHeight)
    {
        bool fitWidth = child.FitContentWidth;
        bool fitHeight = child.FitContentHeight;
        float w;
        float h;
        // The width is settled first because a preferred height can depend on it. A row asks for
        // the preferred width, while its controlled height fills the content height once that is
        // known. A child's own fit flag asks for its preferred size even where the layout does not
        // control that axis.
        if (IsHorizontal)
        {
            w = controlChildWidth || fitWidth ? child.GetPreferredSize(float.PositiveInfinity).X : child.Size.X;
            h = controlChildHeight && float.IsFinite(contentHeight) ? contentHeight
                : controlChildHeight || fitHeight ? child.GetPreferredSize(w).Y
                : child.Size.Y;
        }
        else
        {
            // In a column it is the controlled width that fills the content, and the height that
            // follows from it. With an unlimited width there is nothing to fill, so the preferred
            // width is used.
            w = controlChildWidth && float.IsFinite(contentWidth) ? contentWidth
                : controlChildWidth || fitWidth ? child.GetPreferredSize(float.PositiveInfinity).X
                : child.Size.X;
            h = controlChildHeight || fitHeight ? child.GetPreferredSize(w).Y : child.Size.Y;
        }

        // Padding larger than the widget can make the content size negative; a child never gets
        // less than 0.
        return new Vector2(MathF.Max(0f, w), MathF.Max(0f, h));
    }
}

public sealed class UiHorizontalLayout : UiLinearLayout
{
    public UiHorizontalLayout()
        : base(horizontal: true)
    {
    }
}

public sealed class UiVerticalLayout : UiLinearLayout
{
    public UiVerticalLayout()
        : base(horizontal: false)
    {
    }
}

/// <summary>
/// Fixed-size cells in rows, left to right then top to bottom (right to left when mirrored).
/// Children are sized to the cell.
/// </summary>
public sealed class UiGridLayout : UiLayoutGroup
{
    private Vector2 cellSize = new(100f, 100f);
    private Vector2 spacing;
    private int columnCount;

    public Vector2 CellSize
    {
        get => cellSize;
        set => Set(ref cellSize, value);
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => Set(ref spacing, value);
    }

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int ColumnCount
    {
        get => columnCount;
        set => Set(ref columnCount, Math.Max(0, value));
    }

    /// <summary>
    /// The width covers the full column count, even when fewer children are present: ColumnCount 4
    /// with two children still asks for four cells. An empty grid asks for at least one cell of
    /// width but no rows.
    /// </summary>
    protected internal override Vector2 GetPreferredSize(float availableWidth)
    {
        var pad = Padding;
        int count = CountLaidOut();
        int columns = Columns(float.IsFinite(availableWidth) ? availableWidth - pad.Horizontal : float.PositiveInfinity, count);
        // Division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows. Columns returns
        // at least 1, so this cannot divide by zero.
        int rows = count == 0 ? 0 : (count + columns - 1) / columns;
        return new Vector2(Span(columns, cellSize.X, spacing.X) + pad.Horizontal, Span(rows, cellSize.Y, spacing.Y) + pad.Vertical);
    }

    protected override void ArrangeLaidOutChildren(UiRect content)
    {
        int count = CountLaidOut();
        if (count == 0)
        {
            return;
        }

        int columns = Columns(content.Width, count);
        // Only columns that hold a child count towards the block, so two children in a grid of
        // four columns are centred as a pair. A short last row still starts at the block's left
        // edge.
        int usedColumns = Math.Min(columns, count);
        int rows = (count + columns - 1) / columns;
        float blockWidth = Span(usedColumns, cellSize.X, spacing.X);
        float blockHeight = Span(rows, cellSize.Y, spacing.Y);
        // A block wider than the content starts at its left edge instead of being shifted out on
        // both sides.
        float startX = content.X + (MathF.Max(0f, content.Width - blockWidth) * AlignX);
        float startY = content.Y + (MathF.Max(0f, content.Height - blockHeight) * AlignY);

        int index = 0;
        for (int i = 0; i < ChildCount; i++)
        {
            var child = GetChild(i);
            if (!IsLaidOut(child))
            {
                continue;
            }

            // The index counts laid-out children only, so skipped ones leave no empty cell. With 3
            // columns, index 5 lands in column 2 of row 1.
            int column = index % columns;
            int row = index / columns;
            PlaceLaidOut(child, new UiRect(
                startX + (column * (cellSize.X + spacing.X)),
                startY + (row * (cellSize.Y + spacing.Y)),
                cellSize.X,
                cellSize.Y));
            index++;
        }
    }

    private int Columns(float innerWidth, int count)
    {
        if (columnCount > 0)
        {
            return columnCount;
        }

        // With no width limit all children go in one row; the 1 keeps the result usable as a
        // divisor when there are none.
        if (!float.IsFinite(innerWidth))
        {
            return Math.Max(1, count);
        }

        // n cells need n * cell + (n - 1) * gap, so one gap is added to the width before dividing
        // by cell plus gap. A width of 320 with cells of 100 and gap 10 gives 330 / 110 = 3. The
        // 0.001 keeps float rounding from losing a column that fits exactly, and a width too small
        // for one cell still gets one.
        return Math.Max(1, (int)MathF.Floor((innerWidth + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
    }

    private int CountLaidOut()
    {
        int count = 0;
        for (int i = 0; i < ChildCount; i++)
        {
            if (IsLaidOut(GetChild(i)))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Length of a run of cells with gaps only between them: 3 cells of 100 with gap 10 take 320.
    /// No cells take 0, not minus one gap.
    /// </summary>
    private static float Span(int cells, float cell, float gap) => cells <= 0 ? 0f : (cells * cell) + ((cells - 1) * gap);
}
