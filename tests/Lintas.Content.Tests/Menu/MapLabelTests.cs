using System.Numerics;
using Lintas.Content.Map;
using Lintas.Engine.UI;

namespace Lintas.Content.Tests.Menu;

/// <summary>Every city's label on the planner's map, as the departure list shows it, against the coastlines the
/// map is painted from.</summary>
public sealed class MapLabelTests : IClassFixture<MapLabelTests.DepartureList>
{
    /// <summary>The menu with the departure list open, built once for the whole table.</summary>
    public sealed class DepartureList : IDisposable
    {
        private readonly MenuFixture _f = new();

        public DepartureList()
        {
            _f.Click(_f.Menu.playBtn);
            _f.Host.RunFrames(1);
            var origin = _f.Menu.pinsPrt!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
            Origin = origin.Min;
            for (int i = 0; i < 32; i++)
            {
                var city = _f.Menu.fromCities[i]!;
                Dots.Add(OnMap(city.GameObject.GetComponent<RectTransform>()!.CanvasRect));
                var label = city.Transform.GetChild(0).GameObject;
                Labels.Add(OnMap(label.GetComponent<RectTransform>()!.CanvasRect));
                Sizes.Add(label.GetComponent<Text>()!.FontSize);
                Leaders.Add(city.Transform.Find("Leader") is { } l ? OnMap(l.GameObject.GetComponent<RectTransform>()!.CanvasRect) : null);
                var marks = new List<Rect>();
                if (city.Transform.Find("Leader") is { } line)
                    for (int k = 0; k < line.ChildCount; k++) marks.Add(OnMap(line.GetChild(k).GameObject.GetComponent<RectTransform>()!.CanvasRect));
                LeaderMarks.Add(marks);
            }
            var canvas = _f.Host.Scene!.FindObjectOfType<Canvas>()!.Transform;
            Bar = OnMap(canvas.Find("TopBar")!.GameObject.GetComponent<RectTransform>()!.CanvasRect);
            Header = OnMap(_f.Menu.panelFrom!.Transform.Find("Header")!.GameObject.GetComponent<RectTransform>()!.CanvasRect);
            Coast = IslandsMap.LoadCoastlines(IslandsMap.DataPath);
        }

        public Vector2 Origin { get; }
        public List<Rect> Dots { get; } = [];
        public List<Rect> Labels { get; } = [];
        public List<float> Sizes { get; } = [];
        public List<Rect?> Leaders { get; } = [];
        /// <summary>The small marks a leader line is drawn with, one list per city.</summary>
        public List<List<Rect>> LeaderMarks { get; } = [];
        public Rect Bar { get; }
        public Rect Header { get; }
        public Dictionary<string, List<Vector2[]>> Coast { get; }

        private Rect OnMap(Rect r) => new(r.X - Origin.X, r.Y - Origin.Y, r.Width, r.Height);

        public void Dispose() => _f.Dispose();
    }

    private readonly DepartureList _map;

    public MapLabelTests(DepartureList map) => _map = map;

