using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Scene;
using Lintas.Platform.Vehicle;

namespace Lintas.Content.Tests.Bus;

/// <summary>The cab of a driving bus: its mirrors have cameras of their own, the HUD's dials give way to the cab's,
/// and the shell that would block the driver's view still shows in the mirrors.</summary>
public class CockpitTests
{
    [Fact]
    public void In_the_cockpit_the_hud_dials_hide_and_the_shell_leaves_the_main_view_only_and_both_return_outside()
    {
        using var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        host.Boot("City 1");
        host.RunSeconds(1);
        var cam = Component.FindObjectOfType<FollowCamera>()!;
        var hud = GCanv.instance!;
        var bus = BusVehicle.ActivePlayer!.GameObject;
        var body = bus.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.All(hud.speedmLampIndis, d => Assert.True(d!.GameObject.ActiveInHierarchy));

        // Every mirror has its own camera, none of which is the one on the screen.
        var mirrors = bus.GetComponentsInChildren<Camera>(true);
        Assert.Equal(3, mirrors.Length);
        foreach (var m in mirrors)
        {
            Assert.NotNull(m.TargetTexture);
            Assert.True(m.TargetTexture!.Width * m.TargetTexture.Height <= 288 * 64, "a mirror's picture is small");
        }
        Assert.Same(cam.GameObject, Camera.Main!.GameObject);
        var glasses = Array.FindAll(bus.GetComponentsInChildren<MeshRenderer>(true), r => r.Material.CameraTexture != null);
        Assert.Equal(3, glasses.Length);
        Assert.All(glasses, g => Assert.Contains(mirrors, m => ReferenceEquals(m.TargetTexture, g.Material.CameraTexture)));

        foreach (var inside in new[] { true, false })
        {
            // The camera key steps third person, top, cockpit and round again.
            for (int i = 0; i < (inside ? 2 : 1); i++)
            {
                host.Engine.Input.HoldKey(Key.C);
                host.RunFrames(1);
                host.Engine.Input.LetGoKey(Key.C);
                host.RunFrames(1);
            }
            host.RunFrames(1);
            Assert.Equal(inside ? CameraMode.Cockpit : CameraMode.ThirdPerson, cam.Mode);
            Assert.All(hud.speedmLampIndis, d => Assert.Equal(!inside, d!.GameObject.ActiveInHierarchy));
            Assert.Equal(inside, body.HiddenFromMainView);
            Assert.True(body.Enabled, "the mirrors still see the body");
            // The destination boards' texts would read back to front over the windscreen from the cab.
            var boards = bus.GetComponentsInChildren<TextMesh>(true);
            Assert.Equal(2, boards.Length);
            Assert.All(boards, t => Assert.Equal(!inside, t.Enabled));
            if (!inside) continue;
            // The follow camera let go (a free camera leaving the cab): the bus shows whole, the cab's turn is over.
            cam.Enabled = false;
            host.RunFrames(1);
            Assert.False(body.HiddenFromMainView);
            Assert.All(bus.GetComponentsInChildren<TextMesh>(true), t => Assert.True(t.Enabled));
            Assert.All(hud.speedmLampIndis, d => Assert.True(d!.GameObject.ActiveInHierarchy));
            cam.Enabled = true;
            host.RunFrames(1);
            Assert.True(body.HiddenFromMainView);
        }
    }
}
