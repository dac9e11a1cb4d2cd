using System.Numerics;
using Lintas.Content.Audio;
using Lintas.Content.Ui;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Game.Scene;
using Lintas.Platform.Vehicle;

namespace Lintas.Content.Driving.Panel;

/// <summary>
/// The bus control panel of every driving scene: lamps and signals down the left, doors and horns under them,
/// the player's music and the way home at the top right, the stop, fuel and ferry buttons over the dashboard,
/// and the recovery crane. A two-state button is white when off and red when on; each shows its key.
/// </summary>
public static class ControlPanelLayer
{
    public const float ButtonSize = 56f;
    private const float Gap = 6f;
    private const float Col0 = 16f;
    private const float Row0 = 104f;

    private static readonly Color Ink = new(0.1f, 0.11f, 0.13f, 1f);
    private static readonly Color KeyCap = new(0.08f, 0.09f, 0.11f, 0.9f);
    private static readonly Color Green = new(0.2f, 0.62f, 0.3f, 1f);
    private static readonly Color Gold = new(0.95f, 0.72f, 0.18f, 1f);
    private static readonly Color Backing = new(0.06f, 0.07f, 0.09f, 0.55f);

    /// <summary>Builds the panel under <paramref name="canvasRoot"/> and returns its root.</summary>
    public static Transform Build(Transform canvasRoot) => Build(canvasRoot, null);

    /// <summary>With the scene's driving controls, the panel also owns their handbrake, camera and gear keys.</summary>
    public static Transform Build(Transform canvasRoot, DrivingControls? controls)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        var root = UiBuild.FullGroup("ControlPanel", canvasRoot);
        var p = root.AddComponent<BusOtherBtns>();
        _caps = new List<GCanvLayout.Cap>();
        p.ctrlPnlPrnt = root.Transform;
        var keys = new List<PanelKeys.Binding>();
        var clicks = new List<Button>();
        var lampClicks = new List<Button>();

        // Child 0: what the clean view leaves on screen besides the eye.
        var clean = UiBuild.Group("CleanView", root.Transform, UiBuild.TopLeft, new Vector2(Col0 + ButtonSize * 2 + Gap * 3, 362), new Vector2(300, ButtonSize));
        UiBuild.Text("Hint", clean.Transform, "panel.hidden", 16, UiBuild.Left, Vector2.Zero, new Vector2(300, 30),
            TextAnchor.MiddleLeft);
        clean.SetActive(false);

        // "HUD": the way home and the eye, always at hand.
        var hud = UiBuild.Group("HUD", root.Transform, UiBuild.TopLeft, new Vector2(Col0, 362), new Vector2(3 * ButtonSize + 2 * Gap, ButtonSize)).Transform;
        // Not Esc: Esc closes notices, and one press must never end the trip by surprise.
        p.homeBtn = Two("Home", hud, "home", null, new Vector2(0, 0), keys, "", Key.Home, Key.PadStart, clicks);
        // The pad's right stick click opens the folded panel; the eye keeps V.
        p.eyeBtn = Two("Eye", hud, "eye", null, new Vector2(ButtonSize + Gap, 0), keys, "cleanView", Key.V, Key.None, clicks);
        p.homeBtn.Image!.Color = new Color(0.85f, 0.88f, 0.95f, 1f);
        p.eyeBtn.Image!.Color = new Color(0.85f, 0.88f, 0.95f, 1f);

