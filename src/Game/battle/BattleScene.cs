using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>
/// Builds the game scene: the gun's camera behind and above the base, the base, the player's guns
/// (the camera rides on the main gun's rig, so the view turns with the aim), the anchors the
/// stage's scenery is placed at, the scene's light and fog (taken from the stage's background), the
/// battle controller, the enemy manager and its pool, the bomb dropper and the points enemies come
/// from. The stage itself is placed by the controller when it starts.
/// </summary>
public static class BattleScene
{
    public const string CameraName = "Main Camera";

    /// <summary>Where the gun's view sits, relative to the base's foot.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 17f, -20f);

    /// <summary>The point on the field the gun's view looks at to begin with.</summary>
    public static readonly Vector3 CameraLookAt = new(0f, 0f, 95f);

    /// <summary>The layout of the game's own content, or of the stage generator's when it has other content.</summary>
    public static BattleLayout CurrentLayout() =>
        GameServices.Stages is NormalStageManger stages ? stages.Content.Layout : GameContent.Shipped.Layout;

    /// <summary>The builder the game registers for its battle scene: the battle and its HUD.</summary>
    public static void Build(Scene scene)
    {
        Build(CurrentLayout());

        // Under the HUD: the full-screen effects sit behind the header and the windows.
        GUIEffectManager.Create();
        GUIEnemyIndicatorManager.Create();
        GUIPerkAndAbilitySignManager.Create();
        GUIRewardManager.Create();
        GUIManager.Create();
    }

    /// <summary>Makes the scene's objects in the active scene; returns the battle controller.</summary>
    public static GamePlayManager Build(BattleLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);

        var lookObject = new GameObject("Scene Look");
        lookObject.AddComponent<SceneLook>();
        lookObject.AddComponent<StageLookView>();

        var cameraObject = new GameObject(CameraName) { Tag = RenderWorld.MainCameraTag };
        cameraObject.Transform.Position = layout.BasePosition + CameraOffset;
        cameraObject.Transform.LookAt(CameraLookAt);
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraShake>();
        camera.FieldOfView = 42f;
        camera.NearClip = 0.5f;
        camera.FarClip = 1500f;

        new GameObject(nameof(FxManager)).AddComponent<FxManager>();
        BattleScenery.BuildBase(layout);
        // The soldier stands on the base's roof, left of the gun, where the view shows him.
        var size = layout.BaseSize;
        CharacterManager.Build(layout.BasePosition + new Vector3(-size.X * 0.26f, (size.Y * 0.5f) + 0.5f, size.Z * 0.42f));
        ArsenalScene.Build(layout, camera);
        WarbotScene.Build(layout);
        GadgetScene.Build(layout);
        FieldScene.Build(FieldContent.Shipped);

        var foreground = Anchor("ForGroundPos", layout.ForegroundAnchor);
        var background = Anchor("BackGroundPos", Vector3.Zero);

        var pool = new GameObject(nameof(EnemyPool));
        pool.AddComponent<EnemyPool>();
        new GameObject(nameof(EnemyBombDroper)).AddComponent<EnemyBombDroper>();

        var enemies = new GameObject(nameof(EnemyManager)).AddComponent<EnemyManager>();
        enemies.AttackZone = [layout.AttackZone[0], layout.AttackZone[1], layout.AttackZone[2]];
        enemies.SpawnPoints = Points("SpawnPoint", layout.SpawnPoints);
        enemies.BossSpawnPoint = Anchor("BossSpawnPoint", layout.BossSpawnPoint, facingBase: true);
        enemies.RunAwayPoints = Points("RunAwayPoint", layout.RunAwayPoints);
        enemies.ZoneObject = [ZoneMarker("Zone.Far", new ColorRgba(255, 120, 60, 150)), ZoneMarker("Zone.Middle", new ColorRgba(255, 220, 60, 150))];

        new GameObject(nameof(TimeConroler)).AddComponent<TimeConroler>();
        var battle = new GameObject(nameof(GamePlayManager)).AddComponent<GamePlayManager>();
        battle.ForGroundPos = foreground;
        battle.BackGroundPos = background;
        return battle;
    }

    private static Transform Anchor(string name, Vector3 position, bool facingBase = false)
    {
        var anchor = new GameObject(name);
        anchor.Transform.Position = position;
        if (facingBase)
        {
            // Enemies come out facing the base, down the depth axis.
            anchor.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 180f, 0f);
        }

        return anchor.Transform;
    }

    private static Transform[] Points(string name, IReadOnlyList<Vector3> positions)
    {
        var points = new Transform[positions.Count];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = Anchor(name + " " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), positions[i], facingBase: true);
        }

        return points;
    }

    private static GameObject ZoneMarker(string name, ColorRgba color)
    {
        var marker = new GameObject(name);
        marker.AddComponent<ShapeVisual>().AddPart(ShapePart.Box(new Vector3(1f, 0.1f, 1.2f), color, new Vector3(0f, 0.05f, 0f)) with { Unlit = true });
        marker.SetActive(false);
        return marker;
    }
}

/// <summary>
/// Keeps the scene's light, fog and sky in step with the stage look, which the stage's background
/// sets when it is placed.
/// </summary>
public sealed class StageLookView : Component
{
    private SceneLook? mLook;

    protected override void OnEnabled()
    {
        mLook = GetComponent<SceneLook>();
        StageLook.OnStageLookChanged += Apply;
        Apply();
    }

    protected override void OnDisabled() => StageLook.OnStageLookChanged -= Apply;

    private void Apply()
    {
        if (mLook == null)
        {
            return;
        }

        var ambient = BattleScenery.Color(StageLook.AmbientLight);
        mLook.AmbientColor = ColorRgba.Lerp(ambient, ColorRgba.Black, 0.35f);
        mLook.FogColor = BattleScenery.Color(StageLook.FogColor);
        mLook.FogDensity = StageLook.FogDensity;
        mLook.FogMode = StageLook.Fog == Game.FogMode.ExponentialSquared ? Engine.Rendering.FogMode.ExponentialSquared : Engine.Rendering.FogMode.None;
        mLook.SunColor = ColorRgba.Lerp(ambient, ColorRgba.White, 0.5f);
        mLook.SunIntensity = 0.85f;
        mLook.SunDirection = new Vector3(-0.4f, -1f, 0.55f);
        if (StageLook.Source is { } background)
        {
            mLook.SkyColor = BattleScenery.Color(background.SkyColor);
            mLook.GroundColor = ColorRgba.Lerp(BattleScenery.Color(background.GroundColor), ColorRgba.Black, 0.5f);
        }
    }
}
