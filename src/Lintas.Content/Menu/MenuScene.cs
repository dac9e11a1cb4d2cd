using Lintas.Content.Ui;
using Lintas.Engine;

namespace Lintas.Content.Menu;

/// <summary>The menu scene. For now a title card until the garage, planner and settings arrive.</summary>
public static class MenuScene
{
    public const string Name = "Menu";

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
        var canvas = UiBuild.Canvas("Canvas");
        UiBuild.FullPanel("Background", canvas.Transform, new Color(0.1f, 0.3f, 0.45f, 1f));
        UiBuild.Text("GameName", canvas.Transform, scene.Engine.App.ProductName, 64, UiBuild.Center, new(0, -40), new(900, 100), bold: true);
    }
}
