/*
 * Checks that menu, window and battle layouts hold at many screen sizes, from 4:3 to very wide
 * and, for some, upright. A typical test brings a game to the state where the pieces show, calls
 * Resize to set the size and settle the layout, and then compares rectangles through AssertApart,
 * AssertInside and AssertOnScreen. The side gun test differs: it builds the guns in a scope of the
 * given size and projects their positions through a camera to pixels. Pieces must be shown before
 * they are measured, so most tests first raise the player's level.
 */
using System.Numerics;
using BoltBarrage.Engine.UI;
using BoltBarrage.Game.Tests.arsenal;
using BoltBarrage.Game.Tests.hud;

namespace BoltBarrage.Game.Tests.menus;

public sealed class WindowSizeTests
{
    /// <summary>
    /// Used by the tests of the menu header, the battle header and the side guns, so a size added
    /// here is tried on all three. The ratios run from 4:3 (800 by 600) to about 2.17 (2340 by
    /// 1080).
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 800, 600 },
        { 1024, 768 },
        { 1280, 800 },
        { 1280, 720 },
        { 1600, 1200 },
        { 1920, 1080 },
        { 2340, 1080 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menu_headers_pieces_never_overlap(int width, int height)
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        Resize(game.Canvas, width, height, game.Host);
        // The stage ribbon is found by its widget id, while the other pieces are properties of the
        // menu.
        var ribbon = game.Find("menu.stage.ribbon");
        AssertApart(
            ("level", menu.LevelBar.Rect),
            ("energy", menu.EnergyBar.Rect),
            ("stage", ribbon.Rect),
            ("coins", menu.CoinCounter.Rect),
            ("gems", menu.GemCounter.Rect),
            ("settings", menu.SettingsButton.Rect));
        // Checks only the left edge of the first piece and the right edge of the last, so it
        // relies on the level bar being leftmost and the settings button rightmost.
        AssertOnScreen(game.Canvas, menu.LevelBar.Rect, menu.SettingsButton.Rect);
    }

    // The perk row sits beside the play button at the bottom of the home panel; on a 4:3 screen or a tall
    // one the centred button would run into it, in either language.
    [Theory]
    [InlineData(800, 600, Language.En)]
    [InlineData(1024, 768, Language.Fa)]
    [InlineData(1280, 720, Language.En)]
    [InlineData(720, 1280, Language.Fa)]
    [InlineData(2340, 1080, Language.En)]
    public void The_home_panels_play_button_keeps_clear_of_the_perk_row(int width, int height, Language language)
    {
        using var game = new MenuGame(language);
        var menu = game.RunToMenu();
        // The perk row shows from level 3, so the player gets the stars for that level before
        // anything is measured.
        Player.AddStars(LevelUpManager.StarsAtLevelStart(3));
        game.RunUntilInputFree();
        Resize(game.Canvas, width, height, game.Host);
        Assert.True(MenuGame.Shown(menu.PerkRow));
        AssertApart(("perks", menu.PerkRow.Rect), ("play", menu.PlayButton.Rect));
        // The same rectangle is passed twice, which checks both the left and the right edge of one
        // piece.
        AssertOnScreen(game.Canvas, menu.PerkRow.Rect, menu.PerkRow.Rect);
        AssertOnScreen(game.Canvas, menu.PlayButton.Rect, menu.PlayButton.Rect);
    }

    // With the quests open the end side holds two buttons over each other; on a 4:3 screen the play button,
    // moved clear of the perk row, would run under them. Nothing on the home panel covers anything else.
    [Theory]
    [InlineData(800, 600, Language.En)]
    [InlineData(1024, 768, Language.Fa)]
    [InlineData(1280, 800, Language.En)]
    [InlineData(1280, 720, Language.Fa)]
    [InlineData(720, 1280, Language.En)]
    [InlineData(2340, 1080, Language.Fa)]
    public void The_home_panels_buttons_keep_clear_of_each_other(int width, int height, Language language)
    {
        using var game = new MenuGame(language);
        var menu = game.RunToMenu();
        Player.AddStars(LevelUpManager.StarsAtLevelStart(WarBotManager.WarbotsUnlockLevel));
        game.RunUntilInputFree();
        game.ClaimLevelUps();

        // Past stage 8 the maker's promotion stands beside the emblem too.
        game.Manager.ChangeStage(9);
        // Leaving for the shop and coming back opens the home panel again after the stage has
        // changed, before its pieces are measured.
        menu.ChanagePanel(Panels.Shop);
        menu.ChanagePanel(Panels.Home);
        game.Seconds(0.5f);
        Resize(game.Canvas, width, height, game.Host);
        var home = menu.HomePanel;
        // A hidden piece could pass the overlap check without proving anything, so each optional
        // piece must be shown first.
        Assert.True(MenuGame.Shown(home.QuestButton) && MenuGame.Shown(home.AchivmentButton) && MenuGame.Shown(menu.PerkRow) && MenuGame.Shown(home.PromotionBotton));
        AssertApart(
            ("perks", menu.PerkRow.Rect),
            ("play", menu.PlayButton.Rect),
            ("quests", home.QuestButton.Rect),
            ("achievements", home.AchivmentButton.Rect),
            ("emblem", game.Find("menu.home.emblem").Rect),
            ("promotion", home.PromotionBotton.Rect));
        var panel = home.Rect;
        // The buttons must also stay within the home panel itself, and the widget id names the one
        // that fails.
        foreach (var button in new Widget[] { home.QuestButton, home.AchivmentButton, menu.PlayButton, home.PromotionBotton })
        {
            AssertInside(button.Id!, button.Rect, panel);
        }
    }

    // Three cards of a gun, gadget or warbot row are wider than a 4:3 or tall screen: the rows wrap to
    // two there, every card inside the panel and none over another, and the grid as tall as its rows.
    [Theory]
    [InlineData(Panels.Guns, 800, 600, Language.En, 2)]
    [InlineData(Panels.Guns, 720, 1280, Language.Fa, 2)]
    [InlineData(Panels.Guns, 1280, 720, Language.Fa, 3)]
    [InlineData(Panels.Gadgets, 1024, 768, Language.Fa, 2)]
    [InlineData(Panels.Gadgets, 1280, 720, Language.En, 3)]
    [InlineData(Panels.Warbots, 800, 600, Language.Fa, 2)]
    [InlineData(Panels.Warbots, 2340, 1080, Language.En, 3)]
    public void A_panels_cards_wrap_to_the_screens_width(Panels tab, int width, int height, Language language, int columns)
    {
        using var game = new MenuGame(language);
        var menu = game.RunToMenu();
        // The warbots' unlock level is used for all three tabs, so one set-up serves every row of
        // data.
        Player.AddStars(LevelUpManager.StarsAtLevelStart(WarBotManager.WarbotsUnlockLevel));
        game.RunUntilInputFree();
        game.ClaimLevelUps();
        game.Click("menu.tab." + MUIFooterButton.IdOf(tab));
        game.Seconds(1f);
        Resize(game.Canvas, width, height, game.Host);

        var panel = menu.MenuPanels[(int)tab];
        // The three panels are matched by type, as each has its own card type; the cards are cast
        // to Widget so that the checks below can treat them alike. Another tab throws, so it
        // cannot pass unmeasured.
        var (cards, shownColumns, gridHeight) = panel switch
        {
            MUIGunPanel guns => (guns.Cards.Cast<Widget>().ToList(), guns.ColumnCount, guns.GridHeight),
            MUIGadgetPanel gadgets => (gadgets.Cards.Cast<Widget>().ToList(), gadgets.ColumnCount, gadgets.GridHeight),
            MUIWarbotPanel warbots => (warbots.Cards.Cast<Widget>().ToList(), warbots.ColumnCount, warbots.GridHeight),
            _ => throw new InvalidOperationException(tab.ToString()),
        };
        cards = cards.Where(MenuGame.Shown).ToList();
        // There must be more cards than columns, or nothing would wrap: two cards in two columns
        // fill one row and say nothing about the second.
        Assert.True(cards.Count > columns, $"{cards.Count} cards shown");
        Assert.Equal(columns, shownColumns);
        AssertApart([.. cards.Select((card, i) => ("card " + i, card.Rect))]);
        var bottom = cards.Max(c => c.Rect.Bottom);
        var top = cards.Min(c => c.Rect.Y);
        foreach (var card in cards)
        {
            // Only the left and right edges are held to the panel, with half a unit of slack for
            // rounding. The rows may run on below it.
            Assert.True(card.Rect.X >= panel.Rect.X - 0.5f && card.Rect.Right <= panel.Rect.Right + 0.5f, $"{card} {card.Rect} leaves the panel {panel.Rect}");
        }

        // Measured from the top of the highest card to the bottom of the lowest. A grid shorter
        // than that would not cover its last row.
        Assert.True(gridHeight >= bottom - top, $"the grid ({gridHeight}) is shorter than its rows ({bottom - top})");
    }

    // The gadgets' deck is one row of fifteen slots, wider than a 4:3 screen: it shrinks, every slot inside it.
    [Theory]
    [InlineData(800, 600, Language.Fa, true)]
    [InlineData(1280, 800, Language.En, true)]
    [InlineData(1920, 1080, Language.En, false)]
    public void The_gadget_decks_slots_stay_inside_it(int width, int height, Language language, bool shrunk)
    {
        using var game = new MenuGame(language);
        var menu = game.RunToMenu();
        Player.AddStars(LevelUpManager.StarsAtLevelStart(WidgetManager.WidgetUnlockLevel));
        game.RunUntilInputFree();
        game.ClaimLevelUps();
        game.Click("menu.tab." + MUIFooterButton.IdOf(Panels.Gadgets));
        game.Seconds(1f);
        Resize(game.Canvas, width, height, game.Host);

        var deck = ((MUIGadgetPanel)menu.MenuPanels[(int)Panels.Gadgets]).DeckRow;
        Assert.Equal(15, deck.Slots.Count(MenuGame.Shown));
        // The scale must drop below 1 exactly where the data says so: a deck shrunk on a wide
        // screen fails as much as one left at full size on a narrow one.
        Assert.Equal(shrunk, deck.SlotRow.Scale < 1f);
        foreach (var slot in deck.Slots)
        {
            AssertInside("deck slot", slot.Rect, deck.Rect);
        }
    }

    // The largest windows are wider than a 4:3 or tall screen: they are shown smaller, whole, their close
    // button on screen too; and again after the window changed size with one open.
    [Theory]
    [InlineData("achievements", 800, 600, Language.En)]
    [InlineData("achievements", 720, 1280, Language.Fa)]
    [InlineData("quests", 1024, 768, Language.En)]
    [InlineData("settings", 800, 600, Language.Fa)]
    [InlineData("achievements", 2340, 1080, Language.Fa)]
    public void A_window_fits_the_screen_whole(string window, int width, int height, Language language)
    {
        using var game = new MenuGame(language);
        var menu = game.RunToMenu();
        game.RunUntilInputFree();
        // Kept as a function so that the window opens only after the first resize. Each one reads
        // the window's property after the open call, as it may be null before that.
        Func<UIWindow> open = window switch
        {
            "achievements" => () => { menu.OpenAchvmentWindow(); return menu.AchivmentsWindow; },
            "quests" => () => { menu.OpenQuestWindow(); return menu.QuestWindow; },
            _ => () => { UIManager.Instance.OpenSettingWindow(); return UIManager.Instance.SettingWindow!; },
        };
        var close = window switch { "achievements" => "achievement.close", "quests" => "quest.close", _ => "settings.close" };
        UIWindow? shown = null;
        // For 800 by 600 the window is opened there, taken to 1280 by 720 and brought back, so it
        // has to refit in both directions while open.
        foreach (var size in new[] { (width, height), (1280, 720), (width, height) })
        {
            // Opened on the first screen size; the later ones change the size under the open window.
            Resize(game.Canvas, size.Item1, size.Item2, game.Host);
            if (shown is null)
            {
                shown = open();
                game.Seconds(0.5f);
            }

            // On the first round this lays out the window that has just been opened; on later
            // rounds the size is already set and the call only runs more frames.
            Resize(game.Canvas, size.Item1, size.Item2, game.Host);
            var screen = new UiRect(0f, 0f, game.Canvas.CanvasSize.X, game.Canvas.CanvasSize.Y);
            AssertInside(shown + " at " + size, shown.Rect, screen);
            AssertInside(close + " at " + size, game.Find(close).Rect, screen);
            // The window keeps full scale exactly when it fits with 60 units to spare on both
            // axes. On a canvas of 1280 by 720, one of 1220 by 660 stays at 1, while one 700 high
            // must be scaled. This also catches a window shrunk without need.
            Assert.Equal(shown.Size.X <= screen.Width - 60f && shown.Size.Y <= screen.Height - 60f, shown.FitScale == 1f);
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_battle_headers_pieces_never_overlap(int width, int height)
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        battle.Battle.ChangeSheildNumber(3);
        Resize(battle.Canvas, width, height, battle.Host);
        var header = battle.Hud.Header;
        // The parent of the health widget is taken, so the whole card around it is measured and
        // not just the part inside.
        var card = battle.Find("hud.health").Parent!;
        AssertApart(
            ("health", card.Rect),
            ("shield", header.SheildBar.Rect),
            ("coins", header.CoinCounter.Rect),
            ("gems", header.GemCounter.Rect),
            ("back", header.QuitObject.Rect));
        AssertOnScreen(battle.Canvas, card.Rect, header.QuitObject.Rect);
    }

    // Every side gun of both edges, with every shipped gun owned, stands below the battle's header
    // (and so below its back button), seen through the battle's own camera.
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Side_guns_stand_below_the_header(int width, int height)
    {
        using var scope = new ArsenalScope(width, height);
        // Stands for a player who owns every gun at level 1, and is set before the scene is built
        // so that the side guns are there to be measured.
        ArsenalLinks.EveryGunLevel = 1;
        var layout = GameContent.Shipped.Layout;
        var cameraObject = new Engine.GameObject("Gun Camera");
        cameraObject.Transform.Position = layout.BasePosition + BattleScene.CameraOffset;
        cameraObject.Transform.LookAt(BattleScene.CameraLookAt);
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        camera.FieldOfView = 42f;
        var manager = ArsenalScene.Build(layout, camera, GunContent.Shipped);
        // The frames run before anything is measured, so that the guns have been updated for this
        // camera and window size.
        scope.Host.RunFrames(2, ArsenalScope.Frame);

        // The header's height is in canvas units of a fixed reference height, so it is scaled to
        // pixels: a window twice as high has a header twice as many pixels tall.
        var headerBottom = GUIHeader.HeaderHeight * height / UiCanvas.ReferenceHeight;
        // The room a gun needs at the side grows with the window's height too, not with its width.
        // One tenth is taken off as tolerance.
        var edgeMargin = GunContent.Shipped.Slots.Distance * height / AlignObjectToScreen.DistanceHeight * 0.9f;
        var shown = 0;
        foreach (var gun in manager.Guns)
        {
            if (gun.IsMainGun || !gun.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            shown++;
            var screen = camera.WorldToScreenPoint(gun.Transform.Position);
            // Screen points count upward from the bottom edge, so the value is turned round: a gun
            // at 900 in a 1080 window is 180 pixels from the top.
            var fromTop = height - screen.Y;
            Assert.True(fromTop > headerBottom + 20f, $"{gun.typeOfGun} at {fromTop:0} px from the top, the header ends at {headerBottom:0}");

            // Inside the window too, its whole body: the guns grow with the window's height, and so does their room.
            var fromEdge = MathF.Min(screen.X, width - screen.X);
            Assert.True(fromEdge >= edgeMargin, $"{gun.typeOfGun} at {screen.X:0} px across a {width} px window, {fromEdge:0} px from its edge");
        }

        // Without a minimum the loop could skip every gun and the test would still pass.
        Assert.True(shown >= 16, $"{shown} side guns shown");
    }

    /// <summary>
    /// Sets the size, lets two frames run so that widgets can react to it, then forces the layout.
    /// Rectangles read before this has finished may still belong to the old size.
    /// </summary>
    private static void Resize(UiCanvas canvas, int width, int height, Engine.EngineHost host)
    {
        canvas.SetScreenSize(width, height);
        host.RunFrames(2);
        canvas.EnsureLayout();
    }

    /// <summary>
    /// Compares each pair of pieces once, so six pieces make 15 comparisons. The test is strict: a
    /// piece ending at 100 and another starting at 100 touch but do not overlap.
    /// </summary>
    private static void AssertApart(params (string Name, UiRect Rect)[] pieces)
    {
        for (var i = 0; i < pieces.Length; i++)
        {
            for (var j = i + 1; j < pieces.Length; j++)
            {
                var (a, b) = (pieces[i].Rect, pieces[j].Rect);
                var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{pieces[i].Name} {a} overlaps {pieces[j].Name} {b}");
            }
        }
    }

    /// <summary>
    /// Allows half a unit on each side, so that rounding in scaled layouts does not fail a piece
    /// that fits.
    /// </summary>
    private static void AssertInside(string what, UiRect inner, UiRect outer) =>
        Assert.True(
            inner.X >= outer.X - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Y >= outer.Y - 0.5f && inner.Bottom <= outer.Bottom + 0.5f,
            $"{what} {inner} leaves {outer}");

    /// <summary>
    /// Looks at the width only: the first piece may not start left of 0, and the last may pass the
    /// right edge by at most half a unit. Height is not checked.
    /// </summary>
    private static void AssertOnScreen(UiCanvas canvas, UiRect first, UiRect last)
    {
        Assert.True(first.X >= 0f && last.X + last.Width <= canvas.CanvasSize.X + 0.5f, $"{first} .. {last} leave the screen of {canvas.CanvasSize}");
    }
}
