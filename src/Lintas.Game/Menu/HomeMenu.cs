using System.Collections;
using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Game.Trips;
using Lintas.Platform.Ads;

namespace Lintas.Game.Menu;

/// <summary>
/// The menu controller: garage, route planner, settings pages and the shell around them (views, title, links,
/// gift dialog, music, advertising set-up). Money and ownership are re-read from the store every frame.
/// </summary>
public sealed partial class HomeMenu : Component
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

    // Texts are only rebuilt when their value changes, so the frame step allocates nothing.
    private int _shownMoney = int.MinValue;
    private int _shownBus = int.MinValue;
    private int _shownPrice = int.MinValue;
    private bool _shownOwned;

    private static TripModel Trips => TripModel.Current;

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
}
