/*
 * Builds a fixed street scene in code, so that a renderer can be timed or checked against known
 * content. Register stores a callback under the scene's name and returns a Handles object that is
 * still empty; when the engine runs the callback, Build creates the objects and writes into that
 * same Handles the ones a caller may want to change. Build sets fog and light first, then road,
 * bus, props and camera, with the minimap and UI only on request. Road, bus and roadside pieces
 * come from Solid, which makes one object with one coloured mesh.
 */
using System.Numerics;
using Lintas.Engine.UI;

namespace Lintas.Engine.Raylib;

/// <summary>A small stretch of road with a box bus, its lamps, sun, sky and fog: the backend's own look check,
/// used by the window tests and the render bench.</summary>
internal static class RenderTestScene
{
    public const string Name = "RenderTest";

    /// <summary>
    /// Filled by Build, so the null! fields must not be read before the scene has been built.
    /// Building the scene again points the same instance at the new objects.
    /// </summary>
    public sealed class Handles
    {
        public Light Sun = null!;
        public Material Sky = null!;
        public Light[] HeadLamps = [];
        /// <summary>Brake lamps as the buses carry them (off until a test lights them): back and down, the lamp
        /// table's strength over the catalogue's colour scale.</summary>
        public Light[] RearLamps = [];
        public MeshRenderer Road = null!;
        public Camera Camera = null!;
        /// <summary>
        /// Stays null unless the scene was registered with withUi.
        /// </summary>
        public Button? Button;
        public GameObject Bus = null!;
    }

    /// <summary>Registers the scene; <paramref name="night"/> picks midnight, <paramref name="lampsOn"/> lights the
    /// head lamps, <paramref name="extraObjects"/> adds roadside clutter (the bench's few thousand objects),
    /// <paramref name="more"/> adds whatever a bench needs on top.</summary>
    public static Handles Register(GameEngine engine, bool night, bool lampsOn, int extraObjects = 0, bool withUi = false, bool rain = false,
        Action<Scene>? more = null)
    {
        var h = new Handles();
        engine.Scenes.Register(Name, scene =>
        {
            // Build runs before the caller's callback, so that callback finds the handles filled
            // and can override what was set here.
            Build(scene, h, night, lampsOn, extraObjects, withUi, rain);
            more?.Invoke(scene);
        });
        // Keeps a first scene that was chosen earlier.
        engine.Scenes.FirstScene ??= Name;
        return h;
    }

    /// <summary>
    /// Position and scale are local to the parent, and so are world values when there is none. The
    /// renderer is returned so that callers can adjust its material or transform.
    /// </summary>
    internal static MeshRenderer Solid(string name, Mesh mesh, Vector3 pos, Vector3 scale, Color color, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material.Color = color;
        return r;
    }

