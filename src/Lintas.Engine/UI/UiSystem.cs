using System.Numerics;

namespace Lintas.Engine.UI;

/// <summary>
/// Pointer hit-testing and event delivery. Canvases are stacked by sorting order, elements by hierarchy order
/// (later siblings on top). The topmost raycast-target graphic under the pointer decides; its nearest ancestor
/// with pointer handlers receives the press, drag, release and click. A covered button gets nothing.
/// </summary>
public sealed class UiSystem
{
    private readonly GameEngine _engine;
    private readonly Dictionary<int, (GameObject target, Vector2 pressPos)> _pressed = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<Component> _handlers = new();
    private readonly List<PointerEvent> _batch = new();

    internal UiSystem(GameEngine engine) => _engine = engine;

    internal void ProcessPointer(Scene scene)
    {
        var events = _engine.Input.PointerEvents;
        if (events.Count == 0) return;
        // Handlers may queue new pointer events (a scenario step, a focus move); take what is here now.
        _batch.Clear();
        _batch.AddRange(events);
        events.Clear();
        foreach (var e in _batch)
        {
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    var target = HandlerObjectAt(scene, e.Position);
                    if (target == null) break;
                    _pressed[e.PointerId] = (target, e.Position);
                    foreach (var h in HandlersOf(target))
                        if (h is IPointerDownHandler) Deliver(PointerEventKind.Down, h, new PointerData(e.Position, e.Position, e.PointerId), false);
                    break;
                case PointerEventKind.Move:
                    if (_pressed.TryGetValue(e.PointerId, out var held) && !held.target.IsDestroyed)
                        foreach (var h in HandlersOf(held.target))
                            if (h is IDragHandler) Deliver(PointerEventKind.Move, h, new PointerData(e.Position, held.pressPos, e.PointerId), false);
                    break;
                case PointerEventKind.Up:
                    if (!_pressed.Remove(e.PointerId, out var p) || p.target.IsDestroyed) break;
                    var data = new PointerData(e.Position, p.pressPos, e.PointerId);
                    foreach (var h in HandlersOf(p.target))
                        if (h is IPointerUpHandler) Deliver(PointerEventKind.Up, h, data, false);
                    if (HandlerObjectAt(scene, e.Position) == p.target)
                        foreach (var h in HandlersOf(p.target))
                            if (h is IPointerClickHandler) Deliver(PointerEventKind.Up, h, data, true);
                    break;
            }
        }
    }

    private readonly List<Button> _letGo = new();

    /// <summary>Lets go of every pressed control without a click: the pointers' presses and any button held
    /// down by a key.</summary>
    internal void LetGoAll(Scene scene)
    {
        foreach (var (id, p) in _pressed)
        {
            if (p.target.IsDestroyed) continue;
            var data = new PointerData(p.pressPos, p.pressPos, id);
            foreach (var h in HandlersOf(p.target))
                if (h is IPointerUpHandler) Deliver(PointerEventKind.Up, h, data, false);
        }
        _pressed.Clear();
        _letGo.Clear();
        foreach (var root in scene.RootObjects) root.CollectInChildren(_letGo, includeInactive: true);
        foreach (var b in _letGo)
            if (b.IsPressed) b.OnPointerUp(new PointerData(Vector2.Zero, Vector2.Zero, -1));
        _letGo.Clear();
    }

    // A handler that throws is logged and the pointer's other events still arrive: one bad control must not end the game.
    private void Deliver(PointerEventKind kind, Component h, PointerData data, bool click)
    {
        try
        {
            switch (kind)
            {
                case PointerEventKind.Down: ((IPointerDownHandler)h).OnPointerDown(data); break;
                case PointerEventKind.Move: ((IDragHandler)h).OnDrag(data); break;
                case PointerEventKind.Up when click: ((IPointerClickHandler)h).OnPointerClick(data); break;
                case PointerEventKind.Up: ((IPointerUpHandler)h).OnPointerUp(data); break;
            }
        }
        catch (Exception ex) when (!_engine.RethrowComponentExceptions)
        {
            string what = kind switch { PointerEventKind.Down => "pointer down", PointerEventKind.Move => "drag", _ => click ? "pointer click" : "pointer up" };
            h.GameObject.Scene.ReportFailure(h.GetType().Name, what, h.GameObject.Name, ex);
        }
    }

    /// <summary>Why a pointer press at the button's centre would not reach it, or null when it would.</summary>
    public string? WhyNotClickable(Button button)
    {
        if (button.IsDestroyed) return "the button no longer exists";
        if (!button.GameObject.ActiveInHierarchy) return "the button is hidden";
        if (!button.Enabled) return "the button is disabled";
        if (!button.Interactable) return "the button is not interactable";
        var scene = _engine.Scenes.ActiveScene;
        if (scene == null || button.GameObject.Scene != scene) return "the button is not in the loaded scene";
        var center = CenterOf(button);
        var hit = HandlerObjectAt(scene, center);
        if (hit == button.GameObject) return null;
        var top = RaycastTop(scene, center);
        if (top == null) return "nothing catches the pointer at its centre";
        return $"'{(hit ?? top.GameObject).Name}' covers it";
    }

    /// <summary>Whether a pointer press at the button's centre would reach it: shown, interactable, and nothing
    /// drawn over it. A key or pad button works a button only then, as a mouse could.</summary>
    public bool PointerReaches(Button button)
    {
        if (button.IsDestroyed || !button.IsUsable) return false;
        var scene = _engine.Scenes.ActiveScene;
        if (scene == null || button.GameObject.Scene != scene) return false;
        return HandlerObjectAt(scene, CenterOf(button)) == button.GameObject;
    }

    /// <summary>Whether something that catches the pointer is drawn over the button's place, whether the button
    /// shows or not (one the clean view hides still works from its key, but not under a notice or a screen).</summary>
    public bool IsCovered(Button button)
    {
        var scene = _engine.Scenes.ActiveScene;
        if (button.IsDestroyed || scene == null || button.GameObject.Scene != scene) return false;
        Canvas? own = null;
        for (var t = button.Transform; t != null && own == null; t = t.Parent) own = t.GameObject.GetComponent<Canvas>();
        if (own == null) return false;
        // The outermost canvas is the one that is stacked; a nested one draws with it.
        for (var t = own.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } outer) own = outer;
        var centre = CenterOf(button);
        CollectCanvases(scene);
        int at = _canvases.IndexOf(own);
        if (at < 0) return false;
        for (int ci = _canvases.Count - 1; ci > at; ci--)
        {
            var canvas = _canvases[ci];
            _graphics.Clear();
            CollectGraphics(canvas.GameObject, _graphics);
            float k = canvas.ScaleFactor;
            for (int i = 0; i < _graphics.Count; i++)
                if (_graphics[i].RectTransform.CanvasRect.Scaled(k).Contains(centre)) return true;
        }
        bool passed = false;
        return DrawnOver(own.GameObject, button.GameObject, true, own.ScaleFactor, centre, ref passed);
    }

    // Walks the canvas in drawing order; what comes after the button (outside its own subtree) is drawn over it.
    private static bool DrawnOver(GameObject go, GameObject button, bool active, float k, Vector2 at, ref bool passed)
    {
        if (go == button)
        {
            passed = true;
            return false;
        }
        active &= go.ActiveSelf;
        if (passed && !active) return false;
        if (passed)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed && g.RaycastTarget && g.RectTransform.CanvasRect.Scaled(k).Contains(at))
                    return true;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (DrawnOver(children[i].GameObject, button, active, k, at, ref passed)) return true;
        return false;
    }

    /// <summary>The centre of a button in screen pixels, where a scripted pointer presses it.</summary>
    public static Vector2 CenterOf(Button button) =>
        button.GameObject.GetComponent<RectTransform>()?.ScreenRect.Center ?? Vector2.Zero;

    /// <summary>Whether a pointer pressed on <paramref name="target"/> is still held.</summary>
    public bool IsHeld(GameObject target)
    {
        foreach (var p in _pressed.Values) if (p.target == target) return true;
        return false;
    }

    private List<Component> HandlersOf(GameObject go)
    {
        _handlers.Clear();
        foreach (var c in go.Components)
            if (!c.IsDestroyed && c.Enabled && c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IDragHandler)
                _handlers.Add(c);
        return _handlers;
    }

    /// <summary>The topmost active graphic that catches the pointer at a screen position, or null.</summary>
    public Graphic? RaycastTop(Scene scene, Vector2 screenPos)
    {
        CollectCanvases(scene);
        for (int ci = _canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = _canvases[ci];
            _graphics.Clear();
            CollectGraphics(canvas.GameObject, _graphics);
            float k = canvas.ScaleFactor;
            for (int i = _graphics.Count - 1; i >= 0; i--)
            {
                var g = _graphics[i];
                if (g.RectTransform.CanvasRect.Scaled(k).Contains(screenPos)) return g;
            }
        }
        return null;
    }

    /// <summary>The object that would receive a press at a screen position: the nearest object with pointer
    /// handlers at or above the topmost graphic there.</summary>
    public GameObject? HandlerObjectAt(Scene scene, Vector2 screenPos)
    {
        var g = RaycastTop(scene, screenPos);
        for (var t = g?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (!c.IsDestroyed && c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IDragHandler)
                    return t.GameObject;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>Canvases of the scene, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases(Scene scene)
    {
        CollectCanvases(scene);
        return _canvases;
    }

    private void CollectCanvases(Scene scene)
    {
        _canvases.Clear();
        foreach (var root in scene.RootObjects) root.CollectInChildren(_canvases, includeInactive: false);
        // Nested canvases draw with their parent canvas.
        _canvases.RemoveAll(IsNested);
        // Stable insertion sort by sorting order: hierarchy order breaks ties, and nothing is allocated.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortingOrder > c.SortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static readonly Predicate<Canvas> IsNested = c => c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() != null;

    private static void CollectGraphics(GameObject go, List<Graphic> into)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.Components)
            if (c is Graphic g && g.Enabled && !g.IsDestroyed && g.RaycastTarget) into.Add(g);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectGraphics(children[i].GameObject, into);
    }
}
