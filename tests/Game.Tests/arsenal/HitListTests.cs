namespace BoltBarrage.Game.Tests.arsenal;

public class HitListTests
{
    // A shot passing through a crowd bigger than a list's first room grew it in play.
    [Fact]
    public void A_passing_shots_list_has_room_for_the_whole_field_the_battle_is_stocked_for()
    {
        using var scope = new ArsenalScope();
        var inFlight = HitList.Take(wide: true);
        HitList.Reserve(wide: true, 2);
        HitList.ExpectField(600);
        inFlight.Release();

        for (var i = 0; i < 4; i++)
        {
            // The idle ones, the one in flight when the field was stocked, and one made after.
            var list = HitList.Take(wide: true);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var k = 0; k < 600; k++)
            {
                list.Add(null!);
            }

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Narrow lists (one enemy a shot) stay small.
        Assert.True(HitList.Take().Capacity < 600);
    }
}