    public static TheoryData<int> EveryCity()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < 32; i++) data.Add(i);
        return data;
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static float Gap(Rect a, Rect b)
    {
        float gx = Math.Max(0, Math.Max(a.X - b.XMax, b.X - a.XMax)), gy = Math.Max(0, Math.Max(a.Y - b.YMax, b.Y - a.YMax));
        return MathF.Sqrt(gx * gx + gy * gy);
    }

    private static bool Touch(Rect a, Rect b) => a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax;

    // Even-odd over every ring of every country: the same data the map's land is filled from.
    private bool OverLand(float lon, float lat)
    {
        bool inside = false;
        foreach (var rings in _map.Coast.Values)
            foreach (var ring in rings)
                for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
                {
                    var a = ring[i];
                    var b = ring[j];
                    if ((a.Y <= lat) != (b.Y <= lat) && lon < a.X + (lat - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
                }
        return inside;
    }

    // The world position a map pixel shows, in the inset or on the whole map.
    private static (float lon, float lat) WorldAt(Vector2 p, int inset)
    {
        if (inset >= 0)
        {
            var j = IslandsMap.Insets[inset];
            return (j.West + (p.X - j.Corner.X) / j.PixelsPerDegree, j.North - (p.Y - j.Corner.Y) / j.PixelsPerDegree);
        }
        return (IslandsMap.West + p.X / IslandsMap.PixelWidth * (IslandsMap.East - IslandsMap.West),
            IslandsMap.North - p.Y / IslandsMap.PixelHeight * (IslandsMap.North - IslandsMap.South));
    }

    [Theory]
    [MemberData(nameof(EveryCity))]
    public void The_label_lies_over_land_beside_its_dot_and_clear_of_everything_else(int city)
    {
        var label = _map.Labels[city];
        var dot = _map.Dots[city];
        int inset = IslandsMap.InsetAt(dot.Center);

        CheckOverLand(city, label, inset);

        // An inset's city keeps its label inside the inset's frame; no label reaches under an inset drawn over its own.
        Assert.True(InOwnLayer(label, inset), $"city {city}: label {label} leaves inset {inset} or lies under one drawn over it");

        // Next to its dot, or joined to it by a leader line that touches both.
        float gapX = Math.Max(0, Math.Max(label.X - dot.XMax, dot.X - label.XMax));
        float gapY = Math.Max(0, Math.Max(label.Y - dot.YMax, dot.Y - label.YMax));
        bool beside = gapX <= 8 && gapY <= 8;
        bool led = _map.Leaders[city] is { } leader && Touch(leader, dot) && Touch(leader, label) && Math.Max(gapX, gapY) <= LabelPlacer.MaxLeader;
        Assert.True(beside || led, $"city {city}: its label stands {gapX}, {gapY} from its dot without a leader line");
        // A label without a line reads as the city whose dot is nearest.
        if (_map.Leaders[city] == null)
            for (int j = 0; j < 32; j++)
                if (j != city) Assert.True(Gap(label, _map.Dots[j]) > Gap(label, dot), $"city {city}: its label {label} stands nearer the dot of city {j}");

        for (int j = 0; j < 32; j++)
        {
            if (j == city) continue;
            Assert.False(Overlap(label, _map.Labels[j]), $"the labels of cities {city} and {j} overlap");
            Assert.False(Overlap(label, _map.Dots[j]), $"the label of city {city} covers the dot of city {j}");
            foreach (var mark in _map.LeaderMarks[city])
                Assert.False(Overlap(mark, _map.Dots[j]) || Overlap(mark, _map.Labels[j]), $"the leader of city {city} crosses city {j}");
        }

        // Clear of the top bar and of the list's own header, and big enough to read at 1280 × 720.
        Assert.True(label.Y > _map.Bar.YMax + 2, $"city {city}: label {label} touches the top bar");
        Assert.False(Overlap(label, _map.Header), $"city {city}: label {label} is under the list's header");
        Assert.True(_map.Sizes[city] >= LabelPlacer.TightFont, $"city {city}: its label's text is {_map.Sizes[city]} pixels high");
    }

    private static bool InOwnLayer(Rect box, int inset)
    {
        if (inset >= 0)
        {
            var frame = IslandsMap.Insets[inset].Area;
            if (!(box.X > frame.X && box.Y > frame.Y && box.XMax < frame.XMax && box.YMax < frame.YMax)) return false;
        }
        for (int k = inset + 1; k < IslandsMap.Insets.Length; k++) if (Overlap(box, IslandsMap.Insets[k].Area)) return false;
        return true;
    }

    private void CheckOverLand(int city, Rect label, int inset)
    {
        // Every pixel the box touches is painted land, and every pixel centre lies inside a coastline.
        Assert.True(LabelPlacer.AllLand(IslandsMap.Texture, label), $"city {city}: its label {label} is painted over sea");
        var wet = new List<string>();
        for (float y = MathF.Floor(label.Y) + 0.5f; y < label.YMax; y += 1)
            for (float x = MathF.Floor(label.X) + 0.5f; x < label.XMax; x += 1)
            {
                var (lon, lat) = WorldAt(new Vector2(x, y), inset);
                if (!OverLand(lon, lat) && wet.Count < 5) wet.Add($"lon {lon:F2} lat {lat:F2}");
            }
        Assert.True(wet.Count == 0, $"city {city}: its label {label} lies over the sea at " + string.Join(", ", wet));
    }
}
