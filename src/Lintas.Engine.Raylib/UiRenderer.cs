/*
 * Paints a scene's canvases through raylib, and can instead feed the same walk into a hash that
 * tells whether the picture would differ. Render and Fingerprint both start with FindSorted, which
 * refills the shared canvas list, then recurse through the objects with DrawObject or HashObject;
 * Place gives both walks the same rectangles. Rectangles stay in canvas units during the recursion
 * and are scaled to pixels only for drawing. Text layouts are cached between frames and aged by a
 * frame counter that Render alone advances.
 */
using System.Numerics;
using Lintas.Engine.UI;
using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>
/// Draws every canvas of a scene in sorting order, children after their parents: images (colour, picture, fill,
/// rounded or round shape, icon), texts in the TTF font with alignment and best fit, buttons with a pressed and
/// a disabled look and their shortcut hint.
/// </summary>
internal sealed class UiRenderer
{
    private readonly GpuResources _gpu;
    private readonly FontSet _fonts;
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Keyed by the Text instance, so two texts with equal content keep separate entries. An entry
    /// keeps its Text reachable until DropStaleLayouts removes it.
    /// </summary>
    private readonly Dictionary<Text, CachedLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly TextLayout.Measure _measure;
    private readonly List<Text> _staleLayouts = new();
    private readonly Dictionary<Key, string> _hints = new();
    /// <summary>
    /// Counts Render calls; CachedLayout.LastUsed is measured against it.
    /// </summary>
    private int _frame;

    /// <summary>
    /// The inputs of the last Compute beside its result, so that Layout can tell whether the result
    /// still holds.
    /// </summary>
    private sealed class CachedLayout
    {
        public string Value = "";
        /// <summary>
        /// In pixels, after canvas scaling. A new entry starts at 0, which no request matches
        /// because DrawText turns away boxes of 1 pixel or less, so the first request computes.
        /// </summary>
        public float Width, Height;
        public bool Bold, BestFit;
        public float FontSize;
        public int LastUsed;
        public readonly TextLayout Layout = new();

        public List<string> Lines => Layout.Lines;
        public List<float> LineWidths => Layout.LineWidths;
        public float Size => Layout.Size;

        public void Compute(string value, float w, float h, float size, bool bold, bool bestFit, TextLayout.Measure measure) =>
            Layout.Compute(value, w, h, size, bold, bestFit, measure);
    }

    public UiRenderer(GpuResources gpu, FontSet fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
        _measure = (line, size, bold) => _fonts.Measure(line, size, bold).X;
    }

    public void Render(Scene scene)
    {
        _frame++;
        FindSorted(scene);
        foreach (var canvas in _canvases)
        {
            var whole = canvas.CanvasRect;
            DrawObject(canvas.GameObject, canvas.ScaleFactor, 1f, whole, whole);
        }
        // An entry goes once it is more than 300 frames old at a sweep, so an unused one lasts 301
        // to 600 frames: last used at frame 299 it goes at 600, last used at 300 it stays until
        // 900.
        if (_frame % 300 == 0) DropStaleLayouts();
    }

    /// <summary>Adds what <see cref="Render"/> would draw to <paramref name="h"/>, walking the same way without drawing.</summary>
    public void Fingerprint(Scene scene, ref FrameHash h)
    {
        FindSorted(scene);
        foreach (var canvas in _canvases)
        {
            var whole = canvas.CanvasRect;
            // HashObject adds rectangles in canvas units, so a change of scale alone would go
            // unnoticed without this.
            h.Add(canvas.ScaleFactor);
            HashObject(canvas.GameObject, 1f, whole, whole, ref h);
        }
        h.Add(_canvases.Count);
    }

