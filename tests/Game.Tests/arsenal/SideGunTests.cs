/*
 * Checks how side guns choose a target, aim and fire, and how their slots are laid out on the
 * screen. The shooting tests arm a gun manager in an ArsenalScope, place enemies, start shooting
 * and let a short time run before reading the muzzle direction and the live bullets. The layout
 * test builds its slots by hand under one holder, runs SetGuns and then compares world positions
 * projected back to pixels.
 */
using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.arsenal;

public class SideGunTests
{
    // Side guns take the enemy of their class that is furthest advanced toward the base (smallest
    // depth), wherever it is sideways, skipping those already too close to target.
    [Theory]
    [InlineData(EnemyTypeCanAttack.Land, "ahead")]
    [InlineData(EnemyTypeCanAttack.Air, "flyer")]
    [InlineData(EnemyTypeCanAttack.Both, "flyer")]
    public void A_side_gun_aims_and_shoots_at_the_front_most_enemy_of_its_class(EnemyTypeCanAttack targets, string expected)
    {
        using var scope = new ArsenalScope();
        // With a speed of 1 the bullets barely move, so they are still in flight and can be found
        // after the run.
        var manager = scope.Arm(TestGuns.MainGun(), TestGuns.Side(GunType.Sniper, targets: targets, fireRate: 5f, speed: 1f));
        // The depths are 80, 60, 120 and 6. The enemy at 6 is nearest but too close to aim at, so
        // a land gun takes 80 over 120, and a gun for both classes takes the flyer at 60.
        var enemies = new Dictionary<string, Enemy>
        {
            ["ahead"] = scope.Enemy(new Vector3(30f, 0f, 80f)),
            ["flyer"] = scope.Enemy(new Vector3(-20f, 10f, 60f), movement: EnemyMovementType.Arial),
            ["behind"] = scope.Enemy(new Vector3(0f, 0f, 120f)),
            ["at the wall"] = scope.Enemy(new Vector3(5f, 0f, 6f)),
        };
        var gun = manager.GetGunWithType(GunType.Sniper)!;

        manager.StartShooting();
        scope.Run(0.3f);

        var target = enemies[expected];
        var toward = Vector3.Normalize(target.EnemyCenter - gun.Rifling!.Position);
        // A dot product above 0.9999 allows an error of less than one degree.
        Assert.True(Vector3.Dot(gun.Rifling.Forward, toward) > 0.9999f, $"the muzzle looks along {gun.Rifling.Forward}");
        var shots = new List<Bullet>();
        GameObject.FindObjectsOfType(shots);
        // Bullets of other guns are dropped by their template, so only this gun's shots are
        // judged.
        shots.RemoveAll(shot => shot.Template != gun.BulletPrfab);
        Assert.NotEmpty(shots);
        Assert.All(shots, shot => Assert.Same(target.Transform, shot.Target));
    }

    [Fact]
    public void Without_an_enemy_of_its_class_a_side_gun_aims_down_the_field_and_keeps_firing()
    {
        using var scope = new ArsenalScope();
        var manager = scope.Arm(TestGuns.MainGun(), TestGuns.Side(GunType.AntiAircraft, targets: EnemyTypeCanAttack.Air, fireRate: 5f, speed: 1f, range: 200f));
        // The only enemy is on the ground, and this gun may shoot at flyers only, so it has no
        // target although the field is not empty.
        scope.Enemy(new Vector3(0f, 0f, 60f));
        var gun = manager.GetGunWithType(GunType.AntiAircraft)!;

        manager.StartShooting();
        scope.Run(0.5f);

        // Straight along the depth axis; the 200 drops out when the vector is normalised.
        var toward = Vector3.Normalize(Vector3.UnitZ * 200f);
        Assert.True(Vector3.Dot(gun.Rifling!.Forward, toward) > 0.9999f);
        Assert.True(Bullet.ActiveCount >= 2);

        manager.StopShooting();
        Assert.False(gun.IsShooting);
        // Stopping turns the gun back to its rest rotation, so it doesn't stay at its last aim.
        Assert.Equal(Quaternion.Identity, gun.Transform.LocalRotation);
    }

    [Fact]
    public void Shown_side_guns_stack_up_from_the_lowest_slot_and_stay_pinned_to_their_edge()
    {
        using var scope = new ArsenalScope();
        var holder = new GameObject("Slots");
        var slots = new AlignObjectToScreen[3];
        for (var i = 0; i < 3; i++)
        {
            var slot = new GameObject("Slot " + i);
            slot.Transform.SetParent(holder.Transform, keepWorldPosition: false);
            // The slots start at heights 1.0, 1.2 and 1.4, all at the same depth.
            slot.Transform.LocalPosition = new Vector3(0f, 1.0f + (0.2f * i), 8f);
            slots[i] = slot.AddComponent<AlignObjectToScreen>();
            slots[i].AlignTo = AlignType.Right;
            slots[i].Distance = 90f;
            slots[i].ScreenCamera = scope.Camera;
        }

        var left = new GameObject("Left");
        left.Transform.SetParent(holder.Transform, keepWorldPosition: false);
        left.Transform.LocalPosition = new Vector3(0f, 1f, 8f);
        var leftSlot = left.AddComponent<AlignObjectToScreen>();
        leftSlot.AlignTo = AlignType.Left;
        leftSlot.Distance = 90f;
        leftSlot.ScreenCamera = scope.Camera;
        var layout = holder.AddComponent<GunArrengments>();

        // The lowest slot is hidden before the layout runs, so the two shown ones have to close
        // the gap.
        slots[0].GameObject.SetActive(false);
        layout.SetGuns();

        // The first shown gun drops to the lowest slot's height of 1.0 and the next sits 0.15
        // above it, not the 0.2 that the slots had between them.
        Assert.Equal(1.0f, slots[1].Transform.LocalPosition.Y, 4);
        Assert.Equal(1.15f, slots[2].Transform.LocalPosition.Y, 4);
        Assert.Equal(1280f - 90f, scope.Camera.WorldToScreenPoint(slots[1].FixedPosition).X, 1);
        Assert.Equal(90f, scope.Camera.WorldToScreenPoint(leftSlot.FixedPosition).X, 1);
        // Pinning may move a slot sideways only; its depth from the camera has to stay.
        Assert.Equal(slots[1].BaseScreenPosition.Z, scope.Camera.WorldToScreenPoint(slots[1].FixedPosition).Z, 3);

        // Raised in its stack, a gun stays as far from the edge as the slot it was pinned to.
        Assert.Equal(1280f - 90f, scope.Camera.WorldToScreenPoint(slots[2].Transform.Position).X, 1);

        // A larger window: the slots move out to the new edges, hidden ones included, and their
        // distance grows with the height as the guns do (90 px on 720, 135 on 1080).
        scope.Host.Screen.Resize(1920, 1080);
        Assert.Equal(1920f - 135f, scope.Camera.WorldToScreenPoint(slots[0].FixedPosition).X, 1);
        Assert.Equal(1920f - 135f, scope.Camera.WorldToScreenPoint(slots[2].FixedPosition).X, 1);
        Assert.Equal(1920f - 135f, scope.Camera.WorldToScreenPoint(slots[2].Transform.Position).X, 1);
        Assert.Equal(1.15f, slots[2].Transform.LocalPosition.Y, 4);
        // The hidden slot stays in the right-hand list and the left slot never enters it.
        Assert.Equal([slots[0], slots[1], slots[2]], layout.Rights);
    }
}
