using System.Numerics;
using BoltBarrage.Engine.UI;
using Raylib_cs;

namespace BoltBarrage.Engine.Desktop.Interface;

/// <summary>
/// Draws a canvas's <see cref="UiDrawList"/> in screen pixels, after the 3D pass and inside the
/// frame's drawing: rounded panels and outlines, bars and sweeps, the named icons, shaped text,
/// and scissor clipping for scroll views. Once the fonts are loaded and the texts seen, a frame
/// allocates nothing. The renderer reads the list and never changes it.
/// <code>
/// var fonts = FontLibrary.LoadShipped();             // once the window is open
/// var renderer = new UiRenderer(fonts);
/// canvas.TextMeasurer = renderer.CreateMeasurer(canvas);
/// // every frame, after the 3D pass, between BeginDrawing and EndDrawing:
/// renderer.Draw(canvas);                             // or canvas.BuildDrawList(list); renderer.Draw(list);
/// </code>
/// </summary>
public sealed class UiRenderer
{
    private readonly UiTextPainter text;
    private readonly ShapePainter shapes = new();
    private readonly UiIconPainter icons;
    private readonly UiDrawList ownList = new();
    private readonly UiBatch batch = new();
    private readonly Dictionary<UiPicture, (Texture2D Texture, long Frame)> pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiPicture> stalePictures = [];
    private long pictureFrame;

    /// <summary>Frames a picture may go undrawn before its texture is let go.</summary>
    public const int PictureKeepFrames = 600;

    public UiRenderer(FontLibrary fonts)
    {
        Fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        text = new UiTextPainter(fonts);
        icons = new UiIconPainter(shapes);
    }

    /// <summary>Frames a text may go undrawn before its layout is dropped.</summary>
    public static int TextKeepFrames => UiTextPainter.KeepFrames;

    public FontLibrary Fonts { get; }

    /// <summary>
    /// Shapes and glyphs go through the interface's own vertex batch (on by default); off, through
    /// the library's immediate mode, one native call per vertex. Both give the same pixels.
    /// </summary>
    public bool Batched { get; set; } = true;

    /// <summary>Draws the interface's 3D views; without one they are left out.</summary>
    public SceneViewPainter? SceneViews { get; set; }

    /// <summary>Texts whose shaped layout is kept for the next frames.</summary>
    public int CachedTextCount => text.CachedCount;

    /// <summary>Text layouts made since the renderer was created; stays put while the screen does not change.</summary>
    public long TextLayoutsBuilt => text.LayoutsBuilt;

    /// <summary>A measurer that lays the canvas's text out exactly as this renderer draws it.</summary>
    public RaylibTextMeasurer CreateMeasurer(UiCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return new RaylibTextMeasurer(Fonts, canvas);
    }

    /// <summary>Builds the canvas's draw list into a list the renderer keeps, and draws it.</summary>
    public void Draw(UiCanvas canvas) => Draw(Prepare(canvas));

    /// <summary>Builds the canvas's draw list into the list the renderer keeps, to look at before drawing it.</summary>
    public UiDrawList Prepare(UiCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        canvas.BuildDrawList(ownList);
        return ownList;
    }

