using System.Globalization;
using System.Numerics;
using Lintas.Content.Ui;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Game.Scene;

namespace Lintas.Content.Driving;

/// <summary>The HUD's notices under <c>panelNotPrt</c> (the HUD finds them by name and child position), the
/// loading screen and the no-connection notice.</summary>
public static class DrivingNotices
{
    private static readonly Color Warn = new(0.75f, 0.18f, 0.12f, 0.92f);
    private static readonly Color Gold = new(0.95f, 0.72f, 0.18f, 1f);
    private static readonly Color Green = new(0.2f, 0.62f, 0.3f, 1f);

    // The notices that name a key; {0} is the key the player's map and device give (see KeyNotices).
    public const string HandbrakeKey = "notice.handbrake", SeaKey = "notice.sea", TrainKey = "notice.train";
    public static string HandbrakeText => Tr.Get(HandbrakeKey);
    public static string SeaText => Tr.Get(SeaKey);
    public static string TrainText => Tr.Get(TrainKey);

    /// <summary>The notices whose key follows the key map and the device, for the HUD layout to write.</summary>
    public static GCanvLayout.Cap[] KeyNotices(Transform notices)
    {
        GCanvLayout.Cap Notice(string name, string format, string action, Key key, Key pad) => new()
        {
            text = notices.Find(name)?.Find("Text")?.GameObject.GetComponent<Text>(),
            format = format,
            action = action,
            key = key,
            pad = pad,
        };
        return
        [
            Notice("WarningHandBrake", HandbrakeKey, "handbrake", Key.Space, Key.None),
            Notice("WarningSea", SeaKey, "", Key.Digit9, Key.None),
            Notice("WarningTrain", TrainKey, "", Key.Digit9, Key.None),
        ];
    }

    public static void Build(GCanv hud, Transform canvas)
    {
        // The notices live on a canvas above the HUD, so the parent the HUD knows moves there.
        var prt = hud.panelNotPrt!;
        prt.SetParent(canvas, false);

        var fuel = Banner(prt, "FuelEmpty", "notice.fuel", 150);
        fuel.SetActive(false);
        var brake = Banner(prt, "WarningHandBrake", HandbrakeKey, 96, "Space");
        brake.SetActive(false);
        var money = Banner(prt, "WarningNotEnough", "notice.notEnough", 204);
        money.SetActive(false);
        var empty = Banner(prt, "WarningNoPassenger", "notice.noPassenger", 258);
        empty.SetActive(false);
        // The ferry's notices share the handbrake notice's place: it is hidden while they show.
        Banner(prt, "WarningFerry", "notice.ferry", 96).SetActive(false);
        Banner(prt, "WarningBoard", "notice.board", 150).SetActive(false);
        Banner(prt, "WarningSea", SeaKey, 150, "9").SetActive(false);
        Banner(prt, "WarningTrain", TrainKey, 150, "9").SetActive(false);

        // LoadingMap: box child 3 is the button that loads the next region. The scene drives on meanwhile and the
        // player may still leave by the panel's Home button, so only the box takes the pointer, not the screen.
        var map = Modal(prt, "LoadingMap", new Vector2(520, 250));
        var shade = map.GetComponent<Image>()!;
        shade.RaycastTarget = false;
        shade.Color = new Color(0, 0, 0, 0.25f);
        var box = map.Transform.GetChild(0);
        UiBuild.Text("Title", box, "region.next", 32, UiBuild.Top, new Vector2(0, 18), new Vector2(480, 44), bold: true);
        UiBuild.Text("Body", box, "region.nextBody", 20, UiBuild.Top, new Vector2(0, 70), new Vector2(470, 60));
        UiBuild.Panel("Icon", box, UiBuild.Top, new Vector2(0, 124), new Vector2(40, 40), new Color(0, 0, 0, 0)).Icon = "right";
        var next = UiBuild.Button("Continue", box, "region.continue", UiBuild.Bottom, new Vector2(0, -22), new Vector2(240, 64), Green, 26, null, Key.Enter);
        map.SetActive(false);

        // RegionFailed: box child 1 names the scene that could not be built, child 2 goes back to the menu.
        var failed = Modal(prt, "RegionFailed", new Vector2(640, 290));
        var fb = failed.Transform.GetChild(0);
        UiBuild.Text("Title", fb, "region.failedTitle", 30, UiBuild.Top, new Vector2(0, 18), new Vector2(600, 44), bold: true);
        UiBuild.Text("Body", fb, "", 20, UiBuild.Top, new Vector2(0, 70), new Vector2(590, 120)).AlsoShows = ["region.failedBody"];
        var back = UiBuild.Button("Menu", fb, "region.backToMenu", UiBuild.Bottom, new Vector2(0, -22), new Vector2(300, 64), null, 26, null, Key.Enter);
        failed.SetActive(false);

        // Finish: box child 3 shows the income, child 5 collects it once, child 6 three times after a video.
        var fin = Modal(prt, "Finish", new Vector2(600, 330));
        var f = fin.Transform.GetChild(0);
        UiBuild.Text("Title", f, "finish.title", 34, UiBuild.Top, new Vector2(0, 18), new Vector2(560, 46), color: Gold, bold: true);
        UiBuild.Text("Body", f, "finish.body", 20, UiBuild.Top, new Vector2(0, 70), new Vector2(560, 30));
        UiBuild.Panel("Coin", f, UiBuild.Top, new Vector2(-130, 118), new Vector2(46, 46), Gold, ImageShape.Circle).Icon = "coin";
        UiBuild.Text("Income", f, "RP. 0", 40, UiBuild.Top, new Vector2(20, 112), new Vector2(300, 56), bold: true);
        UiBuild.Text("Hint", f, "finish.hint", 18, UiBuild.Top, new Vector2(0, 176), new Vector2(560, 26));
        var collect = UiBuild.Button("Collect", f, "finish.collect", UiBuild.BottomLeft, new Vector2(40, -26), new Vector2(240, 70), Green, 26, null, Key.Enter);
        var video = UiBuild.Button("CollectVideo", f, "finish.video", UiBuild.BottomRight, new Vector2(-40, -26), new Vector2(240, 70), Gold, 26, null, Key.X);
        fin.SetActive(false);

        hud.loading = Loading(canvas);

        // The keyboard keys are the buttons' own shortcuts; a gamepad presses the same buttons.
        canvas.GameObject.AddComponent<PanelKeys>().bindings =
        [
            Pad(next, Key.PadA),
            Pad(back, Key.PadA),
            Pad(collect, Key.PadA),
            Pad(video, Key.PadY),
        ];
    }

