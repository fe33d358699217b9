/*
 * Checks that two seconds after loading the driver is still at the wheel and the starting money is
 * in place.
 */
namespace Kalvora.Game.Tests.missions.classic;

public sealed class ClassicSmokeTests
{
    [Fact]
    public void The_classic_map_loads_with_its_truck_at_the_wheel()
    {
        using var c = new ClassicRun();
        c.Seconds(2);
        Assert.True(c.Kit.dalam_truk);
        Assert.Equal(4500000, c.MM.uang);
    }
}
