using System.Text;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Trips;

namespace Lintas.Game.Menu;

/// <summary>
/// Words beside the map: why a destination is greyed out, and on the confirmation which regions the trip passes
/// and which ferries it takes. Texts are rebuilt only when the departure or the route changes.
/// </summary>
public sealed class RouteNotes : Component
{
    public Text? destinationHint;
    public Text? routeText;
    /// <summary>Ferry crossings between neighbouring cities: from, to (the lower number first) and the strait's name.</summary>
    public int[] ferryFrom = [];
    public int[] ferryTo = [];
    public string[] ferryName = [];

    private int _hintFor = -1;
    private int _routeFrom = -1, _routeTo = -1;
    private readonly StringBuilder _sb = new();

    protected override void LateUpdate()
    {
        var m = HomeMenu.instance;
        if (m == null) return;
        if (m.panelTo != null && m.panelTo.ActiveSelf && m.fromCityNo != _hintFor)
        {
            _hintFor = m.fromCityNo;
            if (destinationHint != null) destinationHint.Value = DestinationHint(m.fromCityNo);
        }
        if (m.panelOkpath != null && m.panelOkpath.ActiveSelf && (m.fromCityNo != _routeFrom || m.toCityNo != _routeTo))
        {
            (_routeFrom, _routeTo) = (m.fromCityNo, m.toCityNo);
            if (routeText != null) routeText.Value = Describe(m.fromCityNo, m.toCityNo);
        }
        if (m.panelOkpath != null && !m.panelOkpath.ActiveSelf) _routeFrom = _routeTo = -1;
    }

    public static string DestinationHint(int from)
    {
        var trips = TripModel.Current;
        if (!trips.IsCity(from)) return "";
        var group = trips.Groups[trips.GroupOf(from)];
        return "Grey cities are outside " + group.Name + ": no trip from " + trips.Cities[from].Name + " goes there.";
    }

    /// <summary>"Via …" with the cities between the two ends (the old map's regions), and "Ferry: …" for each crossing.</summary>
    public string Describe(int from, int to)
    {
        var trips = TripModel.Current;
        if (!trips.IsCity(from) || !trips.IsCity(to)) return "";
        int lo = Math.Min(from, to), hi = Math.Max(from, to);
        _sb.Clear();
        int group = trips.RoadGroupFor(lo, hi);
        // Only a chain of neighbouring regions passes through the cities between its ends.
        if (trips.RoadPieceName(lo, hi) == null && hi - lo > 1 && (uint)group < (uint)trips.Groups.Count)
        {
            _sb.Append("Via ");
            int step = from < to ? 1 : -1;
            for (int c = from + step; c != to; c += step)
            {
                if (c != from + step) _sb.Append(", ");
                _sb.Append(trips.Cities[c].Name);
            }
        }
        else _sb.Append("Direct road");
        bool first = true;
        for (int i = 0; i < ferryFrom.Length && i < ferryTo.Length && i < ferryName.Length; i++)
        {
            if (ferryFrom[i] < lo || ferryTo[i] > hi) continue;
            if (trips.RoadPieceName(lo, hi) != null && !(ferryFrom[i] == lo && ferryTo[i] == hi)) continue;
            _sb.Append(first ? "\nFerry: " : ", ");
            _sb.Append(ferryName[i]);
            first = false;
        }
        if (first) _sb.Append("\nNo ferry");
        return _sb.ToString();
    }
}
