/*
 * Creates a canvas object with a DrivingControls component and fills that component's references
 * with newly made pedals, steering controls and gear buttons. Build sets the layout, MakeButton
 * makes every button the same way, and BuildWheel assembles the steering wheel from an image, its
 * control and a face that receives the dots. DrivingControls.Start attaches the click listeners to
 * the camera and gear buttons, so those references have to be in place before it runs.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;

namespace Lintas.Platform.Vehicle;

/// <summary>Lays out the standard on-screen driving controls on their own canvas.</summary>
public static class DrivingControlsBuilder
{
    /// <summary>
    /// The position is the gear value that DrivingControls.PressGear hands to the game's selector:
    /// P is 0, R 1, N 2 and D 3. Reordering the labels changes what each button appears to select,
    /// not what it sends.
    /// </summary>
    public static readonly string[] GearLabels = ["P", "R", "N", "D"];

    private static readonly Color PedalColor = new(0.2f, 0.22f, 0.26f, 0.85f);
    private static readonly Color KeyColor = new(0.16f, 0.45f, 0.78f, 0.9f);

    public static DrivingControls Build(Transform? parent = null, int sortingOrder = 20)
    {
        var root = new GameObject("DrivingControls", parent);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var controls = root.AddComponent<DrivingControls>();

        // Offsets run inwards from the bottom right corner, each one the previous offset plus that
        // button's width plus a gap of 20: 40 + 120 + 20 = 180, then 180 + 130 + 20 = 330.
        controls.GasPedal = MakeButton("GasPedal", root.Transform, "controls.gas", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(120, 180), PedalColor);
        controls.BrakePedal = MakeButton("BrakePedal", root.Transform, "controls.brake", new Vector2(1, 1), new Vector2(-180, -40), new Vector2(130, 150), PedalColor);
        controls.HandbrakeButton = MakeButton("Handbrake", root.Transform, "(!)", new Vector2(1, 1), new Vector2(-330, -40), new Vector2(80, 80), new Color(0.7f, 0.1f, 0.08f, 0.9f));
        controls.HandbrakeButton.Image!.Shape = ImageShape.Circle;
        // The steer buttons share the bottom left corner with the wheel; DrivingControls.ShowMode
        // activates one set or the other, and neither in tilt mode.
        controls.SteerLeft = MakeButton("SteerLeft", root.Transform, "<", new Vector2(0, 1), new Vector2(40, -40), new Vector2(140, 140), KeyColor);
        controls.SteerRight = MakeButton("SteerRight", root.Transform, ">", new Vector2(0, 1), new Vector2(200, -40), new Vector2(140, 140), KeyColor);
        // Left of the minimap, which takes the top right corner.
        controls.CameraButton = MakeButton("CameraButton", root.Transform, "controls.camera", new Vector2(1, 0), new Vector2(-292, 30), new Vector2(80, 56), KeyColor);

        controls.Wheel = BuildWheel(root.Transform, controls);

        // The gear selector: a tall gate with the four letters, nothing like the round handbrake.
        var gate = new GameObject("GearGate", root.Transform);
        gate.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-12, 252), new Vector2(80, 246));
        var gateImg = gate.AddComponent<Image>();
        gateImg.Color = new Color(0.1f, 0.11f, 0.13f, 0.85f);
        gateImg.Shape = ImageShape.Rounded;
        // The gate is only a backdrop, so it stays out of pointer hits and leaves presses to the
        // buttons over it.
        gateImg.RaycastTarget = false;
        var gateLabel = new GameObject("Label", gate.Transform);
        gateLabel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(80, 20));
        var gl = gateLabel.AddComponent<Text>();
        gl.SetKey("controls.gear");
        gl.FontSize = 16;
        gl.Bold = true;
        gl.Color = new Color(0.8f, 0.82f, 0.86f, 1f);
        // The buttons get a parent apart from the gate because DrivingControls.Start takes
        // children 0 to 3 as gears; under the gate, its label would be child 0 and shift every
        // index.
        var gears = new GameObject("GearButtons", root.Transform);
        gears.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-18, 274), new Vector2(68, 220));
        // P at the top and D at the bottom, as a lever's gate reads; child i is still gear value i.
        for (int i = 0; i < 4; i++)
        {
            // Steps of 56 with 52-high buttons leave gaps of 4, and the last one ends at 3 × 56 +
            // 52 = 220, the parent's height.
            var g = MakeButton("Gear" + i, gears.Transform, GearLabels[i], new Vector2(0.5f, 0), new Vector2(0, i * 56f), new Vector2(52, 52), Color.White, Color.Black);
            g.Image!.Shape = ImageShape.Rectangle;
        }
        controls.GearButtons = gears.Transform;
        return controls;
    }

    /// <summary>A round wheel with a rim, a hub and three spokes of dots that follow its turn.</summary>
    private static SteeringWheelControl BuildWheel(Transform parent, DrivingControls controls)
    {
        const float size = 260f, r = 100f;
        var wheelGo = new GameObject("SteeringWheel", parent);
        wheelGo.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(50, -30), new Vector2(size, size));
        var rim = wheelGo.AddComponent<Image>();
        rim.Color = new Color(0.1f, 0.1f, 0.11f, 0.9f);
        rim.Shape = ImageShape.Circle;
        // The control sits on the rim's object, the parent of all the dots, so switching that
        // object off in another mode hides the whole wheel.
        var control = wheelGo.AddComponent<SteeringWheelControl>();
        Image Dot(string name, float d, Color c)
        {
            var go = new GameObject(name, wheelGo.Transform);
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(d, d));
            var img = go.AddComponent<Image>();
            img.Color = c;
            img.Shape = ImageShape.Circle;
            // Dots lie over the rim but must not catch the pointer meant for the wheel beneath
            // them.
            img.RaycastTarget = false;
            return img;
        }
        // The inner face leaves a ring of rim showing round it.
        Dot("Face", size - 44, new Color(0.22f, 0.23f, 0.26f, 0.55f));
        var face = wheelGo.AddComponent<SteeringWheelFace>();
        face.wheel = control;
        face.controls = controls;
        // This equals the inner face's radius: 100 + 8 = 108, and (260 − 44) / 2 = 108. Change the
        // sizes together.
        face.radius = r + 8;
        var spokeColor = new Color(0.12f, 0.12f, 0.13f, 0.95f);
        // The count comes from the face's own settings, so the array matches them at this point;
        // changing dotsPerSpoke afterwards would leave it at the old length.
        var dots = new RectTransform[SteeringWheelFace.SpokeAngles.Length * face.dotsPerSpoke];
        for (int i = 0; i < dots.Length; i++) dots[i] = Dot("Spoke" + i, 26, spokeColor).RectTransform;
        face.spokeDots = dots;
        face.topMark = Dot("TopMark", 24, new Color(0.95f, 0.75f, 0.2f, 1f)).RectTransform;
        var hub = Dot("Hub", 70, new Color(0.3f, 0.31f, 0.34f, 1f));
        hub.Icon = "horn";
        hub.IconColor = new Color(0.75f, 0.77f, 0.8f, 1f);
        return control;
    }

    /// <summary>
    /// The label may be a text key such as "controls.gas" or a literal such as "P"; both go through
    /// Text.Show. Without a textColor the text is white, so the white gear buttons pass black.
    /// </summary>
    private static Button MakeButton(string name, Transform parent, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Color? textColor = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, pos, size);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.Shape = ImageShape.Rounded;
        var b = go.AddComponent<Button>();
        // Build reaches the background through this reference to change a button's shape, so it
        // must be set before the button is returned.
        b.Image = img;
        var t = new GameObject("Text", go.Transform);
        t.AddComponent<RectTransform>().Stretch(4, 4, 4, 4);
        var text = t.AddComponent<Text>();
        text.Show(label);
        text.FontSize = 28;
        text.Bold = true;
        text.Color = textColor ?? Color.White;
        return b;
    }
}
