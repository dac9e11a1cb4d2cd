using System.Numerics;
using Lintas.Content.Ui;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Menu;

namespace Lintas.Content;

/// <summary>The first scene: title art and the one-time consent panel.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    private static readonly Color Sky = new(0.98f, 0.62f, 0.25f, 1f);
    private static readonly Color Sea = new(0.06f, 0.32f, 0.5f, 1f);

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.Background = Sky;
        // Looking a little up, so the coast road sits below the title and the sky fills the top.
        cam.Transform.Position = new Vector3(0, 3, 12);
        cam.Transform.LookAt(new Vector3(0, 3.3f, -4));

        SceneLight.Sun(scene, new Color(0.55f, 0.5f, 0.5f, 1f), new Color(1f, 0.85f, 0.7f, 1f), 1.1f, -25, 30);

        BuildBackdrop();
        var canvas = UiBuild.Canvas("Canvas");
        BuildTitle(canvas.Transform, scene.Engine.App.ProductName);

        // Opaque enough that neither the title nor the scene shows through the text.
        var gdpr = UiBuild.FullPanel("GDPR", canvas.Transform, new Color(0, 0, 0, 0.72f)).GameObject;
        var card = UiBuild.Panel("Card", gdpr.Transform, UiBuild.Center, new Vector2(0, 40), new Vector2(760, 420), new Color(0.1f, 0.12f, 0.17f, 1f));
        UiBuild.Text("Heading", card.Transform, "splash.heading", 40, UiBuild.Top, new Vector2(0, 28), new Vector2(680, 60), bold: true);
        UiBuild.Text("Body", card.Transform,
            "splash.body",
            24, UiBuild.Top, new Vector2(0, 100), new Vector2(680, 200), TextAnchor.UpperLeft);
        var accept = UiBuild.Button("Accept", card.Transform, "splash.accept", UiBuild.Bottom, new Vector2(0, -30), new Vector2(280, 72),
            new Color(0.15f, 0.65f, 0.35f, 1f), 30, shortcut: Key.Enter);
        gdpr.SetActive(false);

        var spl = new GameObject("Spl").AddComponent<Spl>();
        spl.gdpr = gdpr;
        spl.accBut = accept;

        // While the player reads the splash, the planner's map is painted and its labels placed.
        Menu.MenuScene.PrepareMap();
    }

    // A low sea, a road and a little bus on the horizon, so the splash is not an empty colour.
    private static void BuildBackdrop()
    {
        var sea = new GameObject("Sea").AddComponent<MeshRenderer>();
        sea.Mesh = Mesh.Plane;
        sea.Material.Color = Sea;
        sea.Transform.LocalScale = new Vector3(400, 1, 400);
        sea.Transform.Position = new Vector3(0, -0.2f, 0);

        var land = new GameObject("Land").AddComponent<MeshRenderer>();
        land.Mesh = Mesh.Box;
        land.Material.Color = new Color(0.3f, 0.55f, 0.25f, 1f);
        land.Transform.LocalScale = new Vector3(60, 0.4f, 14);
        land.Transform.Position = new Vector3(0, 0, -4);

        var road = new GameObject("Road").AddComponent<MeshRenderer>();
        road.Mesh = Mesh.Box;
        road.Material.Color = new Color(0.2f, 0.2f, 0.22f, 1f);
        road.Transform.LocalScale = new Vector3(60, 0.42f, 3);
        road.Transform.Position = new Vector3(0, 0.01f, -2);

        // The garage's own coach, in its first livery, waiting on the coast road.
        var bus = Buses.BusCatalog.Build(1).Root;
        bus.Name = "Bus";
        bus.Transform.Position = new Vector3(-3f, 0.21f, -2);
        bus.Transform.LocalRotation = MathUtil.Euler(0, -62, 0);

        var sun = new GameObject("SunDisc").AddComponent<MeshRenderer>();
        sun.Mesh = Mesh.Sphere;
        sun.Material.Color = new Color(1f, 0.92f, 0.55f, 1f);
        sun.Material.Unlit = true;
        sun.CastShadows = false;
        sun.Transform.LocalScale = new Vector3(9, 9, 9);
        sun.Transform.Position = new Vector3(34, 7, -80);

        // Palms along the shore: a leaning trunk and a crown.
        for (int i = 0; i < 5; i++)
        {
            float x = -16 + i * 8 + (i % 2) * 1.5f;
            var trunk = new GameObject("PalmTrunk" + i).AddComponent<MeshRenderer>();
            trunk.Mesh = Mesh.Cylinder;
            trunk.Material.Color = new Color(0.45f, 0.32f, 0.2f, 1f);
            trunk.Transform.LocalScale = new Vector3(0.35f, 2.4f, 0.35f);
            trunk.Transform.Position = new Vector3(x, 2.4f, -7);
            trunk.Transform.LocalRotation = MathUtil.Euler(0, 0, i % 2 == 0 ? 8 : -8);
            var crown = new GameObject("PalmCrown" + i).AddComponent<MeshRenderer>();
            crown.Mesh = Mesh.Sphere;
            crown.Material.Color = new Color(0.16f, 0.45f, 0.2f, 1f);
            crown.Transform.LocalScale = new Vector3(3f, 1.1f, 3f);
            crown.Transform.Position = new Vector3(x + (i % 2 == 0 ? -0.6f : 0.6f), 4.9f, -7);
        }
    }

    // The title on a ribbon with a gold rule, so it reads as the game's name and not a label.
    private static void BuildTitle(Transform canvas, string name)
    {
        var ribbon = UiBuild.Panel("TitleRibbon", canvas, UiBuild.Top, new Vector2(0, 70), new Vector2(1000, 190), new Color(0.07f, 0.1f, 0.2f, 0.78f));
        ribbon.RaycastTarget = false;
        var rule = UiBuild.Panel("TitleRule", ribbon.Transform, UiBuild.Top, new Vector2(0, 128), new Vector2(640, 6), new Color(0.98f, 0.75f, 0.15f, 1f), ImageShape.Rectangle);
        rule.RaycastTarget = false;
        var title = UiBuild.Text("Title", ribbon.Transform, name, 84, UiBuild.Top, new Vector2(0, 12), new Vector2(960, 112), bold: true,
            color: new Color(1f, 0.97f, 0.88f, 1f));
        title.Shadow = true;
        UiBuild.Text("Tagline", ribbon.Transform, "splash.tagline", 30, UiBuild.Top, new Vector2(0, 140), new Vector2(900, 44),
            color: new Color(0.98f, 0.8f, 0.35f, 1f));
    }
}
