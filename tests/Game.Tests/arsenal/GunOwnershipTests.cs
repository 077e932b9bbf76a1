/*
 * Checks which guns a battle shows and at which level. Levels are set on the shared GunCollection,
 * or lent through ArsenalLinks.EveryGunLevel, before ArsenalScene.Build makes the manager that is
 * then inspected. Because that state is static, the class joins the Statics collection, whose
 * tests do not run in parallel.
 */
using BoltBarrage.Game.Tests.battle;

namespace BoltBarrage.Game.Tests.arsenal;

[Collection("Statics")]
public class GunOwnershipTests
{
    [Fact]
    public void A_battle_shows_exactly_the_owned_guns_at_their_levels_and_a_gun_bought_meanwhile_appears()
    {
        using var scope = new ArsenalScope();
        var collection = GunCollection.Instance;
        collection.DataOf(GunType.Sniper)!.ChangeLevel(3, true);
        collection.DataOf(GunType.AcidGun)!.ChangeLevel(1, true);

        var manager = ArsenalScene.Build(StageFixtures.Layout, scope.Camera);
        scope.Host.Frame(ArsenalScope.Frame);

        var shown = manager.Guns.Where(g => g.GameObject.ActiveSelf).Select(g => (g.typeOfGun, g.BasicData!.Level)).Order().ToArray();
        // Order sorts by the enum value of the type, not by the order of the calls above. MG is
        // there at level 1 without being set.
        Assert.Equal([(GunType.MG, 1), (GunType.AcidGun, 1), (GunType.Sniper, 3)], shown);

        // The laser gun of a reward in battle joins the side guns at once.
        new Reward(RewardType.LaserGun, 1).Claim(System.Numerics.Vector3.Zero, withDrop: false);
        Assert.True(manager.GetGunWithType(GunType.LaserGun)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Guns_lent_for_a_run_fight_at_the_lent_level_but_the_saved_levels_stay()
    {
        using var scope = new ArsenalScope();
        var collection = GunCollection.Instance;
        collection.DataOf(GunType.Sniper)!.ChangeLevel(4, true);
        ArsenalLinks.EveryGunLevel = 2;

        var manager = ArsenalScene.Build(StageFixtures.Layout, scope.Camera);
        scope.Host.Frame(ArsenalScope.Frame);

        Assert.All(manager.Guns, g => Assert.True(g.GameObject.ActiveSelf));
        // The Sniper's own 4 is kept over the lent 2, while AcidGun fights at 2 and stays at 0 in
        // the collection.
        Assert.Equal(4, manager.GetGunWithType(GunType.Sniper)!.BasicData!.Level);
        Assert.Equal(2, manager.GetGunWithType(GunType.AcidGun)!.BasicData!.Level);
        Assert.Equal(0, collection.DataOf(GunType.AcidGun)!.Level);
        Dictionary<string, object?> saved = [];
        collection.SaveData(ref saved);
        // MG is saved as 1, so the lent 2 does not leak into the save.
        Assert.Equal((1, 0, 4), (saved["MG"], saved["AcidGun"], saved["Sniper"]));
    }
}
