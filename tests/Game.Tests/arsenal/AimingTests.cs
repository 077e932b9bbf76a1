using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.arsenal;

public class AimingTests
{
    public enum Lands
    {
        /// <summary>The aim goes to the enemy's middle.</summary>
        EnemyCentre,

        /// <summary>The aim goes to the object that was hit.</summary>
        Object,

        /// <summary>The aim rests ahead of the rig.</summary>
        Rest,
    }

    // What the crosshair's cast finds decides the colour, whether the main gun fires and where it aims.
    [Theory]
    [InlineData("Enemy", true, "target", Lands.EnemyCentre)]
    [InlineData("EnemyRocket", true, "target", Lands.Object)]
    [InlineData("Crate", true, "crate", Lands.Object)]
    [InlineData(null, false, "normal", Lands.Rest)]
    public void The_crosshair_fires_the_main_gun_at_enemies_rockets_and_crates(string? tag, bool fires, string colour, Lands aim)
    {
        using var scope = new ArsenalScope();
        var manager = scope.Arm(TestGuns.MainGun());
        var crosshair = GameObject.FindObjectOfType<GUITarget>()!;
        var at = scope.CentreRay.GetPoint(60f);
        var thing = tag switch
        {
            null => null,
            EnemyTemplates.EnemyTag => scope.Enemy(at).GameObject,
            _ => Tagged(tag, at),
        };

        scope.Host.Frame(ArsenalScope.Frame);

        Assert.Equal(fires, manager.InTarget);
        Assert.Equal(fires, manager.MainGun!.IsShooting);
        Assert.Equal(fires, crosshair.OnEnemy);
        var expectedColour = colour switch
        {
            "target" => crosshair.OnTargetColor,
            "crate" => crosshair.OnCrate,
            _ => crosshair.NormalColor,
        };
        Assert.Equal(expectedColour, crosshair.CurrentColor);
        Assert.Equal(expectedColour, crosshair.TargetDot!.Color);
        var expectedAim = aim switch
        {
            Lands.EnemyCentre => thing!.GetComponent<Enemy>()!.EnemyCenter,
            Lands.Object => thing!.Transform.Position,
            _ => manager.MoveAbleGun!.TransformPoint(GunManager.RestingTarget),
        };
        Assert.True(Vector3.Distance(expectedAim, manager.Target!.Position) < 1e-3f, $"aims at {manager.Target.Position}, not {expectedAim}");
    }

    [Fact]
    public void Another_tag_is_passed_over_and_alone_it_leaves_the_aim_where_it_was()
    {
        using var scope = new ArsenalScope();
        var manager = scope.Arm(TestGuns.MainGun());
        var crosshair = GameObject.FindObjectOfType<GUITarget>()!;

        // Something of the base's in front of an enemy: the enemy behind it is the target.
        var wall = Tagged(BattleScenery.BaseTag, scope.CentreRay.GetPoint(30f));
        var enemy = scope.Enemy(scope.CentreRay.GetPoint(70f));
        scope.Host.Frame(ArsenalScope.Frame);
        Assert.True(manager.InTarget);
        Assert.Equal(enemy.EnemyCenter, manager.Target!.Position);

        // The enemy gone, the wall alone: normal colour, but the main gun keeps its last aim.
        enemy.GetDamage(new Number(1e9, 0), AttackEffect.Nothing);
        scope.Host.Frame(ArsenalScope.Frame);
        Assert.Equal(crosshair.NormalColor, crosshair.CurrentColor);
        Assert.False(crosshair.OnEnemy);
        Assert.True(manager.InTarget);
        Assert.True(manager.MainGun!.IsShooting);
        Assert.NotNull(wall);
    }

    [Fact]
    public void While_the_battle_opens_the_crosshair_hides_and_the_main_gun_holds_fire()
    {
        using var scope = new ArsenalScope();
        scope.Battle();
        var manager = scope.Arm(TestGuns.MainGun());
        var crosshair = GameObject.FindObjectOfType<GUITarget>()!;
        scope.Enemy(scope.CentreRay.GetPoint(60f));

        scope.Host.Frame(ArsenalScope.Frame);

        Assert.False(crosshair.Visible);
        Assert.False(crosshair.Group!.Active);
        Assert.False(manager.InTarget);
        Assert.False(manager.MainGun!.IsShooting);
    }

    // Dragging right turns the view (and the main gun) right, dragging up turns it up; the screen
    // counts y upward, as the engine does.
    [Theory]
    [InlineData(200f, 0f, 1, 0)]
    [InlineData(-200f, 0f, -1, 0)]
    [InlineData(0f, 60f, 0, 1)]
    [InlineData(0f, -60f, 0, -1)]
    public void Dragging_aims_the_way_the_finger_moves(float dx, float dy, int right, int up)
    {
        using var scope = new ArsenalScope();
        var manager = scope.Arm(TestGuns.MainGun());
        var controls = GameObject.FindObjectOfType<GUIControler>()!;
        controls.OnGamePlayStateChange(GameState.Play, new GameReward());
        var before = scope.Camera.Transform.Forward;

        Drag(scope, new Vector2(640f, 360f), new Vector2(640f + dx, 360f + dy));

        var after = scope.Camera.Transform.Forward;
        Assert.Equal(right, Math.Sign(MathF.Round(after.X - before.X, 3)));
        Assert.Equal(up, Math.Sign(MathF.Round(after.Y - before.Y, 3)));
        Assert.Equal(manager.MainGun!.Rifling!.Forward.X > 0.01f, right > 0);
    }

