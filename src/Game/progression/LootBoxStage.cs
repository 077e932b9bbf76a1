using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Animation;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>Where a box stands in its animation: how big, how high, how far its lid has opened.</summary>
public readonly record struct LootBoxPose(float Scale, float Lift, float Shake, float Lid, float Glow, float Squash, float Turn)
{
    public static readonly LootBoxPose Closed = new(1f, 0f, 0f, 0f, 0f, 0f, 0f);
}

/// <summary>
/// The box's movements, worked out from its animator state and the time spent in it, so the
/// look follows the state machine exactly and a stepped test sees the same poses as the window.
/// "Open": drops in and grows (to <see cref="DropEnd"/>), shakes (to <see cref="ShakeEnd"/>), then
/// the lid bursts open with the light inside. "Click": a hop and squash as a card comes out.
/// "Idle": shut, hovering gently.
/// </summary>
public static class LootBoxAnimation
{
    public const float DropEnd = 0.3f;
    public const float ShakeEnd = 0.65f;
    public const float LidEnd = 0.95f;
    public const float ClickSeconds = 0.3f;

    public static LootBoxPose At(string state, float seconds)
    {
        var hover = 0.04f * MathF.Sin(seconds * 2.2f);
        var sway = 8f * MathF.Sin(seconds * 0.9f);
        switch (state)
        {
            case LootBox.OpenTrigger:
                if (seconds < DropEnd)
                {
                    var t = seconds / DropEnd;
                    return new LootBoxPose(0.3f + (0.7f * Easing.Evaluate(Ease.OutBack, t)), 1.2f * (1f - Easing.Evaluate(Ease.OutQuad, t)), 0f, 0f, 0f, 0f, 0f);
                }

                if (seconds < ShakeEnd)
                {
                    var t = (seconds - DropEnd) / (ShakeEnd - DropEnd);
                    var shake = 0.07f * MathF.Sin(seconds * 70f) * (0.4f + (0.6f * t));
                    return new LootBoxPose(1f + (0.06f * t), 0f, shake, 0f, 0.25f * t, -0.08f * t, 0f);
                }

                if (seconds < LidEnd)
                {
                    var t = (seconds - ShakeEnd) / (LidEnd - ShakeEnd);
                    var pop = MathF.Sin(t * MathF.PI);
                    return new LootBoxPose(1.06f - (0.06f * t), 0.15f * pop, 0f, Easing.Evaluate(Ease.OutBack, t), 0.25f + (0.75f * t), 0.1f * pop, 0f);
                }

                return new LootBoxPose(1f, hover, 0f, 1f, 1f, 0f, sway * Math.Min(1f, seconds - LidEnd));
            case LootBox.ClickTrigger:
                if (seconds < ClickSeconds)
                {
                    var t = seconds / ClickSeconds;
                    var hop = MathF.Sin(t * MathF.PI);
                    return new LootBoxPose(1f, 0.12f * hop, 0f, 1f, 1f + (0.6f * hop), (0.16f * MathF.Sin(t * MathF.PI * 2f)) - (0.04f * hop), 0f);
                }

                return new LootBoxPose(1f, hover, 0f, 1f, 1f, 0f, sway * Math.Min(1f, seconds - ClickSeconds));
            default:
                return LootBoxPose.Closed with { Lift = hover, Turn = sway };
        }
    }
}

/// <summary>
/// Poses a box's model every frame from its animator: the body's size, height and shake, the lid
/// (a chest's hinged lid, or a robot box's two hatch doors) and the light that rises when it is open.
/// </summary>
public sealed class LootBoxModel : Component
{
    public const float LidDegrees = 100f;
    public const float HatchDegrees = 105f;

    /// <summary>How far a card's flash stretches the light upwards.</summary>
    public const float MaxLightStretch = 1.25f;

    private LootBox? mBox;

    /// <summary>Everything that moves with the box (the shadow stays on the floor).</summary>
    public Transform? Body { get; set; }

