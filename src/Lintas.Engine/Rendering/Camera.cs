namespace Lintas.Engine;

/// <summary>A perspective camera looking along its object's forward (-Z). The enabled one with the highest depth draws the scene.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 2000f;
    public Color Background { get; set; } = new(0.45f, 0.65f, 0.9f, 1f);
    public int Depth { get; set; }
    /// <summary>Part of the screen it draws to, as fractions (x, y from the top left, width, height).</summary>
    public UI.Rect Viewport { get; set; } = new(0, 0, 1, 1);
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 50f;
    /// <summary>When set, the camera draws into this picture instead of the screen, and only on frames where
    /// something that shows it is in view.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The camera that draws the whole screen: enabled, full viewport, highest depth.</summary>
    public static Camera? Main
    {
        get
        {
            var scene = GameEngine.Current.Scenes.ActiveScene;
            if (scene == null) return null;
            Camera? best = null;
            foreach (var c in scene.FindObjectsOfType<Camera>())
                if (c.Enabled && c.TargetTexture == null && c.Viewport.Width >= 1f && (best == null || c.Depth > best.Depth)) best = c;
            return best;
        }
    }
}
