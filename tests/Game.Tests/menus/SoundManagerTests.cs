/*
 * Checks which sounds and music the game starts, by putting a NullAudioBackend in place of the
 * audio device and reading its lists of played and stopped voices. The backend is set before the
 * sounds under test, since a voice started earlier would not be in its list. Short effects go
 * through SoundManager, scene music through MusicManager, which follows GameManager.ChangeScene.
 * The last test runs the whole menu, to show that its notices, coins and level-ups end in the same
 * manager.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game.Tests.menus;

public sealed class SoundManagerTests
{
    [Fact]
    public void Two_coin_drops_in_one_frame_both_play_and_overlap()
    {
        // Exceptions raised inside a frame are passed on, so they fail the test.
        using var host = new EngineHost(new EngineHostOptions { RethrowExceptions = true });
        var device = new NullAudioBackend();
        AudioSystem.Of(host).Backend = device;
        SoundManager.Create();

        SoundManager.PlayDropCoin();
        SoundManager.PlayDropCoin();
        host.RunFrames(1);

        Assert.Equal([SoundNames.CoinDrop, SoundNames.CoinDrop], device.Played.Select(v => v.Clip.Name));
        // Nothing may be stopped, which shows that the second coin does not cut off the first.
        Assert.Empty(device.Stopped);
        Assert.Equal(2, AudioSystem.Of(host).PlayingCount);
    }

    [Fact]
    public void Every_named_clip_is_a_distinct_short_sound()
    {
        using var host = new EngineHost();
        var manager = SoundManager.Create();
        AudioClip[] named =
        [
            manager.CoinDrop, manager.CoinCollect, manager.ButtonClick, manager.Upgrade, manager.OpeningLootBox, manager.GetCard,
            manager.Reward, manager.OpenWindow, manager.CloseWindow, manager.ChnagePage, manager.SetinDeck, manager.RemoveFromDeck,
            manager.StarGame, manager.Defeat, manager.SmashCrate, manager.StarBattle, manager.BossIncoming, manager.Heal, manager.Win,
            manager.Alert, manager.HitEnemy, manager.CountingSound, manager.MineSet, manager.LevelUpSound, manager.GiftOpen,
        ];

        // Two properties that shared a clip name would bring the count below 25.
        Assert.Equal(25, named.Select(c => c.Name).Distinct().Count());
        Assert.All(named, clip => Assert.InRange(clip.LengthSeconds, 0.02f, 3f));
    }

    [Fact]
    public void The_battle_cues_go_through_the_sound_manager_and_nothing_plays_without_one()
    {
        using var host = new EngineHost();
        var device = new NullAudioBackend();
        AudioSystem.Of(host).Backend = device;
        // No SoundManager exists yet, so the cue has to be dropped quietly, without an exception.
        BattleLinks.Sounds.Play(BattleSound.Heal);
        Assert.Empty(device.Played);

        SoundManager.Create();
        BattleLinks.Sounds.Play(BattleSound.Heal);
        BattleLinks.Sounds.Play(BattleSound.CrateSmash);
        SoundManager.PlayAlert();

        // The first Heal is missing from the list: it is not kept and played later. The alert
        // plays the clip named Error.
        Assert.Equal([SoundNames.Heal, SoundNames.CrateSmash, SoundNames.Error], device.Played.Select(v => v.Clip.Name));
    }

    [Fact]
    public void Each_announced_scene_starts_its_music_from_the_beginning_also_the_same_one_again()
    {
        using var host = new EngineHost();
        var device = new NullAudioBackend();
        AudioSystem.Of(host).Backend = device;
        MusicManager.Create();
        var manager = new GameObject("GameManager").AddComponent<GameManager>();

        manager.ChangeScene(Scenes.MainMenu);
        host.RunFrames(30);
        // The changes come without frames between them, so each one must switch the music at once.
        // The last asks for the scene already announced and still starts the loop again.
        manager.ChangeScene(Scenes.Game);
        manager.ChangeScene(Scenes.MainMenu);
        manager.ChangeScene(Scenes.MainMenu);

        Assert.Equal(
            [SoundNames.MenuMusic, SoundNames.BattleMusic, SoundNames.MenuMusic, SoundNames.MenuMusic],
            device.Played.Select(v => v.Clip.Name));
        Assert.All(device.Played, v => Assert.True(v.Loop && v.Group == AudioGroup.Music));
        // Four starts and three stops: each new piece ends the one before it, and the last plays
        // on.
        Assert.Equal(3, device.Stopped.Count);
    }

    [Fact]
    public void The_menu_music_started_on_the_login_screen_plays_on_into_the_menu()
    {
        using var host = new EngineHost();
        var device = new NullAudioBackend();
        AudioSystem.Of(host).Backend = device;
        MusicManager.Create();
        var manager = new GameObject("GameManager").AddComponent<GameManager>();

        // Five changes must give only three starts. Each Login starts the menu music and the
        // MainMenu after it adds nothing, unlike two MainMenu changes in a row, which start it
        // twice.
        manager.ChangeScene(Scenes.Login);
        host.RunFrames(30);
        manager.ChangeScene(Scenes.MainMenu);
        host.RunFrames(30);
        manager.ChangeScene(Scenes.Game);
        manager.ChangeScene(Scenes.Login);
        manager.ChangeScene(Scenes.MainMenu);

        // The menu after each login screen keeps the loop the login screen started.
        Assert.Equal(
            [SoundNames.MenuMusic, SoundNames.BattleMusic, SoundNames.MenuMusic],
            device.Played.Select(v => v.Clip.Name));
    }

    [Fact]
    public void The_menu_plays_the_notice_level_up_and_coin_landing_sounds_through_the_sound_manager()
    {
        using var game = new MenuGame();
        var device = new NullAudioBackend();
        AudioSystem.Of(game.Host).Backend = device;
        game.RunToMenu();
        game.RunUntilInputFree();
        game.Seconds(3f);
        var manager = SoundManager.Instance!;
        // Compares the clip objects themselves, so only the very clips held by this SoundManager
        // are counted.
        int Count(AudioClip clip) => device.Played.Count(v => ReferenceEquals(v.Clip, clip));

        device.Clear();
        RewardShowingManager.ShowReward(UiIcons.Gem, "50");
        RewardShowingManager.ShowReward(UiIcons.Coin, "100");
        // Two notices were asked for but only one has sounded: the second waits its turn and is
        // heard within the next 4.5 seconds.
        Assert.Equal(1, Count(manager.Reward));
        game.Seconds(4.5f);
        Assert.Equal(2, Count(manager.Reward));

        device.Clear();
        new Reward(RewardType.Coin, new Number(40, 0)).Claim(new Vector3(300f, 300f, 0f), withDrop: true);
        game.Seconds(0.1f);
        // After a tenth of a second no coin has landed yet, so the landing sound must not come
        // together with the drop.
        Assert.Equal(0, Count(manager.CoinCollect));
        game.Seconds(3f);
        // The reward of 40 coins is shown as five flying coins, each with one sound for the drop
        // and one for the landing.
        Assert.Equal((5, 5), (Count(manager.CoinDrop), Count(manager.CoinCollect)));

        device.Clear();
        // Exactly the stars that level 1 needs. The window and its sound are checked without
        // running a frame, so both have to come directly from adding the stars.
        Player.AddStars(LevelUpManager.StarsForlevel(1));
        Assert.True(game.Menu.LevelUpWindow.IsOpen);
        Assert.Equal(1, Count(manager.LevelUpSound));
    }
}
