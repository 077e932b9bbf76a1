/*
 * Turns an icon name into a stack of filled polygons, circles, rings, rounded rects and strokes.
 * Draw fits a square into the target rect, wraps it with the tint in a Frame, and a switch sends
 * that Frame to the code for the icon. Shapes are written in unit coordinates, converted by the
 * Frame and passed to the ShapePainter. Order matters, because later shapes cover parts of earlier
 * ones. The polygon buffer is shared by the methods that fill polygons, so its points must be
 * filled before another such method runs.
 */
using System.Numerics;
using BoltBarrage.Engine.UI;
using Raylib_cs;

namespace BoltBarrage.Engine.Desktop.Interface;

/// <summary>
/// Draws the named icons of <see cref="UiIcons"/> from shapes, inside the largest square that fits
/// the rect. Currency and status icons have their own colours, multiplied by the command's colour
/// (white leaves them as they are, a grey tint dims them); the symbol icons are white times the
/// colour. A name we do not know draws a magenta crossed box, so it is noticed.
/// </summary>
internal sealed class UiIconPainter
{
    /// <summary>
    /// These are native colours, still to be tinted where they are used. The gold shades are shared
    /// by the coin, the trophy and the chests, so a change here shows in all of them.
    /// </summary>
    private static readonly Color Gold = new(255, 198, 46, 255);
    private static readonly Color GoldDark = new(205, 132, 20, 255);
    private static readonly Color GoldLight = new(255, 236, 150, 255);
    private static readonly Color Magenta = new(255, 0, 220, 255);

    // Outlines as unit (x, y) pairs.
    private static readonly float[] BoltOutline = [0.64f, 0.04f, 0.18f, 0.56f, 0.47f, 0.56f, 0.36f, 0.96f, 0.84f, 0.42f, 0.55f, 0.42f];
    /// <summary>
    /// This runs clockwise on screen while the bolt above runs anticlockwise, so outlines reach
    /// FillPolygon in both windings.
    /// </summary>
    private static readonly float[] PlayOutline = [0.3f, 0.16f, 0.86f, 0.5f, 0.3f, 0.84f];
    /// <summary>
    /// The leg continues the shackle's half ring downwards. Its sides match the ring in Lock: 0.5 -
    /// 0.24 = 0.26 and 0.5 - 0.15 = 0.35. It starts just above the ring's centre line at 0.42 and
    /// ends below the body's top at 0.45, so no gap shows at either end.
    /// </summary>
    private static readonly float[] LeftShackleLeg = [0.26f, 0.415f, 0.35f, 0.415f, 0.35f, 0.52f, 0.26f, 0.52f];
    /// <summary>
    /// The left leg reflected about x = 0.5, so change the two together.
    /// </summary>
    private static readonly float[] RightShackleLeg = [0.65f, 0.415f, 0.74f, 0.415f, 0.74f, 0.52f, 0.65f, 0.52f];
    private static readonly float[] KeyholeSlot = [0.46f, 0.64f, 0.54f, 0.64f, 0.5f, 0.8f];
    /// <summary>
    /// The base at 0.5 lies below the top of the shaft at 0.44, which joins the two without a seam.
    /// </summary>
    private static readonly float[] ArrowHead = [0.5f, 0.08f, 0.88f, 0.5f, 0.12f, 0.5f];
    /// <summary>
    /// Sized to stay inside the tower's ball, a circle of radius 0.16 around (0.5, 0.28).
    /// </summary>
    private static readonly float[] SmallBoltOutline = [0.55f, 0.16f, 0.42f, 0.31f, 0.5f, 0.31f, 0.46f, 0.42f, 0.6f, 0.26f, 0.52f, 0.26f];
    /// <summary>
    /// The tip lies on the missile's axis, the diagonal where x + y = 1, and the base is slightly
    /// wider than the 0.16 stroke of the body.
    /// </summary>
    private static readonly float[] MissileNose = [0.62f, 0.26f, 0.92f, 0.08f, 0.74f, 0.38f];
    private static readonly float[] MissileFinLeft = [0.3f, 0.62f, 0.1f, 0.58f, 0.2f, 0.72f];
    private static readonly float[] MissileFinRight = [0.38f, 0.7f, 0.42f, 0.9f, 0.28f, 0.8f];
    private static readonly float[] OpenLid = [0.1f, 0.42f, 0.9f, 0.42f, 0.84f, 0.1f, 0.16f, 0.1f];
    /// <summary>
    /// Only the lower part of the heart: the two circles drawn in Heart supply the round top.
    /// </summary>
    private static readonly float[] HeartPoint = [0.1f, 0.42f, 0.5f, 0.36f, 0.9f, 0.42f, 0.5f, 0.9f];

    private readonly ShapePainter shapes;
    /// <summary>
    /// Scratch space reused between fills to avoid an allocation per shape. The longest user is
    /// Shield with 14 points; an outline of more than 24 would run past the end and throw.
    /// </summary>
    private readonly Vector2[] polygon = new Vector2[24];

    public UiIconPainter(ShapePainter shapes)
    {
        this.shapes = shapes;
    }

    /// <summary>Whether <see cref="Draw"/> has a picture for the name (anything else gets the placeholder).</summary>
    public static bool IsKnown(string name) => name is UiIcons.Coin or UiIcons.Gem or UiIcons.Energy or UiIcons.Star
        or UiIcons.Gear or UiIcons.Lock or UiIcons.Play or UiIcons.Close or UiIcons.Back or UiIcons.Check
        or UiIcons.Heart or UiIcons.Shield or UiIcons.ChevronDown or UiIcons.GunRifle or UiIcons.GunCannon
        or UiIcons.GunTower or UiIcons.GunMissile or UiIcons.GunBeam or UiIcons.GunClaw
        or UiIcons.Robot or UiIcons.Trophy or UiIcons.Chest or UiIcons.ChestOpen or UiIcons.Target or UiIcons.Scroll
        or UiIcons.Skull or UiIcons.Bag or UiIcons.Chip or UiIcons.Crosshair or UiIcons.ArrowUp
        or UiIcons.PointerDown or UiIcons.PointerUp or UiIcons.PointerLeft or UiIcons.PointerRight
        or UiIcons.BoxCommon or UiIcons.BoxRare or UiIcons.BoxEpic or UiIcons.BoxLegendry
        or UiIcons.BotBoxCommon or UiIcons.BotBoxRare;

