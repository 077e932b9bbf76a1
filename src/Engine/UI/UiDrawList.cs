using System.Numerics;

namespace BoltBarrage.Engine.UI;

public enum UiDrawCommandKind : byte
{
    /// <summary>A filled rounded rect with an optional outline.</summary>
    Rect,

    /// <summary>A procedurally drawn icon (see <see cref="UiIcons"/>) filling the rect.</summary>
    Icon,

    /// <summary>A run of text laid out inside the rect.</summary>
    Text,

    /// <summary>A partly filled rect: bars, cooldown sweeps.</summary>
    Fill,

    /// <summary>Start clipping to the rect (already intersected with any enclosing clip).</summary>
    PushClip,

    /// <summary>End the innermost clip; the rect is the clip in force afterwards, if <see cref="UiDrawCommand.ClipActive"/>.</summary>
    PopClip,

    /// <summary>A decoded picture stretched over the rect, tinted by the colour.</summary>
    Picture,

    /// <summary>What <see cref="UiDrawCommand.Camera"/> sees, drawn into the rect at the colour's opacity.</summary>
    SceneView,
}

public enum UiFillMethod : byte
{
    None,

    /// <summary>Fills from the left (from the right when reversed).</summary>
    Horizontal,

    /// <summary>Fills from the bottom (from the top when reversed).</summary>
    Vertical,

    /// <summary>Sweeps clockwise from twelve o'clock (counter-clockwise when reversed).</summary>
    Radial,
}

/// <summary>
/// One drawing step. All geometry is in canvas units; multiply by <see cref="UiDrawList.Scale"/>
/// for pixels. Colours already include every opacity above the widget.
/// </summary>
public readonly struct UiDrawCommand
{
    public UiDrawCommandKind Kind { get; init; }

    public UiRect Rect { get; init; }

    public UiColor Color { get; init; }

    public float CornerRadius { get; init; }

    public UiColor OutlineColor { get; init; }

    /// <summary>Outline thickness; 0 means no outline.</summary>
    public float OutlineWidth { get; init; }

    /// <summary>The icon name for <see cref="UiDrawCommandKind.Icon"/>.</summary>
    public string? Icon { get; init; }

    /// <summary>An icon drawn for right-to-left reading: those that point a way (back) turn round.</summary>
    public bool Mirrored { get; init; }

    /// <summary>The logical (unshaped) text for <see cref="UiDrawCommandKind.Text"/>.</summary>
    public string? Text { get; init; }

    /// <summary>Font size in canvas units, widget scale included.</summary>
    public float FontSize { get; init; }

    public bool Bold { get; init; }

    /// <summary>Resolved to Left, Center or Right; start and end were already turned into sides.</summary>
    public UiTextAlign HorizontalAlignment { get; init; }

    public UiVerticalAlign VerticalAlignment { get; init; }

    public bool Wrap { get; init; }

    /// <summary>Base direction for the shaper: true for right-to-left paragraphs.</summary>
    public bool RightToLeft { get; init; }

    public UiFillMethod FillMethod { get; init; }

    /// <summary>0..1 of the rect (or of the full turn) that is drawn.</summary>
    public float FillAmount { get; init; }

    public bool FillReversed { get; init; }

    /// <summary>The picture for <see cref="UiDrawCommandKind.Picture"/>.</summary>
    public UiPicture? Picture { get; init; }

    /// <summary>For <see cref="UiDrawCommandKind.PopClip"/>: whether an outer clip (the rect) is still in force.</summary>
    public bool ClipActive { get; init; }

    /// <summary>For <see cref="UiDrawCommandKind.SceneView"/>: the camera whose view fills the rect.</summary>
    public Rendering.Camera? Camera { get; init; }

    /// <summary>For horizontal and vertical fills: the part of the rect that is filled.</summary>
    public UiRect FilledRect()
    {
        float amount = Math.Clamp(FillAmount, 0f, 1f);
        var r = Rect;
        return FillMethod switch
        {
            UiFillMethod.Horizontal when FillReversed =>
                new UiRect(r.Right - (r.Width * amount), r.Y, r.Width * amount, r.Height),
            UiFillMethod.Horizontal => new UiRect(r.X, r.Y, r.Width * amount, r.Height),
            UiFillMethod.Vertical when FillReversed => new UiRect(r.X, r.Y, r.Width, r.Height * amount),
            UiFillMethod.Vertical => new UiRect(r.X, r.Bottom - (r.Height * amount), r.Width, r.Height * amount),
            _ => r,
        };
    }
}

