using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Platform.Vehicle;

/// <summary>Lays out the standard on-screen driving controls on their own canvas.</summary>
public static class DrivingControlsBuilder
{
    public static readonly string[] GearLabels = ["P", "R", "N", "D"];

    private static readonly Color PedalColor = new(0.2f, 0.22f, 0.26f, 0.85f);
    private static readonly Color KeyColor = new(0.16f, 0.45f, 0.78f, 0.9f);

    public static DrivingControls Build(Transform? parent = null, int sortingOrder = 20)
    {
        var root = new GameObject("DrivingControls", parent);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var controls = root.AddComponent<DrivingControls>();

        controls.GasPedal = MakeButton("GasPedal", root.Transform, "GAS", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(120, 200), PedalColor);
        controls.BrakePedal = MakeButton("BrakePedal", root.Transform, "BRAKE", new Vector2(1, 1), new Vector2(-180, -40), new Vector2(130, 150), PedalColor);
        controls.HandbrakeButton = MakeButton("Handbrake", root.Transform, "P", new Vector2(1, 1), new Vector2(-330, -40), new Vector2(80, 80), PedalColor);
        controls.SteerLeft = MakeButton("SteerLeft", root.Transform, "<", new Vector2(0, 1), new Vector2(40, -40), new Vector2(140, 140), KeyColor);
        controls.SteerRight = MakeButton("SteerRight", root.Transform, ">", new Vector2(0, 1), new Vector2(200, -40), new Vector2(140, 140), KeyColor);
        controls.CameraButton = MakeButton("CameraButton", root.Transform, "CAM", new Vector2(1, 0), new Vector2(-30, 30), new Vector2(90, 60), KeyColor);

        var wheelGo = new GameObject("SteeringWheel", root.Transform);
        wheelGo.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(50, -30), new Vector2(260, 260));
        var wheelImg = wheelGo.AddComponent<Image>();
        wheelImg.Color = new Color(0.12f, 0.12f, 0.14f, 0.85f);
        wheelImg.Shape = ImageShape.Circle;
        wheelImg.Icon = "wheel";
        controls.Wheel = wheelGo.AddComponent<SteeringWheelControl>();

        var gears = new GameObject("GearButtons", root.Transform);
        gears.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-30, 110), new Vector2(80, 330));
        for (int i = 0; i < 4; i++)
            MakeButton("Gear" + i, gears.Transform, GearLabels[i], new Vector2(0.5f, 0), new Vector2(0, i * 84f), new Vector2(72, 72), Color.White, Color.Black);
        controls.GearButtons = gears.Transform;
        return controls;
    }

    private static Button MakeButton(string name, Transform parent, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Color? textColor = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, pos, size);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.Shape = ImageShape.Rounded;
        var b = go.AddComponent<Button>();
        b.Image = img;
        var t = new GameObject("Text", go.Transform);
        t.AddComponent<RectTransform>().Stretch(4, 4, 4, 4);
        var text = t.AddComponent<Text>();
        text.Value = label;
        text.FontSize = 28;
        text.Bold = true;
        text.Color = textColor ?? Color.White;
        return b;
    }
}
