using System.Collections;
using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Platform.Ads;

namespace Lintas.Game.Menu;

/// <summary>
/// The menu controller: garage, route planner, settings pages and the shell around them (views, title, links,
/// gift dialog, music, advertising set-up). Money and ownership are re-read from the store every frame.
/// </summary>
public sealed class HomeMenu : Component
{
    public static HomeMenu? instance;

    // ---- garage ----
    public Text? currentMoneyT;
    public int currentMoney;
    public Transform? busesPrt;
    public int busNow;
    public BusLivHome?[] busLivHome = [];
    public int[] busLivNo = [];
    public int[] busPurchased = new int[5];
    public Text? busNameT;
    public Text? busPriceT;
    public GameObject? buyBtnPrnt;
    public Button? buyBtn;
    public GameObject? notEnough;
    public GameObject? botBusOptBtns;
    public Button? prevLivBtn;
    public Button? playBtn;
    public Button? nextLivBtn;
    public GameObject? prevNextPrt;
    public Button? prevBtn;
    public Button? nextBtn;

    // ---- route planner ----
    public GameObject? panelFrom;
    public GameObject? panelTo;
    public GameObject? panelOkpath;
    public Transform? fromList;
    public Transform? toList;
    public Button? closeFromListBtn;
    public Button? closeToListBtn;
    public Button?[] fromCities = new Button?[32];
    public Button?[] toCities = new Button?[32];
    public Texture2D?[] mapBtnSprites = new Texture2D?[2];
    public Text? fromCityTxt;
    public Text? toCityTxt;
    public Text? potIncomeTxt;
    public int fromCityNo;
    public int toCityNo;
    public int potIncome;
    public Button? confirmPathBtn;
    public Button? closeOkpathBtn;
    public Transform? pinsPrt;
    public Transform?[] pathsPrt = new Transform?[5];
    public GameObject? loading;
    public GameObject? connection;
    public Button? connectionBtn;

    // ---- settings pages ----
    public GameObject? panelGrpc;
    public GameObject? panelCtrl;
    public GameObject? panelTrfc;
    public GameObject? panelTime;
    public GameObject? panelRain;
    public Transform? grphOptBtnPrt;
    public Transform? ctrlOptBtnsPrt;
    public Transform? trfcOptBtnPrt;
    public Transform? timeOptBtnPrt;
    public Transform? rainOptBtnPrt;
    public Button?[] ctrlOptBtns = new Button?[3];
    public Button?[] grphOptBtn = new Button?[6];
    public Button?[] trfcOptBtn = new Button?[3];
    public Button?[] timeOptBtn = new Button?[3];
    public Button?[] rainOptBtn = new Button?[3];
    public Transform? botButtonStgs;
    public Button? backStgBtn;
    public Button? nextStgBtn;

    // ---- shell ----
    public GameObject? menuSltBus;
    public GameObject? menuSltMap;
    public GameObject? menuSltStg;
    public GameObject? camGrg;
    public GameObject? camMap;
    public Text? gameNameTxt;
    public Transform? botBtnsPrt;
    public Button? rateBtn;
    public Button? ytBtn;
    public Button? igBtn;
    public Button? privBtn;
    public Button? giftBtn;
    public GameObject? giftConDial;
    public Text? giftTxt;
    public Button? closeGiftConDialBtn;
    public Button? watchAdBtn;
    public AudioSource? musicPly;
    public AudioClip[] musics = [];

    /// <summary>Number of button handlers the start sequence wired; every menu button has exactly one.</summary>
    public int wiredHandlers;

    private const int CityCount = 32;
    private const int IncomePerStep = 850;

    // Texts are only rebuilt when their value changes, so the frame step allocates nothing.
    private int _shownMoney = int.MinValue;
    private int _shownBus = int.MinValue;
    private int _shownPrice = int.MinValue;
    private bool _shownOwned;

    private static GameCustomizations Tunables =>
        GameCustomizations.instance ?? throw new InvalidOperationException("The menu scene needs one GameCustomizations before the menu controller");

