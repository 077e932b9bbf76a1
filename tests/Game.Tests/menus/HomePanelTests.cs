using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game.Tests.menus;

public sealed class HomePanelTests
{
    // Every tenth stage ends with a boss: the home panel marks it, and the marker explains itself.
    [Theory]
    [InlineData(Language.En, "Next Stage Is A Hard One Because You Will Face With Boss Be Carefull")]
    [InlineData(Language.Fa, "مرحله بعدي سخت خواهد بود چون شما با رییس مبارزه خواهید کرد پس مراقب باشید")]
    public void The_boss_marker_shows_on_boss_stages_and_tells_what_is_coming(Language language, string warning)
    {
        using var game = new MenuGame(language);
        var menu = game.RunToMenu();
        game.RunUntilInputFree();
        var marker = game.Find("menu.home.boss");
        Assert.False(MenuGame.Shown(marker));

        game.Manager.ChangeStage(10);
        menu.ChanagePanel(Panels.Shop);
        menu.ChanagePanel(Panels.Home);
        game.Seconds(0.5f);
        Assert.True(MenuGame.Shown(marker));

        game.Click(marker);
        game.Host.RunFrames(2);
        var box = Assert.Single(UIManager.Instance.DialogBox.DialogBoxes);
        Assert.Equal(warning, box.ShownText.Text);
        game.Click("dialog.ok");

        game.Manager.ChangeStage(11);
        menu.ChanagePanel(Panels.Shop);
        menu.ChanagePanel(Panels.Home);
        game.Seconds(0.5f);
        Assert.False(MenuGame.Shown(marker));
    }

    // Tabs, the settings button and the header's counters each have an icon of their own.
    [Fact]
    public void Every_footer_tab_and_header_control_has_its_own_icon()
    {
        using var game = new MenuGame();
        game.RunToMenu();
        string IconOf(string id)
        {
            var found = new List<UiImage>();
            Collect(game.Find(id), found);
            // The first icon in drawing order is the control's own; badges come after it.
            return found.First(static i => i.Icon is not null).Icon!;
        }

        string[] ids = ["menu.tab.shop", "menu.tab.gadgets", "menu.tab.home", "menu.tab.guns", "menu.tab.warbots", "menu.settings", "menu.energy", "menu.level", "menu.coins", "menu.gems"];
        var icons = ids.Select(IconOf).ToList();
        Assert.Equal(icons.Count, icons.Distinct(StringComparer.Ordinal).Count());
    }

    private static void Collect(Widget widget, List<UiImage> found)
    {
        if (widget is UiImage image)
        {
            found.Add(image);
        }

        for (var i = 0; i < widget.ChildCount; i++)
        {
            Collect(widget.GetChild(i), found);
        }
    }
}