    /// <summary>A chest's lid, hinged at its back edge; or a robot box's left hatch door, hinged at its outer edge.</summary>
    public Transform? Lid { get; set; }

    /// <summary>A robot box's right hatch door; none for a chest.</summary>
    public Transform? SecondLid { get; set; }

    /// <summary>The light inside and its beam; their opacity follows the pose's glow.</summary>
    public ShapeVisual? Light { get; set; }

    public LootBoxPose Pose { get; private set; } = LootBoxPose.Closed;

    /// <summary>Applies the pose of the box's current state now (the window may show the box before its first update).</summary>
    public void Refresh()
    {
        mBox ??= GetComponent<LootBox>();
        if (mBox is null)
        {
            return;
        }

        var animator = mBox.Animator;
        var state = animator.CurrentStateName;
        var length = animator.GetState(state)?.Length ?? 0f;
        Apply(LootBoxAnimation.At(state, animator.NormalizedTime * length));
    }

    public void Apply(LootBoxPose pose)
    {
        Pose = pose;
        if (Body is { } body)
        {
            var s = pose.Scale;
            body.LocalPosition = new Vector3(pose.Shake, pose.Lift, 0f);
            body.LocalScale = new Vector3(s * (1f + (pose.Squash * 0.5f)), s * (1f - pose.Squash), s * (1f + (pose.Squash * 0.5f)));
            body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, pose.Turn * MathUtil.Deg2Rad);
        }

        if (SecondLid is null)
        {
            // The front edge rises as the lid turns back about its hinge.
            if (Lid is { } lid)
            {
                lid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pose.Lid * LidDegrees * MathUtil.Deg2Rad);
            }
        }
        else
        {
            var angle = pose.Lid * HatchDegrees * MathUtil.Deg2Rad;
            if (Lid is { } left)
            {
                left.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            }

            SecondLid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle);
        }

        if (Light is { } light)
        {
            light.Alpha = Math.Clamp(pose.Glow, 0f, 1f);
            light.Transform.LocalScale = new Vector3(1f, Math.Clamp(pose.Glow, 0.01f, MaxLightStretch), 1f);
        }
    }

    // After the animator has taken this frame's transitions, so a trigger shows on the frame it fires.
    protected override void OnLateUpdate() => Refresh();
}

/// <summary>
/// The burst shown while a card comes out: sparks fly up and out of the box and fade, with a ring
/// of light widening at its mouth. Runs on real time; restarts with every card.
/// </summary>
public sealed class LootBoxEffect : Component
{
    public const int SparkCount = 12;

    private ShapeVisual? mVisual;
    private float mTime;

    public float Time => mTime;

    public void Restart()
    {
        mTime = 0f;
        Pose();
    }

    protected override void OnCreated() => mVisual = GetComponent<ShapeVisual>();

    protected override void OnEnabled() => Restart();

    protected override void OnUpdate()
    {
        mTime += Clock.UnscaledDeltaTime;
        Pose();
    }

    private void Pose()
    {
        var visual = mVisual ??= GetComponent<ShapeVisual>();
        if (visual is null || visual.Parts.Count < SparkCount + 1)
        {
            return;
        }

        var t = Math.Clamp(mTime / LootBox.CollectEffectSeconds, 0f, 1f);
        visual.Alpha = 1f - (t * t);
        var rise = Easing.Evaluate(Ease.OutCubic, t);
        for (var i = 0; i < SparkCount; i++)
        {
            // Spread round the box by the golden angle, each at its own height and speed.
            var angle = i * 2.39996f;
            var reach = 0.45f + (0.15f * (i % 4));
            var up = 0.5f + (0.15f * (i % 3));
            var part = visual.Parts[i];
            visual.SetPart(i, part with
            {
                Offset = new Vector3(MathF.Cos(angle) * reach * rise, 0.1f + (up * rise), MathF.Sin(angle) * reach * rise * 0.6f),
            });
        }

        var ring = visual.Parts[SparkCount];
        var width = 0.8f + (1.4f * rise);
        visual.SetPart(SparkCount, ring with { Size = new Vector3(width, 0.02f, width) });
    }
}

