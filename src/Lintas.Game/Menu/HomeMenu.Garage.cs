/*
 * Runs the garage view. StartGarage puts the stored bus on show, loads the livery numbers and
 * finds the buttons by child position; it must run first, because it builds the arrays the livery
 * methods index. From then on the button handlers change busNow, currentMoney and Prefs, while
 * Update reads Prefs back each frame and redraws, so a purchase shows without BuyBus touching the
 * buttons itself. busNow is the shared cursor: model, price, ownership and livery all go by it.
 */
using System.Collections;
using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Platform.Ads;

namespace Lintas.Game.Menu;

/// <summary>The garage: the bus on show, buying, liveries.</summary>
public sealed partial class HomeMenu
{
    private void StartGarage()
    {
        busNow = Prefs.GetInt(PrefKeys.SelectedBus);
        int n = busesPrt?.ChildCount ?? 0;
        // A stored number outside the models falls back to the first bus. With no models n is 0,
        // so busNow is 0 and both livery arrays are empty.
        if (busNow < 0 || busNow >= n) busNow = 0;
        ShowModel(busNow, true);
        busLivHome = new BusLivHome?[n];
        busLivNo = new int[n];
        for (int i = 0; i < n; i++)
        {
            busLivHome[i] = busesPrt!.GetChild(i).GameObject.GetComponent<BusLivHome>();
            busLivNo[i] = Prefs.GetInt(PrefKeys.UseCustomLiveryKey(i));
        }
        // Buttons are taken by child position, so reordering the children in the scene swaps what
        // they do: under botBusOptBtns, 0 is previous livery, 1 is play and 2 is next livery.
        buyBtn = Lookup.At<Button>(this, buyBtnPrnt?.Transform, 0, nameof(buyBtn));
        prevLivBtn = Lookup.At<Button>(this, botBusOptBtns?.Transform, 0, nameof(prevLivBtn));
        playBtn = Lookup.At<Button>(this, botBusOptBtns?.Transform, 1, nameof(playBtn));
        nextLivBtn = Lookup.At<Button>(this, botBusOptBtns?.Transform, 2, nameof(nextLivBtn));
        prevBtn = Lookup.At<Button>(this, prevNextPrt?.Transform, 0, nameof(prevBtn));
        nextBtn = Lookup.At<Button>(this, prevNextPrt?.Transform, 1, nameof(nextBtn));
        Wire(buyBtn, BuyBus);
        Wire(prevLivBtn, PrevLiv);
        Wire(playBtn, OpenMapMenu);
        Wire(nextLivBtn, NextLiv);
        Wire(prevBtn, PrevBus);
        Wire(nextBtn, NextBus);
    }

    protected override void Update()
    {
        // Read anew each frame, so money changed in Prefs from elsewhere shows up here; the text
        // is written only when the amount differs from the one last shown.
        currentMoney = Prefs.GetInt(PrefKeys.CurrentMoney);
        if (currentMoneyT != null && currentMoney != _shownMoney)
        {
            _shownMoney = currentMoney;
            currentMoneyT.Value = Tr.Money(currentMoney);
        }
        if (busNameT != null && busNow != _shownBus)
        {
            _shownBus = busNow;
            busNameT.SetKey("garage.busName", (busNow + 1).ToString(CultureInfo.InvariantCulture));
        }
        int last = (busesPrt?.ChildCount ?? 0) - 1;
        prevBtn?.GameObject.SetActive(busNow != 0);
        nextBtn?.GameObject.SetActive(busNow != last);
        for (int i = 0; i < busPurchased.Length; i++) busPurchased[i] = Prefs.GetInt(PrefKeys.BusPurchasedKey(i));
        // busNow is public and reached from outside; a stray value shows as not owned rather than failing every frame.
        bool owned = (uint)busNow < (uint)busPurchased.Length && busPurchased[busNow] == 1;
        buyBtnPrnt?.SetActive(!owned);
        botBusOptBtns?.SetActive(owned);
        if (busPriceT == null) return;
        if (owned)
        {
            // int.MinValue in _shownPrice means no price is on screen. Either test causes one
            // write of the empty text, and later frames skip it.
            if (!_shownOwned || _shownPrice != int.MinValue) busPriceT.Value = "";
            _shownOwned = true;
            _shownPrice = int.MinValue;
        }
        else
        {
            int price = PriceOf(busNow);
            if (_shownOwned || price != _shownPrice) busPriceT.Value = "Rp." + price.ToString(CultureInfo.InvariantCulture);
            _shownOwned = false;
            _shownPrice = price;
        }
    }