    [Fact]
    public void A_drag_goes_on_from_the_last_aim_and_one_begun_on_the_interface_is_not_the_battles()
    {
        using var scope = new ArsenalScope();
        var manager = scope.Arm(TestGuns.MainGun());
        var controls = GameObject.FindObjectOfType<GUIControler>()!;
        controls.OnGamePlayStateChange(GameState.Play, new GameReward());

        Drag(scope, new Vector2(600f, 300f), new Vector2(760f, 330f));
        var aimed = manager.MoveAbleGun!.Rotation;
        Assert.True(controls.EndDragPending);

        // A new drag starting elsewhere continues from that aim: pressing moves nothing, and it
        // cancels the perk choice the lifted finger asked for.
        scope.Host.Input.SetPointer(true, new Vector2(100f, 500f));
        scope.Host.Frame(ArsenalScope.Frame);
        Assert.False(controls.EndDragPending);
        scope.Host.Input.MovePointer(new Vector2(101f, 500f));
        scope.Host.Frame(ArsenalScope.Frame);
        Assert.True(ArsenalMath.Angle(aimed, manager.MoveAbleGun.Rotation) < 0.5f);
        scope.Host.Input.SetPointer(false, new Vector2(101f, 500f));
        scope.Host.Frame(ArsenalScope.Frame);

        // Half a second of real time after the finger is lifted, the end-drag is done.
        scope.Run(0.4f);
        Assert.True(controls.EndDragPending);
        scope.Run(0.2f);
        Assert.False(controls.EndDragPending);

        // A press that the interface takes is no drag of the battle's.
        var button = new Engine.UI.UiButton { Size = new Vector2(2000f, 2000f) };
        Engine.UI.Interface.Canvas.Add(button);
        var before = manager.MoveAbleGun.Rotation;
        Drag(scope, new Vector2(640f, 360f), new Vector2(1000f, 500f));
        Assert.Equal(before, manager.MoveAbleGun.Rotation);
        Assert.False(controls.EndDragPending);
    }

    [Fact]
    public void A_finger_put_down_before_the_battle_takes_touches_aims_once_it_does()
    {
        using var scope = new ArsenalScope();
        var manager = scope.Arm(TestGuns.MainGun());
        var controls = GameObject.FindObjectOfType<GUIControler>()!;
        controls.OnGamePlayStateChange(GameState.Start, new GameReward());
        var input = scope.Host.Input;
        var before = scope.Camera.Transform.Forward;

        // Pressed and moved during the opening: nothing turns.
        input.SetPointer(true, new Vector2(640f, 360f));
        scope.Host.Frame(ArsenalScope.Frame);
        input.MovePointer(new Vector2(700f, 360f));
        scope.Host.Frame(ArsenalScope.Frame);
        Assert.Equal(before, scope.Camera.Transform.Forward);

        // "GO": the held finger aims from where it is now, without being lifted first.
        controls.OnGamePlayStateChange(GameState.Play, new GameReward());
        scope.Host.Frame(ArsenalScope.Frame);
        Assert.Equal(before, scope.Camera.Transform.Forward);
        input.MovePointer(new Vector2(900f, 360f));
        scope.Host.Frame(ArsenalScope.Frame);
        Assert.True(scope.Camera.Transform.Forward.X > before.X + 0.01f);
        input.SetPointer(false, new Vector2(900f, 360f));
        scope.Host.Frame(ArsenalScope.Frame);
        Assert.True(controls.EndDragPending);
        Assert.NotNull(manager.MainGun);
    }

    // Half-ranges are half the width and a sixth of the height, at least one pixel, following the window.
    [Theory]
    [InlineData(1280, 720, 640, 120)]
    [InlineData(2340, 1080, 1170, 180)]
    [InlineData(7, 5, 3, 1)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(0, 0, 1, 1)]
    public void The_drag_follows_the_window_size_and_never_divides_by_nothing(int width, int height, int halfX, int halfY)
    {
        using var scope = new ArsenalScope();
        var manager = scope.Arm(TestGuns.MainGun());
        var controls = GameObject.FindObjectOfType<GUIControler>()!;
        controls.OnGamePlayStateChange(GameState.Play, new GameReward());

        scope.Host.Screen.Resize(width, height);
        Assert.Equal(new Vector2(halfX, halfY), controls.DragHalfRange);

        Drag(scope, Vector2.Zero, new Vector2(5f, 5f));
        var angles = manager.MoveAbleGun!.EulerAngles;
        Assert.True(float.IsFinite(angles.X) && float.IsFinite(angles.Y) && float.IsFinite(angles.Z), $"angles {angles}");
    }

    private static void Drag(ArsenalScope scope, Vector2 from, Vector2 to)
    {
        var input = scope.Host.Input;
        input.SetPointer(true, from);
        scope.Host.Frame(ArsenalScope.Frame);
        for (var i = 1; i <= 4; i++)
        {
            input.MovePointer(Vector2.Lerp(from, to, i / 4f));
            scope.Host.Frame(ArsenalScope.Frame);
        }

        input.SetPointer(false, to);
        scope.Host.Frame(ArsenalScope.Frame);
    }

    private static GameObject Tagged(string tag, Vector3 at)
    {
        var thing = new GameObject(tag) { Tag = tag };
        thing.Transform.Position = at;
        var collider = thing.AddComponent<SphereCollider>();
        collider.Radius = 1f;
        collider.IsTrigger = true;
        return thing;
    }
}
