using System.Collections;
using System.Globalization;
using Lintas.Engine;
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
        if (busNow < 0 || busNow >= n) busNow = 0;
        ShowModel(busNow, true);
        busLivHome = new BusLivHome?[n];
        busLivNo = new int[n];
        for (int i = 0; i < n; i++)
        {
            busLivHome[i] = busesPrt!.GetChild(i).GameObject.GetComponent<BusLivHome>();
            busLivNo[i] = Prefs.GetInt(PrefKeys.UseCustomLiveryKey(i));
        }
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
        currentMoney = Prefs.GetInt(PrefKeys.CurrentMoney);
        if (currentMoneyT != null && currentMoney != _shownMoney)
        {
            _shownMoney = currentMoney;
            currentMoneyT.Value = "Rp. " + currentMoney.ToString(CultureInfo.InvariantCulture);
        }
        if (busNameT != null && busNow != _shownBus)
        {
            _shownBus = busNow;
            busNameT.Value = "Bus " + (busNow + 1).ToString(CultureInfo.InvariantCulture);
        }
        int last = (busesPrt?.ChildCount ?? 0) - 1;
        prevBtn?.GameObject.SetActive(busNow != 0);
        nextBtn?.GameObject.SetActive(busNow != last);
        for (int i = 0; i < busPurchased.Length; i++) busPurchased[i] = Prefs.GetInt(PrefKeys.BusPurchasedKey(i));
        bool owned = busPurchased[busNow] == 1;
        buyBtnPrnt?.SetActive(!owned);
        botBusOptBtns?.SetActive(owned);
        if (busPriceT == null) return;
        if (owned)
        {
            if (!_shownOwned || _shownPrice != int.MinValue) busPriceT.Value = "";
            _shownOwned = true;
            _shownPrice = int.MinValue;
        }
        else
        {
            int price = Tunables.hargaBusRupiah[busNow];
            if (_shownOwned || price != _shownPrice) busPriceT.Value = "Rp." + price.ToString(CultureInfo.InvariantCulture);
            _shownOwned = false;
            _shownPrice = price;
        }
    }

    public void BuyBus()
    {
        int price = Tunables.hargaBusRupiah[busNow];
        if (currentMoney < price)
        {
            notEnough?.SetActive(true);
            Invoke(nameof(CloseNotEnough), 1f);
            return;
        }
        currentMoney -= price;
        Prefs.SetInt(PrefKeys.CurrentMoney, currentMoney);
        Prefs.SetInt(PrefKeys.BusPurchasedKey(busNow), 1);
    }

    public void CloseNotEnough() => notEnough?.SetActive(false);

    private void ShowModel(int i, bool shown)
    {
        if (busesPrt != null && (uint)i < (uint)busesPrt.ChildCount) busesPrt.GetChild(i).GameObject.SetActive(shown);
    }

    public void PrevBus()
    {
        ShowModel(busNow, false);
        busNow--;
        ShowModel(busNow, true);
    }

    public void NextBus()
    {
        ShowModel(busNow, false);
        busNow++;
        ShowModel(busNow, true);
    }

    public void PrevLiv()
    {
        if (busLivNo[busNow] > 0) busLivNo[busNow]--;
        Prefs.SetInt(PrefKeys.UseCustomLiveryKey(busNow), busLivNo[busNow]);
    }

    public void NextLiv()
    {
        int count = busLivHome[busNow]?.livery.Length ?? 0;
        if (busLivNo[busNow] < count - 1) busLivNo[busNow]++;
        Prefs.SetInt(PrefKeys.UseCustomLiveryKey(busNow), busLivNo[busNow]);
    }
}
