/*
 * Takes the player from picking a departure to loading the trip's scene. Control runs through
 * OpenMapMenu, SelectFrom and SelectTo, which has SaveData draw the road and work out the income;
 * the confirm button then opens the settings pages, whose last Next calls CheckConn and, 2 seconds
 * later, LoadGameScene. The choice lives in fromCityNo and toCityNo, with copies in Prefs. Going
 * back undoes what going forward switched on: BackToSelectTo clears pins and roads,
 * BackToSelectFrom resets the destination buttons. StartPlanner must run first, as it finds the
 * lists and wires the buttons.
 */
using System.Collections;
using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Game.Trips;
using Lintas.Platform.Ads;

namespace Lintas.Game.Menu;

/// <summary>The route planner: departure and destination lists, the road on the map, the scene load.</summary>
public sealed partial class HomeMenu
{
    private void StartPlanner()
    {
        // The city list sits three levels down in the panel: child 1, then child 0 twice. Child 0
        // of the panel holds the close button as its third child.
        fromList = Lookup.ChildAt(this, Lookup.ChildAt(this, Lookup.ChildAt(this, panelFrom?.Transform, 1, nameof(fromList)), 0, nameof(fromList)), 0, nameof(fromList));
        toList = Lookup.ChildAt(this, Lookup.ChildAt(this, Lookup.ChildAt(this, panelTo?.Transform, 1, nameof(toList)), 0, nameof(toList)), 0, nameof(toList));
        closeFromListBtn = Lookup.At<Button>(this, Lookup.ChildAt(this, panelFrom?.Transform, 0, nameof(closeFromListBtn)), 2, nameof(closeFromListBtn));
        closeToListBtn = Lookup.At<Button>(this, Lookup.ChildAt(this, panelTo?.Transform, 0, nameof(closeToListBtn)), 2, nameof(closeToListBtn));
        Wire(closeFromListBtn, CloseMapMenu);
        Wire(closeToListBtn, BackToSelectFrom);
        for (int i = 0; i < CityCount; i++)
        {
            // The handlers need their own copy: a for loop has one i for all rounds, so capturing
            // it would make every button pass CityCount, which SelectFrom and SelectTo ignore.
            int no = i;
            fromCities[i] = Lookup.At<Button>(this, fromList, i, nameof(fromCities));
            toCities[i] = Lookup.At<Button>(this, toList, i, nameof(toCities));
            // The result is not kept; it is the same child 0 that LabelOf reads later for the
            // city's name.
            if (fromCities[i] != null) Lookup.At<Text>(this, fromCities[i]!.Transform, 0, nameof(fromCities) + " label");
            if (toCities[i] != null) Lookup.At<Text>(this, toCities[i]!.Transform, 0, nameof(toCities) + " label");
            Wire(fromCities[i], () => SelectFrom(no));
            Wire(toCities[i], () => SelectTo(no));
        }
        var okButtons = Lookup.ChildAt(this, panelOkpath?.Transform, 1, nameof(confirmPathBtn));
        confirmPathBtn = Lookup.At<Button>(this, okButtons, 0, nameof(confirmPathBtn));
        closeOkpathBtn = Lookup.At<Button>(this, okButtons, 1, nameof(closeOkpathBtn));
        Wire(closeOkpathBtn, BackToSelectTo);
        Wire(confirmPathBtn, OpenGrpcMenu);
    }

    public void OpenMapMenu()
    {
        // PrevBus and NextBus do not store the bus, so browsing alone changes nothing; the choice
        // is written here, when the player goes on to the map.
        Prefs.SetInt(PrefKeys.SelectedBus, busNow);
        SelectMap();
        panelFrom?.SetActive(true);
        panelTo?.SetActive(false);
        panelOkpath?.SetActive(false);
    }

    public void CloseMapMenu()
    {
        SelectBus();
        panelFrom?.SetActive(false);
        panelTo?.SetActive(false);
        panelOkpath?.SetActive(false);
    }

    private static string LabelOf(Button? b)
    {
        // A button without a label gives an empty name rather than an exception, so the choice
        // itself still goes through.
        if (b == null || b.Transform.ChildCount == 0) return "";
        return b.Transform.GetChild(0).GameObject.GetComponent<Text>()?.Value ?? "";
    }

    public void SelectFrom(int no)
    {
        if ((uint)no >= CityCount) return;
        fromCityNo = no;
        Prefs.SetInt(PrefKeys.SelectedFrom, no);
        Prefs.SetString(PrefKeys.SelectedFromName, LabelOf(fromCities[no]));
        panelFrom?.SetActive(false);
        panelTo?.SetActive(true);
        panelOkpath?.SetActive(false);
        // Close all destinations first, then open the allowed range, whose two ends both count: 2
        // and 5 open cities 2, 3, 4 and 5. The loop is cut to the valid city numbers, and a last
        // below first opens none.
        foreach (var b in toCities) if (b != null) b.Interactable = false;
        var (first, last) = Trips.AllowedDestinations(no);
        for (int i = Math.Max(0, first); i <= last && i < CityCount; i++)
            if (toCities[i] != null) toCities[i]!.Interactable = true;
        // The departure itself may lie inside that range, so its button is disabled separately and
        // given the second sprite.
        var own = toCities[no];
        if (own != null)
        {
            if (own.Image != null) own.Image.Texture = mapBtnSprites[1];
            own.Enabled = false;
        }
    }

