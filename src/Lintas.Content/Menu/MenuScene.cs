/*
 * Builds the menu scene in code and wires its parts into HomeMenu through that component's fields.
 * Build fills the tunables, then makes the 3D garage, the views on the menu canvas, the dialogs on
 * a second canvas and the focus frame on a third. The order matters: the garage view reads the
 * buses that BuildGarageSet leaves on HomeMenu, and the key dialogs need the KeysPage that
 * BuildSettingsUi adds. The city panels take their label places from LabelSpots, worked out once
 * and perhaps begun earlier by PrepareMap on another thread. Dialogs and settings pages are left
 * switched off.
 */
using System.Globalization;
using System.Numerics;
using Lintas.Content.Audio;
using Lintas.Content.Buses;
using Lintas.Content.Map;
using Lintas.Content.Ui;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Game.Menu;
using Lintas.Game.Trips;
using Lintas.Game.World;

namespace Lintas.Content.Menu;

/// <summary>The menu scene: the garage with the five buses, the islands map for planning a trip, the five
/// settings pages, and the shell around them (title, money, links, gift dialog, notices, loading, music).</summary>
public static class MenuScene
{
    public const string Name = "Menu";

    /// <summary>Where the map sits: centred at the top of the canvas, this far down, in canvas units.</summary>
    public static readonly Vector2 MapOrigin = new(0, 84);

    // Map, roads, pins and both city lists share one rectangle, so they line up in any window shape.
    private static GameObject MapRect(string name, Transform parent) =>
        UiBuild.Group(name, parent, UiBuild.Top, MapOrigin, new Vector2(IslandsMap.PixelWidth, IslandsMap.PixelHeight));

    private static readonly Color Dark = new(0.08f, 0.1f, 0.14f, 0.9f);
    private static readonly Color Green = new(0.15f, 0.62f, 0.32f, 1f);
    private static readonly Color Red = new(0.78f, 0.18f, 0.16f, 1f);
    private static readonly Color Gold = new(0.95f, 0.72f, 0.15f, 1f);
    private static readonly Color Grey = new(0.3f, 0.33f, 0.38f, 1f);

    public static void Build(Scene scene)
    {
        var tunables = new GameObject("GameCustomizations").AddComponent<GameCustomizations>();
        tunables.uangAwalMainRupiah = MenuDesign.StartingMoney;
        tunables.iklanRewardRupiah = MenuDesign.RewardMoney;
        // A copy, because BusPrices is a static array: a change to the component's prices would
        // otherwise reach MenuDesign and last into the next build of the menu.
        tunables.hargaBusRupiah = (int[])MenuDesign.BusPrices.Clone();
        tunables.jumlahBensinBusLiter = MenuDesign.TankLitres;
        tunables.lamanyaHariDalamMenit = MenuDesign.DayMinutes;
        tunables.kecepatanPutarKameraMenu = MenuDesign.CameraDegreesPerSecond;
        tunables.youtubeLink = MenuDesign.YoutubeLink;
        tunables.instagramLink = MenuDesign.InstagramLink;
        tunables.privacyPolicyLink = MenuDesign.PrivacyPolicyLink;
        tunables.rateStoreHost = MenuDesign.RateStoreHost;

        var menuGo = new GameObject("HomeMenu");
        var menu = menuGo.AddComponent<HomeMenu>();

        BuildGarageSet(scene, menu);

        var music = new GameObject("Busses").AddComponent<AudioSource>();
        music.Loop = true;
        music.Volume = 0.6f;
        menu.musics = [.. MenuMusic.Clips];

        // All three canvases fit the whole 1280 × 720 layout in any window shape, so the map is never cut and the
        // focus frame still lines up with what it frames.
        var canvas = UiBuild.Canvas("MenuCanvas");
        canvas.GetComponent<Canvas>()!.FitReference = true;
        BuildTopBar(canvas.Transform, menu);
        BuildGarageUi(canvas.Transform, menu);
        BuildMapUi(canvas.Transform, menu);
        BuildSettingsUi(canvas.Transform, menu);

        // A canvas of its own keeps the dialogs outside the garage, map and settings views, so
        // hiding a view does not hide a dialog.
        var overlay = UiBuild.Canvas("OverlayCanvas", 10);
        overlay.GetComponent<Canvas>()!.FitReference = true;
        BuildOverlays(overlay.Transform, menu);
        // KeysPage is put on the HomeMenu object during BuildSettingsUi. If this ran earlier, the
        // lookup would give null and the method would fail at its first assignment to it.
        BuildKeyDialogs(overlay.Transform, menu.GameObject.GetComponent<KeysPage>()!);

        var navCanvas = UiBuild.Canvas("FocusCanvas", 20);
        navCanvas.GetComponent<Canvas>()!.FitReference = true;
        var nav = new GameObject("MenuNav").AddComponent<MenuNav>();
        nav.focusRing = UiBuild.FocusRing("FocusRing", navCanvas.Transform, 6);
        menu.GameObject.GetComponent<KeysPage>()!.nav = nav;
    }

    // A button whose icon sits at its left beside the label; the backend draws an image's own icon across the
    // whole button, which would run over the text.
    private static Button Btn(string name, Transform parent, string? label, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, float fontSize = 26f, string? icon = null)
    {
        // With no label, or no icon, the work goes to UiBuild.Button as it is. A "pic:" name would
        // be passed on with its prefix there, so a picture without a label is made by PicBtn
        // instead.
        if (label == null || icon == null) return UiBuild.Button(name, parent, label, anchor, position, size, color, fontSize, icon);
        var b = UiBuild.Button(name, parent, label, anchor, position, size, color, fontSize);
        // For a button 56 high the icon is 39.2 wide and runs from 10 to 49.2, and the label
        // starts at 51.2, so the two do not touch. The label is reached as child 0, which holds
        // because the icon is added after it.
        float side = size.Y * 0.7f;
        b.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.Stretch(side + 12, 4, 10, 4);
        var pic = UiBuild.Group("Icon", b.Transform, UiBuild.Left, new Vector2(10, 0), new Vector2(side, side)).AddComponent<Image>();
        Paint(pic, icon);
        return b;
    }

    // Icons named "pic:" are the menu's own pictures; the rest are the backend's line icons.
    private static void Paint(Image pic, string icon)
    {
        pic.RaycastTarget = false;
        if (icon.StartsWith("pic:", StringComparison.Ordinal))
        {
            pic.Texture = MenuIcons.Get(icon[4..]);
            pic.Color = Color.White;
            return;
        }
        // The image's own rectangle is made clear so that just the line icon shows; the icon has a
        // colour of its own and stays visible.
        pic.Color = Color.Clear;
        pic.Icon = icon;
        pic.IconColor = Color.White;
    }

    // An icon-only button with its own picture, centred.
    private static Button PicBtn(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string picture)
    {
        var b = UiBuild.Button(name, parent, null, anchor, position, size, color);
        float side = size.Y * 0.78f;
        Paint(UiBuild.Group("Icon", b.Transform, UiBuild.Center, Vector2.Zero, new Vector2(side, side)).AddComponent<Image>(), "pic:" + picture);
        return b;
    }

    // ---------------- 3D garage ----------------

