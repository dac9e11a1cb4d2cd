using System.Numerics;
using Lintas.Content.Ui;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Scene;

namespace Lintas.Content.Driving;

/// <summary>The HUD's always-on part: money, trip box, frame counter and the dashboard with both dials, fuel and
/// the indicator lamps.</summary>
public static class DrivingHud
{
    public static readonly Color IndicatorOff = new(0.35f, 0.37f, 0.4f, 1f);
    private static readonly Color Needle = new(0.85f, 0.1f, 0.05f, 1f);
    private static readonly Color DialInk = new(0.1f, 0.1f, 0.12f, 1f);

    // The dial faces are the speedometer lights: white by day, orange with the night lamps on.
    private static readonly Color DialFace = Color.White;

    public static void Build(GCanv hud, Transform canvas)
    {
        var money = UiBuild.Panel("MoneyBox", canvas, UiBuild.TopLeft, new Vector2(16, 16), new Vector2(250, 52));
        UiBuild.Panel("Coin", money.Transform, UiBuild.Left, new Vector2(10, 0), new Vector2(34, 34), new Color(0.95f, 0.75f, 0.2f, 1f), ImageShape.Circle).Icon = "coin";
        UiBuild.Text("MoneyTxt", money.Transform, "Rp. 0", 26, UiBuild.Left, new Vector2(52, 0), new Vector2(190, 44), TextAnchor.MiddleLeft, bold: true);

        var trip = UiBuild.Panel("TripBox", canvas, UiBuild.Top, new Vector2(0, 16), new Vector2(520, 52));
        hud.fromCityTxt = UiBuild.Text("FromCity", trip.Transform, "", 22, UiBuild.Left, new Vector2(12, 0), new Vector2(170, 44), TextAnchor.MiddleRight, bold: true);
        UiBuild.Panel("Arrow", trip.Transform, UiBuild.Left, new Vector2(188, 0), new Vector2(26, 26), new Color(0, 0, 0, 0)).Icon = "right";
        hud.toCityTxt = UiBuild.Text("ToCity", trip.Transform, "", 22, UiBuild.Left, new Vector2(220, 0), new Vector2(170, 44), TextAnchor.MiddleLeft, bold: true);
        hud.potIncomeTxt = UiBuild.Text("PotIncome", trip.Transform, "", 22, UiBuild.Right, new Vector2(-12, 0), new Vector2(120, 44), TextAnchor.MiddleRight,
            new Color(0.55f, 0.95f, 0.55f, 1f), bold: true);

        hud.fpsTxt = UiBuild.Text("FpsTxt", trip.Transform, "", 14, UiBuild.Bottom, new Vector2(0, 20), new Vector2(120, 18), TextAnchor.MiddleCenter,
            new Color(0.8f, 0.85f, 0.9f, 1f));

        Dashboard(hud, canvas);

        // The next step for a new player: under the trip box, over the sky rather than the road.
        var hintBox = UiBuild.Panel("HintBox", canvas, UiBuild.Top, new Vector2(0, 90), new Vector2(440, 30), new Color(0.07f, 0.08f, 0.1f, 0.8f));
        hintBox.RaycastTarget = false;
        var hints = canvas.GameObject.AddComponent<GCanvHints>();
        hints.hintTxt = UiBuild.Label("HintTxt", hintBox.Transform, "", 18, color: new Color(1f, 0.9f, 0.45f, 1f), bold: true);
        hints.hintTxt.AlsoShows = GCanvHints.AllKeys;
        hints.hintBox = hintBox.GameObject;
        hintBox.GameObject.SetActive(false);

        hud.panelNotPrt = UiBuild.FullGroup("panelNotPrt", canvas).Transform;
    }

    /// <summary>A hollow frame round the minimap's corner of the screen; it follows the window as the view does. A
    /// minimap that turns with the bus has the bus's way at the top, not north, so it gets no north mark.</summary>
    public static void MinimapFrame(Transform canvas, Rect view, bool turning = false)
    {
        var frame = new GameObject("MinimapFrame", canvas);
        var rt = frame.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(view.X, view.Y);
        rt.AnchorMax = new Vector2(view.X + view.Width, view.Y + view.Height);
        rt.SizeDelta = new Vector2(8, 8);
        var edge = new Color(0.08f, 0.1f, 0.14f, 0.95f);
        Bar(frame.Transform, new Vector2(0, 0), new Vector2(1, 0), edge);
        Bar(frame.Transform, new Vector2(0, 1), new Vector2(1, 1), edge);
        Bar(frame.Transform, new Vector2(0, 0), new Vector2(0, 1), edge);
        Bar(frame.Transform, new Vector2(1, 0), new Vector2(1, 1), edge);
        if (turning) return;
        UiBuild.Panel("North", frame.Transform, UiBuild.Top, new Vector2(0, -14), new Vector2(28, 22), edge).RaycastTarget = false;
        UiBuild.Text("N", frame.Transform, "hud.north", 16, UiBuild.Top, new Vector2(0, -14), new Vector2(28, 22), bold: true);
    }

