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
        cam.Transform.Position = new Vector3(0, 3, 12);
        cam.Transform.LookAt(new Vector3(0, 2, 0));

        SceneLight.Sun(scene, new Color(0.55f, 0.5f, 0.5f, 1f), new Color(1f, 0.85f, 0.7f, 1f), 1.1f, -25, 30);

        BuildBackdrop();
        var canvas = UiBuild.Canvas("Canvas");
        UiBuild.Text("Title", canvas.Transform, scene.Engine.App.ProductName, 84, UiBuild.Top, new Vector2(0, 90), new Vector2(1100, 120), bold: true);
        UiBuild.Text("Tagline", canvas.Transform, "Antar penumpang dari kota ke kota", 30, UiBuild.Top, new Vector2(0, 190), new Vector2(1000, 50),
            color: new Color(1, 1, 1, 0.9f));

        var gdpr = UiBuild.FullPanel("GDPR", canvas.Transform, new Color(0, 0, 0, 0.55f)).GameObject;
        var card = UiBuild.Panel("Card", gdpr.Transform, UiBuild.Center, new Vector2(0, 40), new Vector2(760, 420), new Color(0.1f, 0.12f, 0.17f, 0.96f));
        UiBuild.Text("Heading", card.Transform, "Before you drive", 40, UiBuild.Top, new Vector2(0, 28), new Vector2(680, 60), bold: true);
        UiBuild.Text("Body", card.Transform,
            "This game keeps your money, buses and settings on this computer only. Between trips it may show its own " +
            "promotional cards; nothing is sent anywhere and nothing tracks you.\n\nPress Accept to continue.",
            24, UiBuild.Top, new Vector2(0, 100), new Vector2(680, 200), TextAnchor.UpperLeft);
        var accept = UiBuild.Button("Accept", card.Transform, "Accept", UiBuild.Bottom, new Vector2(0, -30), new Vector2(280, 72),
            new Color(0.15f, 0.65f, 0.35f, 1f), 30, shortcut: Key.Enter);
        gdpr.SetActive(false);

        var spl = new GameObject("Spl").AddComponent<Spl>();
        spl.gdpr = gdpr;
        spl.accBut = accept;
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

        var bus = new GameObject("Bus");
        bus.Transform.Position = new Vector3(-2, 1.3f, -2);
        var body = new GameObject("Body", bus.Transform).AddComponent<MeshRenderer>();
        body.Material.Color = new Color(0.85f, 0.15f, 0.12f, 1f);
        body.Transform.LocalScale = new Vector3(6, 2, 1.6f);
        var windows = new GameObject("Windows", bus.Transform).AddComponent<MeshRenderer>();
        windows.Material.Color = new Color(0.2f, 0.3f, 0.4f, 1f);
        windows.Material.Smoothness = 0.8f;
        windows.Transform.LocalScale = new Vector3(5.6f, 0.6f, 1.62f);
        windows.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        for (int i = 0; i < 2; i++)
        {
            var wheel = new GameObject("Wheel" + i, bus.Transform).AddComponent<MeshRenderer>();
            wheel.Mesh = Mesh.Cylinder;
            wheel.Material.Color = new Color(0.08f, 0.08f, 0.08f, 1f);
            wheel.Transform.LocalScale = new Vector3(0.9f, 1.7f, 0.9f);
            wheel.Transform.LocalRotation = MathUtil.Euler(90, 0, 0);
            wheel.Transform.LocalPosition = new Vector3(i == 0 ? -1.9f : 1.9f, -1f, 0);
        }
    }
}
