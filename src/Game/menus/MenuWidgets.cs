using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// A button that runs one action when clicked. The action is a setting of the button, not an event
/// subscription, so the screen that made it has nothing to unbind when it goes.
/// </summary>
public class MenuButton : UiButton
{
    public Action? Pressed { get; set; }

    /// <summary>Acts as a click does (tests and the tutorial press buttons this way too).</summary>
    public void Press()
    {
        if (Interactable && IsActiveInHierarchy)
        {
            Clicked();
        }
    }

    protected override void Clicked()
    {
        base.Clicked();
        Pressed?.Invoke();
    }
}

/// <summary>Builders for the menu's recurring pieces, so every screen shares one look.</summary>
public static class MenuStyle
{
    /// <summary>A translucent dark card with rounded corners and a faint edge.</summary>
    public static UiPanel Card(string? id = null, float radius = 32f) => new()
    {
        Id = id,
        Color = UiPalette.Panel,
        CornerRadius = radius,
        OutlineColor = UiPalette.PanelEdge,
        OutlineWidth = 2f,
    };

    /// <summary>A rounded button with a bold two-language label.</summary>
    public static MenuButton Button(string id, UiColor color, string EnText, string FaText, Vector2 size, float fontSize = UiPalette.ButtonSize, UiColor? textColor = null)
    {
        var button = new MenuButton
        {
            Id = id,
            Color = color,
            CornerRadius = MathF.Min(36f, size.Y * 0.3f),
            OutlineColor = new UiColor(255, 255, 255, 60),
            OutlineWidth = 3f,
            Size = size,
        };
        var label = button.Add(new LanguageText(EnText, FaText)
        {
            Name = "Label",
            FontSize = fontSize,
            Bold = true,
            Color = textColor ?? UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
        });
        label.Stretch(20f, 6f, 20f, 6f);
        return button;
    }

    /// <summary>A round icon button (settings, close).</summary>
    public static MenuButton IconButton(string id, string icon, float size, UiColor color)
    {
        var button = new MenuButton
        {
            Id = id,
            Color = color,
            CornerRadius = size * 0.5f,
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            Size = new Vector2(size, size),
        };
        var image = button.Add(new UiImage { Name = "Icon", Icon = icon, Color = UiPalette.Text, RaycastTarget = false, MirrorInRightToLeft = true });
        image.Stretch(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
        return button;
    }

    public static UiImage Icon(string icon, UiColor color, float size) => new()
    {
        Icon = icon,
        Color = color,
        Size = new Vector2(size, size),
        RaycastTarget = false,
    };

    public static LanguageText Label(string EnText, string FaText, float fontSize, bool bold = false, UiColor? color = null) => new(EnText, FaText)
    {
        FontSize = fontSize,
        Bold = bold,
        Color = color ?? UiPalette.Text,
        HorizontalAlignment = UiTextAlign.Center,
    };

    /// <summary>The centre of a widget as an engine screen point (pixels, y up), where flying rewards start; zero off the canvas.</summary>
    public static Vector3 ScreenPointOf(Widget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        var canvas = widget.Canvas;
        if (canvas is null)
        {
            return Vector3.Zero;
        }

        canvas.EnsureLayout();
        var centre = widget.Rect.Center * canvas.Scale;
        return new Vector3(centre.X, canvas.ScreenSize.Y - centre.Y, 0f);
    }

    /// <summary>Anchors the widget's centre at a point of its parent.</summary>
    public static T At<T>(this T widget, float anchorX, float anchorY, Vector2 offset, Vector2 size)
        where T : Widget
    {
        widget.AnchorMin = new Vector2(anchorX, anchorY);
        widget.AnchorMax = new Vector2(anchorX, anchorY);
        widget.Pivot = new Vector2(0.5f);
        widget.AnchoredPosition = offset;
        widget.Size = size;
        return widget;
    }
}

/// <summary>
/// A bar across the top of the screen whose pieces were placed for <see cref="DesignWidth"/>: on a
/// narrower screen it lays them out at that width and shrinks the whole bar to fit, so pieces
/// anchored at both ends and in the middle never run into each other; on a wider one it spans it.
/// </summary>
public sealed class FitToWidth : Widget
{
    private float mShownWidth = -1f;

    public FitToWidth(float designWidth, float height)
    {
        DesignWidth = designWidth;
        Height = height;
        RaycastTarget = false;
        AnchorMin = new Vector2(0.5f, 0.5f);
        AnchorMax = new Vector2(0.5f, 0.5f);
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(designWidth, height);
    }

    public float DesignWidth { get; }

    public float Height { get; }

    protected override bool NeedsTick => true;

    /// <summary>Fits the bar to a screen this many canvas units wide.</summary>
    public void FitTo(float width)
    {
        if (width == mShownWidth || !(width > 0f))
        {
            return;
        }

        mShownWidth = width;
        var fits = width >= DesignWidth;
        Size = new Vector2(fits ? width : DesignWidth, Height);
        Scale = fits ? 1f : width / DesignWidth;
    }

    protected override void OnCanvasChanged(UiCanvas? previous)
    {
        base.OnCanvasChanged(previous);
        if (Canvas != null)
        {
            FitTo(Canvas.CanvasSize.X);
        }
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        if (Canvas != null)
        {
            FitTo(Canvas.CanvasSize.X);
        }
    }
}

/// <summary>
/// The card grids of the menu panels: as many columns as the panel's width holds, up to the
/// designed number, so a 4:3 or tall screen wraps the cards instead of cutting the last column off.
/// </summary>
public static class MenuGrid
{
    /// <summary>Columns of <paramref name="cellWidth"/> with <paramref name="spacing"/> between them that fit in <paramref name="width"/> (at least one; the most while the width is not known yet).</summary>
    public static int ColumnsFor(float width, float cellWidth, float spacing, int most) =>
        width > 0f ? Math.Clamp((int)((width + spacing) / (cellWidth + spacing)), 1, most) : most;

    /// <summary>Sets the grid's columns for the width and its height to its rows of shown cards plus <paramref name="padding"/>.</summary>
    public static void Fit(UiGridLayout grid, float width, int most, float padding)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var columns = ColumnsFor(width - grid.Padding.Horizontal, grid.CellSize.X, grid.Spacing.X, most);
        var shown = 0;
        for (var i = 0; i < grid.ChildCount; i++)
        {
            shown += grid.GetChild(i).Active ? 1 : 0;
        }

        var rows = (shown + columns - 1) / columns;
        grid.ColumnCount = columns;
        grid.Size = new Vector2(grid.Size.X, (rows * (grid.CellSize.Y + grid.Spacing.Y)) + padding);
    }
}
