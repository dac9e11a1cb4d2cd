using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Engine.UI;
using Lintas.Game.Menu;
using Lintas.Platform;

namespace Lintas.Content.Tests.Menu;

/// <summary>A headless game in a fresh data folder, booted straight into the menu.</summary>
internal sealed class MenuFixture : IDisposable
{
    private readonly string _dir;

    public MenuFixture(Action<PrefStore>? prefs = null, string? version = null, bool firstRunDone = true)
    {
        _dir = Path.Combine(Path.GetTempPath(), "lintas-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Host = new HeadlessHost(new EngineOptions { DataDir = _dir, RethrowComponentExceptions = true });
        if (version != null) Host.Engine.App.Version = version;
        if (firstRunDone) Host.Engine.Prefs.SetInt(PrefKeys.FirstRunKey(Host.Engine.App.Version), 1);
        prefs?.Invoke(Host.Engine.Prefs);
        GameStartup.Install(Host.Engine);
        Host.Boot("Menu");
        Host.RunFrames(2);
    }

    public HeadlessHost Host { get; }
    public PrefStore Prefs => Host.Engine.Prefs;
    public HomeMenu Menu => HomeMenu.instance!;
    public string Dir => _dir;

    public void Click(Button? b) => Host.Click(b ?? throw new InvalidOperationException("no such button"));

    public bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

    /// <summary>Plans Bandar Lampung → Cilegon through the planner and goes on to the controls page.</summary>
    public void OpenControlsPage()
    {
        Click(Menu.playBtn);
        Click(Menu.fromCities[6]);
        Click(Menu.toCities[7]);
        Click(Menu.confirmPathBtn);
        Click(Menu.nextStgBtn);
    }

    /// <summary>A key pressed for one frame and let go, as a player taps it.</summary>
    public void Tap(Key key)
    {
        Host.Engine.Input.SetKey(key, true);
        Host.RunFrames(1);
        Host.Engine.Input.SetKey(key, false);
        Host.RunFrames(1);
    }

    /// <summary>Plans a trip and walks through every settings page: its last Next runs the connection check.</summary>
    public void PlanAndStart(int from, int to)
    {
        var m = Menu;
        Click(m.playBtn);
        Click(m.fromCities[from]);
        Click(m.toCities[to]);
        Click(m.confirmPathBtn);
        for (int i = 0; i < 5; i++) Click(m.nextStgBtn);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