    public void BackToSelectFrom()
    {
        panelFrom?.SetActive(true);
        panelTo?.SetActive(false);
        panelOkpath?.SetActive(false);
        // Resets all buttons, as the earlier departure is not looked up. SelectFrom sets
        // Interactable again but not Enabled or the sprite, so without this the old departure
        // would stay blocked after a new choice.
        foreach (var b in toCities)
        {
            if (b == null) continue;
            b.Interactable = true;
            b.Enabled = true;
            if (b.Image != null) b.Image.Texture = mapBtnSprites[0];
        }
    }

    public void SelectTo(int no)
    {
        if ((uint)no >= CityCount) return;
        toCityNo = no;
        Prefs.SetInt(PrefKeys.SelectedTo, no);
        Prefs.SetString(PrefKeys.SelectedToName, LabelOf(toCities[no]));
        panelTo?.SetActive(false);
        panelOkpath?.SetActive(true);
        // Must come after the stores above, because SaveData reads both city names back from
        // Prefs.
        SaveData();
    }

    public void SaveData()
    {
        SetPin(fromCityNo, true);
        SetPin(toCityNo, true);
        // Sorted, so a trip and its return use the same road and give the same income.
        int lo = Math.Min(fromCityNo, toCityNo), hi = Math.Max(fromCityNo, toCityNo);
        var trips = Trips;
        int group = trips.RoadGroupFor(lo, hi);
        // A group number outside the array draws no road; the pins, names and income are still
        // set.
        var parent = (uint)group < (uint)pathsPrt.Length ? pathsPrt[group] : null;
        if (parent != null)
        {
            var name = trips.RoadPieceName(lo, hi);
            if (name != null)
            {
                parent.Find(name)?.GameObject.SetActive(true);
            }
            else
            {
                // A group without names joins neighbours by position: link k runs from its first city + k to the next.
                int first = trips.Groups[group].First;
                // With a first city of 4, a trip between 5 and 7 gives k = 1 and 2, the links 5 to
                // 6 and 6 to 7. Equal cities give no link.
                for (int k = lo - first; k <= hi - first - 1; k++)
                    if ((uint)k < (uint)parent.ChildCount) parent.GetChild(k).GameObject.SetActive(true);
            }
        }
        potIncome = trips.Income(lo, hi);
        if (fromCityTxt != null) fromCityTxt.Value = Prefs.GetString(PrefKeys.SelectedFromName);
        if (toCityTxt != null) toCityTxt.Value = Prefs.GetString(PrefKeys.SelectedToName);
        if (potIncomeTxt != null) potIncomeTxt.Value = "RP. " + potIncome.ToString(CultureInfo.InvariantCulture);
        Prefs.SetInt(PrefKeys.PotentialIncome, potIncome);
    }

    private void SetPin(int i, bool shown)
    {
        if (pinsPrt != null && (uint)i < (uint)pinsPrt.ChildCount) pinsPrt.GetChild(i).GameObject.SetActive(shown);
    }

    public void BackToSelectTo()
    {
        panelFrom?.SetActive(false);
        panelTo?.SetActive(true);
        panelOkpath?.SetActive(false);
        // SaveData only switches things on, so all pins and roads go off here; otherwise the next
        // destination would be drawn over the previous one.
        if (pinsPrt != null)
            for (int i = 0; i < pinsPrt.ChildCount; i++) pinsPrt.GetChild(i).GameObject.SetActive(false);
        foreach (var group in pathsPrt)
        {
            if (group == null) continue;
            for (int i = 0; i < group.ChildCount; i++) group.GetChild(i).GameObject.SetActive(false);
        }
    }

    public void ConfirmThePath() => OpenGrpcMenu();

    public void CheckConn()
    {
        // A press that belongs to the gift dialog's notice ends here, even when still offline, so
        // it cannot start a trip.
        if (RetryForGift()) return;
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            connection?.SetActive(true);
            // This notice comes from the trip, so the next press must try the trip again.
            _noticeFromGift = false;
            return;
        }
        Ads.Service.ShowInterstitial();
        // The loading cover goes up before the 2 second wait, and GoBack does nothing while it is
        // active, so the player cannot step back out of a pending load.
        loading?.SetActive(true);
        Invoke(nameof(LoadGameScene), 2f);
    }

    public void LoadGameScene()
    {
        PrefKeys.StartFreshTrip(Tunables.lamanyaHariDalamMenit, Tunables.jumlahBensinBusLiter);
        // The cities go in travel order, unlike the sorted pair in SaveData, so the scene can
        // depend on the direction. A failed load comes back through OnLoadFailed.
        GameEngine.Current.Scenes.LoadScene(Trips.SceneFor(fromCityNo, toCityNo));
    }
}
