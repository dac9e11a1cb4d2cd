/*
 * Boots the menu headless and checks its first view: the garage, its bus and the handler count.
 */
namespace Lintas.Content.Tests.Menu;

public class MenuSmokeTests
{
    [Fact]
    public void The_menu_starts_in_the_garage_with_every_handler_wired()
    {
        using var f = new MenuFixture();
        Assert.Equal(102, f.Menu.wiredHandlers);
        Assert.True(f.Shown(f.Menu.menuSltBus));
        Assert.Equal("Bus 1", f.Menu.busNameT!.Value);
    }
}