    private static PanelKeys.Binding Pad(Button button, Key pad) =>
        new() { action = "", key = Key.None, padKey = pad, button = button };

    public static GameObject Connection(Transform canvas)
    {
        var notice = Modal(canvas, "NoConnection", new Vector2(500, 220));
        var box = notice.Transform.GetChild(0);
        UiBuild.Text("Title", box, "conn.title", 30, UiBuild.Top, new Vector2(0, 20), new Vector2(460, 44), bold: true);
        UiBuild.Text("Body", box, "conn.body", 20, UiBuild.Top, new Vector2(0, 74), new Vector2(460, 40));
        var ok = UiBuild.Button("Close", box, "conn.ok", UiBuild.Bottom, new Vector2(0, -20), new Vector2(180, 60), null, 26, null, Key.Escape);
        ok.OnClick.AddListener(() => notice.SetActive(false));
        notice.AddComponent<PanelKeys>().bindings = [Pad(ok, Key.PadB)];
        notice.SetActive(false);
        return notice;
    }

    private static GameObject Loading(Transform canvas)
    {
        var screen = UiBuild.FullPanel("Loading", canvas, new Color(0.04f, 0.05f, 0.07f, 1f));
        UiBuild.Text("Title", screen.Transform, "load.loading", 40, UiBuild.Center, new Vector2(0, -40), new Vector2(600, 60), bold: true);
        UiBuild.Panel("BarBack", screen.Transform, UiBuild.Center, new Vector2(0, 40), new Vector2(620, 30), new Color(0.2f, 0.22f, 0.26f, 1f));
        var bar = UiBuild.Panel("Bar", screen.Transform, UiBuild.Center, new Vector2(0, 40), new Vector2(610, 22), Gold, ImageShape.Rectangle);
        bar.Fill = ImageFill.Horizontal;
        bar.FillAmount = 0f;
        bar.GameObject.AddComponent<ScreenLoading>();
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>A short notice: a slim line just above the stop buttons and the dashboard, clear of the road
    /// ahead. <paramref name="y"/> keeps their old order, the handbrake's nearest the dashboard.</summary>
    private static GameObject Banner(Transform parent, string name, string text, float y, string? keyName = null)
    {
        float fromBottom = -200 - (y - 96) / 54f * 42f;
        var img = UiBuild.Panel(name, parent, UiBuild.Bottom, new Vector2(0, fromBottom), new Vector2(500, 32), Warn);
        img.RaycastTarget = false;
        var label = UiBuild.Label("Text", img.Transform, text, 18, bold: true);
        if (keyName != null)
        {
            // The HUD writes the key the player's device gives into it from the first frame on.
            label.SetKey(text, keyName);
            label.AlsoShows = [text];
        }
        return img.GameObject;
    }

    /// <summary>A dimmed full-screen notice whose child 0 is the box holding its content.</summary>
    private static GameObject Modal(Transform parent, string name, Vector2 size)
    {
        var dim = UiBuild.FullPanel(name, parent, new Color(0, 0, 0, 0.55f));
        UiBuild.Panel("Box", dim.Transform, UiBuild.Center, Vector2.Zero, size);
        return dim.GameObject;
    }
}