    public void Draw(UiDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        float scale = list.Scale;
        bool clipping = false;
        UiRect clip = default;
        text.BeginFrame();
        if (Batched)
        {
            batch.Begin();
        }

        ReadOnlySpan<UiDrawCommand> commands = list.Commands;

        // What an opaque full-screen rect covers is never seen (no clip is open at the cover).
        for (int i = Math.Max(0, list.CoverIndex); i < commands.Length; i++)
        {
            ref readonly UiDrawCommand command = ref commands[i];
            switch (command.Kind)
            {
                case UiDrawCommandKind.Rect:
                    DrawRect(command, scale);
                    break;
                case UiDrawCommandKind.Fill:
                    DrawFill(command, scale);
                    break;
                case UiDrawCommandKind.Icon:
                    icons.Draw(command.Icon ?? string.Empty, ToPixels(command.Rect, scale), ToColor(command.Color), command.Mirrored);
                    break;
                case UiDrawCommandKind.Text:
                    text.Draw(command, scale);
                    break;
                case UiDrawCommandKind.Picture:
                    batch.Flush();
                    DrawPicture(command, scale);
                    break;
                case UiDrawCommandKind.PushClip:
                    batch.Flush();
                    BeginClip(command.Rect, scale);
                    clipping = true;
                    clip = command.Rect;
                    break;
                case UiDrawCommandKind.SceneView:
                    if (SceneViews != null && command.Camera != null)
                    {
                        batch.Flush();
                        // The view draws into its own picture first, which a scissor would cut.
                        if (clipping)
                        {
                            Raylib.EndScissorMode();
                        }

                        SceneViews.Draw(command.Camera, ToPixels(command.Rect, scale), command.Color.A / 255f);
                        if (clipping)
                        {
                            BeginClip(clip, scale);
                        }
                    }

                    break;
                case UiDrawCommandKind.PopClip:
                    batch.Flush();
                    if (command.ClipActive)
                    {
                        BeginClip(command.Rect, scale);
                        clip = command.Rect;
                    }
                    else if (clipping)
                    {
                        Raylib.EndScissorMode();
                        clipping = false;
                    }

                    break;
            }
        }

        if (Batched)
        {
            batch.End();
        }

        if (clipping)
        {
            Raylib.EndScissorMode();
        }

        text.EndFrame();
        ReleaseUnusedPictures();
    }

    /// <summary>Pictures uploaded to the graphics card, with the frame each was last drawn in.</summary>
    public int UploadedPictureCount => pictures.Count;

    // A picture's texture is made the first time it is drawn and let go once it has gone undrawn
    // for a while, so pictures a feed dropped do not hold memory on the card.
    private void DrawPicture(in UiDrawCommand command, float scale)
    {
        if (command.Picture is not { } picture)
        {
            return;
        }

        if (!pictures.TryGetValue(picture, out var entry))
        {
            entry = (Upload(picture), pictureFrame);
        }

        pictures[picture] = (entry.Texture, pictureFrame);
        var source = new Rectangle(0f, 0f, picture.Width, picture.Height);
        Raylib.DrawTexturePro(entry.Texture, source, ToPixels(command.Rect, scale), Vector2.Zero, 0f, ToColor(command.Color));
    }