    private static void BuildGarageSet(Scene scene, HomeMenu menu)
    {
        SceneLight.Sun(scene, new Color(0.5f, 0.52f, 0.58f, 1f), new Color(1f, 0.94f, 0.86f, 1f), 1.1f, -50, 35, shadows: true);

        var floor = new GameObject("GarageFloor").AddComponent<MeshRenderer>();
        floor.Mesh = Mesh.Plane;
        floor.Material.Color = new Color(0.32f, 0.34f, 0.37f, 1f);
        floor.Transform.LocalScale = new Vector3(80, 1, 80);
        var turntable = new GameObject("Turntable").AddComponent<MeshRenderer>();
        turntable.Mesh = Mesh.Cylinder;
        turntable.Material.Color = new Color(0.55f, 0.57f, 0.6f, 1f);
        turntable.Material.Smoothness = 0.6f;
        turntable.Transform.LocalScale = new Vector3(17, 0.06f, 17);
        turntable.Transform.Position = new Vector3(0, 0.03f, 0);
        var wall = new GameObject("BackWall").AddComponent<MeshRenderer>();
        wall.Material.Color = new Color(0.75f, 0.62f, 0.42f, 1f);
        wall.Transform.LocalScale = new Vector3(80, 12, 0.5f);
        wall.Transform.Position = new Vector3(0, 6, -30);

        var buses = new GameObject("Buses");
        // The group is lifted by 0.06 to the top of the turntable, whose centre is at 0.03 and
        // whose thickness is 0.06, so the wheels do not sink into it.
        buses.Transform.Position = new Vector3(0, 0.06f, 0);
        for (int i = 0; i < BusCatalog.Count; i++)
        {
            // Buses are added in catalogue order, so a bus's child index under Buses equals its
            // busNo; keep it so, since BuildGarageUi takes a bus by child index. Each one starts
            // switched off, which leaves the choice of the visible bus to the code that holds
            // busesPrt.
            var parts = BusCatalog.Build(i);
            parts.Root.Transform.SetParent(buses.Transform, false);
            parts.Root.Transform.LocalRotation = MathUtil.Euler(0, -35, 0);
            var liv = parts.Root.AddComponent<BusLivHome>();
            liv.busBody = parts.Body;
            liv.busLeftDoor = parts.LeftDoor;
            liv.busRightDoor = parts.RightDoor;
            liv.busBackDoor = parts.BackDoor;
            liv.busRearMirror = parts.RearMirror;
            liv.livery = parts.Liveries;
            liv.busNo = i;
            parts.Root.SetActive(false);
        }
        menu.busesPrt = buses.Transform;

        var pivot = new GameObject("CameraPivot");
        pivot.Transform.Position = new Vector3(0, 1.6f, 0);
        var camGrg = new GameObject("GarageCamera", pivot.Transform);
        camGrg.Tag = "MainCamera";
        var cam = camGrg.AddComponent<Camera>();
        cam.Background = new Color(0.62f, 0.75f, 0.88f, 1f);
        cam.FieldOfView = 50;
        camGrg.Transform.Position = new Vector3(4, 3.4f, 15.5f);
        camGrg.Transform.LookAt(new Vector3(0, 1.4f, 0));
        var turn = camGrg.AddComponent<RotObj>();
        var framing = camGrg.AddComponent<GarageCamera>();
        // The distances below go by bus number, one for each of the five buses, as the prices in
        // MenuDesign do. A new bus needs a value in both lists.
        framing.autoTurn = turn;
        // Per model, far enough that the longest and tallest buses stay clear of the panels at every angle.
        framing.fitDistance = [17f, 18.5f, 19f, 21f, 13.5f];
        menu.camGrg = camGrg;

        var camMap = new GameObject("MapCamera");
        var mc = camMap.AddComponent<Camera>();
        mc.Background = new Color(0.05f, 0.22f, 0.42f, 1f);
        mc.Orthographic = true;
        // The map itself is drawn on the screen; this camera looks down into empty space below the garage.
        camMap.Transform.Position = new Vector3(0, -100, 0);
        // Looking straight down makes the usual upward vector parallel to the view, which would
        // leave the camera's roll undefined, so -Z is given as the top of the picture.
        camMap.Transform.LookAt(new Vector3(0, -200, 0), -Vector3.UnitZ);
        camMap.SetActive(false);
        menu.camMap = camMap;
    }

    // ---------------- shared top bar ----------------

    private static void BuildTopBar(Transform canvas, HomeMenu menu)
    {
        var bar = UiBuild.Panel("TopBar", canvas, UiBuild.Top, new Vector2(0, 8), new Vector2(1264, 76), Dark);
        var money = UiBuild.Panel("Money", bar.Transform, UiBuild.Left, new Vector2(10, 0), new Vector2(250, 56), new Color(0, 0, 0, 0.35f));
        var coin = UiBuild.Group("Coin", money.Transform, UiBuild.Left, new Vector2(8, 0), new Vector2(40, 40)).AddComponent<Image>();
        coin.Color = Color.Clear;
        coin.Icon = "coin";
        coin.IconColor = Gold;
        coin.RaycastTarget = false;
        menu.currentMoneyT = UiBuild.Text("CurrentMoney", money.Transform, "Rp. 0", 28, UiBuild.Right, new Vector2(-12, 0), new Vector2(190, 50), TextAnchor.MiddleRight, Gold, bold: true);
        UiBuild.Text("GameName", bar.Transform, "", 40, UiBuild.Center, new Vector2(-60, 0), new Vector2(520, 60), bold: true);

        var gift = Btn("GiftButton", bar.Transform, "menu.gift", UiBuild.Right, new Vector2(-300, 0), new Vector2(120, 56), Gold, 24, icon: "pic:gift");
        menu.giftBtn = gift;
        var links = UiBuild.Group("LinkButtons", bar.Transform, UiBuild.Right, new Vector2(-10, 0), new Vector2(280, 60));
        menu.botBtnsPrt = links.Transform;
        // The three arrays are read together by index: button i takes its icon, object name and
        // hint from the same place in each. Hints made with Tr.Key are text keys, while the two
        // service names read the same in any language.
        string[] icons = ["check", "pic:youtube", "pic:instagram", "lock"];
        string[] names = ["Rate", "YouTube", "Instagram", "Privacy"];
        string[] hints = [Tr.Key("menu.rate"), "YouTube", "Instagram", Tr.Key("menu.privacy")];
        for (int i = 0; i < 4; i++)
        {
            // A "pic:" icon goes to PicBtn without its four-character prefix, the others to Btn.
            // The buttons are 60 wide and start every 70 units, so the fourth ends at 270 inside
            // the group's 280. HomeMenu gets the group and not the buttons, so keep their names
            // and order.
            var b = icons[i].StartsWith("pic:", StringComparison.Ordinal)
                ? PicBtn(names[i] + "Button", links.Transform, UiBuild.Left, new Vector2(i * 70, -8), new Vector2(60, 42), Grey, icons[i][4..])
                : Btn(names[i] + "Button", links.Transform, null, UiBuild.Left, new Vector2(i * 70, -8), new Vector2(60, 42), Grey, icon: icons[i]);
            UiBuild.Text("Hint", b.Transform, hints[i], 12, UiBuild.Bottom, new Vector2(0, 16), new Vector2(70, 14));
        }
    }

    // ---------------- garage view ----------------