        // Left column: lamps, signals, horns, handbrake, doors, recovery.
        var left = UiBuild.Panel("Equipment", root.Transform, UiBuild.TopLeft, new Vector2(Col0 - 6, Row0 - 6),
            new Vector2(4 * ButtonSize + 3 * Gap + 12, 4 * ButtonSize + 3 * Gap + 12), Backing).Transform;
        Vector2 At(int col, int row) => new(6 + col * (ButtonSize + Gap), 6 + row * (ButtonSize + Gap));
        p.signLftBtn = Two("SignLeft", left, "left", null, At(0, 0), keys, "signalLeft", Key.Q, Key.None, clicks);
        p.hzdBtn = Two("Hazard", left, "hazard", null, At(1, 0), keys, "hazards", Key.Z, Key.None, clicks);
        p.signRgtBtn = Two("SignRight", left, "right", null, At(2, 0), keys, "signalRight", Key.E, Key.None, clicks);
        p.lampsBtn = Two("Lamps", left, "lamp", null, At(0, 1), keys, "lamps", Key.L, Key.None, lampClicks);
        p.dimLampBtn = Two("HighBeam", left, "highbeam", null, At(1, 1), keys, "highBeam", Key.K, Key.PadLeftStick, lampClicks);
        p.wipeBtn = Two("Wipers", left, "wiper", null, At(2, 1), keys, "wipers", Key.I, Key.None, clicks);
        p.hornTeloletBtn = Two("Telolet", left, "music", "panel.multi", At(0, 2), keys, "multiHorn", Key.T, Key.None, clicks);
        var horn = Two("Horn", left, "horn", null, At(1, 2), keys, "horn", Key.H, Key.None, null);
        p.hndBrkBtn = HandbrakeButton(left, At(3, 0), keys);
        p.doorLftBtn = Two("DoorLeft", left, "door", "panel.doorLeft", At(0, 3), keys, "doors", Key.O, Key.None, clicks);
        p.doorRgtBtn = Two("DoorRight", left, "door", "panel.doorRight", At(1, 3), keys, "", Key.LeftBracket, Key.None, clicks);
        p.dooBckBtn = Two("DoorBack", left, "door", "panel.doorBack", At(2, 3), keys, "", Key.RightBracket, Key.None, clicks);
        p.cranePayBtn = Action("CranePay", left, "up", "Rp 200", At(3, 1), new Vector2(ButtonSize, ButtonSize), Gold, keys, "", Key.Digit9, Key.None, clicks);
        p.craneAdsBtn = Action("CraneAds", left, "video", "panel.crane", At(3, 2), new Vector2(ButtonSize, ButtonSize), Gold, keys, "", Key.Digit0, Key.None, clicks);
        p.unliGasBtn1 = Action("UnlimitedFuel", left, "fuel", "panel.unli", At(3, 3), new Vector2(ButtonSize, ButtonSize), Gold, keys, "", Key.U, Key.None, clicks);
        // The plain horn and the lights follow press and release, not the click.
        horn.OnPress.AddListener(p.HornOn);
        horn.OnRelease.AddListener(p.HornOff);
        p.dimLampBtn.OnPress.AddListener(p.DimOn);
        p.dimLampBtn.OnRelease.AddListener(p.DimOff);
        p.dimLampBtn.Image!.Color = Color.White;

        // The player's music, top right beside the trip.
        var music = UiBuild.Panel("Music", root.Transform, UiBuild.TopRight, new Vector2(-10, 16), new Vector2(276, 56), Backing).Transform;
        p.browseBtn = Action("Browse", music, "music", null, new Vector2(6, 6), new Vector2(44, 44), new Color(0.85f, 0.88f, 0.95f, 1f), keys, "", Key.B, Key.None, clicks);
        p.playMp3Btn = Action("PlayMp3", music, "play", null, new Vector2(56, 6), new Vector2(44, 44), FBPlay.StoppedColor, keys, "", Key.Comma, Key.None, clicks);
        p.stopMp3Btn = Action("StopMp3", music, "stop", null, new Vector2(106, 6), new Vector2(44, 44), FBPlay.StoppedColor, keys, "", Key.Period, Key.None, clicks);
        p.playMp3Btn.Image!.IconColor = Ink;
        p.stopMp3Btn.Image!.IconColor = Ink;
        p.playMp3Btn.Interactable = false;
        p.stopMp3Btn.Interactable = false;
        UiBuild.Text("MusicName", music, "panel.yourMusic", 16, UiBuild.TopLeft, new Vector2(156, 6), new Vector2(116, 44), TextAnchor.MiddleLeft)
            .AlsoShows = ["music.loading"];
        // Sources live beside the panel, not in it: the clean view hides the panel's groups, and a hidden source stops.
        var sounds = new GameObject("PanelSounds", canvasRoot).Transform;
        var player = new GameObject("MusicPlayer", sounds);
        var au = player.AddComponent<AudioSource>();
        au.Volume = 0.8f;
        player.AddComponent<FBPlay>();