    private static unsafe Texture2D Upload(UiPicture picture)
    {
        fixed (byte* pixels = picture.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    private void ReleaseUnusedPictures()
    {
        pictureFrame++;
        if (pictures.Count == 0 || pictureFrame % 60 != 0)
        {
            return;
        }

        stalePictures.Clear();
        foreach (var (picture, entry) in pictures)
        {
            if (pictureFrame - entry.Frame > PictureKeepFrames)
            {
                stalePictures.Add(picture);
            }
        }

        foreach (var picture in stalePictures)
        {
            Raylib.UnloadTexture(pictures[picture].Texture);
            pictures.Remove(picture);
        }
    }

    internal static Rectangle ToPixels(UiRect rect, float scale) =>
        new(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);

    internal static Color ToColor(UiColor color) => new(color.R, color.G, color.B, color.A);

    private void DrawRect(in UiDrawCommand command, float scale)
    {
        Rectangle rect = ToPixels(command.Rect, scale);
        float radius = command.CornerRadius * scale;
        if (command.Color.A > 0)
        {
            shapes.FillRoundedRect(rect, radius, ToColor(command.Color));
        }

        if (command.OutlineWidth > 0f && command.OutlineColor.A > 0)
        {
            shapes.OutlineRoundedRect(rect, radius, command.OutlineWidth * scale, ToColor(command.OutlineColor));
        }
    }

    private void DrawFill(in UiDrawCommand command, float scale)
    {
        Color color = ToColor(command.Color);
        float radius = command.CornerRadius * scale;
        switch (command.FillMethod)
        {
            case UiFillMethod.Horizontal:
            case UiFillMethod.Vertical:
                shapes.FillRoundedRect(ToPixels(command.FilledRect(), scale), radius, color);
                break;
            case UiFillMethod.Radial:
                DrawSweep(ToPixels(command.Rect, scale), radius, Math.Clamp(command.FillAmount, 0f, 1f), command.FillReversed, color);
                break;
            default:
                shapes.FillRoundedRect(ToPixels(command.Rect, scale), radius, color);
                break;
        }
    }

    /// <summary>
    /// A clockwise sweep from twelve o'clock over <paramref name="amount"/> of a turn. A fully round
    /// image sweeps as a pie; any other covers its whole rect, so a square cooldown hides the corners too.
    /// </summary>
    private void DrawSweep(Rectangle rect, float radius, float amount, bool reversed, Color color)
    {
        if (amount <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        float half = MathF.Min(rect.Width, rect.Height) * 0.5f;
        if (amount >= 1f)
        {
            shapes.FillRoundedRect(rect, radius, color);
            return;
        }

        var centre = new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
        float sweep = amount * 360f;
        float start = reversed ? -90f - sweep : -90f;
        if (radius >= half * 0.95f)
        {
            shapes.FillSector(centre, half, start * MathF.PI / 180f, (start + sweep) * MathF.PI / 180f, color);
            return;
        }

        // Walk the rect's outline from the start angle to the end, through the corners in between.
        float from = start * MathF.PI / 180f;
        float to = (start + sweep) * MathF.PI / 180f;
        Vector2 previous = RayToEdge(centre, rect, from);
        float cornerFrom = from;
        for (int corner = 0; corner < 4; corner++)
        {
            float angle = NextCornerAngle(centre, rect, cornerFrom, out Vector2 point);
            if (angle >= to)
            {
                break;
            }

            ShapePainter.FlatTriangle(centre, previous, point, color);
            previous = point;
            cornerFrom = angle;
        }

        ShapePainter.FlatTriangle(centre, previous, RayToEdge(centre, rect, to), color);
    }

    /// <summary>The first corner clockwise after <paramref name="after"/> (radians, y down), as an angle not below it.</summary>
    private static float NextCornerAngle(Vector2 centre, Rectangle rect, float after, out Vector2 point)
    {
        float best = float.PositiveInfinity;
        point = centre;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2(i is 0 or 3 ? rect.X : rect.X + rect.Width, i < 2 ? rect.Y : rect.Y + rect.Height);
            float angle = MathF.Atan2(corner.Y - centre.Y, corner.X - centre.X);
            while (angle <= after + 1e-5f)
            {
                angle += 2f * MathF.PI;
            }

            if (angle < best)
            {
                best = angle;
                point = corner;
            }
        }

        return best;
    }

    private static Vector2 RayToEdge(Vector2 centre, Rectangle rect, float angle)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float halfWidth = rect.Width * 0.5f;
        float halfHeight = rect.Height * 0.5f;
        float tx = MathF.Abs(direction.X) > 1e-6f ? halfWidth / MathF.Abs(direction.X) : float.PositiveInfinity;
        float ty = MathF.Abs(direction.Y) > 1e-6f ? halfHeight / MathF.Abs(direction.Y) : float.PositiveInfinity;
        return centre + (direction * MathF.Min(tx, ty));
    }

    private static void BeginClip(UiRect rect, float scale)
    {
        int left = (int)MathF.Round(rect.X * scale);
        int top = (int)MathF.Round(rect.Y * scale);
        int right = (int)MathF.Round(rect.Right * scale);
        int bottom = (int)MathF.Round(rect.Bottom * scale);
        Raylib.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }
}
