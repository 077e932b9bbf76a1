/*
 * Boots the whole game twice on one save folder to check that energy and the running period
 * survive a restart and reach the menu text.
 */
using BoltBarrage.Engine.Time;
using BoltBarrage.Game.Tests.menus;

namespace BoltBarrage.Game.Tests.progression;

public class EnergyRestartTests
{
    [Fact]
    public void The_booted_game_saves_the_energy_and_counts_the_periods_it_was_closed_for()
    {
        var folder = Directory.CreateTempSubdirectory("bb-energy-restart-").FullName;
        try
        {
            DateTime periodStart;
            using (var first = new MenuGame(folder: folder))
            {
                first.RunToMenu();
                Assert.True(first.Energy.UseEnergy(5));
                first.Seconds(100f);
                // 300 minus the remaining seconds is the time already run, so this steps back
                // about 100 s to the period's start.
                periodStart = first.Energy.Now.AddSeconds(-(EnergyScope.Period - (int)first.Energy.RemainingTime));
                first.Manager.SaveGame();
            }

            using var second = new MenuGame(folder: folder);
            var wall = (ManualWallClock)second.Host.WallClock;
            // The clock must be set before the boot loads the save; 2.5 periods give 15 + 2 points
            // and about 150 s left.
            wall.LocalNow = periodStart.AddSeconds(2.5 * EnergyScope.Period);
            second.RunToMenu();

            Assert.Equal(17, second.Energy.CurrentEnergy);
            Assert.InRange(second.Energy.RemainingTime, 148f, 151f);
            Assert.Equal("17/20", second.Text("menu.energy.text"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