    protected override void Awake()
    {
        instance = this;
        Prefs.SetFloat(PrefKeys.RotSpeed, Tunables.kecepatanPutarKameraMenu);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        SelectBus();
        gameNameTxt = GameObject.Find("GameName")?.GetComponent<Text>();
        if (gameNameTxt != null) gameNameTxt.Value = Application.ProductName;

        if (botBtnsPrt != null)
        {
            rateBtn = ButtonAt(botBtnsPrt, 0);
            ytBtn = ButtonAt(botBtnsPrt, 1);
            igBtn = ButtonAt(botBtnsPrt, 2);
            privBtn = ButtonAt(botBtnsPrt, 3);
        }
        Wire(rateBtn, OpenRateLink);
        Wire(ytBtn, OpenYtLink);
        Wire(igBtn, OpenIgLink);
        Wire(privBtn, OpenPrivLink);

        if (giftConDial != null && giftConDial.Transform.ChildCount > 0)
        {
            var card = giftConDial.Transform.GetChild(0);
            giftTxt = card.ChildCount > 0 ? card.GetChild(0).GameObject.GetComponent<Text>() : null;
            closeGiftConDialBtn = ButtonAt(card, 1);
            watchAdBtn = ButtonAt(card, 2);
        }
        if (giftTxt != null) giftTxt.Value = "Watch Video, \r\nget Rp." + Tunables.iklanRewardRupiah.ToString(CultureInfo.InvariantCulture);
        Wire(giftBtn, OpenGiftConDial);
        Wire(closeGiftConDialBtn, OpenGiftConDial);
        Wire(watchAdBtn, WatchAd);

        PrefKeys.RunFirstRun(Tunables.uangAwalMainRupiah, busPurchased);

        StartGarage();
        StartPlanner();
        StartSettings();

        musicPly = GameObject.Find("Busses")?.GetComponent<AudioSource>();
        StartCoroutine(PlyMsc());

        Wire(connectionBtn, CheckConn);

        var ads = Ads.Service;
        ads.Initialize(true);
        ads.HideBanner();
    }

    private void Wire(Button? b, Action handler)
    {
        if (b == null) return;
        b.OnClick.AddListener(handler);
        wiredHandlers++;
    }

    private static Button? ButtonAt(Transform parent, int i) =>
        i < parent.ChildCount ? parent.GetChild(i).GameObject.GetComponent<Button>() : null;

    private static Transform? ChildAt(Transform? parent, int i) =>
        parent != null && i < parent.ChildCount ? parent.GetChild(i) : null;

    // ================= garage =================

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
        if (buyBtnPrnt != null) buyBtn = ButtonAt(buyBtnPrnt.Transform, 0);
        if (botBusOptBtns != null)
        {
            prevLivBtn = ButtonAt(botBusOptBtns.Transform, 0);
            playBtn = ButtonAt(botBusOptBtns.Transform, 1);
            nextLivBtn = ButtonAt(botBusOptBtns.Transform, 2);
        }
        if (prevNextPrt != null)
        {
            prevBtn = ButtonAt(prevNextPrt.Transform, 0);
            nextBtn = ButtonAt(prevNextPrt.Transform, 1);
        }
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

    // ================= route planner =================

    private void StartPlanner()
    {
        fromList = ChildAt(ChildAt(ChildAt(panelFrom?.Transform, 1), 0), 0);
        toList = ChildAt(ChildAt(ChildAt(panelTo?.Transform, 1), 0), 0);
        var fromHead = ChildAt(panelFrom?.Transform, 0);
        var toHead = ChildAt(panelTo?.Transform, 0);
        closeFromListBtn = fromHead != null ? ButtonAt(fromHead, 2) : null;
        closeToListBtn = toHead != null ? ButtonAt(toHead, 2) : null;
        Wire(closeFromListBtn, CloseMapMenu);
        Wire(closeToListBtn, BackToSelectFrom);
        for (int i = 0; i < CityCount; i++)
        {
            int no = i;
            fromCities[i] = fromList != null ? ButtonAt(fromList, i) : null;
            toCities[i] = toList != null ? ButtonAt(toList, i) : null;
            Wire(fromCities[i], () => SelectFrom(no));
            Wire(toCities[i], () => SelectTo(no));
        }
        var okButtons = ChildAt(panelOkpath?.Transform, 1);
        if (okButtons != null)
        {
            confirmPathBtn = ButtonAt(okButtons, 0);
            closeOkpathBtn = ButtonAt(okButtons, 1);
        }
        Wire(closeOkpathBtn, BackToSelectTo);
        Wire(confirmPathBtn, OpenGrpcMenu);
    }

