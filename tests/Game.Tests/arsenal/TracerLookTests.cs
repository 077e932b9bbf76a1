/*
 * Checks that the shots can be seen against the shipped maps. ShotsAndBackdrops pairs the shipped
 * guns with the backdrops by name, and the test looks both up again, builds the gun's tracer,
 * flash and impact, and measures their colours with Contrast, which rests on Luminance.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game.Tests.arsenal;

public class TracerLookTests
{
    public static TheoryData<string, string> ShotsAndBackdrops()
    {
        // Names instead of objects keep the cases readable, and a failing pair shows up as a case
        // of its own.
        var data = new TheoryData<string, string>();
        foreach (var gun in GunContent.Shipped.Guns)
        {
            foreach (var backdrop in GameContent.Shipped.BackGrounds)
            {
                data.Add(gun.Name, backdrop.Name);
            }
        }

        return data;
    }

    // The player aims by the shots: every tracer, muzzle flash and impact has a solid part that
    // stands out at least 3:1 from the map's ground, sky and fog, wherever it flies.
    [Theory]
    [MemberData(nameof(ShotsAndBackdrops))]
    public void Every_shot_reads_on_every_maps_ground_and_sky(string gunName, string backdropName)
    {
        using var scope = new ArsenalScope();
        var gun = GunContent.Shipped.Guns.Single(g => g.Name == gunName);
        var backdrop = GameContent.Shipped.BackGrounds.Single(b => b.Name == backdropName);
        var bullet = ArsenalTemplates.BulletOf(gun);
        var looks = new (string What, ShapeVisual Visual)[]
        {
            ("tracer", bullet.BulletObject!.GetComponent<ShapeVisual>()!),
            ("muzzle flash", ArsenalTemplates.FlashOf(gun).GetComponent<ShapeVisual>()!),
            ("impact", ArsenalTemplates.ImpactOf(gun).GetComponent<ShapeVisual>()!),
        };

        foreach (var behind in new[] { backdrop.GroundColor, backdrop.SkyColor, backdrop.FogColor })
        {
            var back = ColorRgba.FromFloats(behind.R, behind.G, behind.B);
            foreach (var (what, visual) in looks)
            {
                // Translucent parts don't count, since the backdrop shines through them. One solid
                // part is enough, and a different one may serve for ground and sky; a visual with
                // no solid part makes Max throw.
                var best = visual.Parts.Where(static p => p.Color.A == 255).Max(p => Contrast(p.Color, back));
                Assert.True(best >= 3.0, $"{gunName}'s {what} on {backdropName} {behind}: {best:0.00}:1");
            }
        }
    }

    /// <summary>
    /// The order of the colours doesn't matter. The result runs from 1 for equal colours to 1.05 /
    /// 0.05 = 21 for black and white.
    /// </summary>
    private static double Contrast(ColorRgba a, ColorRgba b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(ColorRgba c)
    {
        // Channel values are gamma encoded and must be made linear before they are weighted and
        // summed.
        static double Channel(byte v)
        {
            var s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }

        return (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
    }
}
