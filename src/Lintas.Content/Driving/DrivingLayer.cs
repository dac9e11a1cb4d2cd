using System.Numerics;
using Lintas.Content.Driving.Panel;
using Lintas.Content.Ui;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Content.World;
using Lintas.Game.Scene;
using Lintas.Game.World;
using Lintas.Platform.Vehicle;

namespace Lintas.Content.Driving;

/// <summary>
/// The fixed layer every driving scene shares, placed once the scene's own pieces stand: the HUD with its notices,
/// loading screen and fade, the bus camera, the on-screen driving controls, the five garage buses and the
/// no-connection notice, all handed to the scene's game manager.
/// </summary>
public static class DrivingLayer
{
    public const int HudOrder = 10;
    public const int PanelOrder = 30;
    public const int NoticeOrder = 40;
    public const int FadeOrder = 60;

    /// <summary>The minimap's part of the screen, as fractions from the top left.</summary>
    public static readonly Rect MinimapView = new(0.7f, 0.16f, 0.13f, 0.18f);

    public static void Build(GameMgr mgr)
    {
        ArgumentNullException.ThrowIfNull(mgr);
        var camGo = new GameObject("BusCamera");
        camGo.AddComponent<Camera>();
        mgr.busCam = camGo.AddComponent<FollowCamera>();

        // The clock's sun and moon circle the camera, which always stands by the bus.
        var scene = mgr.GameObject.Scene;
        if (scene.FindObjectOfType<DayNightController>(true) == null) WorldSky.Clock(scene, camGo.Transform);
        var minimap = scene.FindObjectOfType<Minimap>(true) ?? WorldSky.MinimapRig();
        // Right of the middle, clear of the panel's columns and the gear gate.
        var minimapCam = minimap.GameObject.GetComponentInChildren<Camera>(true)!;
        minimapCam.Viewport = MinimapView;
        var minimapView = minimapCam.Viewport;

        var hudRoot = UiBuild.Canvas("HUDCanvas", HudOrder);
        var hud = hudRoot.AddComponent<GCanv>();
        DrivingHud.Build(hud, hudRoot.Transform);
        DrivingHud.MinimapFrame(hudRoot.Transform, minimapView, minimap.rotateMinimap);

        var noticeRoot = UiBuild.Canvas("NoticeCanvas", NoticeOrder);
        DrivingNotices.Build(hud, noticeRoot.Transform);
        mgr.connection = DrivingNotices.Connection(noticeRoot.Transform);

        var fadeRoot = UiBuild.Canvas("FadeCanvas", FadeOrder);
        hud.scrFade = Fade(fadeRoot.Transform);

        var controls = DrivingControlsBuilder.Build();
        var panelRoot = UiBuild.Canvas("PanelCanvas", PanelOrder);
        ControlPanelLayer.Build(panelRoot.Transform, controls);
        var layout = panelRoot.GetComponentInChildren<GCanvLayout>(true)!;
        layout.compactCanvases = [hudRoot.GetComponent<Canvas>(), noticeRoot.GetComponent<Canvas>(), panelRoot.GetComponent<Canvas>()];
        layout.caps = [.. layout.caps, .. DrivingNotices.KeyNotices(hud.panelNotPrt!)];

        mgr.busObjs = new Prefab?[DrivingBuses.Count];
        for (int i = 0; i < DrivingBuses.Count; i++) mgr.busObjs[i] = DrivingBuses.Template(i);
    }

    private static ScreenFade Fade(Transform canvas)
    {
        var img = UiBuild.FullPanel("ScreenFade", canvas, new Color(0, 0, 0, 1));
        // The fade covers the screen but must never swallow a press.
        img.RaycastTarget = false;
        return img.GameObject.AddComponent<ScreenFade>();
    }
}
