using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Scene;
using Lintas.Platform.Paths;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.Tests.World;

/// <summary>A headless host with one small world scene built by the test.</summary>
internal static class WorldHost
{
    public static HeadlessHost Start(Action<Lintas.Engine.Scene> build, Action<PrefStore>? prefs = null, int seed = 1)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = seed, RethrowComponentExceptions = true });
        Trips.RouteCatalogueTests.Model(); // the game manager asks the trip model for its route
        prefs?.Invoke(host.Engine.Prefs);
        host.Engine.Scenes.Register("T", build);
        host.Boot("T");
        return host;
    }

    /// <summary>A straight path of <paramref name="nodes"/> nodes <paramref name="spacing"/> metres apart along -Z.</summary>
    public static PathRoute Path(string name, int nodes, float spacing = 10f, Vector3 origin = default)
    {
        var go = new GameObject(name);
        for (int i = 0; i < nodes; i++)
            new GameObject("N" + i, go.Transform).Transform.Position = origin + new Vector3(0, 0, -i * spacing);
        return go.AddComponent<PathRoute>();
    }

    /// <summary>A game manager without bus templates, holding the given bus; it keeps the camera presets itself.</summary>
    public static GameMgr Manager(GameObject? bus = null, FollowCamera? cam = null)
    {
        var gm = new GameObject("GameMgr").AddComponent<GameMgr>();
        gm.bus = bus;
        gm.busCam = cam;
        return gm;
    }

    public static AudioSource Sound(GameObject owner, string name, float seconds, bool loop)
    {
        var a = new GameObject(name, owner.Transform).AddComponent<AudioSource>();
        a.Clip = new AudioClip(name, new float[(int)(8000 * seconds)], 8000);
        a.Loop = loop;
        return a;
    }

    public static Rigidbody Kinematic(GameObject go, Vector3 size, bool trigger = false)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return rb;
    }
}
