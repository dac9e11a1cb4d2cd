/*
 * Holds the menu's scene references and state, and brings the menu up in a fixed order. Awake
 * registers the controller and writes the camera speed; Start then finds and wires the shell's
 * buttons, runs the first-run reset, and only after that starts the garage, planner and settings,
 * followed by music, notices and advertising. MenuNav reaches the controller through the static
 * instance, to choose which button gets the first focus and to go back a view. OnDestroy withdraws
 * the registration and stops the notices.
 */
using System.Collections;
using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.Language;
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
    /// <summary>
    /// Null while no menu is registered, so callers test for it, as MenuNav does before it reads
    /// the buttons.
    /// </summary>
    public static HomeMenu? instance { get => SceneRegistry.Get<HomeMenu>(); set => SceneRegistry.Set(value); }

    // ---- garage ----
    [SceneSet] public Text? currentMoneyT;
    public int currentMoney;
    [SceneSet] public Transform? busesPrt;
    public int busNow;
    public BusLivHome?[] busLivHome = [];
    public int[] busLivNo = [];
    /// <summary>
    /// Same length as PrefKeys.GarageBusCount; RunFirstRun fills only up to the shorter of the two.
    /// It reads each slot before it marks bus 0 as owned, so right after an erase slot 0 here is
    /// still 0 while the store already says 1.
    /// </summary>
    public int[] busPurchased = new int[5];
    [SceneSet] public Text? busNameT;
    [SceneSet] public Text? busPriceT;
    [SceneSet] public GameObject? buyBtnPrnt;
    public Button? buyBtn;
    [SceneSet] public GameObject? notEnough;
    [SceneSet] public GameObject? botBusOptBtns;
    public Button? prevLivBtn;
    /// <summary>
    /// MenuNav tries this one before buyBtn, so when both can be pressed the first focus lands
    /// here.
    /// </summary>
    public Button? playBtn;
    public Button? nextLivBtn;
    [SceneSet] public GameObject? prevNextPrt;
    public Button? prevBtn;
    public Button? nextBtn;

    // ---- route planner ----
    [SceneSet] public GameObject? panelFrom;
    [SceneSet] public GameObject? panelTo;
    [SceneSet] public GameObject? panelOkpath;
    public Transform? fromList;
    public Transform? toList;
    public Button? closeFromListBtn;
    public Button? closeToListBtn;
    /// <summary>
    /// Entries may be null: MenuNav skips those and focuses the lowest index that can be pressed,
    /// trying this array before toCities.
    /// </summary>
    public Button?[] fromCities = new Button?[32];
    public Button?[] toCities = new Button?[32];
    [SceneSet] public Texture2D?[] mapBtnSprites = new Texture2D?[2];
    [SceneSet] public Text? fromCityTxt;
    [SceneSet] public Text? toCityTxt;
    [SceneSet] public Text? potIncomeTxt;
    public int fromCityNo;
    public int toCityNo;
    public int potIncome;
    public Button? confirmPathBtn;
    public Button? closeOkpathBtn;
    [SceneSet] public Transform? pinsPrt;
    [SceneSet] public Transform?[] pathsPrt = new Transform?[5];
    [SceneSet] public GameObject? loading;
    [SceneSet] public GameObject? connection;
    [SceneSet] public Button? connectionBtn;

    // ---- settings pages ----
    [SceneSet] public GameObject? panelGrpc;
    [SceneSet] public GameObject? panelCtrl;
    [SceneSet] public GameObject? panelTrfc;
    [SceneSet] public GameObject? panelTime;
    [SceneSet] public GameObject? panelRain;
    [SceneSet] public Transform? grphOptBtnPrt;
    [SceneSet] public Transform? ctrlOptBtnsPrt;
    [SceneSet] public Transform? trfcOptBtnPrt;
    [SceneSet] public Transform? timeOptBtnPrt;
    [SceneSet] public Transform? rainOptBtnPrt;
    public Button?[] ctrlOptBtns = new Button?[3];
    public Button?[] grphOptBtn = new Button?[7];
    public Button?[] trfcOptBtn = new Button?[3];
    public Button?[] timeOptBtn = new Button?[3];
    public Button?[] rainOptBtn = new Button?[3];
    [SceneSet] public Transform? botButtonStgs;
    public Button? backStgBtn;
    public Button? nextStgBtn;
    /// <summary>The Keys page, opened from the controls page.</summary>
    [SceneSet] public GameObject? panelKeys;
    [SceneSet] public Button? keysBtn;
    /// <summary>Trip hints on every trip, or only the first ones: the label says which.</summary>
    [SceneSet] public Button? hintsBtn;
    /// <summary>The graphics page's language button: English or Bahasa Indonesia.</summary>
    [SceneSet] public Button? languageBtn;

    // ---- shell ----
    [SceneSet] public GameObject? menuSltBus;
    [SceneSet] public GameObject? menuSltMap;
    [SceneSet] public GameObject? menuSltStg;
    [SceneSet] public GameObject? camGrg;
    [SceneSet] public GameObject? camMap;
    public Text? gameNameTxt;
    [SceneSet] public Transform? botBtnsPrt;
    public Button? rateBtn;
    public Button? ytBtn;
    public Button? igBtn;
    public Button? privBtn;
    [SceneSet] public Button? giftBtn;
    [SceneSet] public GameObject? giftConDial;
    public Text? giftTxt;
    public Button? closeGiftConDialBtn;
    public Button? watchAdBtn;
    public AudioSource? musicPly;
    [SceneSet] public AudioClip[] musics = [];

    /// <summary>
    /// Equals the literal lengths of fromCities and toCities, so the three numbers have to change
    /// together.
    /// </summary>
    private const int CityCount = 32;

    // Texts are only rebuilt when their value changes, so the frame step allocates nothing.
    private int _shownMoney = int.MinValue;
    /// <summary>
    /// No bus index equals int.MinValue, so the first comparison counts as a change and the text
    /// gets written.
    /// </summary>
    private int _shownBus = int.MinValue;
    private int _shownPrice = int.MinValue;
    private bool _shownOwned;

    private static TripModel Trips => TripModel.Current;

    /// <summary>
    /// First read in Awake, so the GameCustomizations must be registered before this component
    /// wakes; otherwise the exception names what is missing.
    /// </summary>
    private static GameCustomizations Tunables =>
        GameCustomizations.instance ?? throw new InvalidOperationException("The menu scene needs one GameCustomizations before the menu controller");

    protected override void Awake()
    {
        instance = this;
        // Written this early for a camera that starts before this component's Start.
        Prefs.SetFloat(PrefKeys.RotSpeed, Tunables.kecepatanPutarKameraMenu);
    }

    protected override void OnDestroy()
    {
        // Clears the registration only if it is still this object's, so a menu that registered in
        // the meantime keeps its own.
        if (instance == this) instance = null;
        StopNotices();
    }

    protected override void Start()
    {
        SelectBus();
        gameNameTxt = GameObject.Find("GameName")?.GetComponent<Text>();
        if (gameNameTxt != null) gameNameTxt.Value = Application.ProductName;

        // The links are found by child position under botBtnsPrt, 0 to 3; reordering those
        // children in the scene would put the wrong link behind a button.
        rateBtn = Lookup.At<Button>(this, botBtnsPrt, 0, nameof(rateBtn));
        ytBtn = Lookup.At<Button>(this, botBtnsPrt, 1, nameof(ytBtn));
        igBtn = Lookup.At<Button>(this, botBtnsPrt, 2, nameof(igBtn));
        privBtn = Lookup.At<Button>(this, botBtnsPrt, 3, nameof(privBtn));
        Wire(rateBtn, OpenRateLink);
        Wire(ytBtn, OpenYtLink);
        Wire(igBtn, OpenIgLink);
        Wire(privBtn, OpenPrivLink);

        // The dialog's first child is the card, whose children 0, 1 and 2 must be the text, the
        // close button and the watch button.
        var card = Lookup.ChildAt(this, giftConDial?.Transform, 0, nameof(giftTxt));
        giftTxt = Lookup.At<Text>(this, card, 0, nameof(giftTxt));
        closeGiftConDialBtn = Lookup.At<Button>(this, card, 1, nameof(closeGiftConDialBtn));
        watchAdBtn = Lookup.At<Button>(this, card, 2, nameof(watchAdBtn));
        // Invariant culture gives the amount the same digits on every system locale.
        giftTxt?.SetKey("gift.message", Tunables.iklanRewardRupiah.ToString(CultureInfo.InvariantCulture));
        Wire(giftBtn, OpenGiftConDial);
        // Shares its handler with giftBtn, so a change to OpenGiftConDial affects both opening and
        // closing.
        Wire(closeGiftConDialBtn, OpenGiftConDial);
        Wire(watchAdBtn, WatchAd);

        // Must run before the three calls that start the pages: on a version's first start it
        // deletes the whole store, and anything they had saved would go with it. Later starts find
        // the version's flag at 1 and skip the erase.
        PrefKeys.RunFirstRun(Tunables.uangAwalMainRupiah, busPurchased);
        // The reset above may have erased the speed written on creation; the camera reads it when it starts.
        Prefs.SetFloat(PrefKeys.RotSpeed, Tunables.kecepatanPutarKameraMenu);

        StartGarage();
        StartPlanner();
        StartSettings();

        musicPly = GameObject.Find("Busses")?.GetComponent<AudioSource>();
        StartCoroutine(PlyMsc());

        Wire(connectionBtn, CheckConn);
        StartNotices();

        var ads = Ads.Service;
        ads.Initialize(true);
        ads.HideBanner();
    }

    /// <summary>
    /// A button missing from the scene is skipped, so the rest of Start still runs. Call it once
    /// per button, since each call adds a listener.
    /// </summary>
    private void Wire(Button? b, Action handler)
    {
        if (b == null) return;
        b.OnClick.AddListener(handler);
    }

}
