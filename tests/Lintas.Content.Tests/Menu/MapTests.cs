/*
 * Checks the planner's map on a headless menu: roads, pins and labels against the painted map, the
 * route confirmation, lines that meet an inset, and the layout in several window sizes. The tests
 * that need the menu build their own MenuFixture, drive it with clicks, and then read the
 * rectangles the interface ended up with. The others ask Cities, IslandsMap or MenuScene directly.
 * Sea and land are told apart by the colours of IslandsMap.Texture, so texture pixels and
 * positions measured from the map's corner must share one scale. Y grows downwards throughout.
 */
using System.Numerics;
using Lintas.Content.Map;
using Lintas.Content.Menu;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Content.Tests.Menu;

public class MapTests
{
    /// <summary>
    /// Judges a texture pixel by colour alone: blue must beat red by more than 20 and also beat
    /// green. With red 60, green 120 and blue 180 it is sea; a grey of 200, 200, 200 is not.
    /// </summary>
    private static bool IsSea(Texture2D map, int x, int y)
    {
        // A point off the map counts as sea, and leaving here also keeps the index below inside
        // the pixel array.
        if (x < 0 || y < 0 || x >= map.Width || y >= map.Height) return true;
        // Pixels are stored row by row at four bytes each, so on a map 100 wide the pixel at 2, 1
        // starts at byte 408.
        int i = (y * map.Width + x) * 4;
        byte r = map.Pixels[i], g = map.Pixels[i + 1], b = map.Pixels[i + 2];
        return b > r + 20 && b > g;
    }

    // A dot on the coast counts as land: cities sit on the shore.
    private static bool NearLand(Texture2D map, Vector2 p)
    {
        // Searches a square of 7 by 7 pixels round the point and stops at the first one that is
        // not sea.
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
                if (!IsSea(map, (int)p.X + dx, (int)p.Y + dy)) return true;
        return false;
    }

    /// <summary>
    /// Projects p onto the line through a and b and holds the result within the segment. For a =
    /// (0, 0), b = (10, 0) and p = (13, 4), t is 1.3, is clamped to 1, and the distance is 5.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // When a and b coincide there is no direction to divide by, so t stays 0 and the distance
        // is the one to a.
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// True when the point lies less than 4 pixels from a drawn ferry road, which excuses a dot
    /// that stands at sea.
    /// </summary>
    private static bool OnFerryLane(Vector2 p)
    {
        foreach (var r in Cities.Roads)
        {
            if (!r.IsFerry) continue;
            // A road can come back as several lines. Each is measured on its own, so the jump from
            // the end of one to the start of the next never counts as a lane.
            foreach (var line in Cities.MapLines(r.A, r.B))
                for (int i = 1; i < line.Count; i++) if (DistanceToSegment(p, line[i - 1], line[i]) < 4) return true;
        }
        return false;
    }

    /// <summary>
    /// Walks every group of paths, its pieces and their dots, and gathers the offenders in one
    /// list, so a single failing run names them all.
    /// </summary>
    [Fact]
    public void Every_dotted_road_keeps_to_the_land_or_a_ferry_lane()
    {
        using var f = new MenuFixture();
        var map = IslandsMap.Texture;
        var wet = new List<string>();
        foreach (var group in f.Menu.pathsPrt)
            for (int i = 0; i < group!.ChildCount; i++)
            {
                var piece = group.GetChild(i);
                int n = 0;
                for (int d = 0; d < piece.ChildCount; d++)
                {
                    var rt = piece.GetChild(d).GameObject.GetComponent<RectTransform>()!;
                    // The shift of 3 pixels each way moves from the dot's anchored position to the
                    // point that is tested. The result is used directly as a texture pixel.
                    var centre = rt.AnchoredPosition + new Vector2(3, 3);
                    // The message turns pixels into degrees in proportion: x = 0 is the west edge
                    // and PixelWidth the east, while y = 0 is the north edge because y grows
                    // downwards.
                    if (!NearLand(map, centre) && !OnFerryLane(centre)) { n++; wet.Add($"  at lon {IslandsMap.West + centre.X / IslandsMap.PixelWidth * (IslandsMap.East - IslandsMap.West):F2} lat {IslandsMap.North - centre.Y / IslandsMap.PixelHeight * (IslandsMap.North - IslandsMap.South):F2}"); }
                }
                if (n > 0) wet.Add($"{piece.GameObject.Name}: {n} of {piece.ChildCount} dots at sea");
            }
        Assert.True(wet.Count == 0, string.Join("\n", wet));
    }