    public void OpenMapMenu()
    {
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
        if (b == null || b.Transform.ChildCount == 0) return "";
        return b.Transform.GetChild(0).GameObject.GetComponent<Text>()?.Value ?? "";
    }

    /// <summary>The destinations a departure allows, as an inclusive range of city numbers.</summary>
    public static (int first, int last) AllowedDestinations(int from) => from switch
    {
        >= 0 and <= 4 => (0, 5),
        5 => (0, 6),
        6 => (5, 17),
        >= 7 and <= 17 => (6, 17),
        >= 18 and <= 22 => (18, 22),
        >= 23 and <= 28 => (23, 28),
        >= 29 and <= 31 => (29, 31),
        _ => (0, -1),
    };

    /// <summary>The driving scene a trip starts in.</summary>
    public static string SceneFor(int from, int to) => from switch
    {
        >= 0 and <= 5 => "CityNew 1",
        6 => to == 5 ? "CityNew 1" : "City 1",
        >= 7 and <= 17 => "City " + (from - 5).ToString(CultureInfo.InvariantCulture),
        >= 18 and <= 22 => "CityNew 2",
        >= 23 and <= 28 => "CityNew 1",
        >= 29 and <= 31 => "CityNew 2",
        _ => "CityNew 1",
    };

    /// <summary>The name of the named road piece joining two cities (lower number first), or null for the old map.</summary>
    public static string? RoadPieceName(int lo, int hi)
    {
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        return lo switch
        {
            >= 0 and <= 5 => "S" + N(lo + 1) + " - S" + N(hi + 1),
            >= 18 and <= 22 => "K" + N(lo - 17) + " - K" + N(hi - 17),
            >= 23 and <= 28 => "Sl" + N(lo - 22) + " - Sl" + N(hi - 22),
            >= 29 and <= 31 => "MP" + N(lo - 28) + " - MP" + N(hi - 28),
            _ => null,
        };
    }

    public static int IslandGroup(int city) => city switch
    {
        >= 0 and <= 5 => 0,
        >= 6 and <= 17 => 1,
        >= 18 and <= 22 => 2,
        >= 23 and <= 28 => 3,
        _ => 4,
    };

    public void SelectFrom(int no)
    {
        if ((uint)no >= CityCount) return;
        fromCityNo = no;
        Prefs.SetInt(PrefKeys.SelectedFrom, no);
        Prefs.SetString(PrefKeys.SelectedFromName, LabelOf(fromCities[no]));
        panelFrom?.SetActive(false);
        panelTo?.SetActive(true);
        panelOkpath?.SetActive(false);
        foreach (var b in toCities) if (b != null) b.Interactable = false;
        var (first, last) = AllowedDestinations(no);
        for (int i = Math.Max(0, first); i <= last && i < CityCount; i++)
            if (toCities[i] != null) toCities[i]!.Interactable = true;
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
        SaveData();
    }