    private static void BuildGarageUi(Transform canvas, HomeMenu menu)
    {
        var view = UiBuild.FullGroup("GarageView", canvas);
        menu.menuSltBus = view;
        var info = UiBuild.Panel("BusInfo", view.Transform, UiBuild.TopLeft, new Vector2(16, 100), new Vector2(330, 146), Dark);
        menu.busNameT = UiBuild.Text("BusName", info.Transform, "Bus 1", 40, UiBuild.Top, new Vector2(0, 6), new Vector2(300, 52), bold: true);
        var kind = UiBuild.Text("BusKind", info.Transform, "", 22, UiBuild.Top, new Vector2(0, 56), new Vector2(300, 32), color: new Color(0.8f, 0.84f, 0.9f, 1f));
        var title = info.GameObject.AddComponent<GarageBusTitle>();
        title.text = kind;
        // One kind key per bus in catalogue order, so names[i] belongs to bus i. The text itself
        // starts empty, and AlsoShows lists the keys it may be given later.
        title.names = [.. Enumerable.Range(0, BusCatalog.Count).Select(BusCatalog.KindKeyOf)];
        kind.AlsoShows = title.names;
        menu.busPriceT = UiBuild.Text("BusPrice", info.Transform, "", 30, UiBuild.Top, new Vector2(0, 92), new Vector2(300, 44), color: Gold, bold: true);

        var prevNext = UiBuild.FullGroup("PrevNextBus", view.Transform);
        menu.prevNextPrt = prevNext;
        Btn("PrevBus", prevNext.Transform, null, UiBuild.Left, new Vector2(20, 0), new Vector2(80, 120), Dark, icon: "left");
        Btn("NextBus", prevNext.Transform, null, UiBuild.Right, new Vector2(-20, 0), new Vector2(80, 120), Dark, icon: "right");

        // The three buttons share 760 units: 0 to 220, 250 to 510 and 540 to 760. BuyButton below
        // stands at the same bottom place, so showing both groups at once would lay one over the
        // other; HomeMenu gets both to switch between them.
        var owner = UiBuild.Group("OwnerButtons", view.Transform, UiBuild.Bottom, new Vector2(0, -24), new Vector2(760, 90));
        menu.botBusOptBtns = owner;
        Btn("PrevLivery", owner.Transform, "garage.livery", UiBuild.Left, Vector2.Zero, new Vector2(220, 80), Grey, 26, icon: "left");
        Btn("Play", owner.Transform, "garage.drive", UiBuild.Center, Vector2.Zero, new Vector2(260, 90), Green, 34, icon: "play");
        Btn("NextLivery", owner.Transform, "garage.livery", UiBuild.Right, Vector2.Zero, new Vector2(220, 80), Grey, 26, icon: "right");

        var buy = UiBuild.Group("BuyButton", view.Transform, UiBuild.Bottom, new Vector2(0, -24), new Vector2(300, 90));
        menu.buyBtnPrnt = buy;
        Btn("Buy", buy.Transform, "garage.buy", UiBuild.Center, Vector2.Zero, new Vector2(300, 90), Gold, 34, icon: "pic:banknotes");

        var own = UiBuild.Group("OwnLivery", view.Transform, UiBuild.BottomRight, new Vector2(-16, -130), new Vector2(250, 130));
        var pick = Btn("PickPicture", own.Transform, "garage.yourPicture", UiBuild.Top, Vector2.Zero, new Vector2(250, 58), Grey, 22, icon: "pic:picture");
        var reset = Btn("ResetPicture", own.Transform, "garage.builtInPaint", UiBuild.Bottom, Vector2.Zero, new Vector2(250, 58), Grey, 22, icon: "back");
        view.AddComponent<OpenFileScript>().openFileButton = pick;
        var rl = view.AddComponent<ResetLivery>();
        rl.resetButton = reset;
        // Needs BuildGarageSet to have run: busesPrt is not set before it. Child 0 is the bus
        // whose number is 0.
        rl.busLivHome = menu.busesPrt!.GetChild(0).GameObject.GetComponent<BusLivHome>();

        UiBuild.Text("KeysHint", view.Transform, "menu.keysHint", 16, UiBuild.BottomLeft,
            new Vector2(20, -24), new Vector2(220, 66), TextAnchor.LowerLeft, new Color(1, 1, 1, 0.75f)).Shadow = true;

        var notEnough = UiBuild.Panel("NotEnough", view.Transform, UiBuild.Center, new Vector2(0, 130), new Vector2(520, 110), Red);
        UiBuild.Text("Text", notEnough.Transform, "garage.notEnough", 32, UiBuild.Top, new Vector2(0, 10), new Vector2(500, 48), bold: true);
        var shortText = UiBuild.Text("Missing", notEnough.Transform, "", 24, UiBuild.Top, new Vector2(0, 58), new Vector2(500, 38));
        notEnough.GameObject.SetActive(false);
        menu.notEnough = notEnough.GameObject;

        // Lingers after the notice closes, so the amount can be read.
        var shortNote = UiBuild.Panel("MissingNote", view.Transform, UiBuild.Bottom, new Vector2(0, -122), new Vector2(420, 40), new Color(0.55f, 0.1f, 0.1f, 0.95f));
        var shortNoteText = UiBuild.Label("Text", shortNote.Transform, "", 22, bold: true);
        var reward = UiBuild.Panel("RewardNote", view.Transform, UiBuild.Top, new Vector2(0, 96), new Vector2(260, 48), Green);
        var rewardText = UiBuild.Label("Text", reward.Transform, "", 28, bold: true);
        var notes = view.AddComponent<GarageNotes>();
        // Both texts list the same key because they give the same message in two places: inside
        // the notice, and in the note that outlasts it.
        shortText.AlsoShows = shortNoteText.AlsoShows = ["garage.moreNeeded"];
        notes.shortText = shortText;
        notes.shortNote = shortNote.GameObject;
        notes.shortNoteText = shortNoteText;
        notes.rewardNote = reward.GameObject;
        notes.rewardText = rewardText;

        // A child of the owner buttons, so it is shown and hidden with them. The offset of -50
        // from their top edge lifts it above the row, as y grows downward on the canvas.
        var livery = UiBuild.Text("LiveryName", owner.Transform, "", 24, UiBuild.Top, new Vector2(0, -50), new Vector2(520, 34), bold: true);
        livery.Shadow = true;
        view.AddComponent<GarageLivery>().text = livery;
    }

    // ---------------- map view ----------------

    private static Vector2 CityPos(int i)
    {
        // The argument is a position in Cities.All, and one outside the list throws. The result is
        // in map pixels from the map's top left corner, the measure also used for road dots and
        // labels.
        var c = Cities.All[i];
        return IslandsMap.Place(c.Lon, c.Lat);
    }