    /// <summary>
    /// Pins must start more than 4 pixels below the top bar, and a label must stand within 8 pixels
    /// of its dot on both axes or have a leader line long enough to bridge the height between them.
    /// </summary>
    [Fact]
    public void Pins_stay_clear_of_the_top_bar_and_labels_sit_by_their_dots()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        f.Click(m.playBtn);
        var bar = f.Host.Scene!.FindObjectOfType<Canvas>()!.Transform.Find("TopBar")!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        for (int i = 0; i < 32; i++)
        {
            var pin = m.pinsPrt!.GetChild(i).GameObject.GetComponent<RectTransform>()!.CanvasRect;
            Assert.True(pin.Y > bar.Y + bar.Height + 4, $"pin {i} at {pin} touches the top bar {bar}");

            var city = m.fromCities[i]!;
            var dot = city.GameObject.GetComponent<RectTransform>()!.CanvasRect;
            var label = city.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.CanvasRect;
            // The gap on one axis is the distance between the facing edges, or 0 where the two
            // spans overlap. A dot from 100 to 110 and a label that starts at 115 give 5.
            float gapX = Math.Max(0, Math.Max(label.X - (dot.X + dot.Width), dot.X - (label.X + label.Width)));
            float gapY = Math.Max(0, Math.Max(label.Y - (dot.Y + dot.Height), dot.Y - (label.Y + label.Height)));
            bool beside = gapX <= 8 && gapY <= 8;
            // The leader's height plus the same 8 pixels of slack must cover the vertical gap, so
            // a gap of 30 needs a leader at least 22 high.
            bool led = city.Transform.Find("Leader") is { } leader && leader.GameObject.GetComponent<RectTransform>()!.CanvasRect.Height + 8 >= gapY;
            Assert.True(beside || led, $"the label of city {i} stands {gapX}, {gapY} away from its dot without a leader line");
        }
    }

    /// <summary>
    /// The expected text has two independent lines, the regions passed and then the ferries: a
    /// direct road may still have a ferry, and a long route may have none. The regions are listed
    /// in the order of travel, so the first two rows name the same three in opposite orders.
    /// </summary>
    [Theory]
    [InlineData(23, 28, "Via Parepare, Palu, Gorontalo\nNo ferry")]
    [InlineData(28, 26, "Via Gorontalo, Palu, Parepare\nNo ferry")]
    [InlineData(5, 6, "Direct road\nNo ferry")]
    [InlineData(17, 16, "Direct road\nFerry: Bali Strait (Ketapang - Gilimanuk)")]
    [InlineData(6, 9, "Via Cilegon, Jakarta\nFerry: Sunda Strait (Bakauheni - Merak)")]
    [InlineData(0, 5, "Via Medan, Pekanbaru, Jambi\nNo ferry")]
    public void The_confirmation_names_the_regions_passed_and_the_ferries(int from, int to, string expected)
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        f.Click(m.playBtn);
        f.Click(m.fromCities[from]);
        // The hint is read after the departure is chosen and before the destination is, since it
        // tells the player which group the destination must lie outside.
        f.Host.RunFrames(1);
        var notes = f.Host.Scene!.FindObjectOfType<Lintas.Game.Menu.RouteNotes>()!;
        var group = Lintas.Game.Trips.TripModel.Current.Groups[Lintas.Game.Trips.TripModel.Current.GroupOf(from)].Name;
        Assert.Contains("outside " + group, notes.destinationHint!.Value, StringComparison.Ordinal);
        f.Click(m.toCities[to]);
        f.Host.RunFrames(1);
        Assert.Equal(expected, notes.routeText!.Value);
    }

    /// <summary>
    /// The size changes after the fixture has booted and run its first frames, so the menu meets it
    /// as a resized window. The caller owns the fixture and must dispose it.
    /// </summary>
    private static MenuFixture MenuIn(int width, int height)
    {
        var f = new MenuFixture();
        f.Host.Engine.Screen.Width = width;
        f.Host.Engine.Screen.Height = height;
        return f;
    }

    /// <summary>
    /// Plans every allowed trip in one menu and compares the confirmation panel with each visible
    /// pin and road dot. The trips share the fixture, so each pass has to leave the menu back at
    /// the departure list.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1680, 720)]
    public void The_confirmation_hides_neither_pin_nor_road_of_any_trip(int width, int height)
    {
        using var f = MenuIn(width, height);
        var m = f.Menu;
        var trips = Lintas.Game.Trips.TripModel.Current;
        var hidden = new List<string>();
        // Collects the distinct places the panel takes over all trips, for the count at the end.
        // Only the 1280 by 720 row is 16:9 (1280 × 9 = 720 × 16 = 11520), so that count is checked
        // there alone.
        var places = new HashSet<Rect>();
        f.Click(m.playBtn);
        foreach (var (from, to) in trips.AllowedTrips())
        {
            f.Click(m.fromCities[from]);
            f.Click(m.toCities[to]);
            f.Host.RunFrames(1);
            var panel = m.panelOkpath!.GetComponent<RectTransform>()!.CanvasRect;
            places.Add(panel);
            var shown = new List<Rect>();
            for (int i = 0; i < 32; i++)
                if (m.pinsPrt!.GetChild(i).GameObject.ActiveSelf) shown.Add(m.pinsPrt.GetChild(i).GameObject.GetComponent<RectTransform>()!.CanvasRect);
            foreach (var group in m.pathsPrt)
                for (int i = 0; i < group!.ChildCount; i++)
                {
                    var piece = group.GetChild(i);
                    // Pieces that are switched off belong to roads this trip does not show, and
                    // their dots would raise false alarms.
                    if (!piece.GameObject.ActiveSelf) continue;
                    for (int d = 0; d < piece.ChildCount; d++) shown.Add(piece.GetChild(d).GameObject.GetComponent<RectTransform>()!.CanvasRect);
                }
            // Without this check a trip that drew nothing would pass, as an empty list has no mark
            // under the panel.
            Assert.True(shown.Count > 2, $"{from} > {to}: no route shown");
            // The comparisons are strict, so a mark that only touches the panel's edge is not
            // counted as hidden.
            int under = shown.Count(r => r.X < panel.XMax && panel.X < r.XMax && r.Y < panel.YMax && panel.Y < r.YMax);
            if (under > 0) hidden.Add($"{from} > {to}: {under} of {shown.Count} marks under the confirmation at {panel}");
            // The confirmation must be closed and the planner sent back to the departures before
            // the next pass can click another city.
            f.Click(m.closeOkpathBtn);
            m.BackToSelectFrom();
        }
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
        // In a 16:9 window Java's trips move it to the top right and Sulawesi's to the lower left; a wider window
        // has room beside the map.
        if (width * 9 == height * 16) Assert.Equal(3, places.Count);
    }

    /// <summary>
    /// Splits a straight line in world degrees into the pieces that are drawn, then checks that no
    /// piece changes layer on its way. The row that starts at longitude 115.5 is the one expected
    /// to yield no pieces.
    /// </summary>
    [Theory]
    // North of Sulawesi's box, across the sea its inset covers: only the ends outside it show.
    [InlineData(117f, 2.5f, 128f, 2.5f)]
    // In Java's box, but drawn where Sulawesi's inset lies over Java's: nothing shows.
    [InlineData(115.5f, -6.0f, 115.5f, -7.5f)]
    // From Bali's inset out across the sea to the south, and from Sulawesi's down through Java's corner.
    [InlineData(115.2f, -8.5f, 118f, -12f)]
    [InlineData(119.4f, -5.1f, 119.4f, -9f)]
    public void A_line_never_runs_under_an_inset_drawn_over_its_own_part(float lon0, float lat0, float lon1, float lat1)
    {
        // Builds 41 evenly spaced points; on the first row, 11 degrees long, they lie 0.275
        // degrees apart.
        var world = new List<Vector2>();
        for (int i = 0; i <= 40; i++) world.Add(Vector2.Lerp(new Vector2(lon0, lat0), new Vector2(lon1, lat1), i / 40f));
        var pieces = IslandsMap.Pieces(world);
        foreach (var piece in pieces)
        {
            // Each piece lies on one layer: the uppermost inset at its middle, or the whole map.
            var mid = Vector2.Lerp(piece[0], piece[^1], 0.5f);
            // The layer is the inset's index, or a negative number for the whole map. Points
            // between the corners are compared with it too, because a segment could cross a frame
            // while both its ends lie on the same layer.
            int layer = IslandsMap.InsetAt(mid);
            for (int k = 1; k < piece.Count; k++)
                for (float t = 0; t <= 1; t += 0.1f)
                {
                    var p = Vector2.Lerp(piece[k - 1], piece[k], t);
                    Assert.True(IslandsMap.InsetAt(p) == layer, $"the line at {p} crosses from layer {layer} to {IslandsMap.InsetAt(p)}");
                }
        }
        // Every stretch of the line shows somewhere unless it is wholly hidden under a later inset.
        if (lon0 == 115.5f) Assert.Empty(pieces);
        else Assert.NotEmpty(pieces);
    }

    /// <summary>
    /// Checks the left, right and lower edges of the map against the canvas, for windows from 4:3
    /// to ultrawide, with half a pixel allowed for rounding.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_whole_map_shows_in_any_window_shape(int width, int height)
    {
        using var f = MenuIn(width, height);
        f.Click(f.Menu.playBtn);
        f.Host.RunFrames(1);
        var canvases = f.Host.Scene!.FindObjectsOfType<Canvas>().Select(c => c.CanvasRect).Distinct().ToList();
        // The menu, its notices and the focus frame share one layout, so the frame lines up with what it frames.
        Assert.Single(canvases);
        // The parent of the pins stands for the map's own area here, and its corner is the origin
        // of map pixels in the label test below.
        var map = f.Menu.pinsPrt!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        Assert.True(map.X >= -0.5f && map.XMax <= canvases[0].XMax + 0.5f, $"the map {map} is cut by the canvas {canvases[0]}");
        Assert.True(map.YMax <= canvases[0].YMax + 0.5f, $"the map {map} runs below the canvas {canvases[0]}");
    }

    [Fact]
    public void The_road_out_of_the_Bird_s_Head_goes_on_where_it_leaves_the_box()
    {
        // Manokwari to Jayapura: in the box, then on the whole map past the frame and its shadow.
        var pieces = Cities.MapLines(30, 31);
        Assert.Equal(2, pieces.Count);
        // Measures from the last point of the first piece to the first point of the second, so it
        // relies on the pieces coming in the order of travel.
        float gap = Vector2.Distance(pieces[0][^1], pieces[1][0]);
        Assert.True(gap < 10, $"the road jumps {gap:0} px between {pieces[0][^1]} and {pieces[1][0]}");
    }

    /// <summary>
    /// Works on the layout's figures alone, without a menu: the map may start no lower than 85 and
    /// must reach at least 718. An origin at 84 therefore needs a height of 634 or more.
    /// </summary>
    [Fact]
    public void The_map_fills_the_view_from_the_top_bar_down()
    {
        Assert.True(MenuScene.MapOrigin.Y <= 84 + 1);
        Assert.True(MenuScene.MapOrigin.Y + IslandsMap.PixelHeight >= 718, $"the map ends at {MenuScene.MapOrigin.Y + IslandsMap.PixelHeight}");
    }

    /// <summary>
    /// Asks for at least half of each label over land, and keeps every label off the middle of
    /// every other city's dot.
    /// </summary>
    [Fact]
    public void Labels_stand_over_land_where_they_can_and_never_on_another_city()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        f.Click(m.playBtn);
        f.Host.RunFrames(1);
        var map = IslandsMap.Texture;
        var origin = m.pinsPrt!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        var labels = new List<Rect>();
        int onLand = 0;
        for (int i = 0; i < 32; i++)
        {
            var l = m.fromCities[i]!.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.CanvasRect;
            // Label rectangles are in canvas coordinates, while the texture is read from the map's
            // corner, so the map's origin is taken off first.
            var local = new Rect(l.X - origin.X, l.Y - origin.Y, l.Width, l.Height);
            labels.Add(local);
            if (LabelPlacer.LandShare(map, local) >= 0.5f) onLand++;
        }
        // Java and Bali, Sulawesi and the Bird's Head stand enlarged in insets, so every name finds room on its island.
        Assert.Equal(32, onLand);
        // Both orders of each pair are needed: label i may cover dot j while label j stays clear
        // of dot i.
        for (int i = 0; i < 32; i++)
            for (int j = 0; j < 32; j++)
            {
                if (i == j) continue;
                // The heart of the dot, where a player aims, must stay visible and pressable.
                var d = m.fromCities[j]!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
                var c = new Vector2(d.X + d.Width / 2 - origin.X, d.Y + d.Height / 2 - origin.Y);
                var l = labels[i];
                // Tests the label against a square of 8 by 8 pixels round the dot's centre, so it
                // may still cover the dot's rim.
                bool onDot = l.X < c.X + 4 && c.X - 4 < l.X + l.Width && l.Y < c.Y + 4 && c.Y - 4 < l.Y + l.Height;
                Assert.False(onDot, $"the label of city {i} covers the dot of city {j}");
            }
    }
}