    private static void Build(Scene scene, Handles h, bool night, bool lampsOn, int extra, bool withUi, bool rain)
    {
        var rs = scene.Render;
        rs.Fog = true;
        // The renderer drops lit objects beyond 5.3 / density, here about 440 units; full rain
        // multiplies the density by 2.5 and brings that down to about 177.
        rs.FogDensity = 0.012f;
        rs.FogColor = night ? new Color(0.03f, 0.04f, 0.07f) : new Color(0.72f, 0.78f, 0.85f);
        rs.AmbientLight = night ? new Color(0.05f, 0.05f, 0.09f) : new Color(0.45f, 0.47f, 0.52f);
        h.Sky = new Material("sky");
        // DrawSky blends from day to night colours by this value and draws stars only above 0.5.
        h.Sky.SetFloat("_Blend", night ? 1f : 0f);
        rs.Skybox = h.Sky;

        var sunGo = new GameObject("sunlight");
        // By night the sun sits below the ground and shines upwards, which SceneLighting counts as
        // no daylight. LookAt must follow the position, as the direction is taken from it.
        sunGo.Transform.Position = night ? new Vector3(-300, -200, -100) : new Vector3(200, 400, 150);
        sunGo.Transform.LookAt(Vector3.Zero);
        // A sun disc with its glare low in view; the light itself stays high so the road reads at noon.
        var ball = new GameObject("sun");
        ball.Transform.Position = new Vector3(-380, 120, -560);
        ball.Transform.LocalScale = new Vector3(30f);
        var sunBall = ball.AddComponent<MeshRenderer>();
        sunBall.Mesh = Mesh.Sphere;
        // The ball is about 700 units from the camera, past the fog limit for lit things; being
        // unlit keeps it from being culled.
        sunBall.Material.Unlit = true;
        sunBall.Material.Color = new Color(1f, 0.97f, 0.85f);
        sunBall.CastShadows = false;
        if (!night) ball.AddComponent<LensFlare>().Brightness = 0.8f;
        else ball.SetActive(false);
        h.Sun = sunGo.AddComponent<Light>();
        h.Sun.Type = LightType.Directional;
        // By day sun and ambient add up to a brightness of about 1.43, over DayLevel (0.9), so
        // Night is 0. At midnight only the ambient's 0.05 is left, under NightLevel (0.2), so
        // Night is 1.
        h.Sun.Intensity = night ? 0f : 1.0f;
        h.Sun.Color = new Color(1f, 0.96f, 0.88f);
        rs.Sun = h.Sun;

        // Ground, road and marks lie at -0.02, 0 and 0.01, so that the flat layers do not fight
        // for the same depth.
        Solid("ground", Mesh.Plane, new Vector3(0, -0.02f, -150), new Vector3(400, 1, 400), new Color(0.33f, 0.5f, 0.25f));
        h.Road = Solid("road", Mesh.Plane, new Vector3(0, 0, -150), new Vector3(8, 1, 400), new Color(0.32f, 0.32f, 0.34f));
        h.Road.Material.Smoothness = 0.1f;
        for (int i = 0; i < 40; i++)
            Solid("mark", Mesh.Plane, new Vector3(0, 0.01f, 10 - i * 10), new Vector3(0.2f, 1, 3f), new Color(0.95f, 0.95f, 0.9f));

        var bus = new GameObject("bus");
        h.Bus = bus;
        // The root's pivot is at road height because DrawBlobShadows compares each part's bottom
        // with it: the body (0.3 up) and the wheels count as standing on the ground, the windows
        // (2.1 up) do not.
        bus.Transform.Position = new Vector3(-1.8f, 0, 0);
        Solid("body", Mesh.Box, new Vector3(0, 1.9f, 0), new Vector3(2.5f, 3.2f, 12f), new Color(0.85f, 0.2f, 0.15f), bus.Transform);
        Solid("windows", Mesh.Box, new Vector3(0, 2.6f, -0.5f), new Vector3(2.52f, 1.0f, 10.5f), new Color(0.12f, 0.16f, 0.22f), bus.Transform).Material.Smoothness = 0.9f;
        for (int i = 0; i < 4; i++)
        {
            // Odd and even pick the side, the first two are the front axle: 0 front left, 1 front
            // right, 2 rear left, 3 rear right.
            var wheel = Solid("wheel", Mesh.Cylinder, new Vector3(i % 2 == 0 ? -1.2f : 1.2f, 0.5f, i < 2 ? -4f : 4f), new Vector3(1f, 0.35f, 1f), new Color(0.08f, 0.08f, 0.08f), bus.Transform);
            // Lays the local Y axis across the bus, so the 0.35 scale becomes the wheel's width.
            wheel.Transform.LocalRotation = MathUtil.Euler(0, 0, 90);
        }
        var lamps = new List<Light>();
        foreach (float x in new[] { -0.9f, 0.9f })
        {
            var lens = Solid("headlamp", Mesh.Box, new Vector3(x, 0.9f, -6.02f), new Vector3(0.5f, 0.25f, 0.05f), new Color(0.9f, 0.9f, 0.8f), bus.Transform);
            lens.Material.Emission = lampsOn ? new Color(1f, 1f, 0.85f) : Color.Black;
            var lampGo = new GameObject("lamp", bus.Transform);
            lampGo.Transform.LocalPosition = new Vector3(x, 1.0f, -6.2f);
            // Tips the beam down 8 degrees: from a height of 1 its centre meets the road about 7
            // units ahead.
            lampGo.Transform.LocalRotation = MathUtil.Euler(-8f, 0, 0);
            var l = lampGo.AddComponent<Light>();
            l.Type = LightType.Spot;
            l.SpotAngle = 70f;
            l.Range = 40f;
            // At zero the renderer leaves the lamp out of its light budget. By day the range of 40
            // is also cut to 12 by DayLampReach.
            l.Intensity = lampsOn ? 3f : 0f;
            l.Color = new Color(1f, 0.95f, 0.8f);
            lamps.Add(l);
        }
        h.HeadLamps = lamps.ToArray();
        var rears = new List<Light>();
        foreach (float x in new[] { -1.0f, 1.0f })
        {
            var rearGo = new GameObject("brakelamp", bus.Transform);
            rearGo.Transform.LocalPosition = new Vector3(x, 0.9f, 6.1f);
            rearGo.Transform.LocalRotation = MathUtil.Euler(-20f, 180f, 0);
            var l = rearGo.AddComponent<Light>();
            l.Type = LightType.Spot;
            l.SpotAngle = 130f;
            l.Range = 20f;
            l.Intensity = 0f;
            // With colours this small a test needs a large intensity: about 83 brings red back to
            // 0.6.
            l.Color = new Color(0.6f * 0.012f, 0.05f * 0.012f, 0.04f * 0.012f);
            rears.Add(l);
        }
        h.RearLamps = rears.ToArray();
        // These lenses glow with lampsOn, while the spots in RearLamps stay dark until their
        // intensity is raised.
        foreach (float x in new[] { -1.0f, 1.0f })
            Solid("rearlamp", Mesh.Box, new Vector3(x, 0.9f, 6.02f), new Vector3(0.4f, 0.25f, 0.05f), new Color(0.6f, 0.05f, 0.05f), bus.Transform)
                .Material.Emission = lampsOn ? new Color(0.8f, 0.05f, 0.05f) : Color.Black;

        // Roadside: poles and houses on both sides, then clutter up to the requested count.
        var rng = new Random(7);
        for (int i = 0; i < extra; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Both sides share a z, stepping 2.5 per pair from 20 towards -580. After 240 pairs
            // (480 props) the remainder wraps to 0 and rows start again at 20.
            float z = 20 - (i / 2) * 2.5f % 600f;
            // The fixed seed repeats the layout, but only while the order and number of draws per
            // prop stay the same. At 7 or more from the centre, props keep clear of the road's
            // half width of 4.
            float x = side * (7f + (float)rng.NextDouble() * 40f);
            var mesh = (i % 5) switch { 0 => Mesh.Box, 1 => Mesh.Cylinder, 2 => Mesh.Sphere, 3 => Mesh.Capsule, _ => Mesh.Box };
            float s = 1f + (float)rng.NextDouble() * 3f;
            var c = new Color(0.4f + (float)rng.NextDouble() * 0.5f, 0.35f + (float)rng.NextDouble() * 0.4f, 0.3f + (float)rng.NextDouble() * 0.3f);
            Solid("prop", mesh, new Vector3(x, s / 2, z), new Vector3(s, s, s), c);
        }
        // A billboard with a picture of its own, drawn unlit so its colours reach the screen as they are.
        var poster = new Texture2D(2, 2, "poster");
        // The two rows differ, so a picture drawn upside down shows; without smoothing the edge
        // between them stays hard.
        poster.SetPixel(0, 0, new Color(1, 0, 1)); poster.SetPixel(1, 0, new Color(1, 0, 1));
        poster.SetPixel(0, 1, new Color(0, 1, 1)); poster.SetPixel(1, 1, new Color(0, 1, 1));
        poster.Smooth = false;
        poster.Apply();
        var board = Solid("billboard", Mesh.Quad, new Vector3(-12, 4, -25), new Vector3(8, 4, 1), Color.White);
        board.Material.Unlit = true;
        board.Material.MainTexture = poster;

        var sign = new GameObject("sign");
        sign.Transform.Position = new Vector3(6, 3.5f, -30);
        sign.AddComponent<TextMesh>().Text = "Jakarta";
        sign.GetComponent<TextMesh>()!.CharacterSize = 1.2f;

        var line = new GameObject("route").AddComponent<LineRenderer>();
        line.Width = 0.8f;
        line.Color = new Color(0.2f, 0.8f, 1f, 0.9f);
        line.SetPositions([new Vector3(1.8f, 0, 5), new Vector3(1.8f, 0, -60), new Vector3(4f, 0, -120)]);

        if (rain)
        {
            // One active emitter makes the renderer treat the road as wet and stops Fingerprint
            // from reporting an unchanged frame.
            var r = new GameObject("Rain").AddComponent<RainEmitter>();
            r.Transform.Position = new Vector3(0, 8, -10);
        }

        var camGo = new GameObject("camera");
        camGo.Transform.Position = new Vector3(-1.8f, 11f, 22f);
        camGo.Transform.LookAt(new Vector3(-1.8f, 0f, -30f));
        h.Camera = camGo.AddComponent<Camera>();
        // Must reach past the sun ball, some 700 units away.
        h.Camera.FarClip = 1500f;

        if (withUi)
        {
            // The minimap: a top view over the bus in the top right corner.
            var mapGo = new GameObject("minimap");
            mapGo.Transform.Position = new Vector3(-1.8f, 60f, -5f);
            // Looks straight down; PrepareMapGround skips its cached ground picture for a tilted
            // map.
            mapGo.Transform.LocalRotation = MathUtil.Euler(-90f, 0, 0);
            var map = mapGo.AddComponent<Camera>();
            map.Orthographic = true;
            // Half the height shown: the map covers 50 units from top to bottom.
            map.OrthographicSize = 25f;
            // A width below 1 makes this an inset, so MainCamera passes it over despite its higher
            // depth.
            map.Viewport = new Rect(0.78f, 0.04f, 0.2f, 0.3f);
            map.Depth = 1;

            var canvasGo = new GameObject("canvas");
            canvasGo.AddComponent<Canvas>();
            canvasGo.AddComponent<RectTransform>();
            var panel = new GameObject("panel", canvasGo.Transform);
            panel.AddComponent<RectTransform>().Place(new Vector2(0, 0), new Vector2(20, 20), new Vector2(320, 90));
            var pi = panel.AddComponent<Image>();
            pi.Color = new Color(0, 0, 0, 0.5f);
            pi.Shape = ImageShape.Rounded;
            var money = new GameObject("money", panel.Transform);
            money.AddComponent<RectTransform>().Stretch(16, 8, 16, 8);
            var mt = money.AddComponent<Text>();
            mt.Value = "Rp. 125000";
            mt.FontSize = 40;
            mt.Alignment = TextAnchor.MiddleLeft;
            var btnGo = new GameObject("horn", canvasGo.Transform);
            btnGo.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-30, -30), new Vector2(120, 120));
            var bi = btnGo.AddComponent<Image>();
            bi.Shape = ImageShape.Circle;
            bi.Color = new Color(1, 1, 1, 0.85f);
            bi.Icon = "horn";
            bi.IconColor = new Color(0.15f, 0.15f, 0.2f);
            h.Button = btnGo.AddComponent<Button>();
            h.Button.Shortcut = Key.H;
            var bar = new GameObject("bar", canvasGo.Transform);
            bar.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(400, 24));
            var bb = bar.AddComponent<Image>();
            bb.Color = new Color(0.2f, 0.85f, 0.3f);
            bb.Fill = ImageFill.Horizontal;
            bb.FillAmount = 0.65f;
        }
    }
}
