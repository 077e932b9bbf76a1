/*
 * Checks the full-screen effects of a battle: which event starts which effect, how long it holds,
 * and how large the hit frame is drawn. Events arrive by three routes: damage and repair through
 * GamePlayManager, perks through PerkManager, and direct calls on BattleLinks.Feedback, which is a
 * GUIEffectManager while the battle lasts. Results are read from the effects' own state, where
 * Starts counts real starts and so shows whether a repeated request was ignored.
 */
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.hud;

[Collection("Statics")]
public class ScreenEffectTests
{
    [Fact]
    public void An_effect_fades_in_in_steps_holds_and_fades_out_and_a_second_start_does_not_restart_it()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        var blood = battle.Effects.BloodScreenEffect;

        GamePlayManager.BaseGetDamage(5, IsBoss: false);
        Assert.True(blood.mEffectStarted);
        // A quarter second in, the fade is part of the way; the wide range allows for the steps it
        // moves in.
        battle.Seconds(0.25f);
        Assert.InRange(blood.Opacity, 0.4f, 0.8f);
        // This hit lands during the fade-in, and Starts must stay at 1.
        GamePlayManager.BaseGetDamage(5, IsBoss: false);
        Assert.Equal(1, blood.Starts);

        battle.Seconds(0.3f);
        Assert.Equal(1f, blood.Opacity);
        // 1.0 s after the first hit the effect still runs, and by 1.3 s it is over. A restart by
        // the second hit at 0.25 s would have shifted that end.
        battle.Seconds(0.45f);
        Assert.True(blood.mEffectStarted);
        battle.Seconds(0.3f);
        Assert.False(blood.mEffectStarted);
        Assert.False(blood.Active);
    }

    [Fact]
    public void Shields_going_down_bleed_too_and_a_heal_is_told_from_regeneration()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        // With shields up, the hit is one on the shields, and it must start the same blood effect.
        battle.Battle.ChangeSheildNumber(2);
        battle.Seconds(1f);
        GamePlayManager.BaseGetDamage(5, IsBoss: false);
        Assert.True(battle.Effects.BloodScreenEffect.mEffectStarted);

        // Both repairs use the same call; only the isItHpReg flag decides between HpRegen and
        // Heal. Regeneration goes first so that Heal can be seen not to start.
        GamePlayManager.BaseRepairWithPrecentOfMaxHP(1f, isItHpReg: true);
        Assert.True(battle.Effects.HpRegen.mEffectStarted);
        Assert.False(battle.Effects.Heal.mEffectStarted);
        GamePlayManager.BaseRepairWithPrecentOfMaxHP(5f, isItHpReg: false);
        Assert.True(battle.Effects.Heal.mEffectStarted);
    }

    [Fact]
    public void The_win_the_boss_at_the_gate_and_an_explosion_near_the_base_hold_their_times_and_the_link_goes_back_with_the_battle()
    {
        // Disposed in the finally block, so the battle is torn down even when a check in the
        // middle fails.
        var battle = new HudBattle(HudStages.Quiet());
        try
        {
            battle.RunToPlay();
            // The link holds the real effect manager during battle; the cast gives access to the
            // members the link does not offer.
            var effects = Assert.IsType<GUIEffectManager>(BattleLinks.Feedback);
            BattleLinks.Feedback.NearEnemyExplode();
            BattleLinks.Feedback.ShowWin();
            effects.ShowBossReached();
            // Hold times in the order explosion near the base, win, boss at the gate.
            Assert.Equal((0.1f, 20f, 3f), (effects.NearExplotion.HoldSeconds, effects.WinEffect.HoldSeconds, effects.BossReach.HoldSeconds));
            Assert.True(effects.WinEffect.mEffectStarted && effects.NearExplotion.mEffectStarted && effects.BossReach.mEffectStarted);

            // The end menu opens with the win: the shower hangs over the windows, not under them.
            Assert.Same(Engine.UI.Interface.Canvas.Overlay, effects.TopView.Parent);
            Assert.True(effects.WinEffect.FlashObject!.IsActiveInHierarchy);

            // Leaves the battle by way of the main menu; afterwards the link must hold the
            // do-nothing feedback, not the manager of a battle that is gone.
            battle.Manager.ChangeScene(Scenes.MainMenu);
            battle.Host.Scenes.LoadScene(nameof(Scenes.MainMenu));
            battle.Seconds(0.1f);
            Assert.IsType<NoBattleFeedback>(BattleLinks.Feedback);
        }
        finally
        {
            battle.Dispose();
        }
    }

    // The hit frame takes the same share of a 16:9 screen at any size; on a narrower one (4:3, tall) it
    // keeps the share of the width it has there rather than growing across it, and on a wider one it keeps
    // its share of the height.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    [InlineData(2340, 1080)]
    public void The_hit_frame_keeps_its_share_of_the_screen_at_any_size(int width, int height)
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        // Started by hand, so that the frame can be measured without a hit.
        battle.Effects.BloodScreenEffect.StartEffect(30f);
        var frame = battle.Effects.BloodScreenEffect.Frame;
        // Outline widths are in canvas units, so they are multiplied by the canvas scale to get
        // screen pixels. The layout is redone first, because the size has just changed.
        float EdgePixels(int w, int h)
        {
            battle.Canvas.SetScreenSize(w, h);
            battle.Canvas.EnsureLayout();
            return frame.OutlineWidth * battle.Canvas.Scale;
        }

        // The 1280x720 screen is the 16:9 reference the other sizes are compared with.
        var wide = EdgePixels(1280, 720);
        var edge = EdgePixels(width, height);
        // Cross-multiplied to compare the aspect with 16:9 in whole numbers. 800x600 gives 7200 <
        // 9600, so it compares shares of the width; 2340x1080 gives 21060 against 17280, so shares
        // of the height. At 1920x1080 both sides are 17280 and the height is used.
        var share = width * 9 < height * 16 ? (edge / width, wide / 1280f) : (edge / height, wide / 720f);
        Assert.Equal(share.Item2, share.Item1, 3);
        // Whatever the shape, the frame may take at most a tenth of the shorter side: 60 px on
        // 800x600.
        Assert.True(edge <= MathF.Min(width, height) * 0.1f, $"{edge:0} px frame on {width}x{height}");
    }

    /// <summary>Each perk kind: its overlay (or none), the hold it gets, and whether the soldier is asked.</summary>
    public static TheoryData<PerksType, string?, float, bool> Overlays => new()
    {
        { PerksType.FreezeEnemy, "hud.effect.freeze", -1f, true },
        { PerksType.FireRateBoost, "hud.effect.firerate", -1f, false },
        { PerksType.GoldBoost, "hud.effect.gold", -1f, false },
        { PerksType.PowerBoost, "hud.effect.power", -1f, true },
        { PerksType.AtomeBomb, "hud.effect.atomic", 2f, true },
        { PerksType.AcidRain, "hud.effect.acid", -1f, false },
        { PerksType.AddShield, "hud.effect.shield", 1f, false },
        { PerksType.Emp, "hud.effect.emp", 2f, false },
        { PerksType.Health, null, 0f, false },
        { PerksType.MisslesRush, null, 0f, false },
        { PerksType.LandMine, null, 0f, false },
        { PerksType.Uzi, null, 0f, false },
        { PerksType.PortalAll, null, 0f, false },
    };

    // A hold of -1 stands for the perk's own duration.
    [Theory]
    [MemberData(nameof(Overlays))]
    public void A_perk_shows_its_own_overlay_for_its_hold_and_only_some_call_the_soldier(PerksType type, string? overlay, float hold, bool soldier)
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        var effects = battle.Effects;
        var perk = MakePerk(type);
        // Gives the perk a base duration to work from. The expected hold is read back through
        // PerkDuration rather than taken as 3, since a perk kind may answer differently.
        perk.BaseDuration = 3f;

        // Asked twenty times, the soldier (a coin toss each ask) all but surely comes.
        for (var i = 0; i < 20; i++)
        {
            PerkManager.PerkActive(perk);
        }

        var started = new List<string>();
        foreach (var effect in All(effects))
        {
            if (effect.Starts > 0)
            {
                started.Add(effect.Id!);
                // Twenty uses, one start: a running effect ignores further requests.
                Assert.Equal(1, effect.Starts);
                // The soldier holds for 2 s whatever the perk; any other effect holds for the
                // perk's duration when the row says -1, and for the row's own value otherwise.
                var own = ReferenceEquals(effect, effects.CharacterIncoming) ? 2f : hold < 0f ? perk.PerkDuration() : hold;
                Assert.Equal(own, effect.HoldSeconds);
            }
        }

        var expected = new List<string>();
        if (overlay != null)
        {
            expected.Add(overlay);
        }

        if (soldier)
        {
            expected.Add("hud.effect.character");
        }

        // Both lists are sorted, because All returns the effects in its own order. An effect
        // started by mistake fails here as an extra id.
        Assert.Equal(expected.Order(), started.Order());
        Assert.Equal(soldier, effects.CharacterInCome);

        // A countdown sign for each use of a timed perk only.
        Assert.Equal(perk.PerkDuration() > 0f ? 20 : 0, battle.Signs.Signs.Count);
    }

    /// <summary>
    /// Puts the perk component on a game object of its own. A kind without a case throws, so a new
    /// row in Overlays needs one here too.
    /// </summary>
    private static Perk MakePerk(PerksType type)
    {
        var holder = new GameObject("Perk." + type);
        return type switch
        {
            PerksType.FreezeEnemy => holder.AddComponent<FreezeEnemyPerk>(),
            PerksType.FireRateBoost => holder.AddComponent<FireRateBoostPerk>(),
            PerksType.GoldBoost => holder.AddComponent<GoldBoostPerk>(),
            PerksType.PowerBoost => holder.AddComponent<PowerBoostPerk>(),
            PerksType.AtomeBomb => holder.AddComponent<AtomeBombPerk>(),
            PerksType.Health => holder.AddComponent<HealthPerk>(),
            PerksType.AcidRain => holder.AddComponent<AcidRainPerk>(),
            PerksType.AddShield => holder.AddComponent<AddShieldPerk>(),
            PerksType.MisslesRush => holder.AddComponent<MisslesRushPerk>(),
            PerksType.Emp => holder.AddComponent<EmpPerk>(),
            PerksType.LandMine => holder.AddComponent<LandMinePerk>(),
            PerksType.Uzi => holder.AddComponent<UziPerk>(),
            PerksType.PortalAll => holder.AddComponent<PortalAllPerk>(),
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
    }

    /// <summary>
    /// The effects searched for starts. One missing from this list could start without the overlay
    /// test noticing, so add new effects here.
    /// </summary>
    private static GUIEffect[] All(GUIEffectManager m) =>
    [
        m.BloodScreenEffect, m.FreezePerkEffect, m.AtomicBomb, m.FireRateBoost, m.PowerBoost, m.GoldBoost, m.Heal, m.HpRegen,
        m.BossIncoming, m.NearExplotion, m.CharacterIncoming, m.BossReach, m.AcidRain, m.AddShiled, m.EMPPerk, m.WinEffect,
    ];
}