    private static void BuildMapUi(Transform canvas, HomeMenu menu)
    {
        var view = UiBuild.FullGroup("MapView", canvas);
        menu.menuSltMap = view;
        var map = MapRect("Map", view.Transform);
        var islands = map.AddComponent<Image>();
        islands.Texture = IslandsMap.Texture;
        // A fault in painting the map is kept in Problem and logged here, because the painting may
        // have run on PrepareMap's worker thread, which logs nothing.
        if (IslandsMap.Problem is { } problem) GameEngine.Current.Log.Error(problem);
        islands.RaycastTarget = false;
        foreach (var (title, box) in InsetTitles)
            UiBuild.Text("InsetTitle", map.Transform, title, 15, UiBuild.TopLeft, box.Min, box.Size, TextAnchor.MiddleLeft,
                new Color(0.85f, 0.92f, 1f, 0.85f), bold: true).RaycastTarget = false;
        var markerTex = IslandsMap.Marker("map city", new Color(0.16f, 0.45f, 0.85f));
        var departTex = IslandsMap.Marker("map departure", new Color(0.95f, 0.45f, 0.1f));
        menu.mapBtnSprites = [markerTex, departTex];

        var roads = MapRect("Roads", view.Transform);
        var trips = TripModel.Current;
        var groups = new Transform[trips.Groups.Count];
        // Each group's transform sits at the group's own index, so the number from RoadGroupFor
        // can be used directly on this array.
        for (int g = 0; g < groups.Length; g++) groups[g] = UiBuild.FullGroup(trips.Groups[g].Name, roads.Transform).Transform;
        menu.pathsPrt = groups;
        foreach (var (from, to) in trips.AllowedTrips())
        {
            // A trip allowed in both directions needs one road piece, so a pair is drawn from the
            // lower city number to the higher and its reverse is passed over.
            if (to < from) continue;
            // A piece takes the name the trip model gives for the pair. Without one, neighbouring
            // numbers get "Link k", counted from the group's first city: if First is 8, the trip
            // from 10 to 11 gives "Link 2". Other pairs without a name get no piece. The invariant
            // culture keeps the names the same on any machine.
            int g = trips.RoadGroupFor(from, to);
            if (trips.RoadPieceName(from, to) is { } name) RoadPiece(groups[g], name, from, to);
            else if (to == from + 1) RoadPiece(groups[g], "Link " + (from - trips.Groups[g].First).ToString(CultureInfo.InvariantCulture), from, to);
        }

        var pins = MapRect("Pins", view.Transform);
        menu.pinsPrt = pins.Transform;
        // One hidden pin for each city number from 0 to 31, made now so that choosing a city just
        // has to show it. Cities.All must hold at least 32 entries, or CityPos reads past its end.
        for (int i = 0; i < 32; i++)
        {
            // Its head where the confirmation's placement reckons it stands.
            var pin = UiBuild.Panel("Pin" + i, pins.Transform, UiBuild.TopLeft, LabelPlacer.PinOf(CityPos(i)).Min, new Vector2(24, 24), Red, ImageShape.Circle);
            pin.RaycastTarget = false;
            // The stem's lower end lies 12 under the head's and it is 14 high, so it reaches 2
            // units into the head and no gap shows.
            var stem = UiBuild.Panel("Stem", pin.Transform, UiBuild.Bottom, new Vector2(0, 12), new Vector2(4, 14), Red, ImageShape.Rectangle);
            stem.RaycastTarget = false;
            var eye = UiBuild.Panel("Eye", pin.Transform, UiBuild.Center, Vector2.Zero, new Vector2(9, 9), Color.White, ImageShape.Circle);
            eye.RaycastTarget = false;
            pin.GameObject.SetActive(false);
        }

        menu.panelFrom = CityPanel(view.Transform, "PanelFrom", "map.chooseFrom", "map.backToGarage", markerTex, out _);
        menu.panelTo = CityPanel(view.Transform, "PanelTo", "map.chooseTo", "map.otherFrom", markerTex, out var toHint);

        // Opaque: it may stand over an inset's land and frame, which must not show through its text.
        var ok = UiBuild.Panel("PanelOkPath", view.Transform, ConfirmationPlaces[0].Anchor, ConfirmationPlaces[0].Offset, ConfirmationSize,
            new Color(0.08f, 0.1f, 0.14f, 1f));
        // Within the panel's height of 292 the names and income take 10 to 120, the route text 122
        // to 208 and the buttons 218 to 280. Making one of them taller means moving the others or
        // changing ConfirmationSize.
        var okInfo = UiBuild.Group("Route", ok.Transform, UiBuild.Top, new Vector2(0, 10), new Vector2(540, 110));
        UiBuild.Text("FromLabel", okInfo.Transform, "map.from", 20, UiBuild.TopLeft, new Vector2(10, 0), new Vector2(90, 34), TextAnchor.MiddleLeft);
        menu.fromCityTxt = UiBuild.Text("FromCity", okInfo.Transform, "", 26, UiBuild.TopLeft, new Vector2(100, 0), new Vector2(430, 34), TextAnchor.MiddleLeft, bold: true);
        UiBuild.Text("ToLabel", okInfo.Transform, "map.to", 20, UiBuild.TopLeft, new Vector2(10, 36), new Vector2(90, 34), TextAnchor.MiddleLeft);
        menu.toCityTxt = UiBuild.Text("ToCity", okInfo.Transform, "", 26, UiBuild.TopLeft, new Vector2(100, 36), new Vector2(430, 34), TextAnchor.MiddleLeft, bold: true);
        UiBuild.Text("IncomeLabel", okInfo.Transform, "map.income", 20, UiBuild.TopLeft, new Vector2(10, 72), new Vector2(90, 34), TextAnchor.MiddleLeft);
        menu.potIncomeTxt = UiBuild.Text("PotentialIncome", okInfo.Transform, "", 26, UiBuild.TopLeft, new Vector2(100, 72), new Vector2(430, 34), TextAnchor.MiddleLeft, Gold, bold: true);
        var okButtons = UiBuild.Group("Buttons", ok.Transform, UiBuild.Bottom, new Vector2(0, -12), new Vector2(540, 62));
        Btn("Confirm", okButtons.Transform, "map.confirm", UiBuild.Right, Vector2.Zero, new Vector2(300, 60), Green, 26, icon: "check");
        Btn("Close", okButtons.Transform, "map.change", UiBuild.Left, Vector2.Zero, new Vector2(200, 60), Grey, 24, icon: "left");
        // After the buttons: the planner finds them as the panel's second child.
        // Wrapped rather than shrunk: the longest trip names eleven cities and two straits.
        var routeText = UiBuild.Text("RouteDetails", ok.Transform, "", 17, UiBuild.Top, new Vector2(0, 122), new Vector2(530, 86), TextAnchor.UpperLeft,
            new Color(0.8f, 0.86f, 0.95f, 1f));
        routeText.BestFit = false;
        var notes = view.AddComponent<RouteNotes>();
        toHint.AlsoShows = ["route.greyCities"];
        routeText.AlsoShows = ["route.direct", "route.via", "route.ferry", "route.noFerry"];
        notes.destinationHint = toHint;
        notes.routeText = routeText;
        // RouteNotes gets these lookups, and placePanel below, as delegates, so it can describe a
        // route and move the panel without being handed the map's own objects.
        notes.way = Cities.Way;
        notes.ferryBetween = Cities.FerryBetween;
        var okRect = ok.GameObject.GetComponent<RectTransform>()!;
        var mapRect = map.GetComponent<RectTransform>()!;
        notes.placePanel = (a, b) =>
        {
            // Worked out when the delegate is called, not when the menu is built, because the
            // canvas size and the map's corner depend on the window's shape. Without a canvas the
            // reference size of 1280 × 720 is used.
            var canvas = okRect.Canvas?.CanvasRect.Size ?? new Vector2(1280, 720);
            var (anchor, offset) = ConfirmationPlaces[ConfirmationPlaceFor(a, b, canvas, mapRect.CanvasRect.Min)];
            okRect.Place(anchor, offset, ConfirmationSize);
        };
        ok.GameObject.SetActive(false);
        menu.panelOkpath = ok.GameObject;
    }

