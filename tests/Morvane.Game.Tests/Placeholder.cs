/*
 * Checks that the game assembly loads, by reaching its World type.
 */
namespace Morvane.Game.Tests;

public class BuildSmoke
{
    [Fact]
    public void Game_assembly_loads() => Assert.NotNull(typeof(Morvane.Engine.World).Assembly);
}
