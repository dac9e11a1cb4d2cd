/*
 * Loads a driving scene, replaces it with the menu, and checks that the static instances were
 * cleared. A reflection pass then reads the static fields and properties of four assemblies, and
 * Scene maps each value to the scene that owns it, so a forgotten reference is reported by type
 * and member name.
 */
using System.Reflection;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Bus;
using Lintas.Game.Menu;
using Lintas.Game.Scene;
using Lintas.Game.World;

namespace Lintas.Content.Tests;

/// <summary>Nothing of a scene outlives it: after a driving scene and then the menu, no static of the game's
/// assemblies still reaches a component or object of the driving scene.</summary>
public class SceneScopeTests
{
    [Fact]
    public void After_City_1_and_then_the_menu_nothing_of_City_1_is_reachable_through_a_static()
    {
        using var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        host.Boot("City 1");
        host.RunSeconds(1);
        var city = host.Engine.Scenes.ActiveScene!;
        // The statics must point into City 1 first; otherwise finding them null later would prove
        // nothing.
        Assert.Same(city, GameMgr.instance!.GameObject.Scene);
        Assert.NotNull(GCanv.instance);
        Assert.NotNull(BusDet.instance);

        host.Engine.Scenes.LoadScene("Menu");
        host.RunFrames(3);
        Assert.Equal("Menu", host.Engine.Scenes.ActiveScene!.Name);
        Assert.Null(GameMgr.instance);
        Assert.Null(GCanv.instance);
        Assert.Null(BusDet.instance);
        Assert.Null(BusLiv.instance);
        Assert.Null(BusOtherBtns.instance);
        Assert.Null(LandVehicleList.instance);
        // HomeMenu is the one instance expected to be set here, and it must belong to the new
        // scene.
        Assert.Same(host.Engine.Scenes.ActiveScene, HomeMenu.instance!.GameObject.Scene);

        var stale = new List<string>();
        foreach (var asm in new[] { typeof(GameMgr).Assembly, typeof(GameStartup).Assembly, typeof(Lintas.Platform.PlatformServices).Assembly, typeof(GameEngine).Assembly })
            foreach (var type in asm.GetTypes())
            {
                // Static members of an open generic type have no value to read, and reflection
                // would throw on them.
                if (type.ContainsGenericParameters) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                    if (!f.IsLiteral && Scene(f.GetValue(null)) == city) stale.Add($"{type.Name}.{f.Name}");
                // Properties are read as well, since a getter can hand out an object kept
                // elsewhere. Indexers and properties without a getter are skipped because they
                // cannot be read without arguments or at all.
                foreach (var p in type.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                    if (p.GetIndexParameters().Length == 0 && p.GetMethod != null && Scene(Read(p)) == city) stale.Add($"{type.Name}.{p.Name}");
            }
        Assert.True(stale.Count == 0, "still reachable: " + string.Join(", ", stale));
    }

    /// <summary>
    /// Reflection wraps an exception from the getter in TargetInvocationException. Such a property
    /// hands out no object, so it counts as null and the scan goes on.
    /// </summary>
    private static object? Read(PropertyInfo p)
    {
        try { return p.GetValue(null); }
        catch (TargetInvocationException) { return null; }
    }

    /// <summary>
    /// Components and transforms are traced through their game object. Any other value gives null,
    /// which cannot equal the driving scene.
    /// </summary>
    private static Lintas.Engine.Scene? Scene(object? value) => value switch
    {
        Component c => c.GameObject?.Scene,
        GameObject g => g.Scene,
        Transform t => t.GameObject.Scene,
        _ => null,
    };
}
