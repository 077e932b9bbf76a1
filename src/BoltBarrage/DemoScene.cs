/*
 * Builds a small scene entirely from simple shapes to show the engine's drawing, sound, input and
 * interface together. Start registers Build under the scene's name and loads it; Build sets the
 * light, fog and camera, then calls a helper for each group of objects. The helpers create objects
 * through Shape, which returns the visual so that a behaviour can be attached to it. From then on
 * the nested components move, fade and sound the objects in their own updates. The road runs along
 * Z, with the base near z = -6 and the enemies walking toward it from larger z.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.UI;

namespace BoltBarrage;

/// <summary>
/// A stand-in scene until the game's own scenes arrive: a field with a road, the base at the near
/// edge with a beacon on each tower, a few dozen enemy-like shapes at various depths, scenery at
/// the sides, a camera behind and above the base looking down the field, and fog.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";
    public const string LeftBeaconName = "Beacon.Left";
    public const string RightBeaconName = "Beacon.Right";

    public static readonly ColorRgba LeftBeaconColor = new(70, 225, 255);
    public static readonly ColorRgba RightBeaconColor = new(255, 150, 40);
    public static readonly ColorRgba GroundColor = new(96, 142, 84);

    public const string InsetViewId = "demo.inset.view";
    public const string InsetBadgeId = "demo.inset.badge";
    public static readonly ColorRgba InsetBoxColor = new(236, 40, 200);
    public static readonly UiColor InsetPanelColor = new(28, 32, 46);
    public static readonly UiColor InsetBadgeColor = new(250, 210, 40);

    /// <summary>Where the inset's box stands, far below the field so the main camera never sees it.</summary>
    public static readonly Vector3 InsetStage = new(0f, -300f, 0f);

    /// <summary>The game starter: registers the scene and loads it.</summary>
    public static void Start(EngineHost host)
    {
        // Registration comes first because the load finds the scene by this name.
        host.Scenes.Register(SceneName, _ => Build());
        host.Scenes.LoadScene(SceneName);
    }

    private static void Build()
    {
        var look = new GameObject("Look").AddComponent<SceneLook>();
        look.SkyColor = new ColorRgba(104, 156, 222);
        look.FogColor = new ColorRgba(204, 218, 232);
        look.FogMode = FogMode.Linear;
        look.FogStart = 25f;
        // Fog is complete at 135 units, well inside the far clip of 400, so distant objects fade
        // out before they would be cut off. The enemies' jump back to the far end also relies on
        // this distance.
        look.FogEnd = 135f;
        look.AmbientColor = new ColorRgba(128, 142, 170);
        look.GroundColor = new ColorRgba(92, 84, 70);
        look.SunColor = new ColorRgba(255, 240, 214);
        look.SunIntensity = 0.8f;
        look.SunDirection = new Vector3(-0.45f, -1f, 0.5f);

        // The tag marks this camera as the main one; the inset's camera is left without it.
        var cameraObject = new GameObject("Main Camera") { Tag = RenderWorld.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 14f, -22f);
        // The aim drops 14 units over 52 units of depth, which tilts the view about 15 degrees
        // downward.
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 30f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 400f;

        Shape("Ground", new Vector3(0f, 0f, 100f), ShapePart.Plane(900f, 900f, GroundColor));
        // Raised 0.02 above the ground, because two planes at the same height would flicker
        // against each other. At 16 wide it reaches x = 8 on both sides, and the kerbs begin just
        // outside, at 8.05.
        Shape("Road", new Vector3(0f, 0.02f, 110f), ShapePart.Plane(16f, 250f, new ColorRgba(186, 166, 128)));
        // Gives 25 pairs, at z = 4, 12 and so on up to 196. Each kerb is 5 long in a step of 8,
        // which leaves gaps of 3.
        for (var z = 4f; z < 200f; z += 8f)
        {
            Shape("Kerb", new Vector3(-8.3f, 0.1f, z), ShapePart.Box(new Vector3(0.5f, 0.2f, 5f), new ColorRgba(220, 220, 214)));
            Shape("Kerb", new Vector3(8.3f, 0.1f, z), ShapePart.Box(new Vector3(0.5f, 0.2f, 5f), new ColorRgba(220, 220, 214)));
        }

        BuildBase();
        BuildScenery();
        BuildEnemies();
        BuildInset();

        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Clip = SoundLibrary.Default.Get(SoundNames.BattleMusic);
        music.Group = AudioGroup.Music;
        music.Loop = true;
        music.Volume = 0.5f;
        music.PlayOnStart = true;
    }

    private static void BuildBase()
    {
        var wall = new ColorRgba(118, 130, 156);
        var dark = new ColorRgba(58, 64, 80);
        Shape("Base", new Vector3(0f, 0f, -6f),
            ShapePart.Box(new Vector3(14f, 3f, 2.6f), wall, new Vector3(0f, 1.5f, 0f)),
            ShapePart.Box(new Vector3(14.4f, 0.4f, 3f), dark, new Vector3(0f, 3.1f, 0f)),
            ShapePart.Sphere(2.4f, new ColorRgba(150, 160, 182), new Vector3(0f, 3.3f, 0f)),
            ShapePart.Box(new Vector3(0.5f, 0.5f, 2.6f), dark, new Vector3(0f, 3.6f, 1.4f)),
            ShapePart.Box(new Vector3(2.4f, 1.4f, 0.2f), new ColorRgba(90, 170, 230), new Vector3(0f, 1.4f, 1.35f)) with { Unlit = true })
            .GameObject.AddComponent<Turret>();
        // Pulse looks up the ShapeVisual on its own object, so it has to be added to the object
        // that Shape returns.
        var shield = Shape("Shield", new Vector3(0f, 0f, -1.6f),
            ShapePart.Box(new Vector3(13f, 5.5f, 0.15f), new ColorRgba(120, 220, 255), new Vector3(0f, 2.75f, 0f)) with { Unlit = true });
        shield.GameObject.AddComponent<Pulse>();
        foreach (var side in new[] { -1f, 1f })
        {
            var beacon = side < 0 ? LeftBeaconColor : RightBeaconColor;
            Shape(side < 0 ? "Tower.Left" : "Tower.Right", new Vector3(side * 6.5f, 0f, -6f),
                ShapePart.Cylinder(2.6f, 5f, wall, new Vector3(0f, 2.5f, 0f)),
                ShapePart.Cylinder(3f, 0.4f, dark, new Vector3(0f, 5.1f, 0f)));
            // The beacon is an object of its own, with a public name, so it can be found apart
            // from the tower. Its centre at y = 6 clears the tower's cap, which ends at 5.3. Being
            // unlit, it is not shaded by the sun.
            Shape(side < 0 ? LeftBeaconName : RightBeaconName, new Vector3(side * 6.5f, 6f, -6f),
                ShapePart.Sphere(1.3f, beacon) with { Unlit = true });
        }
    }

    private static void BuildScenery()
    {
        // The fixed seed gives the same scenery on each load. The draws share one sequence, so
        // adding or removing one in the loop shifts the pieces that come after it.
        var random = new UniformRandom(31);
        for (var i = 0; i < 44; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Sides alternate with i, and a distance of at least 12 keeps the centres clear of the
            // road and kerbs, which end at 8.55.
            var x = side * random.Range(12f, 40f);
            var z = random.Range(-4f, 190f);
            if (random.Value < 0.7f)
            {
                var height = random.Range(2.6f, 4.6f);
                // The crown's centre is half its height above 1.2, so its base stays at 1.2
                // whatever the height and overlaps the trunk, which ends at 1.4. A crown 4 high
                // spans y = 1.2 to 5.2.
                Shape("Tree", new Vector3(x, 0f, z),
                    ShapePart.Cylinder(0.45f, 1.4f, new ColorRgba(112, 82, 58), new Vector3(0f, 0.7f, 0f)),
                    ShapePart.Cone(height * 0.62f, height, new ColorRgba(52, (byte)random.Range(100, 130), 70), new Vector3(0f, 1.2f + (height * 0.5f), 0f)));
            }
            else
            {
                var size = random.Range(1f, 2.6f);
                Shape("Rock", new Vector3(x, size * 0.25f, z),
                    new ShapePart(ShapeKind.Sphere, new Vector3(size, size * 0.6f, size * 0.85f), new ColorRgba(138, 136, 132)) { Rotation = MathUtil.FromEulerDegrees(0f, random.Range(0f, 180f), 0f) });
            }
        }
    }

    private static void BuildEnemies()
    {
        var random = new UniformRandom(7);
        for (var i = 0; i < 40; i++)
        {
            // Steps of 3.3 with a shift of up to 1 either way keep neighbours at least 1.3 apart
            // in depth. The first starts no nearer than z = 6, the line at which Marcher sends an
            // enemy back.
            var z = 7f + (i * 3.3f) + random.Range(-1f, 1f);
            var x = random.Range(-6.5f, 6.5f);
            // Cycles through the four shapes, so the 40 enemies are ten of each.
            var kind = i % 4;
            var position = new Vector3(x, 0f, z);
            ShapeVisual visual;
            switch (kind)
            {
                case 0:
                    visual = Shape("Grunt", position,
                        ShapePart.Capsule(0.9f, 1.9f, new ColorRgba(214, 66, 60), new Vector3(0f, 0.95f, 0f)),
                        ShapePart.Box(new Vector3(0.6f, 0.18f, 0.2f), new ColorRgba(255, 236, 120), new Vector3(0f, 1.45f, 0.42f)) with { Unlit = true });
                    break;
                case 1:
                    visual = Shape("Crawler", position,
                        ShapePart.Box(new Vector3(1.8f, 0.9f, 2.2f), new ColorRgba(232, 132, 44), new Vector3(0f, 0.55f, 0f)),
                        ShapePart.Cylinder(0.9f, 0.5f, new ColorRgba(170, 90, 36), new Vector3(0f, 1.2f, 0f)),
                        ShapePart.Box(new Vector3(0.22f, 0.22f, 1.1f), new ColorRgba(70, 50, 40), new Vector3(0f, 1.2f, 0.8f)));
                    break;
                case 2:
                    // The height of 3 is repeated in Bobber, which sets Y outright; change both
                    // together or the drone will jump on its first update.
                    visual = Shape("Drone", position + new Vector3(0f, 3f, 0f),
                        ShapePart.Sphere(1.1f, new ColorRgba(150, 86, 206)),
                        new ShapePart(ShapeKind.Cylinder, new Vector3(2.0f, 0.08f, 0.3f), new ColorRgba(90, 70, 110)),
                        ShapePart.Sphere(0.35f, new ColorRgba(255, 90, 120), new Vector3(0f, 0f, 0.5f)) with { Unlit = true });
                    // Drones have i = 2, 6, 10 and so on, so successive ones are 4 radians apart
                    // and do not bob in unison.
                    visual.GameObject.AddComponent<Bobber>().Phase = i;
                    break;
                default:
                    visual = Shape("Spiker", position,
                        ShapePart.Cylinder(1.3f, 0.4f, new ColorRgba(120, 110, 60), new Vector3(0f, 0.2f, 0f)),
                        ShapePart.Cone(1.1f, 1.7f, new ColorRgba(238, 204, 64), new Vector3(0f, 1.25f, 0f)));
                    break;
            }

            // The shapes are modelled facing +Z, as the grunt's bright strip at z = 0.42 shows, so
            // a half turn points them at the base. The random part changes only the look: Marcher
            // moves along world Z whatever the rotation.
            visual.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 180f + random.Range(-25f, 25f), 0f);
            visual.Transform.LocalScale = new Vector3(1.3f);
            visual.GameObject.AddComponent<Marcher>().Speed = random.Range(0.6f, 1.4f);
        }
    }

    /// <summary>
    /// A small 3D view inside the interface, top right: a glowing box in the upper half of its own
    /// camera's view, on a dark panel that shows round it, with a badge drawn over the view's corner.
    /// </summary>
    private static void BuildInset()
    {
        // The camera aims at InsetStage itself, while the box spans 0.1 to 1.1 above that point.
        // This keeps it wholly above the middle of the view.
        Shape("Inset.Box", InsetStage + new Vector3(0f, 0.6f, 0f), ShapePart.Box(Vector3.One, InsetBoxColor) with { Unlit = true });
        var cameraObject = new GameObject("Inset.Camera");
        cameraObject.Transform.Position = InsetStage + new Vector3(0f, 0f, -4f);
        cameraObject.Transform.LookAt(InsetStage);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;

        // Takes the canvas of the current host, so the scene can only be built while a host is
        // running.
        var canvas = InterfaceService.Of(EngineHost.Current).Canvas;
        var panel = canvas.Add(new UiPanel { Color = InsetPanelColor, CornerRadius = 0f });
        panel.Place(new Vector2(1f, 0f), new Vector2(-30f, 90f), new Vector2(420f, 300f));
        var view = panel.Add(new UiSceneView { Id = InsetViewId, Camera = camera });
        // The margin of 20 on each side leaves a view of 380 by 260 in the 420 by 300 panel.
        view.Stretch(20f, 20f, 20f, 20f);
        var badge = panel.Add(new UiPanel { Id = InsetBadgeId, Color = InsetBadgeColor, CornerRadius = 0f });
        // The offset of 20 matches the view's margin, which lines the badge up with the view's
        // corner; change the two together.
        badge.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(90f, 70f));
    }

    /// <summary>
    /// Part offsets are relative to the position given here, so moving or turning the object
    /// carries its parts along.
    /// </summary>
    private static ShapeVisual Shape(string name, Vector3 position, params ShapePart[] parts)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        var visual = obj.AddComponent<ShapeVisual>();
        foreach (var part in parts)
        {
            visual.AddPart(part);
        }

        return visual;
    }

    /// <summary>Walks toward the base and starts again at the far end.</summary>
    private sealed class Marcher : Component
    {
        public float Speed = 1f;

        protected override void OnUpdate()
        {
            // Reads the whole position but changes only Z, while Bobber changes only Y, so both
            // can drive the same drone in either order.
            var p = Transform.Position;
            p.Z -= Speed * Clock.DeltaTime;
            if (p.Z < 6f)
            {
                // Adding 140 instead of setting a fixed z keeps the overshoot: 5.98 becomes
                // 145.98. That is about 168 units from the camera, beyond the end of the fog, so
                // the enemy reappears unseen.
                p.Z += 140f;
            }

            Transform.Position = p;
        }
    }

    /// <summary>Fires a sound now and then, and clicks when the screen is pressed.</summary>
    private sealed class Turret : Component
    {
        private static readonly string[] sShots = [SoundNames.Gunshot, SoundNames.Gunshot, SoundNames.Laser, SoundNames.Cannon];
        private AudioSource? mSpeaker;
        private float mNextShot = 0.4f;
        private int mShot;

        /// <summary>
        /// The speaker is made here, and OnUpdate relies on it being there without a null check.
        /// </summary>
        protected override void OnStart() => mSpeaker = GameObject.AddComponent<AudioSource>();

        protected override void OnUpdate()
        {
            var library = SoundLibrary.Default;
            if (Input.PointerDown)
            {
                mSpeaker!.PlayOneShot(library.Get(SoundNames.Click));
            }

            if (Clock.Time >= mNextShot)
            {
                // Adds to the planned time, not to the current time, so frame length does not make
                // the rhythm drift: shots are due at 0.4, 1.1, 1.8 s and so on. At most one shot
                // is fired per update, so after a long frame the overdue ones follow one by one.
                mNextShot += 0.7f;
                // The index wraps over the four entries, so the cannon sounds on every fourth
                // shot, 2.8 s apart.
                mSpeaker!.PlayOneShot(library.Get(sShots[mShot++ % sShots.Length]), 0.35f);
            }
        }
    }

    /// <summary>Fades its visual in and out.</summary>
    private sealed class Pulse : Component
    {
        private ShapeVisual? mVisual;

        protected override void OnStart() => mVisual = GetComponent<ShapeVisual>();

        /// <summary>
        /// Alpha swings between 0.18 and 0.42 about every 2.1 s, so the shield never quite vanishes
        /// or hides what is behind it.
        /// </summary>
        protected override void OnUpdate() => mVisual!.Alpha = 0.3f + (0.12f * MathF.Sin(Clock.Time * 3f));
    }

    /// <summary>Floats up and down.</summary>
    private sealed class Bobber : Component
    {
        public float Phase;

        protected override void OnUpdate()
        {
            var p = Transform.Position;
            // Y is worked out afresh from the clock, not added to, so no error builds up. It stays
            // between 2.6 and 3.4, with a full swing about every 2.9 s.
            p.Y = 3f + (0.4f * MathF.Sin((Clock.Time * 2.2f) + Phase));
            Transform.Position = p;
        }
    }
}
