/*
 * Turns authored enemy and bullet entries into object trees that are copied rather than rebuilt. A
 * call to Of looks the entry up in a weak table and, on a miss, runs Build or BuildBullet, whose
 * result is stored for later calls. Build picks the component kind first, then fills in the parts
 * shared by all kinds, then the extras of bosses and carriers. Guns and carriers ask Of for their
 * bullets, so the first request for an enemy can build bullet templates too. EnemyPool copies
 * these templates and files idle copies by the root's name, which makes the authored name part of
 * how the two work together.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.Navigation;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>
/// The object templates the battle copies: one per authored enemy and one per enemy bullet, each
/// built the first time it is asked for and kept as long as its authored entry lives, so a stage
/// never builds a template per spawn.
/// </summary>
/// <remarks>
/// An enemy template is a root tagged "Enemy" with the enemy component, its navigation agent, a box
/// collider of the authored size and an audio source; under it the body (what is drawn and what a
/// wreck copies), the lasting effects' visuals, a parachute for kinds that carry one, and one child
/// per gun with its muzzles. The root is scaled up by armour, so heavier enemies read as heavier from
/// the base's end of the field; the collider and muzzles scale with it.
/// </remarks>
public static class EnemyTemplates
{
    public const string EnemyTag = "Enemy";
    /// <summary>
    /// Names the drawn child of both enemy roots and bullet roots, so a change here renames it in
    /// both trees.
    /// </summary>
    public const string BodyName = "Body";
    public const string ParachuteName = "Parachute";

    /// <summary>
    /// Keys are held weakly and matched by reference, so two entries with equal contents still get
    /// a template each. The stored enemy points back at its entry through Data, but the table does
    /// not let a value keep its own key alive, so a dropped entry can still be collected.
    /// </summary>
    private static readonly ConditionalWeakTable<EnemyData, Enemy> sEnemies = new();
    private static readonly ConditionalWeakTable<EnemyBulletData, EnemyBullet> sBullets = new();

    /// <summary>The template of an authored enemy.</summary>
    public static Enemy Of(EnemyData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The entry is read only when its template is missing, so changing the entry's numbers
        // afterwards does not reach a template already stored. If Build throws, nothing is stored
        // and the next request builds again.
        return sEnemies.GetValue(data, static d => Build(d));
    }

    /// <summary>The template of an authored enemy bullet.</summary>
    public static EnemyBullet Of(EnemyBulletData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return sBullets.GetValue(data, static d => BuildBullet(d));
    }

    /// <summary>How much bigger than its authored size an enemy of this armour is drawn.</summary>
    public static float ScaleOf(EnemyArmorType armor) => armor switch
    {
        EnemyArmorType.wick => 1.7f,
        EnemyArmorType.Normal => 1.9f,
        EnemyArmorType.Heavy => 2.2f,
        _ => 3f,
    };

    /// <summary>The accent that tells the attack types apart at a glance.</summary>
    public static ColorRgba AttackColor(EnemyAttackType attack) => attack switch
    {
        EnemyAttackType.RocketLuncher => new ColorRgba(255, 132, 40),
        EnemyAttackType.Gunner => new ColorRgba(255, 214, 64),
        EnemyAttackType.Demolotion => new ColorRgba(255, 52, 40),
        EnemyAttackType.Bomber => new ColorRgba(186, 96, 255),
        EnemyAttackType.Boss => new ColorRgba(255, 40, 120),
        _ => new ColorRgba(60, 220, 255),
    };

    /// <summary>
    /// Builds the whole tree for one entry. Positions and sizes given to the children are in
    /// authored units and grow with the root's scale: a normal enemy authored 2 high stands 3.8
    /// high, because ScaleOf gives 1.9.
    /// </summary>
    private static Enemy Build(EnemyData data)
    {
        // EnemyPool looks up idle copies by this name, so names must differ between entries. Two
        // entries with the same name would share one free list and could be handed each other's
        // copies.
        var root = GameObject.CreateTemplate(data.Name);
        root.Tag = EnemyTag;
        // The kind has to be chosen before anything else is filled in, since the fields below
        // belong to the component it adds and the switch at the end tests that component's type.
        var enemy = AddKind(root, data);
        enemy.Data = data;
        enemy.EnemyType = data.EnemyType;
        enemy.AttackType = data.AttackType;
        enemy.ArmorType = data.ArmorType;
        enemy.MovementType = data.MovementType;
        // The spread makes a new collection, so the template does not share the entry's own list.
        enemy.AcceptedTerrain = [.. data.AcceptedTerrain];

        var agent = root.AddComponent<NavAgent>();
        agent.StoppingDistance = data.StoppingDistance;
        // Bosses turn at a quarter of the rate of the other enemies.
        agent.AngularSpeed = data.ArmorType == EnemyArmorType.Boss ? 45f : 180f;

        var grounded = data.MovementType == EnemyMovementType.Grounded;
        var size = data.Size;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = size;
        // A grounded enemy has its origin at its feet, so the box is lifted by half its height to
        // stand on the ground. Other enemies have their origin at the middle of the body. The
        // effect visuals below follow the same rule.
        collider.Center = grounded ? new Vector3(0f, size.Y / 2f, 0f) : Vector3.Zero;
        root.AddComponent<AudioSource>();
        enemy.MovingSound = ClipOf(data.MovingSound);
        enemy.StopSound = ClipOf(data.StopSound);
        // Set on the root alone; the collider, muzzles and visuals inherit it. Scaling a child by
        // armour as well would apply the factor twice.
        root.Transform.LocalScale = new Vector3(ScaleOf(data.ArmorType));
        enemy.IndictorTransform = root.Transform;

        var body = Child(root, BodyName);
        var look = body.AddComponent<ShapeVisual>();
        EnemyBodies.Build(look, data);
        enemy.EnemyMesh = body;
        enemy.MeshRenderer = look;

        // Top and middle of the body measured from the origin. With a height of 2, a grounded
        // enemy has its top at 2 and middle at 1, and a flying one has its top at 1 and middle at
        // 0.
        var top = grounded ? size.Y : size.Y / 2f;
        var middle = grounded ? size.Y / 2f : 0f;
        enemy.FreezeObject = EffectVisual(root, "Freeze", new ShapePart(ShapeKind.Box, size * 1.12f, new ColorRgba(150, 220, 255, 110), new Vector3(0f, middle, 0f)));
        // The cloud and the ring hug the body's own shape: a ball as wide as a long airship's length
        // would fill the view once the airship reaches the base.
        enemy.PosionObject = EffectVisual(root, "Poison", new ShapePart(ShapeKind.Sphere, size * 1.25f, new ColorRgba(110, 255, 90, 70), new Vector3(0f, middle, 0f)) with { Unlit = true });
        // Sits 0.8 above the top rather than around the body, so it clears the body whatever its
        // height.
        enemy.BashObject = EffectVisual(root, "Bash", ShapePart.Sphere(0.7f, new ColorRgba(255, 240, 120), new Vector3(0f, top + 0.8f, 0f)) with { Unlit = true });
        enemy.EmpObject = EffectVisual(root, "Emp", new ShapePart(ShapeKind.Cylinder, new Vector3(size.X * 1.4f, 0.12f, size.Z * 1.15f), new ColorRgba(90, 230, 255, 200), new Vector3(0f, middle, 0f)) with { Unlit = true });

        // The flag alone is not enough: an entry that is not grounded gets no parachute even when
        // it asks for one.
        if (data.HasParachute && grounded)
        {
            BuildParachute(root, size);
        }

        for (var g = 0; g < data.Guns.Count; g++)
        {
            BuildGun(root, data.Guns[g], g);
        }

        // Extras depend on both the component and its data. A boss entry without boss data keeps
        // the plain NormalBoss that AddKind gave it, with none of the spawn settings made here.
        switch (enemy)
        {
            case NormalBoss boss when data.Boss != null:
                BuildBoss(root, boss, data.Boss, size);
                break;
            case EnemyArmouredCarrier carrier when data.Carrier != null:
                BuildCarrier(root, carrier, data.Carrier, size);
                break;
        }

        return enemy;
    }

    // The kinds with rules of their own; every other enemy is an ordinary one.
    private static Enemy AddKind(GameObject root, EnemyData data)
    {
        // The order of these tests decides entries that fit more than one kind. Boss armour wins
        // over carrier data, so such an entry becomes a NormalBoss and its carrier data is not
        // used by Build.
        if (data.ArmorType == EnemyArmorType.Boss)
        {
            return root.AddComponent<NormalBoss>();
        }

        // Both the type and the attack must match; a bomber plane with another attack falls
        // through to the last line.
        if (data.EnemyType == EnemyType.BomberPlane && data.AttackType == EnemyAttackType.Bomber)
        {
            return root.AddComponent<BomberPlane>();
        }

        return data.Carrier != null ? root.AddComponent<EnemyArmouredCarrier>() : root.AddComponent<NormalEnemy>();
    }

    /// <summary>
    /// Built on first use and then shared by all boss templates. It sits in a static field, so
    /// unlike the enemy templates it does not go away with an entry.
    /// </summary>
    private static readonly Lazy<GameObject> sBossSpawnBurst = new(static () =>
        FxTemplates.Burst("Fx.BossSpawn", 5f, 0.6f, new ColorRgba(255, 60, 140, 170), new ColorRgba(255, 210, 235)).GameObject);

    /// <summary>
    /// Shared by all carrier templates in the same way, so a change made to this object through one
    /// carrier would show on the others.
    /// </summary>
    private static readonly Lazy<GameObject> sCarrierFlash = new(static () =>
        FxTemplates.Burst("Fx.CarrierFlash", 0.9f, 0.08f, new ColorRgba(255, 214, 64, 220), new ColorRgba(255, 250, 220)).GameObject);

    private static void BuildBoss(GameObject root, NormalBoss boss, BossData data, Vector3 size)
    {
        boss.SpawnRate = data.SpawnRate;
        boss.StopingAndShootingDistance = data.StopingAndShootingDistance;
        boss.initializeType = data.initializeType;
        boss.Effect = sBossSpawnBurst.Value;

        // The gate hangs under this point, so moving the spawn point moves the gate with it.
        var point = Child(root, "SpawnPoint");
        point.Transform.LocalPosition = data.SpawnPoint;
        boss.SpawnTransform = point.Transform;

        // A glowing gate at the spawn point, lit while a unit rolls out of it.
        var gate = Child(point, "SpawningObject");
        var look = gate.AddComponent<ShapeVisual>();
        var glow = AttackColor(EnemyAttackType.Boss);
        // Follows the boss's width up to a limit of 5: a boss 4 wide gets a gate of 3.2, and one
        // 10 wide gets 5 instead of 8.
        var width = MathF.Min(size.X * 0.8f, 5f);
        look.AddPart(ShapePart.Cylinder(width, 0.08f, glow with { A = 200 }, new Vector3(0f, 0.05f, 0f)) with { Unlit = true });
        look.AddPart(ShapePart.Box(new Vector3(0.25f, 3f, 0.25f), glow, new Vector3(-width * 0.5f, 1.5f, 0f)) with { Unlit = true });
        look.AddPart(ShapePart.Box(new Vector3(0.25f, 3f, 0.25f), glow, new Vector3(width * 0.5f, 1.5f, 0f)) with { Unlit = true });
        // The posts are centred on the gate's edges and are 0.25 thick, so the beam is longer by
        // one thickness to reach their outer faces: 5.25 for a gate of 5.
        look.AddPart(ShapePart.Box(new Vector3(width + 0.25f, 0.25f, 0.25f), glow, new Vector3(0f, 3f, 0f)) with { Unlit = true });
        gate.SetActive(false);
        boss.SpawningObject = gate;
    }

    private static void BuildCarrier(GameObject root, EnemyArmouredCarrier carrier, CarrierData data, Vector3 size)
    {
        // Goes through the bullet table, so a bullet entry also used by a gun yields the same
        // template. A missing bullet entry throws here and the carrier's template is not stored.
        carrier.GunBullet = Of(data.GunBullet);
        carrier.RocketBullet = Of(data.RocketBullet);
        carrier.GunSound = SoundOf(data.GunBullet.Kind);
        carrier.RocketSound = SoundOf(data.RocketBullet.Kind);
        carrier.GunEffect = sCarrierFlash.Value;

        // Doors in pairs along the roof, left and right of the middle.
        var roof = size.Y * 0.78f;
        // Rounds up so an odd last door gets a row of its own: 5 doors make 3 rows, the last
        // holding one door on the left.
        var rows = (data.Doors + 1) / 2;
        var doors = new CarrierHatch[data.Doors];
        var poses = new Transform[data.Doors];
        var hatch = new ColorRgba(70, 76, 60);
        for (var i = 0; i < data.Doors; i++)
        {
            var row = i / 2;
            var x = (i % 2 == 0 ? -1f : 1f) * size.X * 0.22f;
            // Rows spread evenly from a quarter of the length behind the middle to a quarter
            // ahead: with 3 rows the factors are -0.25, 0 and 0.25. A single row is put in the
            // middle, which also avoids dividing by zero.
            var z = rows == 1 ? 0f : size.Z * (-0.25f + (0.5f * row / (rows - 1)));
            var door = Child(root, "Door " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The door's origin lies on the lid's right edge, and the lid's box is shifted back by
            // the same 0.14 of the width. For a body 4 wide, the first door has x at -0.88, its
            // origin at -0.32, and a lid reaching from -1.44 to -0.32. The shift is in the box and
            // not in the lid's transform, so turning the lid swings it about that edge.
            door.Transform.LocalPosition = new Vector3(x + (size.X * 0.14f), roof, z);
            var lid = Child(door, "Lid");
            lid.AddComponent<ShapeVisual>().AddPart(ShapePart.Box(new Vector3(size.X * 0.28f, 0.08f, size.Z * 0.16f), hatch, new Vector3(-size.X * 0.14f, 0.04f, 0f)));
            var hinge = door.AddComponent<CarrierHatch>();
            hinge.Lid = lid.Transform;
            doors[i] = hinge;

            var pose = Child(root, "Pose " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Uses x without the hinge's shift, so the pose is centred under the lid. Pose i
            // belongs to door i, and the two arrays must stay in the same order.
            pose.Transform.LocalPosition = new Vector3(x, roof, z);
            poses[i] = pose.Transform;
        }

        carrier.DoorsAnimator = doors;
        carrier.Poses = poses;
        carrier.Gunner = Figure(root, "Gunner", gunner: true, out var gunMuzzle);
        carrier.GunRifeling = gunMuzzle;
        carrier.RocketLauncher = Figure(root, "RocketLauncher", gunner: false, out var rocketMuzzle);
        carrier.RocketRifeling = rocketMuzzle;
    }

    // A figure waits below its door; its first child is the body that rises, the muzzle rides on it.
    private static CarrierCrew Figure(GameObject root, string name, bool gunner, out Transform muzzle)
    {
        var figure = Child(root, name);
        var crew = figure.AddComponent<CarrierCrew>();
        var body = Child(figure, "Body");
        var look = body.AddComponent<ShapeVisual>();
        var accent = AttackColor(gunner ? EnemyAttackType.Gunner : EnemyAttackType.RocketLuncher);
        // Cylinders and capsules are long along Y; this quarter turn about X lays them along Z,
        // the way the figure's weapon points.
        var along = MathUtil.FromEulerDegrees(90f, 0f, 0f);
        // Used for both the accent ball and the muzzle, so they stay together. It must match the
        // weapon drawn below: the gunner's barrel is 1.1 long and centred at 0.55, so it ends at
        // exactly 1.1, while the rocket tube ends at 1.2, just short of its tip at 1.3.
        var tip = gunner ? new Vector3(0f, 1.15f, 1.1f) : new Vector3(0f, 1.05f, 1.3f);
        if (gunner)
        {
            look.AddPart(new ShapePart(ShapeKind.Capsule, new Vector3(0.55f, 1.2f, 0.55f), new ColorRgba(86, 96, 64), new Vector3(0f, 0.6f, 0f)));
            look.AddPart(ShapePart.Sphere(0.42f, new ColorRgba(120, 126, 88), new Vector3(0f, 1.35f, 0f)));
            look.AddPart(new ShapePart(ShapeKind.Cylinder, new Vector3(0.14f, 1.1f, 0.14f), new ColorRgba(40, 40, 40), new Vector3(0f, 1.15f, 0.55f)) { Rotation = along });
        }
        else
        {
            look.AddPart(ShapePart.Box(new Vector3(0.5f, 0.9f, 0.5f), new ColorRgba(70, 74, 60), new Vector3(0f, 0.45f, 0f)));
            look.AddPart(new ShapePart(ShapeKind.Cylinder, new Vector3(0.55f, 1.8f, 0.55f), new ColorRgba(96, 104, 80), new Vector3(0f, 1.05f, 0.3f)) { Rotation = along });
        }

        look.AddPart(ShapePart.Sphere(0.2f, accent, tip) with { Unlit = true });
        // A child of the body and not of the figure, so the muzzle moves when the body does.
        var point = Child(body, "Muzzle");
        point.Transform.LocalPosition = tip;
        muzzle = point.Transform;
        figure.SetActive(false);
        return crew;
    }

    /// <summary>
    /// Hangs one gun under the root. The index serves only to name the child; the muzzle positions
    /// come from the entry and are relative to the gun, which sits at the root's origin.
    /// </summary>
    private static void BuildGun(GameObject root, EnemyGunData data, int index)
    {
        var carrier = Child(root, "Gun " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var gun = carrier.AddComponent<EnemyGun>();
        var speaker = carrier.AddComponent<AudioSource>();
        speaker.Volume = 0.5f;
        gun.FireRate = data.FireRate;
        gun.DamageShare = data.DamageShare;
        gun.Bullet = Of(data.Bullet);
        gun.ShootingSound = SoundOf(data.Bullet.Kind);
        var muzzles = new Transform[data.Muzzles.Count];
        for (var m = 0; m < muzzles.Length; m++)
        {
            var muzzle = Child(carrier, "Muzzle " + m.ToString(System.Globalization.CultureInfo.InvariantCulture));
            muzzle.Transform.LocalPosition = data.Muzzles[m];
            muzzles[m] = muzzle.Transform;
        }

        gun.RifellingPos = muzzles;
        var flash = Child(carrier, "Flash");
        // The gun has one flash, placed slightly ahead of the first muzzle even when there are
        // several. A gun with no muzzles gets it at its own origin instead of failing on the empty
        // list.
        flash.Transform.LocalPosition = muzzles.Length > 0 ? data.Muzzles[0] + new Vector3(0f, 0f, 0.3f) : Vector3.Zero;
        var look = flash.AddComponent<ShapeVisual>();
        var glow = data.Bullet.Color;
        look.AddPart(ShapePart.Sphere(0.7f, ColorRgba.FromFloats(glow.R, glow.G, glow.B, 0.9f)) with { Unlit = true });
        look.AddPart(ShapePart.Sphere(0.35f, new ColorRgba(255, 250, 220)) with { Unlit = true });
        flash.SetActive(false);
        gun.ShootingEffect = flash;
    }

    /// <summary>
    /// Places the chute's origin on top of the body and hides it. For a body 2 by 1.5 by 3, the
    /// span is 3.9 and the canopy's centre is 4.7 above that origin, so 6.2 above the root before
    /// scaling.
    /// </summary>
    private static void BuildParachute(GameObject root, Vector3 size)
    {
        var chute = Child(root, ParachuteName);
        chute.Transform.LocalPosition = new Vector3(0f, size.Y, 0f);
        chute.AddComponent<Parachute>();
        var look = chute.AddComponent<ShapeVisual>();
        var span = MathF.Max(size.X, size.Z) * 1.3f;
        var height = 3.2f + size.Y;
        var canopy = new ColorRgba(236, 236, 228);
        var stripe = new ColorRgba(226, 92, 54);
        look.AddPart(new ShapePart(ShapeKind.Sphere, new Vector3(span, span * 0.42f, span), canopy, new Vector3(0f, height, 0f)));
        // Slightly longer than the canopy and raised, so it shows through: at the crown it reaches
        // 0.22 of the span above the canopy's centre, against 0.21 for the canopy itself.
        look.AddPart(new ShapePart(ShapeKind.Sphere, new Vector3(span * 0.55f, span * 0.3f, span * 1.01f), stripe, new Vector3(0f, height + (span * 0.07f), 0f)));
        var cord = new ColorRgba(60, 60, 60);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var top = new Vector3(x * span * 0.42f, height - (span * 0.1f), z * span * 0.42f);
            // Height 0 is the chute's origin, so the cords end on the body's top, inside its
            // corners.
            var bottom = new Vector3(x * size.X * 0.35f, 0f, z * size.Z * 0.35f);
            look.AddPart(Strut(bottom, top, 0.06f, cord));
        }

        chute.SetActive(false);
    }

    private static EnemyBullet BuildBullet(EnemyBulletData data)
    {
        var root = GameObject.CreateTemplate(data.Name);
        root.Tag = data.Tag;
        root.Layer = BattleLayers.EnemyBullet;
        var bullet = root.AddComponent<EnemyBullet>();
        bullet.Speed = data.Speed;
        var collider = root.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        // Taken from the authored size, not the enlarged drawn one, so the hit volume is smaller
        // than the look suggests. The longest side counts: 0.1 by 0.1 by 0.5 gives 0.25, while a
        // shot 0.1 on each side would give 0.05 and is raised to 0.2.
        collider.Radius = MathF.Max(0.2f, MathF.Max(data.Size.X, MathF.Max(data.Size.Y, data.Size.Z)) / 2f);

        var body = Child(root, BodyName);
        var look = body.AddComponent<ShapeVisual>();
        var color = ColorRgba.FromFloats(data.Color.R, data.Color.G, data.Color.B, data.Color.A);
        var along = MathUtil.FromEulerDegrees(90f, 0f, 0f);

        // Shots are drawn a little larger than authored, so a tracer is visible across the field.
        var size = data.Size * 2.2f;
        switch (data.Kind)
        {
            case EnemyBulletKind.Rocket:
                // Y and Z are swapped because the part is long along Y until it is turned: the
                // authored length in Z goes in as the height, and the turn lays it along Z again.
                // The capsule below does the same.
                look.AddPart(new ShapePart(ShapeKind.Cylinder, new Vector3(size.X, size.Z, size.Y), color) { Rotation = along });
                look.AddPart(new ShapePart(ShapeKind.Cone, new Vector3(size.X, size.X * 1.4f, size.Y), new ColorRgba(200, 60, 50), new Vector3(0f, 0f, size.Z * 0.6f)) { Rotation = along });
                look.AddPart(ShapePart.Sphere(size.X * 1.3f, new ColorRgba(255, 190, 80, 230), new Vector3(0f, 0f, -size.Z * 0.55f)) with { Unlit = true });
                break;
            case EnemyBulletKind.Plasma:
                // Drawn round from X alone; the other two sides affect only the collider.
                look.AddPart(ShapePart.Sphere(size.X, color) with { Unlit = true });
                look.AddPart(ShapePart.Sphere(size.X * 1.6f, color with { A = 90 }) with { Unlit = true });
                break;
            default:
                look.AddPart(new ShapePart(ShapeKind.Capsule, new Vector3(size.X, size.Z, size.Y), color) { Rotation = along, Unlit = true });
                break;
        }

        bullet.Body = body;
        // Each exploding bullet template gets a burst of its own, since it is parented under the
        // root and is copied with it. Sharing one, as the boss burst is shared, would not work
        // because an object has one parent.
        if (data.Explodes)
        {
            // Part of the bullet, not pooled on its own: it only hides when done.
            var effect = FxTemplates.Burst("Explosion", 2f, 0.45f, new ColorRgba(255, 160, 60, 220), new ColorRgba(255, 240, 170));
            effect.FxmanagerCallBack = false;
            var blast = effect.GameObject;
            blast.Transform.SetParent(root.Transform, keepWorldPosition: false);
            blast.SetActive(false);
            bullet.ExplosionEffect = blast;
        }

        return bullet;
    }

    /// <summary>
    /// Gives null both for an entry without a sound and for a name the library does not know, so a
    /// missing clip does not stop the template from being built.
    /// </summary>
    private static AudioClip? ClipOf(string? name) =>
        name != null && SoundLibrary.Default.TryGet(name, out var clip) ? clip : null;

    private static AudioClip? SoundOf(EnemyBulletKind kind)
    {
        var name = kind switch
        {
            EnemyBulletKind.Rocket => SoundNames.Cannon,
            EnemyBulletKind.Laser or EnemyBulletKind.Plasma => SoundNames.Laser,
            _ => SoundNames.Gunshot,
        };
        return SoundLibrary.Default.TryGet(name, out var clip) ? clip : null;
    }

    private static GameObject EffectVisual(GameObject root, string name, ShapePart part)
    {
        var effect = Child(root, name);
        effect.AddComponent<ShapeVisual>().AddPart(part);
        effect.SetActive(false);
        return effect;
    }

    /// <summary>
    /// Attaches without keeping the world pose, so the child takes on its parent's position and
    /// scale. Build scales the root before adding children, and keeping the world pose would cancel
    /// that scale for each of them.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var child = GameObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        return child;
    }

    /// <summary>A thin cylinder from one point to another.</summary>
    internal static ShapePart Strut(Vector3 from, Vector3 to, float thickness, ColorRgba color)
    {
        var along = to - from;
        var length = along.Length();
        // Points that coincide would mean dividing by zero, so a strut of almost no length is left
        // unturned.
        var rotation = length < 1e-5f ? Quaternion.Identity : FromTo(Vector3.UnitY, along / length);
        return new ShapePart(ShapeKind.Cylinder, new Vector3(thickness, length, thickness), color, (from + to) / 2f) { Rotation = rotation };
    }

    /// <summary>
    /// The turn that takes a onto b; both must have length 1 for the dot product to be the cosine
    /// of the angle. From Y to Z the dot is 0 and the cross product is X, giving a quarter turn
    /// about X.
    /// </summary>
    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var dot = Vector3.Dot(a, b);
        // For nearly parallel directions the cross product is close to zero and cannot be
        // normalized reliably, so both ends of the range are handled before it is taken.
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.99999f)
        {
            // A half turn about X reverses only directions perpendicular to X. That holds for the
            // Y axis Strut passes in; another starting direction would need an axis chosen to suit
            // it.
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var axis = Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