    private void FindSorted(Scene scene)
    {
        _canvases.Clear();
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) FindCanvases(roots[i]);
        // Stable insertion sort by sorting order: the list is short and List.Sort is not stable.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            // The strict comparison keeps equal orders as found: A(1), B(0), C(0) becomes B, C, A.
            while (j >= 0 && _canvases[j].SortingOrder > c.SortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private void FindCanvases(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var canvas = go.GetComponent<Canvas>();
        // The search stops here, so a canvas nested below is not listed and drawn twice; the outer
        // canvas's walk reaches it, with the outer scale. Below a disabled canvas the search goes
        // on.
        if (canvas != null && canvas.Enabled) { _canvases.Add(canvas); return; }
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) FindCanvases(ch[i].GameObject);
    }

    /// <summary>An object's button, its rectangle in canvas units, and the rectangle its children lay out in.</summary>
    private static (Button? button, RectTransform? rt, Rect rect, Rect childParent) Place(GameObject go, Rect parentRect, Rect canvasRect)
    {
        Button? button = null;
        Graphic? graphic = null;
        Canvas? canvas = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // The last enabled button wins, while the first graphic does. A disabled button
            // component counts as no button: no dimming, no pressed look, no hint.
            if (comps[i] is Button b && b.Enabled) button = b;
            else if (comps[i] is Graphic g) graphic ??= g;
            else if (comps[i] is Canvas cv) canvas = cv;
        }
        // A graphic makes its rectangle on first use, as it does for hit-testing.
        var rt = go.GetComponent<RectTransform>() ?? graphic?.RectTransform;
        // Without a rectangle the object spans the whole canvas, even deep inside a small panel;
        // an object with its own canvas takes that canvas's rectangle and ignores its parent's.
        Rect rect = rt == null ? canvasRect : canvas != null ? canvas.CanvasRect : rt.RectIn(parentRect);
        return (button, rt, rect, rt == null ? canvasRect : rect);
    }

    private static void HashObject(GameObject go, float alpha, Rect parentRect, Rect canvasRect, ref FrameHash h)
    {
        if (!go.ActiveInHierarchy) return;
        var (button, _, rect, childParent) = Place(go, parentRect, canvasRect);
        if (button != null)
        {
            // Passed on by value, so the halving reaches descendants but not siblings; a disabled
            // button inside another ends at 0.25. DrawObject must apply the same rule.
            if (!button.Interactable) alpha *= 0.5f;
            h.Add(button.IsPressed); h.Add((int)button.Shortcut);
        }
        h.Add(rect); h.Add(alpha);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Image img)
            {
                // Whatever DrawImage reads from the image has to be added here, or a change to it
                // would leave the fingerprint as it was.
                h.Add(img.Color); h.Add((int)img.Fill); h.Add(img.FillAmount); h.Add(img.Texture); h.Add((int)img.Shape);
                h.Add(img.CornerRadius); h.Add(img.PreserveAspect); h.Add(img.Icon); h.Add(img.IconColor);
            }
            else if (c is Text txt)
            {
                h.Add(txt.Value); h.Add(txt.Color); h.Add(txt.FontSize); h.Add(txt.Bold); h.Add((int)txt.Alignment);
                h.Add(txt.BestFit); h.Add(txt.Shadow);
            }
        }
        var ch = go.Transform.Children;
        // The count keeps the tree's shape in the hash: A holding B and C gives 2, 0, 0, while A
        // holding B holding C gives 1, 1, 0.
        h.Add(ch.Count);
        for (int i = 0; i < ch.Count; i++) HashObject(ch[i].GameObject, alpha, childParent, canvasRect, ref h);
    }

    /// <summary>Draws an object and its children; <paramref name="parentRect"/> is the rectangle its layout is
    /// relative to (the canvas itself under an object without a rectangle), in canvas units.</summary>
    private void DrawObject(GameObject go, float k, float alpha, Rect parentRect, Rect canvasRect)
    {
        if (!go.ActiveInHierarchy) return;
        var (button, rt, rect, childParent) = Place(go, parentRect, canvasRect);
        var comps = go.Components;
        var r = rect.Scaled(k);
        // A disabled button dims itself and what it holds.
        if (button != null && !button.Interactable) alpha *= 0.5f;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Image img) DrawImage(img, r, k, alpha, button);
            else if (c is Text txt) DrawText(txt, r, k, alpha);
        }
        // Drawn after the object's own components and before its children, which can cover it.
        // Without a rectangle, r would be the whole canvas and the hint would land in the canvas
        // corner.
        if (button != null && button.Shortcut != Key.None && rt != null) DrawShortcutHint(button, r, alpha);
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) DrawObject(ch[i].GameObject, k, alpha, childParent, canvasRect);
    }

    private static Rl.Rectangle ToRect(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Rl.Color Tint(Color c, float alpha, float shade = 1f) =>
        SceneRenderer.ToRl(new Color(c.R * shade, c.G * shade, c.B * shade, c.A * alpha));

    private void DrawImage(Image img, Rect r, float k, float alpha, Button? button)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        // Pressed buttons darken; that is the visible press.
        float shade = button != null && button.Image == img && button.IsPressed ? 0.7f : 1f;
        var col = Tint(img.Color, alpha, shade);
        // The unfilled rectangle is kept for the radial centre, the corner radius and the icon,
        // which must not shift as the fill changes.
        var full = r;
        if (img.Fill is ImageFill.Horizontal) r = r with { Width = r.Width * img.FillAmount };
        else if (img.Fill is ImageFill.Vertical) r = new Rect(r.X, r.YMax - r.Height * img.FillAmount, r.Width, r.Height * img.FillAmount);
        if (img.Fill == ImageFill.Radial)
        {
            var centre = full.Center;
            float radius = MathF.Min(full.Width, full.Height) / 2;
            // Raylib's -90 degrees points up and angles grow clockwise on screen, so an amount of
            // 0.25 covers the top right quarter. This branch comes before the texture test, so a
            // radial image shows no picture.
            Rl.Raylib.DrawCircleSector(centre, radius, -90, -90 + 360 * img.FillAmount, 48, col);
        }
        else if (img.Texture != null)
        {
            var tex = _gpu.GetTexture(img.Texture);
            var src = new Rl.Rectangle(0, 0, tex.Width, tex.Height);
            if (img.Fill == ImageFill.Horizontal) src.Width *= img.FillAmount;
            // The source is cropped by the same share as the target, so the picture is uncovered
            // rather than squashed: 64 pixels high at 0.25 reads rows 48 to 64.
            if (img.Fill == ImageFill.Vertical) { src.Y = tex.Height * (1 - img.FillAmount); src.Height *= img.FillAmount; }
            var dst = ToRect(r);
            if (img.PreserveAspect && tex.Height > 0 && dst.Height > 0)
            {
                float ta = src.Width / MathF.Max(1, src.Height), ra = dst.Width / dst.Height;
                // A picture wider than its box keeps the width and is centred vertically: 2:1 in
                // 100 by 100 becomes 100 by 50, moved down 25.
                if (ta > ra) { float h = dst.Width / ta; dst.Y += (dst.Height - h) / 2; dst.Height = h; }
                else { float w = dst.Height * ta; dst.X += (dst.Width - w) / 2; dst.Width = w; }
            }
            Rl.Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, col);
        }
        else if (r.Width > 0 && r.Height > 0)
        {
            switch (img.Shape)
            {
                case ImageShape.Rounded:
                    float rad = MathF.Min(img.CornerRadius * k, MathF.Min(full.Width, full.Height) / 2);
                    // Raylib takes roundness as a share of half the shorter side: radius 10 on 200
                    // by 40 gives 0.5. A fill narrowed to 10 pixels would give 2, hence the clamp.
                    float roundness = rad * 2 / MathF.Max(1, MathF.Min(r.Width, r.Height));
                    Rl.Raylib.DrawRectangleRounded(ToRect(r), MathUtil.Clamp01(roundness), 8, col);
                    break;
                case ImageShape.Circle:
                    var c = r.Center;
                    Rl.Raylib.DrawEllipse((int)c.X, (int)c.Y, r.Width / 2, r.Height / 2, col);
                    break;
                default:
                    Rl.Raylib.DrawRectangleRec(ToRect(r), col);
                    break;
            }
        }
        // Outside the branches above, so the icon lies over any of the looks, at full size even
        // when the fill is 0.
        if (!string.IsNullOrEmpty(img.Icon))
            IconPainter.Draw(img.Icon, ToRect(full), Tint(img.IconColor, alpha, shade));
    }

    private void DrawShortcutHint(Button b, Rect r, float alpha)
    {
        if (!_hints.TryGetValue(b.Shortcut, out var name)) _hints[b.Shortcut] = name = KeyNames.Short(b.Shortcut);
        // 22% of the button's height within 9 to 18 pixels: a 50 pixel button gets 11.
        float size = Math.Clamp(r.Height * 0.22f, 9f, 18f);
        var m = _fonts.Measure(name, size, true);
        // Sits in the top right corner, its right edge a tenth of the text size inside the button.
        // The width adds half the size as padding, and the name starts a quarter in, which centres
        // it.
        var box = new Rl.Rectangle(r.XMax - m.X - size * 0.6f, r.Y + 2, m.X + size * 0.5f, m.Y + 2);
        Rl.Raylib.DrawRectangleRounded(box, 0.4f, 4, new Rl.Color((byte)0, (byte)0, (byte)0, (byte)(150 * alpha)));
        _fonts.Draw(name, new Vector2(box.X + size * 0.25f, box.Y + 1), size, true, new Rl.Color((byte)255, (byte)255, (byte)255, (byte)(230 * alpha)));
    }

    private void DrawText(Text t, Rect r, float k, float alpha)
    {
        if (string.IsNullOrEmpty(t.Value)) return;
        if (r.Width <= 1 || r.Height <= 1) return;
        var layout = Layout(t, r.Width, r.Height, t.FontSize * k);
        float lineH = layout.Size * TextLayout.LineHeight;
        float total = lineH * layout.Lines.Count;
        int a = (int)t.Alignment;
        // Reads the alignment's number as a cell of a three by three grid, row by row: 5 gives
        // column 2, row 1, so right and middle. Reordering the enum would move texts.
        int col = a % 3, row = a / 3;
        // Lines taller than the box spill out below, on both sides, or above, according to the
        // row.
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) / 2, _ => r.YMax - total };
        var color = Tint(t.Color, alpha);
        var shadow = new Rl.Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f));
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float w = layout.LineWidths[i];
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.XMax - w };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + i * lineH + (lineH - layout.Size) / 2));
            // Drawn before the text so the text covers it, shifted right and down by a sixteenth
            // of the size but at least a pixel: 2 pixels at size 32.
            if (t.Shadow) _fonts.Draw(layout.Lines[i], pos + new Vector2(MathF.Max(1, layout.Size / 16)), layout.Size, t.Bold, shadow);
            _fonts.Draw(layout.Lines[i], pos, layout.Size, t.Bold, color);
        }
    }

    /// <summary>Lines and size for a text in a box, cached until the text, box or size changes.</summary>
    private CachedLayout Layout(Text t, float w, float h, float size)
    {
        if (!_layouts.TryGetValue(t, out var l)) _layouts[t] = l = new CachedLayout();
        // Set before the early return; otherwise a text that never changes would look unused and
        // be laid out again after each sweep.
        l.LastUsed = _frame;
        // Position and colour are not compared, so a text that only moves or fades keeps its
        // layout.
        if (l.Value == t.Value && l.Width == w && l.Height == h && l.FontSize == size && l.Bold == t.Bold && l.BestFit == t.BestFit)
            return l;
        l.Value = t.Value; l.Width = w; l.Height = h; l.FontSize = size; l.Bold = t.Bold; l.BestFit = t.BestFit;
        l.Compute(t.Value, w, h, size, t.Bold, t.BestFit, _measure);
        return l;
    }

    private void DropStaleLayouts()
    {
        foreach (var (t, l) in _layouts) if (_frame - l.LastUsed > 300) _staleLayouts.Add(t);
        foreach (var t in _staleLayouts) _layouts.Remove(t);
        // Emptied so that this reused list does not keep the removed texts reachable.
        _staleLayouts.Clear();
    }
}