/// <summary>
/// The commands one canvas produced for a frame, in draw order. Reused frame after frame: once
/// its storage has grown to the busiest screen it never allocates again.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] commands = new UiDrawCommand[256];
    private UiRect[] clipStack = new UiRect[8];
    private int clipDepth;

    public int Count { get; private set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Canvas size in canvas units.</summary>
    public Vector2 CanvasSize { get; private set; }

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref commands[index];
        }
    }

    public ReadOnlySpan<UiDrawCommand> Commands => commands.AsSpan(0, Count);

    /// <summary>True while a clip is pushed; <see cref="CurrentClip"/> is then the visible area.</summary>
    public bool HasClip => clipDepth > 0;

    public UiRect CurrentClip => clipDepth > 0 ? clipStack[clipDepth - 1] : default;

    /// <summary>
    /// The last command that hides everything drawn before it, the 3D scene under the interface
    /// included: an opaque square-cornered rect over the whole canvas, outside any clip. -1 when
    /// there is none. What lies under it need not be drawn at all.
    /// </summary>
    public int CoverIndex { get; private set; } = -1;

    public void Clear()
    {
        Count = 0;
        clipDepth = 0;
        CoverIndex = -1;
    }

    internal void Begin(float scale, Vector2 canvasSize)
    {
        Clear();
        Scale = scale;
        CanvasSize = canvasSize;
    }

    public void AddRect(UiRect rect, UiColor color, float cornerRadius = 0f, UiColor outlineColor = default, float outlineWidth = 0f)
    {
        if (color.A == 255 && cornerRadius <= 0f && clipDepth == 0
            && rect.X <= 0f && rect.Y <= 0f && rect.X + rect.Width >= CanvasSize.X && rect.Y + rect.Height >= CanvasSize.Y)
        {
            CoverIndex = Count;
        }

        Add(new UiDrawCommand
        {
            Kind = UiDrawCommandKind.Rect,
            Rect = rect,
            Color = color,
            CornerRadius = cornerRadius,
            OutlineColor = outlineColor,
            OutlineWidth = outlineWidth,
        });
    }

    public void AddIcon(UiRect rect, string icon, UiColor color, bool mirrored = false) =>
        Add(new UiDrawCommand { Kind = UiDrawCommandKind.Icon, Rect = rect, Icon = icon, Color = color, Mirrored = mirrored });

    public void AddText(
        UiRect rect,
        string text,
        float fontSize,
        UiColor color,
        bool bold,
        UiTextAlign horizontal,
        UiVerticalAlign vertical,
        bool wrap,
        bool rightToLeft,
        UiColor outlineColor = default,
        float outlineWidth = 0f) =>
        Add(new UiDrawCommand
        {
            Kind = UiDrawCommandKind.Text,
            OutlineColor = outlineColor,
            OutlineWidth = outlineWidth,
            Rect = rect,
            Text = text,
            FontSize = fontSize,
            Color = color,
            Bold = bold,
            HorizontalAlignment = horizontal,
            VerticalAlignment = vertical,
            Wrap = wrap,
            RightToLeft = rightToLeft,
        });

    public void AddPicture(UiRect rect, UiPicture picture, UiColor color) =>
        Add(new UiDrawCommand { Kind = UiDrawCommandKind.Picture, Rect = rect, Picture = picture, Color = color });

    public void AddFill(UiRect rect, UiColor color, float cornerRadius, UiFillMethod method, float amount, bool reversed) =>
        Add(new UiDrawCommand
        {
            Kind = UiDrawCommandKind.Fill,
            Rect = rect,
            Color = color,
            CornerRadius = cornerRadius,
            FillMethod = method,
            FillAmount = amount,
            FillReversed = reversed,
        });

    /// <summary>A 3D view seen through <paramref name="camera"/>, drawn between the commands before and after it.</summary>
    public void AddSceneView(UiRect rect, Rendering.Camera camera, UiColor color) =>
        Add(new UiDrawCommand { Kind = UiDrawCommandKind.SceneView, Rect = rect, Camera = camera, Color = color });

    /// <summary>Clips to <paramref name="rect"/> within the current clip; the command carries the intersection.</summary>
    public void PushClip(UiRect rect)
    {
        var clip = clipDepth > 0 ? clipStack[clipDepth - 1].Intersect(rect) : rect;
        if (clipDepth == clipStack.Length)
        {
            Array.Resize(ref clipStack, clipStack.Length * 2);
        }

        clipStack[clipDepth++] = clip;
        Add(new UiDrawCommand { Kind = UiDrawCommandKind.PushClip, Rect = clip });
    }

    public void PopClip()
    {
        if (clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        }

        clipDepth--;
        Add(new UiDrawCommand
        {
            Kind = UiDrawCommandKind.PopClip,
            Rect = CurrentClip,
            ClipActive = clipDepth > 0,
        });
    }

    private void Add(in UiDrawCommand command)
    {
        if (Count == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }

        commands[Count++] = command;
    }
}