    private int PriceOf(int bus)
    {
        // The uint cast turns a negative index into a huge number, so one comparison covers both
        // ends; an index outside the list gives 0.
        var prices = Tunables.hargaBusRupiah;
        return (uint)bus < (uint)prices.Length ? prices[bus] : 0;
    }

    /// <summary>
    /// This is -1 with no models, which makes BuyBus and NextBus return at their first check.
    /// </summary>
    private int LastBus => (busesPrt?.ChildCount ?? 0) - 1;

    public void BuyBus()
    {
        if (busNow < 0 || busNow > LastBus) return;
        // Two taps in one frame (a click and Enter, a double click) land before Update hides the button.
        if (Prefs.GetInt(PrefKeys.BusPurchasedKey(busNow)) == 1) return;
        int price = PriceOf(busNow);
        // Money equal to the price is enough. A refusal stores nothing: it opens the notice, which
        // GarageNotes watches to show the missing amount, and has it closed after 1 second.
        if (currentMoney < price)
        {
            notEnough?.SetActive(true);
            Invoke(nameof(CloseNotEnough), 1f);
            return;
        }
        // Lowered in the field as well as in Prefs, because a second purchase in the same frame
        // would be checked against the field before Update reads the store again.
        currentMoney -= price;
        Prefs.SetInt(PrefKeys.CurrentMoney, currentMoney);
        Prefs.SetInt(PrefKeys.BusPurchasedKey(busNow), 1);
    }

    public void CloseNotEnough() => notEnough?.SetActive(false);

    /// <summary>
    /// Switches one model and leaves the others alone, so a caller must hide the old bus before it
    /// moves busNow.
    /// </summary>
    private void ShowModel(int i, bool shown)
    {
        if (busesPrt != null && (uint)i < (uint)busesPrt.ChildCount) busesPrt.GetChild(i).GameObject.SetActive(shown);
    }

    // Several taps can land in one frame before Update hides the button at either end, so each step checks the end itself.
    public void PrevBus()
    {
        if (busNow <= 0) return;
        ShowModel(busNow, false);
        busNow--;
        ShowModel(busNow, true);
    }

    public void NextBus()
    {
        if (busNow >= LastBus) return;
        ShowModel(busNow, false);
        busNow++;
        ShowModel(busNow, true);
    }

    public void PrevLiv()
    {
        if (!HasLiveryChoice(busNow)) return;
        // The number is brought into range before the step: with 5 liveries and a stored 9, it
        // becomes 4 and then 3.
        ClampLivery(busNow);
        if (busLivNo[busNow] > 0) busLivNo[busNow]--;
        Prefs.SetInt(PrefKeys.UseCustomLiveryKey(busNow), busLivNo[busNow]);
    }

    public void NextLiv()
    {
        if (!HasLiveryChoice(busNow)) return;
        ClampLivery(busNow);
        // With no liveries the limit is -1, so the number stays 0.
        if (busLivNo[busNow] < LiveryCount(busNow) - 1) busLivNo[busNow]++;
        Prefs.SetInt(PrefKeys.UseCustomLiveryKey(busNow), busLivNo[busNow]);
    }

    private bool HasLiveryChoice(int bus) => (uint)bus < (uint)busLivNo.Length;

    private int LiveryCount(int bus) => (uint)bus < (uint)busLivHome.Length ? busLivHome[bus]?.livery.Length ?? 0 : 0;

    // A number stored by an older build or edited by hand may lie outside this bus's liveries; the buttons bring it back in.
    private void ClampLivery(int bus)
    {
        int count = LiveryCount(bus);
        // Math.Clamp throws when its upper bound is below its lower one, as -1 and 0 would be for
        // a bus without liveries, hence the separate case.
        busLivNo[bus] = count == 0 ? 0 : Math.Clamp(busLivNo[bus], 0, count - 1);
    }
}