    public void SaveData()
    {
        SetPin(fromCityNo, true);
        SetPin(toCityNo, true);
        int lo = Math.Min(fromCityNo, toCityNo), hi = Math.Max(fromCityNo, toCityNo);
        int group = IslandGroup(lo);
        var parent = pathsPrt[group];
        if (parent != null)
        {
            if (group == 1)
            {
                for (int k = lo - 6; k <= hi - 7; k++)
                    if ((uint)k < (uint)parent.ChildCount) parent.GetChild(k).GameObject.SetActive(true);
            }
            else
            {
                var name = RoadPieceName(lo, hi);
                if (name != null) parent.Find(name)?.GameObject.SetActive(true);
            }
        }
        potIncome = (hi - lo) * IncomePerStep;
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
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            connection?.SetActive(true);
            return;
        }
        Ads.Service.ShowInterstitial();
        loading?.SetActive(true);
        Invoke(nameof(LoadGameScene), 2f);
    }

    public void LoadGameScene()
    {
        var t = Tunables;
        Prefs.SetInt(PrefKeys.DayNightTimeLong, t.lamanyaHariDalamMenit * 60);
        Prefs.SetFloat(PrefKeys.FuelDefaultCapacity, t.jumlahBensinBusLiter);
        Prefs.SetFloat(PrefKeys.FuelCapacity, t.jumlahBensinBusLiter);
        Prefs.SetInt(PrefKeys.BusHasPassenger, 0);
        Prefs.SetInt(PrefKeys.IsSecondRoute, 0);
        GameEngine.Current.Scenes.LoadScene(SceneFor(fromCityNo, toCityNo));
    }

    // ================= settings pages =================

    private void StartSettings()
    {
        if (botButtonStgs != null)
        {
            backStgBtn = ButtonAt(botButtonStgs, 0);
            nextStgBtn = ButtonAt(botButtonStgs, 1);
        }
        Wire(backStgBtn, BackBtnStg);
        Wire(nextStgBtn, NextBtnStg);
        CollectOptions(grphOptBtnPrt, grphOptBtn, PrefKeys.SelectedGrph, SelectGrph);
        CollectOptions(ctrlOptBtnsPrt, ctrlOptBtns, PrefKeys.SelectedCtrl, SelectCtrl);
        CollectOptions(trfcOptBtnPrt, trfcOptBtn, PrefKeys.SelectedTrfc, SelectTrfc);
        CollectOptions(timeOptBtnPrt, timeOptBtn, PrefKeys.SelectedTime, SelectTime);
        CollectOptions(rainOptBtnPrt, rainOptBtn, PrefKeys.SelectedRain, SelectRain);
    }

    private void CollectOptions(Transform? parent, Button?[] buttons, string key, Action<int> select)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            int no = i;
            buttons[i] = parent != null ? ButtonAt(parent, i) : null;
            Wire(buttons[i], () => select(no));
        }
        SetInteractable(buttons, Prefs.GetInt(key), false);
    }

    private static void SetInteractable(Button?[] buttons, int i, bool value)
    {
        if ((uint)i < (uint)buttons.Length && buttons[i] != null) buttons[i]!.Interactable = value;
    }

    private static void Choose(Button?[] buttons, string key, int no)
    {
        SetInteractable(buttons, Prefs.GetInt(key), true);
        Prefs.SetInt(key, no);
        SetInteractable(buttons, no, false);
    }

    public void SelectGrph(int no)
    {
        Quality.SetLevel(no);
        Choose(grphOptBtn, PrefKeys.SelectedGrph, no);
    }

    public void SelectCtrl(int no) => Choose(ctrlOptBtns, PrefKeys.SelectedCtrl, no);
    public void SelectTrfc(int no) => Choose(trfcOptBtn, PrefKeys.SelectedTrfc, no);
    public void SelectTime(int no) => Choose(timeOptBtn, PrefKeys.SelectedTime, no);
    public void SelectRain(int no) => Choose(rainOptBtn, PrefKeys.SelectedRain, no);

    private void ShowPageAlone(GameObject? page)
    {
        panelGrpc?.SetActive(page == panelGrpc);
        panelCtrl?.SetActive(page == panelCtrl);
        panelTrfc?.SetActive(page == panelTrfc);
        panelTime?.SetActive(page == panelTime);
        panelRain?.SetActive(page == panelRain);
    }

    public void OpenGrpcMenu()
    {
        SelectSetting();
        panelGrpc?.SetActive(true);
        panelCtrl?.SetActive(false);
        panelTrfc?.SetActive(false);
    }

    public void OpenCtrlMenu() => ShowPageAlone(panelCtrl);
    public void OpenTrfcMenu() => ShowPageAlone(panelTrfc);
    public void OpenTimeMenu() => ShowPageAlone(panelTime);
    public void OpenRainMenu() => ShowPageAlone(panelRain);
    public void CloseCtrlMenu() => ShowPageAlone(panelGrpc);
    public void CloseTrfcMenu() => ShowPageAlone(panelCtrl);
    public void CloseTimeMenu() => ShowPageAlone(panelTrfc);
    public void CloseRainMenu() => ShowPageAlone(panelTime);

    public void CloseGrpcMenu()
    {
        SelectMap();
        ShowPageAlone(null);
    }

    private static bool Shown(GameObject? page) => page != null && page.ActiveSelf;

    public void NextBtnStg()
    {
        if (Shown(panelGrpc)) OpenCtrlMenu();
        else if (Shown(panelCtrl)) OpenTrfcMenu();
        else if (Shown(panelTrfc)) OpenTimeMenu();
        else if (Shown(panelTime)) OpenRainMenu();
        else if (Shown(panelRain)) CheckConn();
    }

    public void BackBtnStg()
    {
        if (Shown(panelTrfc)) CloseTrfcMenu();
        else if (Shown(panelCtrl)) CloseCtrlMenu();
        else if (Shown(panelGrpc)) CloseGrpcMenu();
        else if (Shown(panelTime)) CloseTimeMenu();
        else if (Shown(panelRain)) CloseRainMenu();
    }

    // ================= shell =================

    private void SetView(bool bus, bool map, bool stg)
    {
        menuSltBus?.SetActive(bus);
        menuSltMap?.SetActive(map);
        menuSltStg?.SetActive(stg);
        camGrg?.SetActive(!map);
        camMap?.SetActive(map);
        giftBtn?.GameObject.SetActive(!map);
    }

    public void SelectBus() => SetView(true, false, false);
    public void SelectMap() => SetView(false, true, false);
    public void SelectSetting() => SetView(false, false, true);

    public void OpenRateLink()
    {
        var t = Tunables;
        Application.OpenUrl("https://" + t.rateStoreHost + "/store/apps/details?id=" + Uri.EscapeDataString(Application.Identifier));
    }

    public void OpenYtLink() => Application.OpenUrl("https://" + Tunables.youtubeLink);
    public void OpenIgLink() => Application.OpenUrl("https://" + Tunables.instagramLink);
    public void OpenPrivLink() => Application.OpenUrl("https://" + Tunables.privacyPolicyLink);

    public void OpenGiftConDial()
    {
        if (giftConDial == null) return;
        giftConDial.SetActive(!giftConDial.ActiveSelf);
    }

    public void WatchAd()
    {
        OpenGiftConDial();
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            connection?.SetActive(true);
            return;
        }
        connection?.SetActive(false);
        Ads.Service.ShowRewardedVideo(CompleteMethod);
    }

    public void CompleteMethod(bool completed)
    {
        if (!completed) return;
        currentMoney += Tunables.iklanRewardRupiah;
        Prefs.SetInt(PrefKeys.CurrentMoney, currentMoney);
    }

    public IEnumerator PlyMsc()
    {
        yield return new WaitForSeconds(0.25f);
        if (musicPly == null || musics.Length == 0) yield break;
        musicPly.Clip = musics[Rng.Range(0, musics.Length)];
        musicPly.Play();
    }

    /// <summary>One step back, as Escape or the gamepad's B button asks: closes the topmost dialog or view.</summary>
    public void GoBack()
    {
        if (loading != null && loading.ActiveInHierarchy) return;
        if (giftConDial != null && giftConDial.ActiveSelf) { OpenGiftConDial(); return; }
        if (notEnough != null && notEnough.ActiveSelf) { CloseNotEnough(); return; }
        if (connection != null && connection.ActiveSelf) { connection.SetActive(false); return; }
        if (menuSltStg != null && menuSltStg.ActiveSelf) { BackBtnStg(); return; }
        if (menuSltMap != null && menuSltMap.ActiveSelf)
        {
            if (Shown(panelOkpath)) BackToSelectTo();
            else if (Shown(panelTo)) BackToSelectFrom();
            else CloseMapMenu();
        }
    }
}