    // A road piece: a dotted line between two cities along the roads (or a ferry's lane), hidden until a route uses it.
    private static void RoadPiece(Transform group, string name, int a, int b)
    {
        var piece = UiBuild.FullGroup(name, group);
        int n = 0;
        foreach (var line in Cities.MapLines(a, b))
        {
            // How far into the next segment the next dot is due, so the spacing stays 7 across
            // bends. A segment of 10 gets dots at 0 and 7; d stops at 14 and carry becomes 4, so
            // the next dot comes 3 + 4 = 7 after the last. A segment shorter than carry gets no
            // dot and lowers carry by its length. Each line starts again at 0.
            float carry = 0f;
            for (int s = 1; s < line.Count; s++)
            {
                Vector2 pa = line[s - 1], pb = line[s];
                float len = Vector2.Distance(pa, pb), d = carry;
                for (; d <= len; d += 7f)
                {
                    // Two equal points in a row give a segment of length 0, where d / len would
                    // not be a number.
                    var p = Vector2.Lerp(pa, pb, len > 0 ? d / len : 0);
                    // The counter runs on over all the lines, which keeps the dots' names
                    // distinct. Taking off (3, 3) centres the 6-unit dot on the road.
                    var dot = UiBuild.Panel("Dot" + n++, piece.Transform, UiBuild.TopLeft, p - new Vector2(3, 3), new Vector2(6, 6), Gold, ImageShape.Circle);
                    dot.RaycastTarget = false;
                }
                carry = d - len;
            }
        }
        piece.SetActive(false);
    }

    /// <summary>Each inset's caption and its box in map pixels, over open sea in a corner of the inset; labels keep
    /// clear of them.</summary>
    public static readonly (string Title, Rect Box)[] InsetTitles =
    [
        (Tr.Key("map.javaBali"), new Rect(IslandsMap.Java.Area.X + 12, IslandsMap.Java.Area.YMax - 30, 120, 22)),
        ("Sulawesi", new Rect(IslandsMap.Sulawesi.Area.X + 10, IslandsMap.Sulawesi.Area.Y + 6, 80, 22)),
    ];

    /// <summary>Where the route's confirmation may stand, in the order tried: the lower right, the top right (the
    /// city lists' header is hidden while it shows), the lower left.</summary>
    public static readonly (Vector2 Anchor, Vector2 Offset)[] ConfirmationPlaces =
    [
        (UiBuild.BottomRight, new Vector2(-16, -12)),
        (UiBuild.TopRight, new Vector2(-16, 92)),
        (UiBuild.BottomLeft, new Vector2(16, -12)),
    ];

    public static readonly Vector2 ConfirmationSize = new(560, 292);

    /// <summary>The confirmation's rectangle in map pixels at one of its places, on a canvas of the given size
    /// whose map picture has its top left corner at <paramref name="mapCorner"/>.</summary>
    public static Rect ConfirmationOnMap(int place, Vector2 canvas, Vector2 mapCorner)
    {
        var (anchor, offset) = ConfirmationPlaces[place];
        // The anchor is a fraction of the canvas and also the point of the panel that is held
        // there, so it counts twice. On a 1280 × 720 canvas with the map's corner at (0, 84),
        // place 0 gives x = 1280 - 16 - 560 = 704 and y = 720 - 12 - 292 - 84 = 332; place 1 gives
        // the same x and y = 92 - 84 = 8.
        var at = anchor * canvas + offset - anchor * ConfirmationSize - mapCorner;
        return new Rect(at.X, at.Y, ConfirmationSize.X, ConfirmationSize.Y);
    }

    /// <summary>The first place where the confirmation hides neither end's pin nor any of the road between, or
    /// the place that hides least.</summary>
    public static int ConfirmationPlaceFor(int from, int to, Vector2 canvas, Vector2 mapCorner)
    {
        var pins = new[] { LabelPlacer.PinOf(CityPos(from)), LabelPlacer.PinOf(CityPos(to)) };
        var lines = Cities.MapLines(from, to);
        int best = 0, bestHidden = int.MaxValue;
        for (int p = 0; p < ConfirmationPlaces.Length; p++)
        {
            var panel = ConfirmationOnMap(p, canvas, mapCorner);
            // The panel is grown by 4 on each side, to 568 × 300, so a pin or road that runs close
            // along its edge counts as hidden too.
            var clear = new Rect(panel.X - 4, panel.Y - 4, panel.Width + 8, panel.Height + 8);
            int hidden = 0;
            // A hidden pin weighs as much as ten hidden road segments, so a place that covers one
            // end of the trip loses to one that crosses up to nine segments and no pin.
            foreach (var pin in pins) if (LabelPlacer.Overlaps(pin, clear)) hidden += 10;
            foreach (var line in lines)
                for (int i = 1; i < line.Count; i++) if (LabelPlacer.Crosses((line[i - 1], line[i]), clear)) hidden++;
            if (hidden == 0) return p;
            // Strictly less, so the earlier of two equal places wins: counts of 12, 3 and 3 give
            // place 1. Since bestHidden starts at the largest int, place 0 is taken as the first
            // candidate whatever it hides.
            if (hidden < bestHidden) (best, bestHidden) = (p, hidden);
        }
        return best;
    }

    /// <summary>Where the city lists' title and close button stand: at the top right of the map, over the open
    /// sea north of Sulawesi, so the lower left stays free for the inset of Java and Bali.</summary>
    public static readonly Vector2 HeaderSize = new(760, 96);
    /// <summary>
    /// Both the real header and HeaderOnMap use this offset, so the labels keep clear of where the
    /// header stands. On the map its top is at 92 - 84 = 8 and its left edge is 16 + 760 = 776
    /// units from the map's right edge.
    /// </summary>
    public static readonly Vector2 HeaderOffset = new(-16, 92);

    /// <summary>The header's rectangle in map pixels in a 16:9 window, where the canvas is as wide as the map.</summary>
    public static Rect HeaderOnMap => new(IslandsMap.PixelWidth + HeaderOffset.X - HeaderSize.X, HeaderOffset.Y - MapOrigin.Y, HeaderSize.X, HeaderSize.Y);

    /// <summary>Chosen once per run: the same for both city lists.</summary>
    public static readonly Lazy<LabelSpot[]> LabelSpots = new(PlaceLabels);

    /// <summary>Paints the map and places its labels on a worker thread, once per run, so the menu's first load
    /// need not wait for them; the menu takes them (or waits for the rest) when it is built. The work reads files
    /// and fills arrays only: it logs nothing and touches no scene.</summary>
    public static void PrepareMap()
    {
        // Without the trip model the placement would fail, and the failure would stay with the labels for the run.
        if (LabelSpots.IsValueCreated || Interlocked.Exchange(ref _preparing, 1) == 1) return;
        // Reading Value is what does the work. A caller that reads LabelSpots meanwhile waits for
        // this run instead of starting a second one, because Lazy by default lets one thread
        // compute and the others wait. If the placement throws, nobody looks at the task, but Lazy
        // keeps the exception and throws it again when the menu is built.
        Task.Run(() => _ = LabelSpots.Value);
    }

    /// <summary>
    /// Goes from 0 to 1 at the first call that reaches the exchange and is not set back.
    /// Interlocked.Exchange returns the old value, so of several callers at once just one sees 0
    /// and starts the task, even while LabelSpots is still being worked out.
    /// </summary>
    private static int _preparing;

    /// <summary>Places every city's label on the map, clear of the header and the insets' captions.</summary>
    public static LabelSpot[] PlaceLabels() => LabelPlacer.Place(IslandsMap.Texture,
        [.. Cities.All.Select(c => IslandsMap.Place(c.Lon, c.Lat))],
        [.. Cities.All.Select(c => GameStartup.ShippedTrips.Cities[c.No].Name)],
        IslandsMap.Insets, [HeaderOnMap, .. InsetTitles.Select(t => t.Box)]);

