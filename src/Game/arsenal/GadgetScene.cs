/*
 * Dresses the battle with the player's gadgets and keeps their looks in step with their state.
 * Build runs through the widget collection once, giving each owned entry an object, a body of
 * simple shapes chosen by type, and a GadgetView holding the matching Widget. From then on nothing
 * is pushed to the view: each frame it reads the widget's counters, compares them with the values
 * it last showed, and moves the needle or starts a swell on a difference.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Game.Gadgets;

namespace BoltBarrage.Game;

/// <summary>
/// Puts the gadgets' side of the battle into the scene: the base's regeneration and one small
/// object per owned gadget at its authored place beside the base (the energy ball with its gauge,
/// the gem bird above the field).
/// </summary>
public static class GadgetScene
{
    public static void Build(BattleLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        // Made before the collection is checked, so the base has its regeneration even in a battle
        // without a WidgetManager.
        new GameObject(nameof(HealthRegenrator)).AddComponent<HealthRegenrator>();
        var collection = WidgetManager.Instance;
        if (collection is null)
        {
            return;
        }

        var root = new GameObject("Gadgets");
        foreach (var data in collection.WidgetsData)
        {
            // Level 0 means the gadget is not owned, so it gets no object at all.
            if (data.Level <= 0)
            {
                continue;
            }

            var look = collection.Content.Find(data.Type);
            var view = new GameObject("Gadget." + data.Type);
            view.Transform.SetParent(root.Transform, keepWorldPosition: false);
            view.Transform.Position = collection.BattlePosition(data.Type);
            var gadget = view.AddComponent<GadgetView>();
            // Must be set before the view's OnStart, which takes the widget's payout count as its
            // baseline; with no widget that baseline would be 0.
            gadget.Widget = collection.GetWidget(data.Type);
            Shape(view, data.Type, ArsenalScene.Color(look?.Color ?? SceneColor.White), gadget);
        }
    }

    private static void Shape(GameObject view, WidgetType type, ColorRgba color, GadgetView gadget)
    {
        // 55% of the way to black, so a channel of 200 drops to about 90.
        var dark = ColorRgba.Lerp(color, ColorRgba.Black, 0.55f);
        var shape = view.AddComponent<ShapeVisual>();
        switch (type)
        {
            case WidgetType.EnergyBall:
                shape.AddPart(ShapePart.Cylinder(2.6f, 1.2f, dark, new Vector3(0f, -3.4f, 0f)));
                shape.AddPart(ShapePart.Sphere(3.2f, color) with { Unlit = true });
                // The gauge faces the camera; its needle turns in the dial's plane.
                var dial = new GameObject("Gauge");
                dial.Transform.SetParent(view.Transform, keepWorldPosition: false);
                dial.Transform.LocalPosition = new Vector3(0f, -1.2f, -2.2f);
                // The dial is thin along x; this yaw turns its local -x side toward the scene's
                // -z. The needle's -0.2 offset on x therefore puts it in front of the dial's face.
                dial.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, -90f, 0f);
                dial.AddComponent<ShapeVisual>().AddPart(ShapePart.Box(new Vector3(0.2f, 2.2f, 2.2f), ColorRgba.FromFloats(0.1f, 0.12f, 0.16f)));
                var needle = new GameObject("Gadge");
                needle.Transform.SetParent(dial.Transform, keepWorldPosition: false);
                needle.Transform.LocalPosition = new Vector3(-0.2f, 0f, 0f);
                // The box is 1 high and centred at 0.5, so its lower end sits on the pivot and the
                // needle swings about that end, not its middle.
                needle.AddComponent<ShapeVisual>().AddPart(ShapePart.Box(new Vector3(0.12f, 1f, 0.12f), ColorRgba.FromFloats(1f, 0.3f, 0.2f), new Vector3(0f, 0.5f, 0f)) with { Unlit = true });
                gadget.Gadge = needle.Transform;
                break;
            case WidgetType.GemBird:
                shape.AddPart(ShapePart.Sphere(1.4f, color));
                shape.AddPart(ShapePart.Box(new Vector3(3.4f, 0.15f, 0.8f), dark, new Vector3(0f, 0.2f, 0f)));
                shape.AddPart(ShapePart.Sphere(0.6f, ColorRgba.FromFloats(1f, 0.85f, 0.3f), new Vector3(0f, 0.2f, 0.8f)));
                break;
            case WidgetType.BaseSheild:
                shape.AddPart(ShapePart.Cylinder(2.2f, 0.6f, dark, new Vector3(0f, 0.3f, 0f)));
                shape.AddPart(ShapePart.Box(new Vector3(1.8f, 2.2f, 0.3f), color, new Vector3(0f, 1.7f, 0f)) with { Unlit = true });
                break;
            default:
                shape.AddPart(ShapePart.Cylinder(2.2f, 0.6f, dark, new Vector3(0f, 0.3f, 0f)));
                shape.AddPart(ShapePart.Box(new Vector3(1.3f, 1.3f, 1.3f), color, new Vector3(0f, 1.4f, 0f)) with { Unlit = true });
                break;
        }
    }
}

/// <summary>
/// A gadget's object in the battle view: the energy ball's needle follows its kill count, the bird
/// bobs, and either swells for a moment when it pays out (the bird's shine, the ball's glow).
/// </summary>
public sealed class GadgetView : Component
{
    private const float ShineSeconds = 0.6f;

    /// <summary>
    /// Differs from a count of 0, so the first update sets the needle even before any kill.
    /// </summary>
    private int mShownKills = -1;
    private int mShownPayouts;
    private Vector3 mHome;
    private float mTime;
    private float mShine;

    public Widget? Widget { get; set; }

    /// <summary>The energy ball's gauge needle.</summary>
    public Transform? Gadge { get; set; }

    /// <summary>Seconds left of the payout's shine.</summary>
    public float Shine => mShine;

    protected override void OnStart()
    {
        // The bird's bob is measured from here, so the object has to be at its place before it
        // starts.
        mHome = Transform.Position;
        mShownPayouts = Payouts();
    }

    protected override void OnUpdate()
    {
        if (Widget is EnrgyBall ball && Gadge != null && ball.KillAmount != mShownKills)
        {
            mShownKills = ball.KillAmount;
            // The 90 degree yaw cancels the dial's -90, leaving the gauge angle as a turn about
            // the dial's normal.
            Gadge.LocalRotation = MathUtil.FromEulerDegrees(0f, 90f, ball.GaugeAngle);
        }
        else if (Widget is GemBird)
        {
            mTime += Clock.DeltaTime;
            // Computed from the home point each frame, so no drift builds up: about 9 seconds per
            // sway of 3 units, with three bobs of 0.6 in it.
            Transform.Position = mHome + new Vector3(MathF.Sin(mTime * 0.7f) * 3f, MathF.Sin(mTime * 2.1f) * 0.6f, 0f);
        }

        var payouts = Payouts();
        if (payouts != mShownPayouts)
        {
            mShownPayouts = payouts;
            // A payout during a shine restarts it at full length; several within one frame give a
            // single shine.
            mShine = ShineSeconds;
        }

        if (mShine > 0f)
        {
            // Unscaled time lets the swell finish while the game is slowed or paused. Stopping at
            // exactly 0 makes the last step write a scale of 1; with 0.3 seconds left it is 1.4.
            mShine = MathF.Max(0f, mShine - Clock.UnscaledDeltaTime);
            Transform.LocalScale = new Vector3(1f + (0.8f * mShine / ShineSeconds));
        }
    }

    /// <summary>
    /// Other gadgets, or no widget, stay at 0 and so never shine.
    /// </summary>
    private int Payouts() => Widget switch
    {
        EnrgyBall ball => ball.Payouts,
        GemBird bird => bird.Wins,
        _ => 0,
    };
}
