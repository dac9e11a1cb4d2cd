using System.Numerics;
using Lintas.Engine.UI;

namespace Lintas.Content.Map;

/// <summary>A part of the world (longitudes west to east, latitudes north to south) drawn enlarged in a box of
/// the map picture, with its top left corner at <paramref name="Corner"/> in map pixels, at
/// <paramref name="PixelsPerDegree"/> both ways.</summary>
public readonly record struct MapInset(float West, float East, float North, float South, Vector2 Corner, float PixelsPerDegree)
{
    public Rect Area => new(Corner.X, Corner.Y, (East - West) * PixelsPerDegree, (North - South) * PixelsPerDegree);

    public bool Holds(float lon, float lat) => lon >= West && lon <= East && lat <= North && lat >= South;

    public Vector2 Project(float lon, float lat) => Corner + new Vector2(lon - West, North - lat) * PixelsPerDegree;
}
