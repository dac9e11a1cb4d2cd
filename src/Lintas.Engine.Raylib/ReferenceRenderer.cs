using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>
/// The yardstick for our renderer: what a quick raylib game would ship. Every mesh renderer of the scene is one
/// immediate-mode <c>DrawCube</c> at its world position and scale, in its colour, with raylib's default shader,
/// no lighting, no culling, at the main camera. The render bench times it next to our frame.
/// </summary>
internal sealed class ReferenceRenderer
{
    private readonly List<MeshRenderer> _renderers = new();
    private Camera? _camera;

    public int Drawn { get; private set; }

    public void Draw(Scene scene)
    {
        _renderers.Clear();
        _camera = null;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        var camera = _camera;
        var rc = SceneRenderer.ToRaylib(camera, out float near, out float far);
        var bg = camera?.Background ?? new Color(0.45f, 0.65f, 0.9f);
        Rl.Raylib.ClearBackground(SceneRenderer.ToRl(bg));
        Rl.Rlgl.SetClipPlanes(near, far);
        Rl.Raylib.BeginMode3D(rc);
        foreach (var r in _renderers)
        {
            var t = r.Transform;
            var size = t.LossyScale;
            // Flat pieces (ground, road, marks) get a thin slab, as such a game would draw them.
            if (r.Mesh.Shape is MeshShape.Plane) size.Y = 0.02f;
            else if (r.Mesh.Shape is MeshShape.Quad) size.Z = 0.02f;
            Rl.Raylib.DrawCube(t.Position, size.X, size.Y, size.Z, SceneRenderer.ToRl(r.Material.Color));
        }
        Rl.Raylib.EndMode3D();
        Drawn = _renderers.Count;
    }

    private void Collect(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is MeshRenderer { Enabled: true, IsDestroyed: false } r) _renderers.Add(r);
            else if (comps[i] is Camera { Enabled: true, TargetTexture: null } c && c.Viewport.Width >= 1f && (_camera == null || c.Depth > _camera.Depth)) _camera = c;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }
}