    /// <summary>
    /// The mirrored flag affects only the Back icon; the others look the same in both reading
    /// directions.
    /// </summary>
    public void Draw(string name, Rectangle rect, Color tint, bool mirrored = false)
    {
        float size = MathF.Min(rect.Width, rect.Height);
        // Nothing is drawn below one pixel, which also covers empty and negative rects, or when
        // the tint is fully transparent.
        if (size < 1f || tint.A == 0)
        {
            return;
        }

        // Half of the spare length goes on each side: a 100 by 40 rect gives a size of 40, shifted
        // 30 to the right and 0 down.
        var f = new Frame(rect.X + ((rect.Width - size) * 0.5f), rect.Y + ((rect.Height - size) * 0.5f), size, tint);
        switch (name)
        {
            case UiIcons.Coin:
                Coin(f);
                break;
            case UiIcons.Gem:
                Gem(f);
                break;
            case UiIcons.Energy:
                // The fill point is midway between the bolt's two inner corners, (0.47, 0.56) and
                // (0.55, 0.42). Moving the outline means moving this point too, as it has to stay
                // inside the narrow waist.
                Polygon(f, f.Tint(new Color(255, 220, 60, 255)), new Vector2(0.51f, 0.49f), BoltOutline);
                break;
            case UiIcons.Star:
                Star(f);
                break;
            case UiIcons.Gear:
                Gear(f);
                break;
            case UiIcons.Lock:
                Lock(f);
                break;
            case UiIcons.Play:
                Polygon(f, f.TintColor, new Vector2(0.48f, 0.5f), PlayOutline);
                break;
            case UiIcons.Close:
                shapes.Stroke(f.P(0.24f, 0.24f), f.P(0.76f, 0.76f), f.S(0.15f), f.TintColor);
                shapes.Stroke(f.P(0.76f, 0.24f), f.P(0.24f, 0.76f), f.S(0.15f), f.TintColor);
                break;
            case UiIcons.Back:
            {
                // Back points the way the reading goes back: to the right in Persian.
                float tip = mirrored ? 0.78f : 0.22f;
                // The mirrored values are one minus the plain ones (0.8 becomes 0.2, 0.46 becomes
                // 0.54), so the arrow flips about the centre line and keeps its proportions.
                float tail = mirrored ? 0.2f : 0.8f;
                float wing = mirrored ? 0.54f : 0.46f;
                // The shaft and both wings start from the same tip point, so they stay joined in
                // either direction.
                shapes.Stroke(f.P(tip, 0.5f), f.P(tail, 0.5f), f.S(0.13f), f.TintColor);
                shapes.Stroke(f.P(tip, 0.5f), f.P(wing, 0.26f), f.S(0.13f), f.TintColor);
                shapes.Stroke(f.P(tip, 0.5f), f.P(wing, 0.74f), f.S(0.13f), f.TintColor);
                break;
            }
            case UiIcons.Check:
                shapes.Stroke(f.P(0.18f, 0.52f), f.P(0.41f, 0.75f), f.S(0.15f), f.TintColor);
                // Starts where the short stroke ended, at (0.41, 0.75), to form the corner of the
                // tick.
                shapes.Stroke(f.P(0.41f, 0.75f), f.P(0.84f, 0.28f), f.S(0.15f), f.TintColor);
                break;
            case UiIcons.Heart:
                Heart(f);
                break;
            case UiIcons.Shield:
                // The full-size shield goes first and a lighter copy at 0.68 covers its middle,
                // leaving the darker blue as a rim.
                Shield(f, 1f, f.Tint(new Color(62, 126, 224, 255)));
                Shield(f, 0.68f, f.Tint(new Color(120, 182, 255, 255)));
                break;
            case UiIcons.Robot:
                Robot(f);
                break;
            case UiIcons.PointerDown:
                // Directions are unit vectors in screen axes, so down is positive y.
                Pointer(f, new Vector2(0f, 1f));
                break;
            case UiIcons.PointerUp:
                Pointer(f, new Vector2(0f, -1f));
                break;
            case UiIcons.PointerLeft:
                Pointer(f, new Vector2(-1f, 0f));
                break;
            case UiIcons.PointerRight:
                Pointer(f, new Vector2(1f, 0f));
                break;
            case UiIcons.ArrowUp:
                Polygon(f, f.TintColor, new Vector2(0.5f, 0.34f), ArrowHead);
                shapes.FillRoundedRect(f.R(0.38f, 0.44f, 0.24f, 0.46f), f.S(0.04f), f.TintColor);
                break;
            case UiIcons.ChevronDown:
                shapes.Stroke(f.P(0.22f, 0.38f), f.P(0.5f, 0.66f), f.S(0.13f), f.TintColor);
                shapes.Stroke(f.P(0.5f, 0.66f), f.P(0.78f, 0.38f), f.S(0.13f), f.TintColor);
                break;
            case UiIcons.Skull:
                Skull(f);
                break;
            case UiIcons.Bag:
                Bag(f);
                break;
            case UiIcons.Chip:
                Chip(f);
                break;
            case UiIcons.Crosshair:
                Crosshair(f);
                break;
            case UiIcons.GunRifle:
                GunRifle(f);
                break;
            case UiIcons.GunCannon:
                GunCannon(f);
                break;
            case UiIcons.GunTower:
                GunTower(f);
                break;
            case UiIcons.GunMissile:
                GunMissile(f);
                break;
            case UiIcons.GunBeam:
                GunBeam(f);
                break;
            case UiIcons.GunClaw:
                GunClaw(f);
                break;
            case UiIcons.Trophy:
                Trophy(f);
                break;
            case UiIcons.Chest:
                Chest(f, open: false);
                break;
            case UiIcons.ChestOpen:
                Chest(f, open: true);
                break;
            case UiIcons.BoxCommon:
                // The box tiers reuse the closed chest with other colours, given in the order
                // wood, dark wood, band, latch. This one has the plain chest's wood but grey metal
                // in place of gold.
                Chest(f, false, new Color(150, 86, 38, 255), new Color(104, 56, 24, 255), new Color(176, 184, 196, 255), new Color(226, 230, 238, 255));
                break;
            case UiIcons.BoxRare:
                Chest(f, false, new Color(52, 118, 214, 255), new Color(30, 72, 150, 255), new Color(206, 220, 240, 255), new Color(250, 252, 255, 255));
                break;
            case UiIcons.BoxEpic:
                Chest(f, false, new Color(140, 62, 200, 255), new Color(88, 34, 138, 255), Gold, GoldLight);
                break;
            case UiIcons.BoxLegendry:
                // A translucent glow, alpha 70 before tinting. It has to come before the chest, or
                // it would wash over the wood.
                shapes.FillCircle(f.P(0.5f, 0.52f), f.S(0.5f), f.Tint(new Color(255, 196, 60, 70)));
                Chest(f, false, new Color(196, 40, 44, 255), new Color(112, 18, 26, 255), Gold, GoldLight);
                break;
            case UiIcons.BotBoxCommon:
                BotBox(f, new Color(96, 150, 108, 255), new Color(56, 96, 66, 255), new Color(176, 184, 196, 255));
                break;
            case UiIcons.BotBoxRare:
                BotBox(f, new Color(60, 96, 170, 255), new Color(32, 56, 112, 255), Gold);
                break;
            case UiIcons.Target:
                Target(f);
                break;
            case UiIcons.Scroll:
                Scroll(f);
                break;
            default:
                // Reached by a name without a case above. A new icon needs both a case here and an
                // entry in IsKnown, since the two lists are kept by hand.
                Unknown(f);
                break;
        }
    }

