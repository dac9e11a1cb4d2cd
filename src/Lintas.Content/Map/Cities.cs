namespace Lintas.Content.Map;

/// <summary>Where the 32 cities of the route planner lie on the map, by city number, and where each label sits; their
/// names and groups are the trip model's.</summary>
public static class Cities
{
    /// <summary>Where a label sits beside its dot: right, left, above, below, or in a second or third row above or below.</summary>
    public enum LabelSide { Right, Left, Above, Below, AboveFar, BelowFar, AboveFarther, BelowFarther }

    public readonly record struct City(int No, float Lat, float Lon, LabelSide Side);

    public static readonly City[] All =
    [
        new(0, 5.55f, 95.32f, LabelSide.Right),
        new(1, 3.59f, 98.67f, LabelSide.Right),
        new(2, -0.95f, 100.35f, LabelSide.Left),
        new(3, 0.51f, 101.45f, LabelSide.Left),
        new(4, -1.61f, 103.61f, LabelSide.Right),
        new(5, -2.98f, 104.76f, LabelSide.Left),
        new(6, -5.43f, 105.26f, LabelSide.Left),
        new(7, -6.0f, 106.05f, LabelSide.AboveFar),
        new(8, -6.21f, 106.85f, LabelSide.Below),
        new(9, -6.73f, 108.55f, LabelSide.Above),
        new(10, -6.97f, 110.42f, LabelSide.AboveFarther),
        new(11, -7.57f, 110.82f, LabelSide.Left),
        new(12, -7.4f, 111.45f, LabelSide.Below),
        new(13, -7.47f, 112.43f, LabelSide.AboveFar),
        new(14, -7.25f, 112.75f, LabelSide.Right),
        new(15, -7.75f, 113.22f, LabelSide.BelowFar),
        new(16, -8.22f, 114.37f, LabelSide.BelowFarther),
        new(17, -8.54f, 115.12f, LabelSide.Right),
        new(18, -0.03f, 109.33f, LabelSide.Left),
        new(19, -2.21f, 113.92f, LabelSide.Left),
        new(20, -3.32f, 114.59f, LabelSide.Left),
        new(21, -1.27f, 116.83f, LabelSide.Left),
        new(22, -0.5f, 117.15f, LabelSide.Above),
        new(23, -5.15f, 119.43f, LabelSide.Right),
        new(24, -4.01f, 119.62f, LabelSide.Left),
        new(25, -0.9f, 119.87f, LabelSide.Left),
        new(26, -3.97f, 122.51f, LabelSide.Right),
        new(27, 0.54f, 123.06f, LabelSide.Left),
        new(28, 1.47f, 124.84f, LabelSide.Right),
        new(29, -0.88f, 131.25f, LabelSide.Right),
        new(30, -0.86f, 134.06f, LabelSide.Right),
        new(31, -2.53f, 140.72f, LabelSide.Left),
    ];
}
