namespace BoltBarrage.Game.Tests.menus;

[Collection("Statics")]
public sealed class TutorialTargetTests
{
    [Fact]
    public void The_highlighted_controls_of_the_menu_steps_are_on_their_panels()
    {
        using var game = new MenuGame();
        game.RunToMenu();
        var targets = TutorialContent.Shipped.Phases.SelectMany(p => p.Steps).Select(s => s.Target).Where(t => t.Length > 0).Distinct().ToList();

        var found = new HashSet<string>();
        void Look()
        {
            game.Canvas.EnsureLayout();
            foreach (var target in targets)
            {
                if (game.Canvas.FindById(target) is { } widget && MenuGame.Shown(widget))
                {
                    found.Add(target);
                }
            }
        }

        Look();
        game.Click("menu.tab." + MUIFooterButton.IdOf(Panels.Guns));
        Look();
        game.Click("menu.tab." + MUIFooterButton.IdOf(Panels.Gadgets));
        Look();

        // The information windows' controls are looked for when those windows are open; not here.
        Assert.Equal(
            targets.Where(t => !t.StartsWith("menu.gadgetinfo.", StringComparison.Ordinal) && !t.StartsWith("menu.perkinfo.", StringComparison.Ordinal)).Order(),
            found.Order());
    }
}
