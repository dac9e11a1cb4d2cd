namespace Lintas.Content.Map;

/// <summary>The 32 cities of the route planner by city number: display name, place, and where the map label sits.</summary>
public static class Cities
{
    /// <summary>Where a label sits beside its dot: right, left, above, below, or in a second or third row above or below.</summary>
    public enum LabelSide { Right, Left, Above, Below, AboveFar, BelowFar, AboveFarther, BelowFarther }

    public readonly record struct City(int No, string Name, float Lat, float Lon, LabelSide Side);

    public static readonly City[] All =
    [
        new(0, "Banda Aceh", 5.55f, 95.32f, LabelSide.Right),
        new(1, "Medan", 3.59f, 98.67f, LabelSide.Right),
        new(2, "Padang", -0.95f, 100.35f, LabelSide.Left),
        new(3, "Pekanbaru", 0.51f, 101.45f, LabelSide.Left),
        new(4, "Jambi", -1.61f, 103.61f, LabelSide.Right),
        new(5, "Palembang", -2.98f, 104.76f, LabelSide.Left),
        new(6, "Bandar Lampung", -5.43f, 105.26f, LabelSide.Left),
        new(7, "Cilegon", -6.0f, 106.05f, LabelSide.AboveFar),
        new(8, "Jakarta", -6.21f, 106.85f, LabelSide.Below),
        new(9, "Cirebon", -6.73f, 108.55f, LabelSide.Above),
        new(10, "Semarang", -6.97f, 110.42f, LabelSide.AboveFarther),
        new(11, "Solo", -7.57f, 110.82f, LabelSide.Left),
        new(12, "Ngawi", -7.4f, 111.45f, LabelSide.Below),
        new(13, "Mojokerto", -7.47f, 112.43f, LabelSide.AboveFar),
        new(14, "Surabaya", -7.25f, 112.75f, LabelSide.Right),
        new(15, "Probolinggo", -7.75f, 113.22f, LabelSide.BelowFar),
        new(16, "Banyuwangi", -8.22f, 114.37f, LabelSide.BelowFarther),
        new(17, "Tabanan", -8.54f, 115.12f, LabelSide.Right),
        new(18, "Pontianak", -0.03f, 109.33f, LabelSide.Left),
        new(19, "Palangka Raya", -2.21f, 113.92f, LabelSide.Left),
        new(20, "Banjarmasin", -3.32f, 114.59f, LabelSide.Left),
        new(21, "Balikpapan", -1.27f, 116.83f, LabelSide.Left),
        new(22, "Samarinda", -0.5f, 117.15f, LabelSide.Above),
        new(23, "Makassar", -5.15f, 119.43f, LabelSide.Right),
        new(24, "Parepare", -4.01f, 119.62f, LabelSide.Left),
        new(25, "Palu", -0.9f, 119.87f, LabelSide.Left),
        new(26, "Kendari", -3.97f, 122.51f, LabelSide.Right),
        new(27, "Gorontalo", 0.54f, 123.06f, LabelSide.Left),
        new(28, "Manado", 1.47f, 124.84f, LabelSide.Right),
        new(29, "Sorong", -0.88f, 131.25f, LabelSide.Right),
        new(30, "Manokwari", -0.86f, 134.06f, LabelSide.Right),
        new(31, "Jayapura", -2.53f, 140.72f, LabelSide.Left),
    ];
}