    /// <summary>
    /// Makes one city list: a header with title, hint and close button, and a button for each city
    /// over the map. The panel comes back switched off. The hint is handed out because the
    /// destination list's hint goes on to RouteNotes, while the departure list's is dropped.
    /// </summary>
    private static GameObject CityPanel(Transform view, string name, string title, string closeLabel, Texture2D marker, out Text hint)
    {
        var panel = UiBuild.FullGroup(name, view);
        var head = UiBuild.Panel("Header", panel.Transform, UiBuild.TopRight, HeaderOffset, HeaderSize, Dark);
        UiBuild.Text("Title", head.Transform, title, 30, UiBuild.TopLeft, new Vector2(16, 8), new Vector2(480, 44), TextAnchor.MiddleLeft, bold: true);
        hint = UiBuild.Text("Hint", head.Transform, "map.hint", 18, UiBuild.TopLeft, new Vector2(16, 52), new Vector2(500, 32), TextAnchor.MiddleLeft);
        Btn("Close", head.Transform, closeLabel, UiBuild.Right, new Vector2(-12, 0), new Vector2(220, 64), Grey, 20, icon: "left");

        var body = UiBuild.FullGroup("Body", panel.Transform);
        var area = MapRect("MapArea", body.Transform);
        var list = UiBuild.FullGroup("Cities", area.Transform);
        // Waits here if PrepareMap is still at work, and does the whole placement now if it was
        // never started.
        var spots = LabelSpots.Value;
        foreach (var c in Cities.All)
        {
            var local = IslandsMap.Place(c.Lon, c.Lat);
            var go = new GameObject("City" + c.No, list.Transform);
            go.AddComponent<RectTransform>().Place(UiBuild.TopLeft, local - new Vector2(8, 8), new Vector2(16, 16));
            var img = go.AddComponent<Image>();
            img.Texture = marker;
            img.Color = Color.White;
            var btn = go.AddComponent<Button>();
            btn.Image = img;
            // Label rectangles are sized to their text, so a label never hides a neighbouring city from the pointer.
            // The label stays the first child: the planner reads the city's name there.
            string cityName = TripModel.Current.Cities[c.No].Name;
            // The spots are filled in the order of Cities.All, so this index needs c.No to equal
            // the city's position in that list.
            var spot = spots[c.No];
            // A city for which no place was found still gets a label: to the right of its dot, 18
            // high and centred on the dot's row, as wide as the name measures.
            var box = spot.Placed ? spot.Box : new Rect(local.X + 11, local.Y - 9, LabelPlacer.SizeOf([cityName], LabelPlacer.Font).X, 18);
            // Label positions are relative to the button's corner, not the map's. For a city at
            // (300, 200) the corner is (292, 192), so an unplaced label's box at (311, 191)
            // becomes the offset (19, -1).
            var corner = local - new Vector2(8, 8);
            var label = UiBuild.Text("Label", go.Transform, cityName, spot.Placed ? spot.FontSize : LabelPlacer.Font, UiBuild.TopLeft,
                box.Min - corner, box.Size, spot.Placed ? spot.Align : TextAnchor.MiddleLeft, bold: true);
            label.Shadow = true;
            label.RaycastTarget = true;
            // A label a row away is joined to its dot by a leader line, so it is never read as another city's.
            if (spot.Leader is { } l) Leader(go.Transform, l.From - corner, l.To - corner);
        }
        panel.SetActive(false);
        return panel;
    }

    // A dotted line from a dot's rim to its label, in a group as large as the line's bounds.
    private static void Leader(Transform city, Vector2 from, Vector2 to)
    {
        // The bounds are widened by 1 on each side, half the size of a dot, so the end dots lie
        // inside the group. The dots' positions are then taken relative to min.
        var min = Vector2.Min(from, to) - Vector2.One;
        var size = Vector2.Max(from, to) + Vector2.One - min;
        var group = UiBuild.Group("Leader", city, UiBuild.TopLeft, min, size);
        // Puts the dots about 3 units apart: a distance of 20 gives n = 7 and eight dots. It is at
        // least 1, so k / n is defined when both ends are the same.
        int n = Math.Max(1, (int)MathF.Round(Vector2.Distance(from, to) / 3f));
        for (int k = 0; k <= n; k++)
        {
            var p = Vector2.Lerp(from, to, k / (float)n) - min;
            var dot = UiBuild.Panel("Dot" + k, group.Transform, UiBuild.TopLeft, p - Vector2.One, new Vector2(2, 2), new Color(1, 1, 1, 0.85f), ImageShape.Rectangle);
            dot.RaycastTarget = false;
        }
    }

    // ---------------- settings view ----------------

    private static readonly (string page, string title, string[] labels, string[] icons)[] Pages =
    [
        ("PanelGraphics", Tr.Key("settings.graphics"), [.. QualitySettings.LevelKeys], ["quality0", "quality1", "quality2", "quality3", "quality4", "quality5", "auto"]),
        ("PanelControls", Tr.Key("settings.controls"), [Tr.Key("settings.wheel"), Tr.Key("settings.buttons"), Tr.Key("settings.tilt")], ["wheel", "buttons", "tilt"]),
        ("PanelTraffic", Tr.Key("settings.traffic"), [Tr.Key("settings.trafficLight"), Tr.Key("settings.trafficBusy"), Tr.Key("settings.trafficRush")], ["cars1", "cars2", "cars3"]),
        ("PanelTime", Tr.Key("settings.time"), [Tr.Key("settings.dayNight"), Tr.Key("settings.midday"), Tr.Key("settings.midnight")], ["cycle", "sun", "moon"]),
        ("PanelRain", Tr.Key("settings.weather"), [Tr.Key("settings.rainRandom"), Tr.Key("settings.rainAlways"), Tr.Key("settings.rainNever")], ["random", "rain", "norain"]),
    ];

