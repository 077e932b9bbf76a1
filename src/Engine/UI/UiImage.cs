namespace BoltBarrage.Engine.UI;

/// <summary>
/// A solid rounded rect, or a generated icon when <see cref="Icon"/> is set, optionally partly
/// filled for bars and cooldown sweeps. Blocks the pointer by default.
/// </summary>
public class UiImage : Widget
{
    public UiImage()
    {
        RaycastTarget = true;
    }

    public UiColor Color { get; set; } = UiColor.White;

    /// <summary>Multiplied into <see cref="Color"/>; buttons drive it from their press state.</summary>
    public UiColor Tint { get; set; } = UiColor.White;

    public float CornerRadius { get; set; }

    public UiColor OutlineColor { get; set; }

    public float OutlineWidth { get; set; }

    /// <summary>Name of a generated icon (see <see cref="UiIcons"/>); when set the image draws the icon instead of a rect.</summary>
    public string? Icon { get; set; }

    /// <summary>A decoded picture; when set the image draws it stretched over its rect, tinted by <see cref="Color"/>.</summary>
    public UiPicture? Picture { get; set; }

    public UiFillMethod FillMethod { get; set; }

    /// <summary>0..1; only used when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Fill from the other end. Mirrored horizontal and radial fills flip again in right-to-left.</summary>
    public bool FillReversed { get; set; }

    protected internal override void Draw(UiDrawList list, float alpha, bool interactable)
    {
        var color = (Color * Tint).MultiplyAlpha(alpha);
        if (Picture != null)
        {
            if (color.A > 0)
            {
                list.AddPicture(Rect, Picture, color);
            }

            return;
        }

        if (Icon != null)
        {
            if (color.A > 0)
            {
                list.AddIcon(Rect, Icon, color, IsMirrored);
            }

            return;
        }

        float radius = CornerRadius * mapScale;
        if (FillMethod != UiFillMethod.None)
        {
            if (color.A > 0)
            {
                bool reversed = FillReversed ^ (IsMirrored && FillMethod != UiFillMethod.Vertical);
                list.AddFill(Rect, color, radius, FillMethod, Math.Clamp(FillAmount, 0f, 1f), reversed);
            }

            return;
        }

        bool outlined = OutlineWidth > 0f && OutlineColor.A > 0;
        if (color.A > 0 || outlined)
        {
            list.AddRect(Rect, color, radius, OutlineColor.MultiplyAlpha(alpha), outlined ? OutlineWidth * mapScale : 0f);
        }
    }
}

/// <summary>A background image with the game's standard panel look.</summary>
public class UiPanel : UiImage
{
    public static readonly UiColor DefaultColor = new(24, 30, 44, 235);

    public UiPanel()
    {
        Color = DefaultColor;
        CornerRadius = 24f;
    }
}