        // Over the dashboard: what the bus detector shows at stops, fuel stations and ferry ramps.
        var stops = UiBuild.Group("Stops", root.Transform, UiBuild.Bottom, new Vector2(0, -196), new Vector2(660, 64)).Transform;
        p.psgrBtn = Action("Passengers", stops, "passenger", "panel.passengers", new Vector2(0, 0), new Vector2(210, 64), Green, keys, "passenger", Key.P, Key.PadA, clicks);
        p.fuelBtn = Action("Refuel", stops, "fuel", "panel.refuel", new Vector2(225, 0), new Vector2(210, 64), Green, keys, "fuel", Key.F, Key.PadA, clicks);
        p.shipBtn = Action("Ferry", stops, "ferry", "panel.ferry", new Vector2(450, 0), new Vector2(210, 64), Green, keys, "ferry", Key.G, Key.PadA, clicks);
        p.pickupBtn = Action("Pickup", stops, "passenger", "panel.pickup", new Vector2(225, -70), new Vector2(210, 60), Green, keys, "", Key.None, Key.None, null);
        foreach (var b in new[] { p.psgrBtn, p.fuelBtn, p.shipBtn, p.pickupBtn }) b.GameObject.SetActive(false);

        // With an empty tank: the way home and unlimited fuel, shown with the empty-tank notice.
        var outOfFuel = UiBuild.Group("OutOfFuel", root.Transform, UiBuild.Top, new Vector2(0, 214), new Vector2(420, 64)).Transform;
        p.homeOutFuelBtn = Action("HomeOutFuel", outOfFuel, "home", "panel.menu", new Vector2(0, 0), new Vector2(200, 64), new Color(0.85f, 0.88f, 0.95f, 1f), keys, "", Key.None, Key.None, clicks);
        p.unliGasBtn2 = Action("UnlimitedFuelVideo", outOfFuel, "video", "panel.unlimitedFuel", new Vector2(220, 0), new Vector2(200, 64), Gold, keys, "", Key.None, Key.None, clicks);
        var follow = root.AddComponent<PanelShowWith>();
        follow.target = outOfFuel.GameObject;
        follow.followName = "FuelEmpty";
        outOfFuel.GameObject.SetActive(false);

        // The camera button: the controls' own when there are controls, else one of ours.
        if (controls?.CameraButton != null) p.cmrBtn = controls.CameraButton;
        else
        {
            p.cmrBtn = Two("Camera", hud, "camera", null, new Vector2(2 * (ButtonSize + Gap), 0), keys, "", Key.None, Key.None, clicks);
            p.cmrBtn.OnClick.AddListener(() => Component.FindObjectOfType<FollowCamera>()?.NextMode());
        }
        // The camera takes C and Back itself; the panel only shows them.
        Hint(p.cmrBtn.Transform, Key.C, Key.PadSelect);
        if (controls != null) GearKeys(controls, keys);

        // Full-screen shade behind the music browser; it also keeps the panel from being pressed meanwhile.
        // Beside the panel too, or leaving the clean view (which shows every group) would raise it.
        var bg = UiBuild.FullPanel("BrowserBg", canvasRoot, new Color(0, 0, 0, 0.55f));
        p.browserBg = bg.GameObject;
        p.browserBg.SetActive(false);

        Layout(root, canvasRoot, controls, p, hud.GameObject, left.GameObject, music.GameObject);