    private static void BuildSettingsUi(Transform canvas, HomeMenu menu)
    {
        var view = UiBuild.FullGroup("SettingsView", canvas);
        menu.menuSltStg = view;
        // One place for each of the five entries in Pages, in the same order. The tuples further
        // down hand them to HomeMenu's fields by position, so a page moved in Pages needs the same
        // move there.
        var parents = new Transform[5];
        var pages = new GameObject[5];
        for (int p = 0; p < Pages.Length; p++)
        {
            var (pageName, title, labels, icons) = Pages[p];
            var page = UiBuild.Panel(pageName, view.Transform, UiBuild.Center, new Vector2(0, -10), new Vector2(1080, 360), Dark);
            UiBuild.Text("Title", page.Transform, title, 38, UiBuild.Top, new Vector2(0, 16), new Vector2(900, 56), bold: true);
            UiBuild.Text("Step", page.Transform, "", 20, UiBuild.Top, new Vector2(0, 72), new Vector2(400, 30)).SetKey("settings.step", p + 1);
            var opts = UiBuild.Group("Options", page.Transform, UiBuild.Bottom, new Vector2(0, -40), new Vector2(1040, 200));
            int n = labels.Length;
            // Up to three options are 300 wide with gaps of 40; more are 140 wide with gaps of 10.
            // Seven take 7 × 140 + 6 × 10 = 1040, the whole row, while three take 980 and start 30
            // from the left.
            bool many = n > 3;
            float w = many ? 140 : 300, gap = many ? 10 : 40;
            float total = n * w + (n - 1) * gap;
            for (int i = 0; i < n; i++)
            {
                // Auto, the default, stands first in the row; its stored number stays last (see AutoLevelLabel).
                int place = p == 0 ? (i == QualitySettings.Auto ? 0 : i + 1) : i;
                // The name and the child order follow the stored number i, while place sets just
                // where the button stands. With seven graphics options, Auto gets x = 0 and option
                // 0 moves to x = 150.
                var b = Btn("Option" + i, opts.Transform, null, UiBuild.Left, new Vector2((1040 - total) / 2 + place * (w + gap), 0), new Vector2(w, 180), UiBuild.ButtonColor);
                var pic = UiBuild.Group("Icon", b.Transform, UiBuild.Top, new Vector2(0, 18), new Vector2(96, 96)).AddComponent<Image>();
                pic.Texture = MenuIcons.Get(icons[i]);
                pic.RaycastTarget = false;
                var label = UiBuild.Text("Label", b.Transform, labels[i], 24, UiBuild.Bottom, new Vector2(0, -10), new Vector2(w - 10, 40), bold: true);
                if (p == 0 && i == QualitySettings.Auto)
                {
                    b.GameObject.AddComponent<AutoLevelLabel>().label = label;
                    label.AlsoShows = ["quality.autoShare"];
                }
                var badge = UiBuild.Panel("Chosen", b.Transform, UiBuild.TopRight, new Vector2(-8, 8), new Vector2(40, 40), Green, ImageShape.Circle);
                badge.Icon = "check";
                badge.RaycastTarget = false;
                badge.GameObject.SetActive(false);
                var mark = b.GameObject.AddComponent<OptionMark>();
                mark.button = b;
                mark.mark = badge.GameObject;
            }
            parents[p] = opts.Transform;
            pages[p] = page.GameObject;
            page.GameObject.SetActive(false);
        }
        (menu.panelGrpc, menu.panelCtrl, menu.panelTrfc, menu.panelTime, menu.panelRain) = (pages[0], pages[1], pages[2], pages[3], pages[4]);
        // Each of these buttons is a child of one page, so it appears with that page: Keys and
        // Hints on the controls page, index 1, and Language on the graphics page, index 0.
        menu.keysBtn = Btn("Keys", pages[1].Transform, KeysTexts.OpenButton, UiBuild.TopRight, new Vector2(-20, 20), new Vector2(170, 56), Grey, 24, icon: "settings");
        menu.hintsBtn = Btn("Hints", pages[1].Transform, HomeMenu.HintsFirstKey, UiBuild.TopLeft, new Vector2(20, 20), new Vector2(300, 56), Grey, 22, icon: "info");
        menu.languageBtn = Btn("Language", pages[0].Transform, "settings.language", UiBuild.TopRight, new Vector2(-20, 20), new Vector2(250, 56), Grey, 22, icon: "info");
        // The page has already been switched off above, so the search must include inactive
        // objects or the label would not be found.
        menu.hintsBtn.GetComponentInChildren<Text>(includeInactive: true)!.AlsoShows = [HomeMenu.HintsOnKey];
        menu.panelKeys = BuildKeysPage(view.Transform, menu.GameObject.AddComponent<KeysPage>());
        (menu.grphOptBtnPrt, menu.ctrlOptBtnsPrt, menu.trfcOptBtnPrt, menu.timeOptBtnPrt, menu.rainOptBtnPrt) = (parents[0], parents[1], parents[2], parents[3], parents[4]);

        // A child of the view and not of a page, so Back and Next stay in place while the pages
        // change.
        var bottom = UiBuild.Group("PageButtons", view.Transform, UiBuild.Bottom, new Vector2(0, -30), new Vector2(1080, 80));
        Btn("Back", bottom.Transform, "menu.back", UiBuild.Left, Vector2.Zero, new Vector2(240, 76), Grey, 28, icon: "left");
        Btn("Next", bottom.Transform, "menu.next", UiBuild.Right, Vector2.Zero, new Vector2(240, 76), Green, 28, icon: "right");
        menu.botButtonStgs = bottom.Transform;
    }

    /// <summary>The Keys page's rectangle on the canvas: from under the top bar to over the page buttons.</summary>
    public static readonly Vector2 KeysPageSize = new(1240, 520);

    // Two columns of action rows; each row is its label, two keyboard slots and one pad slot.
    private static GameObject BuildKeysPage(Transform view, KeysPage keys)
    {
        var page = UiBuild.Panel("PanelKeys", view, UiBuild.Top, new Vector2(0, 88), KeysPageSize, Dark);
        UiBuild.Text("Title", page.Transform, KeysTexts.Title, 32, UiBuild.TopLeft, new Vector2(20, 8), new Vector2(160, 44), TextAnchor.MiddleLeft, bold: true);
        UiBuild.Text("Hint", page.Transform, KeysTexts.Hint, 18, UiBuild.TopLeft, new Vector2(180, 8), new Vector2(620, 44), TextAnchor.MiddleLeft,
            new Color(1, 1, 1, 0.75f));
        keys.defaultsBtn = Btn("Defaults", page.Transform, KeysTexts.Defaults, UiBuild.TopRight, new Vector2(-20, 8), new Vector2(190, 46), Grey, 22, icon: "back");
        keys.statusTxt = UiBuild.Text("Status", page.Transform, "", 18, UiBuild.BottomLeft, new Vector2(20, -6), new Vector2(1200, 28), TextAnchor.MiddleLeft, Gold);
        keys.statusTxt.AlsoShows = ["keys.defaultsBack", "keys.notSaved"];

        // A row is a label of 220 and three slots of 112 with gaps of 8: 220 + 352 = 572, within
        // the column's 600. The columns start at 20 and 640, so the second ends at the page's
        // right edge, 1240.
        const float colWidth = 600, labelWidth = 220, slotWidth = 112, slotGap = 8, top = 90, rowsHeight = 396;
        var actions = KeyMap.ActionNames;
        // Rounded up, so with an odd count the left column takes the extra action: 21 actions give
        // 11 and 10.
        int perColumn = (actions.Count + 1) / 2;
        // Rows stand 40 apart if they fit and closer otherwise: 11 rows give 396 / 11 = 36 and a
        // height of 32. So the last row ends above 90 + 396 = 486, which is where the status line
        // begins.
        float step = MathF.Min(40, rowsHeight / perColumn), height = step - 4;
        for (int c = 0; c < 2; c++)
        {
            // Left edge of the slots, past the labels: 240 in the first column and 860 in the
            // second. The pad heading starts 2 × (112 + 8) = 240 further on, over the third slot.
            float x0 = 20 + c * (colWidth + 20) + labelWidth;
            UiBuild.Text("KeysHead" + c, page.Transform, KeysTexts.KeyColumn, 16, UiBuild.TopLeft, new Vector2(x0, 56), new Vector2(2 * slotWidth + slotGap, 22), color: Gold);
            UiBuild.Text("PadHead" + c, page.Transform, KeysTexts.PadColumn, 16, UiBuild.TopLeft, new Vector2(x0 + 2 * (slotWidth + slotGap), 56), new Vector2(slotWidth, 22), color: Gold);
        }
        var rows = UiBuild.FullGroup("Rows", page.Transform);
        for (int i = 0; i < actions.Count; i++)
        {
            int c = i / perColumn, r = i % perColumn;
            var row = UiBuild.Group(actions[i], rows.Transform, UiBuild.TopLeft, new Vector2(20 + c * (colWidth + 20), top + r * step), new Vector2(colWidth, height));
            UiBuild.Text("Label", row.Transform, KeysTexts.LabelKey(actions[i]), 20, UiBuild.Left, Vector2.Zero, new Vector2(labelWidth - 10, height), TextAnchor.MiddleLeft);
            // The label is the row's first child, so slot s is child s + 1. Slots are placed from
            // the row's left edge, at 220, 340 and 460.
            for (int s = 0; s < KeysPage.SlotsPerRow; s++)
                Btn("Slot" + s, row.Transform, KeysTexts.Empty, UiBuild.Left, new Vector2(labelWidth + s * (slotWidth + slotGap), 0), new Vector2(slotWidth, height),
                    s == KeysPage.PadSlot ? new Color(0.22f, 0.26f, 0.34f, 1f) : UiBuild.ButtonColor, 20);
        }
        keys.rowsPrt = rows.Transform;
        page.GameObject.SetActive(false);
        return page.GameObject;
    }

