using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>The colours and type sizes every screen of the game shares, so the screens look like one game.</summary>
public static class UiPalette
{
    public static readonly UiColor Backdrop = new(11, 16, 29);
    public static readonly UiColor BackdropGlowCool = new(60, 110, 200, 90);
    public static readonly UiColor BackdropGlowWarm = new(255, 128, 40, 60);
    public static readonly UiColor Ground = new(6, 9, 18);

    public static readonly UiColor Panel = new(22, 30, 50, 222);
    public static readonly UiColor PanelRaised = new(34, 45, 72, 236);
    public static readonly UiColor PanelEdge = new(255, 255, 255, 30);

    public static readonly UiColor Accent = new(255, 178, 36);
    public static readonly UiColor AccentEdge = new(255, 226, 140);
    public static readonly UiColor AccentText = new(46, 26, 0);
    public static readonly UiColor Confirm = new(62, 186, 104);
    public static readonly UiColor Danger = new(214, 74, 66);

    public static readonly UiColor Text = UiColor.White;

    /// <summary>The dark ring around white text and marks drawn over the battlefield, so they read on sand and snow.</summary>
    public static readonly UiColor TextOutline = new(12, 16, 28, 235);

    /// <summary>Width of that ring, in canvas units.</summary>
    public const float TextOutlineWidth = 3f;
    public static readonly UiColor TextMuted = new(164, 178, 206);
    public static readonly UiColor Warning = new(255, 112, 92);

    public static readonly UiColor CoinColor = new(255, 204, 64);
    public static readonly UiColor GemColor = new(96, 214, 255);
    public static readonly UiColor EnergyColor = new(150, 236, 92);
    public static readonly UiColor StarColor = new(255, 214, 88);
    public static readonly UiColor LevelFill = new(148, 110, 255);

    public const float LogoSize = 132f;
    public const float TitleSize = 68f;
    public const float HeadingSize = 56f;
    public const float ButtonSize = 48f;
    public const float BodySize = 40f;
    public const float SmallSize = 36f;

    /// <summary>The full-screen night-sky backdrop under a screen: two soft glows over a darker ground.</summary>
    public static Widget MakeBackdrop()
    {
        var backdrop = new UiImage { Name = "Backdrop", Color = Backdrop, RaycastTarget = false };
        backdrop.Stretch();
        // The ground darkens in steps toward the bottom, like a field under the night sky.
        for (var i = 0; i < 4; i++)
        {
            var ground = backdrop.Add(new UiImage { Name = "Ground", Color = Ground.WithAlpha((byte)(70 + (i * 45))), RaycastTarget = false });
            ground.AnchorMin = new System.Numerics.Vector2(0f, 0.58f + (i * 0.08f));
            ground.AnchorMax = System.Numerics.Vector2.One;
            ground.Size = System.Numerics.Vector2.Zero;
        }
        AddGlow(backdrop, new System.Numerics.Vector2(0.18f, 0.3f), 1300f, BackdropGlowCool);
        AddGlow(backdrop, new System.Numerics.Vector2(0.86f, 0.78f), 1500f, BackdropGlowWarm);
        return backdrop;
    }

    /// <summary>
    /// A soft glow: the light of discs of falling size laid on each other, thickening toward the
    /// middle, drawn as one picture: fourteen translucent discs a screen wide cost a software
    /// rasteriser a full screen of blending each.
    /// </summary>
    private static void AddGlow(Widget parent, System.Numerics.Vector2 anchor, float size, UiColor color)
    {
        var glow = parent.Add(new UiImage { Name = "Glow", Color = color.WithAlpha(255), Picture = GlowPicture(color.A), RaycastTarget = false });
        glow.AnchorMin = anchor;
        glow.AnchorMax = anchor;
        glow.Pivot = new System.Numerics.Vector2(0.5f);
        glow.Size = new System.Numerics.Vector2(size);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<byte, UiPicture> sGlows = new();

    /// <summary>
    /// White with the opacity of fourteen discs of alpha <paramref name="alpha"/>/14, each 6.5 % smaller
    /// than the one under it, blended over each other; smooth between the discs' edges.
    /// </summary>
    internal static UiPicture GlowPicture(byte alpha) => sGlows.GetOrAdd(alpha, static a =>
    {
        const int Side = 128;
        const int Rings = 14;
        var ring = Math.Max(1, a / Rings) / 255.0;
        var rgba = new byte[Side * Side * 4];
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                var dx = ((x + 0.5) / Side * 2.0) - 1.0;
                var dy = ((y + 0.5) / Side * 2.0) - 1.0;
                var r = Math.Sqrt((dx * dx) + (dy * dy));
                var discs = r >= 1.0 ? 0.0 : Math.Min(Rings, ((1.0 - r) / 0.065) + 1.0);
                var opacity = 1.0 - Math.Pow(1.0 - ring, discs);
                var at = ((y * Side) + x) * 4;
                rgba[at] = 255;
                rgba[at + 1] = 255;
                rgba[at + 2] = 255;
                rgba[at + 3] = (byte)Math.Round(opacity * 255.0);
            }
        }

        return new UiPicture(Side, Side, rgba);
    });
}
