/*
 * Builds screen UI in code: a call makes a GameObject under the given parent, gives it a
 * RectTransform, then adds the Canvas, Image, Text or Button it needs. Scene code starts with
 * Canvas and passes the returned object's Transform on as the parent for panels, texts and
 * buttons, so parents are built before their children. Pieces either take an anchor, offset and
 * size or stretch over their parent. Text and Label both end in AddText, and Button makes its
 * caption through Label. Nothing is remembered between calls, so callers keep the returned object
 * to hide, wire or restyle it.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Content.Ui;

/// <summary>Short-hands for building screen UI in scene content: canvases, panels, texts and buttons.</summary>
public static class UiBuild
{
    /// <summary>
    /// Anchors are fractions of the parent with Y running downwards: in a 760 by 420 card, Bottom
    /// is the point (380, 420). An offset from a bottom anchor therefore needs a negative Y to move
    /// up into the parent, as the splash's accept button does with -30.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    /// <summary>
    /// Fallbacks for callers that pass no colour; changing one restyles all of those at once. The
    /// panel's alpha of 0.86 lets a little of the scene through.
    /// </summary>
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.14f, 0.86f);
    public static readonly Color ButtonColor = new(0.16f, 0.45f, 0.78f, 1f);
    public static readonly Color TextColor = new(0.96f, 0.97f, 1f, 1f);

    public static GameObject Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return go;
    }

    /// <summary>An empty rectangle: a group to place children in.</summary>
    public static GameObject Group(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        return go;
    }

    /// <summary>A hidden yellow frame of four bars lying outside whatever rectangle it is later fitted to: the focus
    /// that the menu's keys and the pad in the opened panel move from button to button.</summary>
    public static RectTransform FocusRing(string name, Transform parent, float thickness)
    {
        // The 10 by 10 size is only a placeholder, since the bars are anchored to the ring's edges
        // and follow whatever size it is given later.
        var ring = Group(name, parent, TopLeft, Vector2.Zero, new Vector2(10, 10));
        var yellow = new Color(1f, 0.86f, 0.2f, 1f);
        foreach (var (bar, min, max) in new[] { ("Top", new Vector2(0, 0), new Vector2(1, 0)), ("Bottom", new Vector2(0, 1), new Vector2(1, 1)),
                     ("Left", new Vector2(0, 0), new Vector2(0, 1)), ("Right", new Vector2(1, 0), new Vector2(1, 1)) })
        {
            var go = new GameObject(bar, ring.Transform);
            var rt = go.AddComponent<RectTransform>();
            rt.AnchorMin = min;
            rt.AnchorMax = max;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            // An axis whose anchors coincide gets the plain thickness; a stretched axis gets the
            // parent's length plus twice the thickness, so the bars overlap at the corners. With
            // thickness 4 on a 100 by 50 ring, the top bar is 108 by 4 and the left bar 4 by 58.
            rt.SizeDelta = new Vector2(min.X == max.X ? thickness : 2 * thickness, min.Y == max.Y ? thickness : 2 * thickness);
            var img = go.AddComponent<Image>();
            img.Color = yellow;
            // The frame is only a marker, so a press on a bar must reach what lies beneath it.
            img.RaycastTarget = false;
        }
        // Whoever moves the focus must activate the ring as well as fit it.
        ring.SetActive(false);
        return ring.GetComponent<RectTransform>()!;
    }

    /// <summary>An empty rectangle over the whole parent.</summary>
    public static GameObject FullGroup(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// The image still catches the pointer; a purely decorative panel needs RaycastTarget turned
    /// off by the caller, as the splash's title ribbon does.
    /// </summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, ImageShape shape = ImageShape.Rounded)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Color = color ?? PanelColor;
        img.Shape = shape;
        return img;
    }

    /// <summary>A panel over the whole parent, catching the pointer so nothing under it can be pressed.</summary>
    public static Image FullPanel(string name, Transform parent, Color? color = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var img = go.AddComponent<Image>();
        img.Color = color ?? PanelColor;
        // Square corners, because rounded ones would leave the corners of the parent uncovered.
        img.Shape = ImageShape.Rectangle;
        return img;
    }

    /// <summary>
    /// The value may be a text key such as "splash.heading" or a ready string such as the product
    /// name; the splash passes both.
    /// </summary>
    public static Text Text(string name, Transform parent, string value, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        return AddText(go, value, fontSize, alignment, color, bold);
    }

    /// <summary>A text filling its parent.</summary>
    public static Text Label(string name, Transform parent, string value, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch(8, 4, 8, 4);
        return AddText(go, value, fontSize, alignment, color, bold);
    }

    /// <summary>
    /// Shared by Text and Label so their defaults stay alike; the caller must have placed the
    /// RectTransform already.
    /// </summary>
    private static Text AddText(GameObject go, string value, float fontSize, TextAnchor alignment, Color? color, bool bold)
    {
        var t = go.AddComponent<Text>();
        t.Show(value);
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? TextColor;
        t.Bold = bold;
        return t;
    }

    /// <summary>A rounded button with an optional label (child "Text") and icon.</summary>
    public static Button Button(string name, Transform parent, string? label, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, float fontSize = 26f, string? icon = null, Key shortcut = Key.None)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Color = color ?? ButtonColor;
        img.Shape = ImageShape.Rounded;
        img.Icon = icon;
        var b = go.AddComponent<Button>();
        // The button is handed the Image on its own object, the one that carries its colour and
        // icon.
        b.Image = img;
        b.Shortcut = shortcut;
        // Only null skips the caption; an empty string still creates the "Text" child, so code
        // that looks for that child must allow for icon-only buttons.
        if (label != null) Label("Text", go.Transform, label, fontSize, bold: true);
        return b;
    }
}