    // The wait for a key and the swap question cover the whole menu, so nothing else can be pressed meanwhile.
    private static void BuildKeyDialogs(Transform canvas, KeysPage keys)
    {
        var wait = UiBuild.FullPanel("KeyWait", canvas, new Color(0, 0, 0, 0.6f));
        var wc = UiBuild.Panel("Card", wait.Transform, UiBuild.Center, Vector2.Zero, new Vector2(640, 250), Dark);
        keys.waitTxt = UiBuild.Text("Text", wc.Transform, "", 30, UiBuild.Top, new Vector2(0, 24), new Vector2(600, 80), bold: true);
        keys.waitTxt.AlsoShows = ["keys.pressFor"];
        UiBuild.Text("Hint", wc.Transform, KeysTexts.CancelHint, 20, UiBuild.Top, new Vector2(0, 104), new Vector2(600, 30), color: new Color(1, 1, 1, 0.75f));
        keys.waitCancelBtn = Btn("Cancel", wc.Transform, KeysTexts.Cancel, UiBuild.Bottom, new Vector2(0, -24), new Vector2(220, 66), Grey, 26, icon: "close");
        wait.GameObject.SetActive(false);
        keys.waitPanel = wait.GameObject;

        var conflict = UiBuild.FullPanel("KeyConflict", canvas, new Color(0, 0, 0, 0.6f));
        var cc = UiBuild.Panel("Card", conflict.Transform, UiBuild.Center, Vector2.Zero, new Vector2(640, 250), Dark);
        keys.conflictTxt = UiBuild.Text("Text", cc.Transform, "", 30, UiBuild.Top, new Vector2(0, 30), new Vector2(600, 90), bold: true);
        keys.conflictTxt.AlsoShows = ["keys.alreadyUsed"];
        keys.swapBtn = Btn("Swap", cc.Transform, KeysTexts.Swap, UiBuild.BottomLeft, new Vector2(40, -28), new Vector2(240, 70), Green, 26, icon: "check");
        keys.conflictCancelBtn = Btn("Cancel", cc.Transform, KeysTexts.Cancel, UiBuild.BottomRight, new Vector2(-40, -28), new Vector2(240, 70), Grey, 26, icon: "close");
        conflict.GameObject.SetActive(false);
        keys.conflictPanel = conflict.GameObject;
    }

    // ---------------- notices, gift dialog, loading ----------------

    private static void BuildOverlays(Transform canvas, HomeMenu menu)
    {
        // Message is left empty here, and HomeMenu gets the panel but neither the text nor the
        // buttons, so the names and the order of the card's children are what other code has to
        // find them by. Change them with care.
        var gift = UiBuild.FullPanel("GiftDialog", canvas, new Color(0, 0, 0, 0.55f));
        var card = UiBuild.Panel("Card", gift.Transform, UiBuild.Center, Vector2.Zero, new Vector2(560, 320), Dark);
        UiBuild.Text("Message", card.Transform, "", 34, UiBuild.Top, new Vector2(0, 30), new Vector2(500, 140), bold: true);
        Btn("Close", card.Transform, "gift.notNow", UiBuild.BottomLeft, new Vector2(30, -30), new Vector2(220, 70), Grey, 26, icon: "close");
        Btn("Watch", card.Transform, "gift.watch", UiBuild.BottomRight, new Vector2(-30, -30), new Vector2(220, 70), Green, 26, icon: "video");
        gift.GameObject.SetActive(false);
        menu.giftConDial = gift.GameObject;

        var conn = UiBuild.FullPanel("NoConnection", canvas, new Color(0, 0, 0, 0.6f));
        var cc = UiBuild.Panel("Card", conn.Transform, UiBuild.Center, Vector2.Zero, new Vector2(620, 300), Dark);
        UiBuild.Text("Title", cc.Transform, "conn.title", 36, UiBuild.Top, new Vector2(0, 30), new Vector2(560, 56), bold: true);
        UiBuild.Text("Body", cc.Transform, "conn.body", 24, UiBuild.Top, new Vector2(0, 96), new Vector2(560, 60));
        menu.connectionBtn = Btn("TryAgain", cc.Transform, "conn.retry", UiBuild.Bottom, new Vector2(0, -30), new Vector2(260, 72), UiBuild.ButtonColor, 28, icon: "next");
        conn.GameObject.SetActive(false);
        menu.connection = conn.GameObject;

        var failed = UiBuild.FullPanel("LoadFailed", canvas, new Color(0, 0, 0, 0.6f));
        var fc = UiBuild.Panel("Card", failed.Transform, UiBuild.Center, Vector2.Zero, new Vector2(720, 320), new Color(0.08f, 0.1f, 0.14f, 0.98f));
        UiBuild.Text("Title", fc.Transform, "load.failedTitle", 34, UiBuild.Top, new Vector2(0, 24), new Vector2(660, 50), bold: true);
        // The title is fixed and the reason is filled in later. Its box is 120 high and ends at
        // 204, above the button, which starts at 320 - 28 - 72 = 220, so a long reason has to fit
        // in that space.
        menu.loadFailedTxt = UiBuild.Text("Reason", fc.Transform, "", 22, UiBuild.Top, new Vector2(0, 84), new Vector2(660, 120));
        menu.loadFailedTxt.AlsoShows = ["load.failedBody"];
        menu.loadFailedOkBtn = Btn("Ok", fc.Transform, "map.backToGarage", UiBuild.Bottom, new Vector2(0, -28), new Vector2(340, 72), UiBuild.ButtonColor, 26, icon: "left");
        failed.GameObject.SetActive(false);
        menu.loadFailed = failed.GameObject;

        // Opaque, where the backdrops of the other dialogs let the menu show through, so nothing
        // of the menu is seen behind the bar.
        var loading = UiBuild.FullPanel("Loading", canvas, new Color(0.05f, 0.08f, 0.12f, 1f));
        UiBuild.Text("Title", loading.Transform, "load.loading", 48, UiBuild.Center, new Vector2(0, -60), new Vector2(800, 70), bold: true);
        var track = UiBuild.Panel("BarBack", loading.Transform, UiBuild.Center, new Vector2(0, 30), new Vector2(700, 30), new Color(1, 1, 1, 0.15f));
        // The bar is 700 wide from the start and shows the filled share from the left, so progress
        // is a change of FillAmount, beginning at 0, and not of the size.
        var fill = UiBuild.Panel("Bar", track.Transform, UiBuild.Left, Vector2.Zero, new Vector2(700, 30), Gold);
        fill.Fill = ImageFill.Horizontal;
        fill.FillAmount = 0;
        loading.GameObject.AddComponent<MenuLoadingBar>().bar = fill;
        loading.GameObject.SetActive(false);
        menu.loading = loading.GameObject;
    }
}
