using System.Text;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;
using Lintas.Game.Trips;

namespace Lintas.Game.Menu;

/// <summary>
/// Words beside the map: why a destination is greyed out, and on the confirmation which regions the trip passes
/// and which ferries it takes; the confirmation stands clear of the route. Texts are rebuilt only when the
/// departure or the route changes.
/// </summary>
public sealed class RouteNotes : Component, ITextsChanged
{
    public Text? destinationHint;
    public Text? routeText;
    /// <summary>The cities on the way from one city to another, both ends included (the map's road network).</summary>
    public Func<int, int, List<int>>? way;
    /// <summary>The strait crossed by ferry between two neighbouring cities, or null on a road.</summary>
    public Func<int, int, string?>? ferryBetween;
    /// <summary>Moves the confirmation where it hides none of the route, once per route.</summary>
    public Action<int, int>? placePanel;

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
            placePanel?.Invoke(m.fromCityNo, m.toCityNo);
            if (routeText != null) routeText.Value = Describe(m.fromCityNo, m.toCityNo);
        }
        if (m.panelOkpath != null && !m.panelOkpath.ActiveSelf) _routeFrom = _routeTo = -1;
    }

    // The notes write themselves only when their panel opens or the route changes: write them anew here, so a
    // panel opened later does not show the language before.
    public void TextsChanged()
    {
        if (_hintFor >= 0 && destinationHint != null) destinationHint.Value = DestinationHint(_hintFor);
        if (_routeFrom >= 0 && routeText != null) routeText.Value = Describe(_routeFrom, _routeTo);
    }

    public static string DestinationHint(int from)
    {
        var trips = TripModel.Current;
        if (!trips.IsCity(from)) return "";
        var group = trips.Groups[trips.GroupOf(from)];
        return Tr.Format("route.greyCities", group.Name, trips.Cities[from].Name);
    }

    /// <summary>"Via …" with the cities between the two ends, then "Ferry: …" with each strait crossed.</summary>
    public string Describe(int from, int to)
    {
        var trips = TripModel.Current;
        if (!trips.IsCity(from) || !trips.IsCity(to) || way == null) return "";
        var cities = way(from, to);
        _sb.Clear();
        if (cities.Count <= 2) _sb.Append(Tr.Get("route.direct"));
        else
        {
            _sb.Append(Tr.Get("route.via")).Append(' ');
            for (int i = 1; i < cities.Count - 1; i++)
            {
                if (i > 1) _sb.Append(", ");
                _sb.Append(trips.Cities[cities[i]].Name);
            }
        }
        bool none = true;
        for (int i = 1; i < cities.Count; i++)
        {
            if (ferryBetween?.Invoke(cities[i - 1], cities[i]) is not { } strait) continue;
            _sb.Append(none ? "\n" + Tr.Get("route.ferry") + " " : ", ").Append(strait);
            none = false;
        }
        if (none) _sb.Append('\n').Append(Tr.Get("route.noFerry"));
        return _sb.ToString();
    }
}