    private void Robot(in Frame f)
    {
        Color body = f.Tint(new Color(236, 240, 248, 255));
        Color shade = f.Tint(new Color(150, 160, 180, 255));
        Color visor = f.Tint(new Color(24, 30, 48, 255));
        // The eyes and the antenna bulb take only the tint's alpha. They fade with the icon but
        // keep their yellow under a coloured or grey tint.
        Color eye = new Color(255, 214, 90, (int)f.TintColor.A);

        // Antenna, head with its visor and eyes, neck, shoulders and body.
        shapes.Stroke(f.P(0.5f, 0.06f), f.P(0.5f, 0.18f), f.S(0.05f), shade);
        shapes.FillCircle(f.P(0.5f, 0.06f), f.S(0.06f), eye);
        shapes.FillRoundedRect(f.R(0.24f, 0.16f, 0.52f, 0.34f), f.S(0.1f), body);
        shapes.FillRoundedRect(f.R(0.31f, 0.25f, 0.38f, 0.15f), f.S(0.06f), visor);
        shapes.FillCircle(f.P(0.41f, 0.325f), f.S(0.04f), eye);
        shapes.FillCircle(f.P(0.59f, 0.325f), f.S(0.04f), eye);
        // The neck begins at 0.49, just inside the head, which ends at 0.16 + 0.34 = 0.5, and
        // reaches down to the body's top at 0.55.
        shapes.FillRoundedRect(f.R(0.42f, 0.49f, 0.16f, 0.06f), f.S(0.02f), shade);
        shapes.FillRoundedRect(f.R(0.16f, 0.55f, 0.68f, 0.36f), f.S(0.12f), body);
        shapes.FillRoundedRect(f.R(0.38f, 0.62f, 0.24f, 0.14f), f.S(0.05f), shade);
        // The arms stop 0.01 short of the body on both sides (0.15 against 0.16, 0.84 against
        // 0.85), which leaves a thin gap that sets them apart.
        shapes.FillRoundedRect(f.R(0.05f, 0.58f, 0.1f, 0.28f), f.S(0.05f), shade);
        shapes.FillRoundedRect(f.R(0.85f, 0.58f, 0.1f, 0.28f), f.S(0.05f), shade);
    }

    private void Coin(in Frame f)
    {
        // The face sits 0.02 above the dark disc behind it, so the rim is thicker below: 0.03 at
        // the top (0.03 to 0.06) and 0.07 at the bottom (0.90 to 0.97). That gives the coin its
        // depth.
        Vector2 face = f.P(0.5f, 0.48f);
        shapes.FillCircle(f.P(0.5f, 0.5f), f.S(0.47f), f.Tint(GoldDark));
        shapes.FillCircle(face, f.S(0.42f), f.Tint(Gold));
        shapes.FillRing(face, f.S(0.26f), f.S(0.32f), 0f, MathF.Tau, f.Tint(GoldDark));
        // The radius of 0.265 is a little more than the ring's inner radius of 0.26, so the edges
        // overlap and no seam shows between them.
        shapes.FillCircle(face, f.S(0.265f), f.Tint(new Color(255, 214, 84, 255)));

        // A glint on the upper left of the rim.
        shapes.FillRing(face, f.S(0.345f), f.S(0.39f), 3.5f, 4.35f, f.Tint(GoldLight));
    }

    private void Gem(in Frame f)
    {
        Vector2 a = f.P(0.24f, 0.14f);
        Vector2 b = f.P(0.76f, 0.14f);
        Vector2 c = f.P(0.96f, 0.38f);
        Vector2 d = f.P(0.5f, 0.92f);
        Vector2 e = f.P(0.04f, 0.38f);
        // The two inner points lie level with the side corners at 0.38. They divide the gem into a
        // crown of three facets above and three long facets running to the bottom point.
        Vector2 l = f.P(0.36f, 0.38f);
        Vector2 r = f.P(0.64f, 0.38f);

        // The silhouette first, so the facets' shared edges show its colour rather than what is behind.
        polygon[0] = a;
        polygon[1] = b;
        polygon[2] = c;
        polygon[3] = d;
        polygon[4] = e;
        // This fill must come before the Facet calls, because they overwrite the same buffer from
        // slot 0.
        shapes.FillPolygon(polygon.AsSpan(0, 5), f.P(0.5f, 0.45f), f.Tint(new Color(70, 186, 244, 255)));
        Facet(f.Tint(new Color(150, 232, 255, 255)), e, a, l);
        Facet(f.Tint(new Color(205, 248, 255, 255)), a, b, r, l);
        Facet(f.Tint(new Color(90, 200, 250, 255)), b, c, r);
        Facet(f.Tint(new Color(60, 176, 240, 255)), e, l, d);
        Facet(f.Tint(new Color(110, 214, 255, 255)), l, r, d);
        Facet(f.Tint(new Color(32, 128, 214, 255)), r, c, d);
    }