/// <summary>
/// The box models of the presentation stage, built from simple shapes: four chests in the colours
/// of their pictures (wood or lacquer, metal bands, a latch and a hinged lid) and two robot
/// crates (plated, with glowing eyes, an antenna and a hatch that opens in two doors).
/// </summary>
public static class LootBoxLook
{
    public const float Width = 1.3f;
    public const float Height = 0.75f;
    public const float Depth = 0.9f;

    /// <summary>The light's flame over the box's mouth.</summary>
    public const float LightHeight = 0.55f;

    private static readonly ColorRgba Gold = new(255, 198, 46);
    private static readonly ColorRgba GoldLight = new(255, 236, 150);
    private static readonly ColorRgba Eye = new(120, 230, 255);
    private static readonly ColorRgba Shadow = new(0, 0, 0, 110);

    // Turns a standing cylinder to lie along x.
    private static readonly Quaternion Across = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);

    public static (ColorRgba Body, ColorRgba Dark, ColorRgba Trim, ColorRgba Latch) ColorsOf(lootBoxType type) => type switch
    {
        lootBoxType.Rare => (new(52, 118, 214), new(30, 72, 150), new(206, 220, 240), new(250, 252, 255)),
        lootBoxType.Epic => (new(140, 62, 200), new(88, 34, 138), Gold, GoldLight),
        lootBoxType.Legendry => (new(196, 40, 44), new(112, 18, 26), Gold, GoldLight),
        lootBoxType.CommonRobotBox => (new(96, 150, 108), new(56, 96, 66), new(176, 184, 196), Eye),
        lootBoxType.RareRobotBox => (new(60, 96, 170), new(32, 56, 112), Gold, Eye),
        _ => (new(150, 86, 38), new(104, 56, 24), new(176, 184, 196), new(226, 230, 238)),
    };

    /// <summary>The colour of the light inside and of the sparks.</summary>
    public static ColorRgba LightOf(lootBoxType type) =>
        type is lootBoxType.CommonRobotBox or lootBoxType.RareRobotBox ? new ColorRgba(130, 235, 255) : new ColorRgba(255, 220, 110);

    /// <summary>Gives the box on <paramref name="carrier"/> its model and its effect's sparks.</summary>
    public static LootBoxModel Build(GameObject carrier, lootBoxType type, GameObject effect)
    {
        ArgumentNullException.ThrowIfNull(carrier);
        ArgumentNullException.ThrowIfNull(effect);
        var colors = ColorsOf(type);
        var light = LightOf(type);
        var model = carrier.AddComponent<LootBoxModel>();

        var shadow = Child("Shadow", carrier.Transform, Vector3.Zero).AddComponent<ShapeVisual>();
        shadow.AddPart(ShapePart.Cylinder(Width * 1.35f, 0.01f, Shadow, new Vector3(0f, 0.005f, 0f)));

        var body = Child("Model", carrier.Transform, Vector3.Zero);
        model.Body = body.Transform;
        // The light stands on the box's mouth, so growing it raises the beam from there.
        var glow = Child("Light", body.Transform, new Vector3(0f, Height, 0f)).AddComponent<ShapeVisual>();
        glow.AddPart(ShapePart.Box(new Vector3(Width - 0.16f, 0.04f, Depth - 0.16f), light, new Vector3(0f, -0.02f, 0f)) with { Unlit = true });
        // A faint flame of light over the mouth.
        glow.AddPart(ShapePart.Cone(Width * 0.8f, LightHeight, light with { A = 60 }, new Vector3(0f, LightHeight * 0.5f, 0f)) with { Unlit = true });
        model.Light = glow;

        if (type is lootBoxType.CommonRobotBox or lootBoxType.RareRobotBox)
        {
            BuildCrate(model, body, colors);
        }
        else
        {
            BuildChest(model, body, colors);
        }

        effect.Transform.LocalPosition = new Vector3(0f, Height, 0f);
        var sparks = effect.AddComponent<ShapeVisual>();
        for (var i = 0; i < LootBoxEffect.SparkCount; i++)
        {
            var spark = i % 3 == 0 ? GoldLight : light;
            sparks.AddPart(ShapePart.Sphere(0.07f + (0.03f * (i % 3)), spark) with { Unlit = true });
        }

        sparks.AddPart(ShapePart.Cylinder(0.8f, 0.02f, light with { A = 120 }, new Vector3(0f, 0.05f, 0f)) with { Unlit = true });
        effect.AddComponent<LootBoxEffect>();
        model.Apply(LootBoxPose.Closed);
        return model;
    }

    private static void BuildChest(LootBoxModel model, GameObject body, (ColorRgba Body, ColorRgba Dark, ColorRgba Trim, ColorRgba Latch) c)
    {
        var box = body.AddComponent<ShapeVisual>();
        box.AddPart(ShapePart.Box(new Vector3(Width, Height, Depth), c.Body, new Vector3(0f, Height * 0.5f, 0f)));
        box.AddPart(ShapePart.Box(new Vector3(Width + 0.04f, 0.1f, Depth + 0.04f), c.Dark, new Vector3(0f, 0.05f, 0f)));

        // Dark planks across the front, metal bands up the sides and a rim round the top.
        box.AddPart(ShapePart.Box(new Vector3(Width - 0.1f, 0.03f, 0.02f), c.Dark, new Vector3(0f, Height * 0.38f, -Depth * 0.5f)));
        box.AddPart(ShapePart.Box(new Vector3(Width - 0.1f, 0.03f, 0.02f), c.Dark, new Vector3(0f, Height * 0.66f, -Depth * 0.5f)));
        foreach (var x in (ReadOnlySpan<float>)[-0.42f, 0.42f])
        {
            box.AddPart(ShapePart.Box(new Vector3(0.13f, Height + 0.02f, Depth + 0.03f), c.Trim, new Vector3(x, Height * 0.5f, 0f)));
        }

        box.AddPart(ShapePart.Box(new Vector3(Width + 0.03f, 0.06f, Depth + 0.03f), c.Trim, new Vector3(0f, Height - 0.03f, 0f)));
        box.AddPart(ShapePart.Box(new Vector3(0.26f, 0.22f, 0.06f), c.Latch, new Vector3(0f, Height - 0.14f, -Depth * 0.5f - 0.02f)));
        box.AddPart(ShapePart.Box(new Vector3(0.06f, 0.09f, 0.02f), new ColorRgba(30, 24, 20), new Vector3(0f, Height - 0.16f, -Depth * 0.5f - 0.055f)));

        // The lid turns about its back edge; its parts hang forward of the hinge.
        var hinge = Child("Lid", body.Transform, new Vector3(0f, Height, Depth * 0.5f));
        model.Lid = hinge.Transform;
        var lid = hinge.AddComponent<ShapeVisual>();
        var middle = new Vector3(0f, 0f, -Depth * 0.5f);
        lid.AddPart(ShapePart.Box(new Vector3(Width, 0.14f, Depth), c.Body, middle + new Vector3(0f, 0.07f, 0f)));
        // A flattened drum lying across the lid rounds its top.
        lid.AddPart(new ShapePart(ShapeKind.Cylinder, new Vector3(0.3f, Width, Depth), c.Body, middle + new Vector3(0f, 0.14f, 0f)) with
        {
            Rotation = Across,
        });
        foreach (var x in (ReadOnlySpan<float>)[-0.42f, 0.42f])
        {
            lid.AddPart(new ShapePart(ShapeKind.Cylinder, new Vector3(0.33f, 0.13f, Depth + 0.04f), c.Trim, middle + new Vector3(x, 0.14f, 0f)) with
            {
                Rotation = Across,
            });
            lid.AddPart(ShapePart.Box(new Vector3(0.13f, 0.15f, Depth + 0.04f), c.Trim, middle + new Vector3(x, 0.07f, 0f)));
        }

        lid.AddPart(ShapePart.Box(new Vector3(0.2f, 0.16f, 0.06f), c.Latch, new Vector3(0f, 0.04f, -Depth - 0.02f)));
    }

    private static void BuildCrate(LootBoxModel model, GameObject body, (ColorRgba Body, ColorRgba Dark, ColorRgba Trim, ColorRgba Latch) c)
    {
        var crate = body.AddComponent<ShapeVisual>();
        crate.AddPart(ShapePart.Box(new Vector3(Width, Height, Depth), c.Body, new Vector3(0f, Height * 0.5f, 0f)));
        crate.AddPart(ShapePart.Box(new Vector3(Width + 0.05f, 0.07f, Depth + 0.05f), c.Trim, new Vector3(0f, Height - 0.035f, 0f)));
        crate.AddPart(ShapePart.Box(new Vector3(Width + 0.05f, 0.07f, Depth + 0.05f), c.Trim, new Vector3(0f, 0.1f, 0f)));

        // A dark face plate with two glowing eyes, and feet at the corners.
        var front = -Depth * 0.5f;
        crate.AddPart(ShapePart.Box(new Vector3(0.7f, 0.26f, 0.04f), new ColorRgba(20, 26, 42), new Vector3(0f, Height * 0.52f, front - 0.01f)));
        crate.AddPart(ShapePart.Sphere(0.11f, c.Latch, new Vector3(-0.17f, Height * 0.52f, front - 0.03f)) with { Unlit = true });
        crate.AddPart(ShapePart.Sphere(0.11f, c.Latch, new Vector3(0.17f, Height * 0.52f, front - 0.03f)) with { Unlit = true });
        crate.AddPart(ShapePart.Box(new Vector3(Width - 0.1f, 0.03f, 0.03f), c.Dark, new Vector3(0f, Height * 0.27f, front - 0.01f)));
        foreach (var x in (ReadOnlySpan<float>)[-0.52f, 0.52f])
        {
            crate.AddPart(ShapePart.Box(new Vector3(0.2f, 0.1f, 0.2f), c.Dark, new Vector3(x, 0.03f, front + 0.12f)));
            crate.AddPart(ShapePart.Box(new Vector3(0.2f, 0.1f, 0.2f), c.Dark, new Vector3(x, 0.03f, -front - 0.12f)));
            crate.AddPart(ShapePart.Box(new Vector3(0.05f, Height - 0.1f, 0.05f), c.Trim, new Vector3(x * 1.2f, Height * 0.5f, front - 0.005f)));
        }

        // Two hatch doors, each hinged at its outer edge, with the antenna on the left one.
        var half = Width * 0.5f;
        var left = Child("HatchLeft", body.Transform, new Vector3(-half, Height, 0f));
        var right = Child("HatchRight", body.Transform, new Vector3(half, Height, 0f));
        model.Lid = left.Transform;
        model.SecondLid = right.Transform;
        foreach (var (door, side) in new[] { (left, 1f), (right, -1f) })
        {
            var hatch = door.AddComponent<ShapeVisual>();
            hatch.AddPart(ShapePart.Box(new Vector3(half - 0.01f, 0.1f, Depth), c.Dark, new Vector3(side * half * 0.5f, 0.05f, 0f)));
            hatch.AddPart(ShapePart.Box(new Vector3(0.06f, 0.02f, Depth - 0.2f), c.Trim, new Vector3(side * (half - 0.08f), 0.11f, 0f)));
        }

        var antenna = left.GetComponent<ShapeVisual>()!;
        antenna.AddPart(ShapePart.Cylinder(0.04f, 0.42f, c.Trim, new Vector3(0.2f, 0.31f, 0.15f)));
        antenna.AddPart(ShapePart.Sphere(0.1f, c.Latch, new Vector3(0.2f, 0.54f, 0.15f)) with { Unlit = true });
    }

    private static GameObject Child(string name, Transform parent, Vector3 position)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent);
        child.Transform.LocalPosition = position;
        return child;
    }
}