        Clicks(root, sounds, clicks, lampClicks);
        root.AddComponent<PedalLamps>();
        var k = root.AddComponent<PanelKeys>();
        k.bindings = [.. keys];
        return root.Transform;
    }

    [ThreadStatic] private static List<GCanvLayout.Cap>? _caps;

    /// <summary>The frame the pad moves over the opened panel's buttons, drawn over the panel.</summary>
    private static void PadFrame(GameObject root, Transform canvasRoot) =>
        root.AddComponent<Lintas.Game.Scene.PanelPadNav>().focusRing = UiBuild.FocusRing("PadFrame", canvasRoot, 5);

    /// <summary>Room the folded strip takes at the left edge.</summary>
    private const float StripTile = 30f;

    /// <summary>The keyboard and pad layout: what it hides, and the slim strip of lamps it shows instead. The strip
    /// sits beside the panel's canvas root, so the clean view (which switches the panel's groups) leaves it alone.</summary>
    private static void Layout(GameObject root, Transform canvasRoot, DrivingControls? controls, BusOtherBtns p,
        params GameObject[] groups)
    {
        var layout = root.AddComponent<GCanvLayout>();
        layout.panelGroups = groups;
        PadFrame(root, canvasRoot);
        if (controls != null)
        {
            var ct = controls.GameObject.Transform;
            layout.touchOnly =
            [
                controls.GasPedal?.GameObject, controls.BrakePedal?.GameObject, controls.SteerLeft?.GameObject,
                controls.SteerRight?.GameObject, controls.Wheel?.GameObject, ct.Find("GearGate")?.GameObject,
                controls.GearButtons?.GameObject, controls.CameraButton?.GameObject,
            ];
        }

        // One dark backing keeps the lamps and caps readable over a white wall or the sky.
        var stripBack = UiBuild.Panel("PanelStrip", canvasRoot, UiBuild.TopLeft, new Vector2(8, 84), new Vector2(StripTile + 40, 13 * (StripTile + 4) + 6),
            new Color(0.06f, 0.07f, 0.09f, 0.7f));
        stripBack.RaycastTarget = false;
        var strip = stripBack.Transform;
        var lamps = new List<Image?>();
        var sources = new List<Image?>();
        int row = 0;
        void Tile(string name, string icon, Image? source, string action, Key key, Key pad)
        {
            var y = row++ * (StripTile + 4);
            var tile = UiBuild.Panel(name, strip, UiBuild.TopLeft, new Vector2(4, y + 4), new Vector2(StripTile, StripTile), new Color(0, 0, 0, 0));
            tile.Icon = icon;
            tile.RaycastTarget = false;
            lamps.Add(tile);
            sources.Add(source);
            var t = UiBuild.Text("Key", strip, "", 13, UiBuild.TopLeft, new Vector2(StripTile + 8, y + 10), new Vector2(34, 18), TextAnchor.MiddleLeft,
                Color.White, true);
            t.RaycastTarget = false;
            _caps!.Add(new GCanvLayout.Cap { text = t, action = action, key = key, pad = pad });
        }
        Tile("SignLeft", "left", p.signLftBtn?.Image, "signalLeft", Key.Q, Key.None);
        Tile("Hazard", "hazard", p.hzdBtn?.Image, "hazards", Key.Z, Key.None);
        Tile("SignRight", "right", p.signRgtBtn?.Image, "signalRight", Key.E, Key.None);
        Tile("Lamps", "lamp", p.lampsBtn?.Image, "lamps", Key.L, Key.None);
        Tile("HighBeam", "highbeam", p.dimLampBtn?.Image, "highBeam", Key.K, Key.PadLeftStick);
        Tile("Wipers", "wiper", p.wipeBtn?.Image, "wipers", Key.I, Key.None);
        Tile("HandBrake", "lock", p.hndBrkBtn?.Image, "handbrake", Key.Space, Key.None);
        Tile("Doors", "door", p.doorLftBtn?.Image, "doors", Key.O, Key.None);
        var gears = controls?.GearButtons;
        var gearKeys = KeyCaps.GearKeys;
        var gearPad = KeyCaps.GearPad;
        for (int i = 0; gears != null && i < gears.ChildCount && i < 4; i++)
        {
            var g = gears.GetChild(i).GameObject;
            Tile(g.Name, "", g.GetComponent<Image>(), "", gearKeys[i], gearPad[i]);
            var label = g.Transform.Find("Text")?.GameObject.GetComponent<Text>()?.Value ?? "";
            UiBuild.Label("Letter", strip.GetChild(strip.ChildCount - 2), label, 16, color: Color.White, bold: true);
        }
        Tile("Panel", "settings", null, GCanvLayout.PanelAction, Key.Tab, Key.PadRightStick);
        layout.strip = strip.GameObject;
        layout.stripLamps = [.. lamps];
        layout.stripSources = [.. sources];
        layout.caps = [.. _caps!];
        strip.GameObject.SetActive(false);
        _caps = null;
    }

    private static void GearKeys(DrivingControls controls, List<PanelKeys.Binding> keys)
    {
        var gears = controls.GearButtons;
        if (gears != null)
        {
            var keyboard = KeyCaps.GearKeys;
            var pad = KeyCaps.GearPad;
            for (int i = 0; i < gears.ChildCount && i < 4; i++)
            {
                var b = gears.GetChild(i).GameObject.GetComponent<Button>();
                if (b == null) continue;
                // The keyboard and pad layout hides the gate; its keys still work the gears.
                Bind(keys, "", keyboard[i], pad[i], b, inCleanView: true);
                Hint(b.Transform, keyboard[i], pad[i]);
            }
        }
        // The panel's handbrake is the one the game knows; a second one on screen would only disagree with it.
        controls.HandbrakeButton?.GameObject.SetActive(false);
    }

    /// <summary>The button clicks and the lamp switches' clicks, for every button of the panel.</summary>
    private static void Clicks(GameObject root, Transform sounds, List<Button> clicks, List<Button> lampClicks)
    {
        var mgr = root.AddComponent<SoundMgr>();
        var btnGo = new GameObject("ButtonAu", sounds);
        mgr.buttonAu = btnGo.AddComponent<AudioSource>();
        mgr.buttonAu.Clip = BusSounds.ButtonClick;
        mgr.buttonAu.Volume = 0.6f;
        var lampGo = new GameObject("LampAu", sounds);
        mgr.lampAu = lampGo.AddComponent<AudioSource>();
        mgr.lampAu.Clip = BusSounds.LampClick;
        foreach (var b in clicks) b.OnPress.AddListener(mgr.PlayButtonAu);
        foreach (var b in lampClicks) b.OnPress.AddListener(mgr.PlayLampAu);
    }

    private static void Bind(List<PanelKeys.Binding> keys, string action, Key key, Key pad, Button? button, bool inCleanView = false)
    {
        if (button == null || (action.Length == 0 && key == Key.None && pad == Key.None)) return;
        keys.Add(new PanelKeys.Binding { action = action, key = key, padKey = pad, button = button, inCleanView = inCleanView });
    }

    /// <summary>A two-state button: white off, red on, with a dark symbol that reads on both.</summary>
    private static Button Two(string name, Transform parent, string icon, string? letter, Vector2 at, List<PanelKeys.Binding> keys,
        string action, Key key, Key pad, List<Button>? clicks)
    {
        var b = UiBuild.Button(name, parent, null, UiBuild.TopLeft, at, new Vector2(ButtonSize, ButtonSize), Color.White, 20, icon);
        b.Image!.IconColor = Ink;
        if (letter != null)
            UiBuild.Text("Letter", b.Transform, letter, 13, UiBuild.Bottom, new Vector2(0, -2), new Vector2(ButtonSize, 16), color: Ink, bold: true);
        Finish(b, keys, action, key, pad, clicks);
        return b;
    }

    private static Button Action(string name, Transform parent, string icon, string? label, Vector2 at, Vector2 size, Color color,
        List<PanelKeys.Binding> keys, string action, Key key, Key pad, List<Button>? clicks)
    {
        var b = UiBuild.Button(name, parent, null, UiBuild.TopLeft, at, size, color, 20, icon);
        b.Image!.IconColor = Ink;
        if (label != null)
        {
            bool wide = size.X > size.Y * 1.5f;
            if (wide) b.Image.Icon = null;
            var t = wide
                ? UiBuild.Text("Text", b.Transform, label, 22, UiBuild.Left, new Vector2(50, 0), new Vector2(size.X - 56, size.Y), TextAnchor.MiddleLeft, Ink, true)
                : UiBuild.Text("Letter", b.Transform, label, 12, UiBuild.Bottom, new Vector2(0, -2), new Vector2(size.X, 16), color: Ink, bold: true);
            if (wide) UiBuild.Panel("Icon", b.Transform, UiBuild.Left, new Vector2(8, 0), new Vector2(38, 38), new Color(0, 0, 0, 0)).Icon = icon;
            t.RaycastTarget = false;
            var iconImg = b.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
            if (iconImg != null)
            {
                iconImg.IconColor = Ink;
                iconImg.RaycastTarget = false;
            }
        }
        Finish(b, keys, action, key, pad, clicks);
        return b;
    }

    /// <summary>The handbrake is a round red-ringed lever, nothing like the square gear letters.</summary>
    private static Button HandbrakeButton(Transform parent, Vector2 at, List<PanelKeys.Binding> keys)
    {
        var ring = UiBuild.Panel("HandBrakeRing", parent, UiBuild.TopLeft, at, new Vector2(ButtonSize, ButtonSize), new Color(0.8f, 0.1f, 0.08f, 1f), ImageShape.Circle);
        ring.RaycastTarget = false;
        var b = UiBuild.Button("HandBrake", ring.Transform, null, UiBuild.Center, Vector2.Zero, new Vector2(ButtonSize - 10, ButtonSize - 10), Color.White, 20, "lock");
        b.Image!.Shape = ImageShape.Circle;
        b.Image.IconColor = Ink;
        UiBuild.Text("Letter", b.Transform, "panel.brake", 10, UiBuild.Bottom, new Vector2(0, -1), new Vector2(ButtonSize - 10, 13), color: Ink, bold: true);
        Finish(b, keys, "handbrake", Key.Space, Key.None, null);
        return b;
    }

    private static void Finish(Button b, List<PanelKeys.Binding> keys, string action, Key key, Key pad, List<Button>? clicks)
    {
        // A fixed key that is one of the action's defaults is left to the key map, so a key the player moved on the
        // Keys page stops working the button; the hint shows the map the scene was built with.
        if (action.Length > 0)
        {
            var defaults = KeyMap.Defaults().KeysFor(action);
            if (defaults.Contains(key)) key = Key.None;
            if (defaults.Contains(pad)) pad = Key.None;
        }
        var map = GameEngine.HasCurrent ? GameEngine.Current.Input.Map : KeyMap.Defaults();
        var bound = action.Length > 0 ? map.KeysFor(action) : [];
        Key shownKey = key, shownPad = pad;
        foreach (var k in bound)
        {
            bool isPad = k >= Key.PadA;
            if (isPad && shownPad == Key.None) shownPad = k;
            if (!isPad && shownKey == Key.None) shownKey = k;
        }
        // The stop, fuel and ferry buttons, and the out-of-fuel pair, answer only while the game shows them.
        var group = b.Transform.Parent?.Name;
        Bind(keys, action, key, pad, b, group is not ("Stops" or "OutOfFuel"));
        Hint(b.Transform, shownKey, shownPad, action);
        clicks?.Add(b);
    }

    /// <summary>Gamepad buttons in letters the game's font has.</summary>
    public static string PadName(Key pad) => KeyCaps.PadName(pad);

    /// <summary>A small key cap in the button's top right corner: the key, and the gamepad button after a slash.</summary>
    private static void Hint(Transform button, Key key, Key pad, string action = "")
    {
        if (key == Key.None && pad == Key.None) return;
        string text = key == Key.None ? PadName(pad) : pad == Key.None ? KeyNames.Short(key) : KeyNames.Short(key) + "/" + PadName(pad);
        float w = 8 + 7 * text.Length;
        var cap = UiBuild.Panel("Key", button, UiBuild.TopRight, new Vector2(4, -6), new Vector2(w, 18), KeyCap);
        cap.CornerRadius = 5;
        cap.RaycastTarget = false;
        var t = UiBuild.Label("Text", cap.Transform, text, 12, color: Color.White, bold: true);
        t.GameObject.GetComponent<RectTransform>()!.Stretch(1, 0, 1, 0);
        _caps?.Add(new GCanvLayout.Cap { text = t, rect = cap.GameObject.GetComponent<RectTransform>(), action = action, key = key, pad = pad });
    }
}