    /// <summary>
    /// Fills from the average of the corners, which lies inside any triangle. It overwrites the
    /// first three slots of the shared buffer.
    /// </summary>
    private void Facet(Color color, Vector2 a, Vector2 b, Vector2 c)
    {
        polygon[0] = a;
        polygon[1] = b;
        polygon[2] = c;
        shapes.FillPolygon(polygon.AsSpan(0, 3), (a + b + c) / 3f, color);
    }

    /// <summary>
    /// The corners must go around the outline in order. Their average serves as the fill point,
    /// which is inside as long as the shape is convex.
    /// </summary>
    private void Facet(Color color, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        polygon[0] = a;
        polygon[1] = b;
        polygon[2] = c;
        polygon[3] = d;
        shapes.FillPolygon(polygon.AsSpan(0, 4), (a + b + c + d) / 4f, color);
    }

    private void Star(in Frame f)
    {
        // The centre is set below the middle to balance the star: its top reaches 0.54 - 0.48 =
        // 0.06 and its lower tips about 0.54 + 0.39 = 0.93.
        Vector2 c = f.P(0.5f, 0.54f);
        float outer = f.S(0.48f);
        float inner = f.S(0.2f);
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and turns 36 degrees a step, with even steps on the outer radius
            // and odd ones on the inner. Step 0 is the top tip; step 5 is the notch straight below
            // the centre.
            float angle = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            polygon[i] = c + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (i % 2 == 0 ? outer : inner));
        }

        shapes.FillPolygon(polygon.AsSpan(0, 10), c, f.Tint(new Color(255, 206, 52, 255)));
    }

    private void Skull(in Frame f)
    {
        Color bone = f.Tint(new Color(240, 236, 222, 255));
        Color hole = f.Tint(new Color(40, 20, 24, 255));
        shapes.FillCircle(f.P(0.5f, 0.42f), f.S(0.36f), bone);
        // The jaw starts at 0.55, well inside the cranium that reaches down to 0.42 + 0.36 = 0.78,
        // so the two merge into one outline.
        shapes.FillRoundedRect(f.R(0.3f, 0.55f, 0.4f, 0.3f), f.S(0.06f), bone);
        shapes.FillCircle(f.P(0.36f, 0.45f), f.S(0.1f), hole);
        shapes.FillCircle(f.P(0.64f, 0.45f), f.S(0.1f), hole);
        polygon[0] = f.P(0.5f, 0.56f);
        polygon[1] = f.P(0.56f, 0.66f);
        polygon[2] = f.P(0.44f, 0.66f);
        shapes.FillPolygon(polygon.AsSpan(0, 3), f.P(0.5f, 0.62f), hole);
        for (int i = 0; i < 3; i++)
        {
            // Three dark lines at x = 0.4, 0.5 and 0.6 divide the jaw into teeth. They stop at the
            // jaw's lower edge, 0.85.
            shapes.Stroke(f.P(0.4f + (i * 0.1f), 0.74f), f.P(0.4f + (i * 0.1f), 0.85f), f.S(0.035f), hole);
        }
    }

    private void Bag(in Frame f)
    {
        Color body = f.Tint(new Color(255, 150, 60, 255));
        Color dark = f.Tint(new Color(190, 90, 30, 255));
        // Angles grow clockwise on screen because y points down, so pi to tau is the upper half.
        // The handle's ends at 0.36 are hidden by the body, which is drawn next and starts at
        // 0.34.
        shapes.FillRing(f.P(0.5f, 0.36f), f.S(0.13f), f.S(0.19f), MathF.PI, MathF.Tau, dark);
        shapes.FillRoundedRect(f.R(0.16f, 0.34f, 0.68f, 0.56f), f.S(0.08f), body);
        shapes.FillCircle(f.P(0.35f, 0.47f), f.S(0.045f), dark);
        shapes.FillCircle(f.P(0.65f, 0.47f), f.S(0.045f), dark);
    }

    private void Chip(in Frame f)
    {
        Color pins = f.Tint(new Color(200, 210, 226, 255));
        Color body = f.Tint(new Color(76, 200, 150, 255));
        Color core = f.Tint(new Color(28, 60, 52, 255));
        for (int i = 0; i < 3; i++)
        {
            float u = 0.34f + (i * 0.16f);
            // The pins are strokes across the whole chip at 0.34, 0.5 and 0.66. The body then
            // covers their middles, so three strokes each way leave twelve visible ends.
            shapes.Stroke(f.P(u, 0.06f), f.P(u, 0.94f), f.S(0.06f), pins);
            shapes.Stroke(f.P(0.06f, u), f.P(0.94f, u), f.S(0.06f), pins);
        }

        shapes.FillRoundedRect(f.R(0.2f, 0.2f, 0.6f, 0.6f), f.S(0.08f), body);
        shapes.FillRoundedRect(f.R(0.36f, 0.36f, 0.28f, 0.28f), f.S(0.04f), core);
    }

    private void Crosshair(in Frame f)
    {
        Color c = f.Tint(new Color(255, 96, 80, 255));
        Vector2 centre = f.P(0.5f, 0.5f);
        shapes.FillRing(centre, f.S(0.26f), f.S(0.34f), 0f, MathF.Tau, c);
        // The hairs run from 0.04 to 0.3 and so pass through the ring, which lies between 0.16 and
        // 0.24 on this side. They stop 0.2 from the centre to keep the dot clear.
        shapes.Stroke(f.P(0.5f, 0.04f), f.P(0.5f, 0.3f), f.S(0.08f), c);
        shapes.Stroke(f.P(0.5f, 0.7f), f.P(0.5f, 0.96f), f.S(0.08f), c);
        shapes.Stroke(f.P(0.04f, 0.5f), f.P(0.3f, 0.5f), f.S(0.08f), c);
        shapes.Stroke(f.P(0.7f, 0.5f), f.P(0.96f, 0.5f), f.S(0.08f), c);
        shapes.FillCircle(centre, f.S(0.07f), c);
    }

    private void Gear(in Frame f)
    {
        Color fill = f.Tint(new Color(205, 214, 230, 255));
        Vector2 c = f.P(0.5f, 0.5f);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4f;
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // The tooth direction turned by a quarter, used to measure the tooth's width.
            var across = new Vector2(-along.Y, along.X);
            Vector2 inner = c + (along * f.S(0.3f));
            Vector2 outer = c + (along * f.S(0.48f));
            float half = f.S(0.075f);
            // The root is a quarter wider than the tip, which tapers the tooth. It starts at
            // radius 0.3, inside the ring's outer edge at 0.35, so teeth and ring join.
            polygon[0] = inner - (across * half * 1.25f);
            polygon[1] = outer - (across * half);
            polygon[2] = outer + (across * half);
            polygon[3] = inner + (across * half * 1.25f);
            shapes.FillPolygon(polygon.AsSpan(0, 4), (inner + outer) * 0.5f, fill);
        }

        // A ring instead of a disc leaves the axle hole open, and whatever is behind the icon
        // shows through it.
        shapes.FillRing(c, f.S(0.13f), f.S(0.35f), 0f, MathF.Tau, fill);
    }

    private void Lock(in Frame f)
    {
        Color metal = f.Tint(new Color(236, 238, 245, 255));
        Color hole = f.Tint(new Color(40, 46, 64, 255));
        shapes.FillRing(f.P(0.5f, 0.42f), f.S(0.15f), f.S(0.24f), MathF.PI, MathF.Tau, metal);
        Polygon(f, metal, new Vector2(0.305f, 0.47f), LeftShackleLeg);
        Polygon(f, metal, new Vector2(0.695f, 0.47f), RightShackleLeg);
        // Drawn after the shackle so that it covers the lower ends of the legs.
        shapes.FillRoundedRect(f.R(0.16f, 0.45f, 0.68f, 0.48f), f.S(0.09f), metal);
        shapes.FillCircle(f.P(0.5f, 0.63f), f.S(0.07f), hole);
        // The slot starts at 0.64, within the round hole that spans 0.56 to 0.7, so together they
        // read as one keyhole.
        Polygon(f, hole, new Vector2(0.5f, 0.7f), KeyholeSlot);
    }

    private void Heart(in Frame f)
    {
        Color fill = f.Tint(new Color(240, 64, 92, 255));
        Polygon(f, fill, new Vector2(0.5f, 0.55f), HeartPoint);
        // The lobes span 0.09 to 0.51 and 0.49 to 0.91, so they overlap slightly in the middle and
        // close the top of the heart.
        shapes.FillCircle(f.P(0.3f, 0.36f), f.S(0.21f), fill);
        shapes.FillCircle(f.P(0.7f, 0.36f), f.S(0.21f), fill);
    }

    /// <summary>
    /// Collects the outline in unit coordinates, clockwise from the top point, then converts it in
    /// place to pixels scaled about the centre. The scale of 1 gives the full shield; smaller
    /// values give a copy inset towards (0.5, 0.46).
    /// </summary>
    private void Shield(in Frame f, float scale, Color color)
    {
        Vector2 c = f.P(0.5f, 0.46f);
        int n = 0;
        polygon[n++] = new Vector2(0.5f, 0.05f);
        polygon[n++] = new Vector2(0.87f, 0.17f);
        polygon[n++] = new Vector2(0.87f, 0.44f);

        // The lower sides curve in to the point (a quadratic curve with its control at the side's foot).
        for (int i = 1; i <= 4; i++)
        {
            // Only the inner points of the curve, at t = 0.2, 0.4, 0.6 and 0.8. Its ends are added
            // separately, which avoids doubled corners.
            polygon[n++] = Curve(new Vector2(0.87f, 0.44f), new Vector2(0.84f, 0.76f), new Vector2(0.5f, 0.96f), i / 5f);
        }

        polygon[n++] = new Vector2(0.5f, 0.96f);
        // Counts down because the outline now climbs from the bottom point back up the left side.
        // Counting up would make it cross itself.
        for (int i = 4; i >= 1; i--)
        {
            polygon[n++] = Curve(new Vector2(0.13f, 0.44f), new Vector2(0.16f, 0.76f), new Vector2(0.5f, 0.96f), i / 5f);
        }

        polygon[n++] = new Vector2(0.13f, 0.44f);
        polygon[n++] = new Vector2(0.13f, 0.17f);
        for (int i = 0; i < n; i++)
        {
            // Reads the unit point and overwrites the same slot with pixels. With scale 0.68 the
            // top point at y = 0.05 moves to 0.46 - 0.41 * 0.68, about 0.18.
            polygon[i] = c + ((f.P(polygon[i].X, polygon[i].Y) - c) * scale);
        }

        shapes.FillPolygon(polygon.AsSpan(0, n), c, color);

        static Vector2 Curve(Vector2 p0, Vector2 p1, Vector2 p2, float t) =>
            ((1f - t) * (1f - t) * p0) + (2f * (1f - t) * t * p1) + (t * t * p2);
    }

    // The gun silhouettes: a mount, a body and a barrel in the image's colour, with darker detail.
    private void GunRifle(in Frame f)
    {
        // The guns have no native body colour: the tint itself is the body, and the detail is the
        // same colour at 55 percent.
        var body = f.TintColor;
        var dark = Shade(body, 0.55f);
        shapes.FillRoundedRect(f.R(0.14f, 0.4f, 0.5f, 0.2f), f.S(0.05f), body);
        shapes.Stroke(f.P(0.6f, 0.47f), f.P(0.92f, 0.47f), f.S(0.08f), body);
        shapes.FillRoundedRect(f.R(0.2f, 0.58f, 0.12f, 0.24f), f.S(0.03f), dark);
        shapes.FillRoundedRect(f.R(0.4f, 0.58f, 0.09f, 0.16f), f.S(0.03f), dark);
        shapes.Stroke(f.P(0.24f, 0.36f), f.P(0.46f, 0.36f), f.S(0.05f), dark);
    }

    private void GunCannon(in Frame f)
    {
        var body = f.TintColor;
        var dark = Shade(body, 0.55f);
        shapes.Stroke(f.P(0.42f, 0.52f), f.P(0.88f, 0.3f), f.S(0.17f), body);
        shapes.FillCircle(f.P(0.88f, 0.3f), f.S(0.09f), dark);
        // Covers the inner end of the barrel, so barrel and body look like one piece. The wheel
        // follows and lies over both.
        shapes.FillCircle(f.P(0.38f, 0.58f), f.S(0.2f), body);
        shapes.FillCircle(f.P(0.32f, 0.74f), f.S(0.16f), dark);
        shapes.FillCircle(f.P(0.32f, 0.74f), f.S(0.06f), body);
    }

    private void GunTower(in Frame f)
    {
        var body = f.TintColor;
        var dark = Shade(body, 0.55f);
        shapes.FillRoundedRect(f.R(0.26f, 0.8f, 0.48f, 0.12f), f.S(0.03f), dark);
        shapes.FillRoundedRect(f.R(0.4f, 0.36f, 0.2f, 0.46f), f.S(0.04f), body);
        shapes.FillCircle(f.P(0.5f, 0.28f), f.S(0.16f), body);
        // From 3.6 to 5.8 radians, about 206 to 332 degrees, the arc is centred on straight up and
        // curves over the ball without touching it.
        shapes.FillRing(f.P(0.5f, 0.28f), f.S(0.21f), f.S(0.25f), 3.6f, 5.8f, dark);
        Polygon(f, f.Tint(new Color(255, 236, 120, 255)), new Vector2(0.51f, 0.29f), SmallBoltOutline);
    }

    private void GunMissile(in Frame f)
    {
        var body = f.TintColor;
        var dark = Shade(body, 0.55f);
        // Body, nose tip and exhaust share the diagonal where x + y = 1, so tilting one means
        // moving the others and the fins.
        shapes.Stroke(f.P(0.22f, 0.78f), f.P(0.7f, 0.3f), f.S(0.16f), body);
        Polygon(f, body, new Vector2(0.78f, 0.22f), MissileNose);
        Polygon(f, dark, new Vector2(0.2f, 0.66f), MissileFinLeft);
        Polygon(f, dark, new Vector2(0.34f, 0.8f), MissileFinRight);
        shapes.FillCircle(f.P(0.14f, 0.86f), f.S(0.07f), f.Tint(new Color(255, 170, 60, 255)));
    }

    private void GunBeam(in Frame f)
    {
        var body = f.TintColor;
        var dark = Shade(body, 0.55f);
        shapes.FillRoundedRect(f.R(0.12f, 0.38f, 0.44f, 0.26f), f.S(0.08f), body);
        shapes.FillRoundedRect(f.R(0.2f, 0.62f, 0.12f, 0.2f), f.S(0.03f), dark);
        shapes.FillRing(f.P(0.64f, 0.51f), f.S(0.05f), f.S(0.12f), 0f, MathF.Tau, dark);
        // Multiplying white by the tint gives the tint itself, so the beam follows the body's
        // colour.
        shapes.Stroke(f.P(0.7f, 0.51f), f.P(0.94f, 0.51f), f.S(0.06f), f.Tint(new Color(255, 255, 255, 255)));
        shapes.FillCircle(f.P(0.3f, 0.48f), f.S(0.05f), Shade(body, 1.3f));
    }

    private void GunClaw(in Frame f)
    {
        var body = f.TintColor;
        var dark = Shade(body, 0.55f);
        shapes.FillRoundedRect(f.R(0.12f, 0.44f, 0.34f, 0.22f), f.S(0.05f), dark);
        // Both arms of the claw are two strokes that share an elbow, at (0.72, 0.26) above and
        // (0.72, 0.76) below. The disc drawn last covers the place where they leave the mount.
        shapes.Stroke(f.P(0.44f, 0.5f), f.P(0.72f, 0.26f), f.S(0.08f), body);
        shapes.Stroke(f.P(0.72f, 0.26f), f.P(0.88f, 0.4f), f.S(0.07f), body);
        shapes.Stroke(f.P(0.44f, 0.58f), f.P(0.72f, 0.76f), f.S(0.08f), body);
        shapes.Stroke(f.P(0.72f, 0.76f), f.P(0.88f, 0.62f), f.S(0.07f), body);
        shapes.FillCircle(f.P(0.44f, 0.54f), f.S(0.08f), body);
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha, dropping fractions: 255 at 0.55 gives 140.
    /// Factors above 1 lighten, and the clamp is needed there, as 255 at 1.3 gives 331, which a
    /// bare byte cast would wrap to 75.
    /// </summary>
    private static Color Shade(Color color, float factor) => new(
        (byte)Math.Clamp((int)(color.R * factor), 0, 255),
        (byte)Math.Clamp((int)(color.G * factor), 0, 255),
        (byte)Math.Clamp((int)(color.B * factor), 0, 255),
        color.A);


    private void Trophy(in Frame f)
    {
        Color gold = f.Tint(Gold);
        Color dark = f.Tint(GoldDark);

        // Handles behind the cup, then the cup, its stem and the plinth.
        shapes.FillRing(f.P(0.24f, 0.34f), f.S(0.1f), f.S(0.16f), 0f, MathF.Tau, dark);
        shapes.FillRing(f.P(0.76f, 0.34f), f.S(0.1f), f.S(0.16f), 0f, MathF.Tau, dark);
        // Zero to pi is the lower half circle, with y pointing down. Its radius of 0.3 spans x
        // from 0.2 to 0.8, the same width as the rim, so change both together.
        shapes.FillSector(f.P(0.5f, 0.2f), f.S(0.3f), 0f, MathF.PI, gold);

        // The rim reaches a little into the bowl, over the bowl's soft top edge: where they only
        // met, the handles behind showed through as a line across the cup.
        shapes.FillRoundedRect(f.R(0.2f, 0.1f, 0.6f, 0.12f), 0f, gold);
        // The stem starts at 0.48, inside the bowl that ends at 0.5, and runs to the top of the
        // plinth at 0.7.
        shapes.FillRoundedRect(f.R(0.44f, 0.48f, 0.12f, 0.22f), 0f, dark);
        shapes.FillRoundedRect(f.R(0.26f, 0.7f, 0.48f, 0.1f), f.S(0.03f), gold);
        shapes.FillRoundedRect(f.R(0.2f, 0.8f, 0.6f, 0.12f), f.S(0.03f), dark);
    }

    /// <summary>
    /// The plain chest in brown and gold, for both the closed and the open icon.
    /// </summary>
    private void Chest(in Frame f, bool open) =>
        Chest(f, open, new Color(150, 86, 38, 255), new Color(104, 56, 24, 255), Gold, GoldLight);

    // A crate of plated metal with a robot's visor on its front and an antenna on its lid.
    private void BotBox(in Frame f, Color body, Color dark, Color trim)
    {
        Color plate = f.Tint(body);
        Color shade = f.Tint(dark);
        Color edge = f.Tint(trim);
        // Like the robot's eyes, this follows only the tint's alpha and keeps its hue.
        Color eye = new Color(120, 230, 255, (int)f.TintColor.A);
        shapes.Stroke(f.P(0.5f, 0.08f), f.P(0.5f, 0.2f), f.S(0.05f), edge);
        shapes.FillCircle(f.P(0.5f, 0.08f), f.S(0.055f), eye);
        shapes.FillRoundedRect(f.R(0.1f, 0.2f, 0.8f, 0.2f), f.S(0.06f), shade);
        // The strip covers the lid's rounded lower corners and runs on to 0.42, where the crate's
        // body begins.
        shapes.FillRoundedRect(f.R(0.1f, 0.36f, 0.8f, 0.06f), 0f, edge);
        shapes.FillRoundedRect(f.R(0.1f, 0.42f, 0.8f, 0.48f), f.S(0.06f), plate);
        shapes.FillRoundedRect(f.R(0.1f, 0.42f, 0.8f, 0.05f), 0f, edge);
        shapes.FillRoundedRect(f.R(0.24f, 0.53f, 0.52f, 0.18f), f.S(0.07f), f.Tint(new Color(20, 26, 42, 255)));
        shapes.FillCircle(f.P(0.38f, 0.62f), f.S(0.045f), eye);
        shapes.FillCircle(f.P(0.62f, 0.62f), f.S(0.045f), eye);
        shapes.FillRoundedRect(f.R(0.16f, 0.78f, 0.1f, 0.06f), f.S(0.02f), edge);
        shapes.FillRoundedRect(f.R(0.74f, 0.78f, 0.1f, 0.06f), f.S(0.02f), edge);
    }

    /// <summary>
    /// Takes native colours and tints them here, so callers must pass them untinted or the tint
    /// would count twice. Lid and light depend on the open flag; the box, its bands and the latch
    /// are shared by both states.
    /// </summary>
    private void Chest(in Frame f, bool open, Color woodColor, Color woodDarkColor, Color bandColor, Color latchColor)
    {
        Color wood = f.Tint(woodColor);
        Color woodDark = f.Tint(woodDarkColor);
        Color band = f.Tint(bandColor);
        if (open)
        {
            // The lid tipped back behind the box, light rising from inside.
            Polygon(f, woodDark, new Vector2(0.5f, 0.28f), OpenLid);
            shapes.FillRoundedRect(f.R(0.14f, 0.12f, 0.72f, 0.05f), 0f, band);
            // The glow reaches down to 0.44 + 0.34 = 0.78, but the box drawn afterwards hides the
            // part below 0.48, so the light seems to come from inside.
            shapes.FillCircle(f.P(0.5f, 0.44f), f.S(0.34f), f.Tint(new Color(255, 236, 150, 110)));
            shapes.FillRoundedRect(f.R(0.1f, 0.4f, 0.8f, 0.1f), f.S(0.03f), f.Tint(new Color(255, 230, 130, 255)));
            shapes.FillCircle(f.P(0.3f, 0.3f), f.S(0.035f), f.Tint(GoldLight));
            shapes.FillCircle(f.P(0.68f, 0.24f), f.S(0.03f), f.Tint(GoldLight));
            shapes.FillCircle(f.P(0.52f, 0.32f), f.S(0.025f), f.Tint(GoldLight));
        }
        else
        {
            // The lid runs down to 0.52, past the box's top at 0.48, which tucks its rounded lower
            // corners behind the box.
            shapes.FillRoundedRect(f.R(0.08f, 0.18f, 0.84f, 0.34f), f.S(0.12f), woodDark);
            shapes.FillRoundedRect(f.R(0.08f, 0.4f, 0.84f, 0.08f), 0f, band);
        }

        shapes.FillRoundedRect(f.R(0.08f, 0.48f, 0.84f, 0.42f), f.S(0.05f), wood);
        shapes.FillRoundedRect(f.R(0.08f, 0.48f, 0.84f, 0.07f), 0f, band);
        shapes.FillRoundedRect(f.R(0.2f, 0.48f, 0.08f, 0.42f), 0f, band);
        shapes.FillRoundedRect(f.R(0.72f, 0.48f, 0.08f, 0.42f), 0f, band);
        // Closed, the latch spans 0.42 to 0.6 and bridges the seam between lid and box at 0.48.
        // Open, it drops to 0.52 and sits on the box alone.
        shapes.FillRoundedRect(f.R(0.42f, open ? 0.52f : 0.42f, 0.16f, 0.18f), f.S(0.04f), f.Tint(latchColor));
    }

    private void Target(in Frame f)
    {
        Color red = f.Tint(new Color(236, 76, 64, 255));
        Vector2 c = f.P(0.5f, 0.5f);
        shapes.FillRing(c, f.S(0.33f), f.S(0.42f), 0f, MathF.Tau, red);
        shapes.FillRing(c, f.S(0.15f), f.S(0.23f), 0f, MathF.Tau, red);
        shapes.FillCircle(c, f.S(0.07f), red);
        // The four marks use the bare tint and not the red, and cross the outer ring, which on
        // this side lies between 0.08 and 0.17.
        shapes.Stroke(f.P(0.5f, 0.02f), f.P(0.5f, 0.2f), f.S(0.07f), f.TintColor);
        shapes.Stroke(f.P(0.5f, 0.8f), f.P(0.5f, 0.98f), f.S(0.07f), f.TintColor);
        shapes.Stroke(f.P(0.02f, 0.5f), f.P(0.2f, 0.5f), f.S(0.07f), f.TintColor);
        shapes.Stroke(f.P(0.8f, 0.5f), f.P(0.98f, 0.5f), f.S(0.07f), f.TintColor);
    }

    private void Scroll(in Frame f)
    {
        Color paper = f.Tint(new Color(240, 228, 196, 255));
        Color ink = f.Tint(new Color(110, 84, 52, 255));
        shapes.FillRoundedRect(f.R(0.18f, 0.08f, 0.64f, 0.84f), f.S(0.08f), paper);
        // The grey clip overlaps the top edge of the paper, so it must follow the sheet.
        shapes.FillRoundedRect(f.R(0.34f, 0.02f, 0.32f, 0.12f), f.S(0.04f), f.Tint(new Color(150, 160, 180, 255)));
        for (int i = 0; i < 4; i++)
        {
            // Four rows at 0.3, 0.45, 0.6 and 0.75, a dot and a line in each. A fifth at 0.9 would
            // touch the paper's end at 0.92.
            float y = 0.3f + (i * 0.15f);
            shapes.FillCircle(f.P(0.3f, y), f.S(0.035f), ink);
            shapes.Stroke(f.P(0.4f, y), f.P(0.72f, y), f.S(0.05f), ink);
        }
    }

    private void Unknown(in Frame f)
    {
        // The placeholder is tinted too, so it dims and fades with the command like a real icon.
        Color color = Multiply(Magenta, f.TintColor);
        shapes.OutlineRoundedRect(f.R(0.06f, 0.06f, 0.88f, 0.88f), f.S(0.08f), f.S(0.1f), color);
        shapes.Stroke(f.P(0.22f, 0.22f), f.P(0.78f, 0.78f), f.S(0.1f), color);
        shapes.Stroke(f.P(0.78f, 0.22f), f.P(0.22f, 0.78f), f.S(0.1f), color);
    }

    /// <summary>Component-wise product, how a command's colour tints an icon's own colours.</summary>
    private static Color Multiply(Color native, Color tint) => new(
        (byte)(((native.R * tint.R) + 127) / 255),
        (byte)(((native.G * tint.G) + 127) / 255),
        (byte)(((native.B * tint.B) + 127) / 255),
        (byte)(((native.A * tint.A) + 127) / 255));

    /// <summary>A polygon given as unit coordinate pairs, filled from a unit point inside it.</summary>
    // A triangle with a dark rim, its tip toward the direction (screen axes, y down).
    private void Pointer(in Frame f, Vector2 toward)
    {
        // The direction turned by a quarter, giving the line along which the base spreads: down
        // (0, 1) gives (-1, 0). The direction must have length 1, or the triangle would change
        // size.
        var side = new Vector2(-toward.Y, toward.X);
        Vector2 centre = f.P(0.5f, 0.5f);
        for (int pass = 0; pass < 2; pass++)
        {
            // The larger pass is the dark rim and the smaller one the coloured face, so the order
            // cannot be swapped.
            float reach = pass == 0 ? 0.46f : 0.34f;
            polygon[0] = centre + (toward * f.S(reach));
            // The base lies 0.6 of the reach behind the centre and spreads 0.9 of it to each side.
            // For the rim pointing down, the tip is at y = 0.96 and the base at about 0.22.
            polygon[1] = centre - (toward * f.S(reach * 0.6f)) + (side * f.S(reach * 0.9f));
            polygon[2] = centre - (toward * f.S(reach * 0.6f)) - (side * f.S(reach * 0.9f));
            // The rim stays dark under any tint and takes over only its alpha.
            var color = pass == 0 ? new Color(20, 16, 16, (int)f.TintColor.A) : f.TintColor;
            shapes.FillPolygon(polygon.AsSpan(0, 3), centre, color);
        }
    }

    /// <summary>
    /// Converts the pairs into the shared buffer from slot 0 and fills them at once. The fill point
    /// is in unit coordinates as well and must be changed along with the outline.
    /// </summary>
    private void Polygon(in Frame f, Color color, Vector2 centre, ReadOnlySpan<float> coordinates)
    {
        int n = coordinates.Length / 2;
        for (int i = 0; i < n; i++)
        {
            polygon[i] = f.P(coordinates[2 * i], coordinates[(2 * i) + 1]);
        }

        shapes.FillPolygon(polygon.AsSpan(0, n), f.P(centre.X, centre.Y), color);
    }

    /// <summary>The icon's square: unit coordinates (0..1, y down) to pixels, and its tint.</summary>
    private readonly struct Frame
    {
        /// <summary>
        /// The square's top-left corner and side in pixels. The struct is readonly, so passing it
        /// with the in modifier needs no defensive copies.
        /// </summary>
        private readonly float x;
        private readonly float y;
        private readonly float size;

        public Frame(float x, float y, float size, Color tint)
        {
            this.x = x;
            this.y = y;
            this.size = size;
            TintColor = tint;
        }

        /// <summary>
        /// The command's colour as given, for parts drawn in the bare tint or needing only its
        /// alpha.
        /// </summary>
        public Color TintColor { get; }

        public Vector2 P(float u, float v) => new(x + (u * size), y + (v * size));

        /// <summary>
        /// For lengths such as radii and stroke widths, which need the scale but not the square's
        /// position. One size serves both axes, so circles stay round.
        /// </summary>
        public float S(float fraction) => fraction * size;

        public Rectangle R(float u, float v, float width, float height) =>
            new(x + (u * size), y + (v * size), width * size, height * size);

        /// <summary>
        /// Rounds to the nearest step: a native 198 under a tint of 128 gives (25344 + 127) / 255 =
        /// 99. A tint of 255 leaves the channel unchanged.
        /// </summary>
        public Color Tint(Color native) => Multiply(native, TintColor);
    }
}