    private static void Bar(Transform parent, Vector2 from, Vector2 to, Color color)
    {
        var go = new GameObject("Edge", parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = from;
        rt.AnchorMax = to;
        rt.SizeDelta = new Vector2(5, 5);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.Shape = ImageShape.Rectangle;
        img.RaycastTarget = false;
    }

    private static void Dashboard(GCanv hud, Transform canvas)
    {
        // It sits on top of the advert banner's strip (60 high) and under the stop buttons.
        var dash = UiBuild.Panel("Dashboard", canvas, UiBuild.Bottom, new Vector2(0, -62), new Vector2(440, 134), new Color(0.07f, 0.08f, 0.1f, 0.9f));
        var t = dash.Transform;

        var speedo = UiBuild.Panel("Speedometer", t, UiBuild.Left, new Vector2(6, 0), new Vector2(124, 124), DialFace, ImageShape.Circle);
        // The speed needle reaches full scale at 145 / 0.75 km/h; the ticks stand where the needle points.
        Scale(speedo.Transform, 40, 145f / 0.75f, "hud.kmh");
        hud.veloNeedle = DialNeedle.Build("VeloNeedle", speedo.Transform, 38, 7, Needle);
        var rev = UiBuild.Panel("RevCounter", t, UiBuild.Right, new Vector2(-6, 0), new Vector2(124, 124), DialFace, ImageShape.Circle);
        Scale(rev.Transform, 1, 4f, "x1000 rpm");
        hud.rpmNeedle = DialNeedle.Build("RpmNeedle", rev.Transform, 38, 7, Needle);
        hud.speedmLampIndis = [speedo, rev];

        // Centre column: fuel on top, the indicator lamps below.
        var centre = UiBuild.Group("Centre", t, UiBuild.Center, Vector2.Zero, new Vector2(120, 130)).Transform;
        UiBuild.Panel("FuelIcon", centre, UiBuild.Top, new Vector2(-30, 8), new Vector2(30, 30), new Color(0, 0, 0, 0)).Icon = "fuel";
        hud.fuelIndi = UiBuild.Text("FuelIndi", centre, "0", 26, UiBuild.Top, new Vector2(18, 6), new Vector2(64, 34), TextAnchor.MiddleLeft, bold: true);
        var unli = UiBuild.Text("UnliFuelIco", centre, "\u221e", 34, UiBuild.Top, new Vector2(18, 4), new Vector2(64, 38), TextAnchor.MiddleLeft,
            new Color(0.4f, 0.9f, 1f, 1f), bold: true);
        unli.GameObject.SetActive(false);
        hud.unliFuelIco = unli.GameObject;

        hud.signLeftIndi = Indicator("SignLeftIndi", centre, new Vector2(-36, 46), "left");
        hud.sigRightIndi = Indicator("SignRightIndi", centre, new Vector2(36, 46), "right");
        hud.handBrkIndi = Indicator("HandBrkIndi", centre, new Vector2(0, 46), null, "P");
        hud.lampsIndi = Indicator("LampsIndi", centre, new Vector2(-36, 86), "lamp");
        hud.dimLampIndi = Indicator("DimLampIndi", centre, new Vector2(0, 86), "highbeam");
        // The head-lamp indicator has colours of its own (white and grey), so it is not one of the lamp glows.
        hud.lampIndis = [Indicator("RearLampIndi", centre, new Vector2(36, 86), "lamp")];
    }

    private static Image Indicator(string name, Transform parent, Vector2 at, string? icon, string? letter = null)
    {
        var img = UiBuild.Panel(name, parent, UiBuild.Top, at, new Vector2(32, 32), IndicatorOff, ImageShape.Circle);
        img.Icon = icon;
        // The panel paints the lamp white, orange or red; a dark symbol reads on all of them.
        img.IconColor = DialInk;
        img.RaycastTarget = false;
        if (letter != null) UiBuild.Label("Letter", img.Transform, letter, 20, color: DialInk, bold: true);
        return img;
    }

    /// <summary>Tick labels every <paramref name="step"/> up to the dial's <paramref name="full"/> scale, spread over
    /// the needle's sweep from −145° to 145°.</summary>
    private static void Scale(Transform dial, int step, float full, string unit)
    {
        UiBuild.Text("Unit", dial, unit, 11, UiBuild.Bottom, new Vector2(0, -12), new Vector2(90, 18), color: DialInk, bold: true);
        for (int v = 0; v <= full + 1e-3f; v += step)
        {
            float a = (-145f + 290f * v / full) * MathUtil.Deg2Rad;
            var at = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 46f;
            UiBuild.Text("Tick" + v.ToString(System.Globalization.CultureInfo.InvariantCulture), dial,
                v.ToString(System.Globalization.CultureInfo.InvariantCulture), 13, UiBuild.Center, at, new Vector2(34, 18), color: DialInk);
        }
    }
}
