using Lintas.Engine;

namespace Lintas.Game.Menu;

/// <summary>The store keys everything that outlives a scene passes through, and the first-run reset.</summary>
public static class PrefKeys
{
    public const string GdprSet = "GDPRset";
    public const string Open1st = "Open1st";
    public const string CurrentMoney = "CurrentMoney";
    public const string BusPurchased = "BusPurchased";
    public const string SelectedBus = "SelectedBus";
    public const string UseCustomLivery = "UseCustomLivery";
    public const string CustomLiveryPath = "CustomLiveryPath";
    public const string SelectedGrph = "SelectedGrph";
    public const string SelectedCtrl = "SelectedCtrl";
    public const string SelectedTrfc = "SelectedTrfc";
    public const string SelectedTime = "SelectedTime";
    public const string SelectedRain = "SelectedRain";
    public const string SelectedFrom = "SelectedFrom";
    public const string SelectedFromName = "SelectedFromName";
    public const string SelectedTo = "SelectedTo";
    public const string SelectedToName = "SelectedToName";
    public const string PotentialIncome = "PotentialIncome";
    public const string DayNightTimeLong = "DayNightTimeLong";
    public const string FuelDefaultCapacity = "FuelDefaultCapacity";
    public const string FuelCapacity = "FuelCapacity";
    public const string BusHasPassenger = "BusHasPassenger";
    public const string IsSecondRoute = "isSecondRoute";
    public const string NextRegion = "NextRegion";
    public const string CurrentTimeOfDay = "CurrentTimeOfDay";
    public const string RotSpeed = "RotSpeed";
    /// <summary>"en" or "id"; unset, the game follows the system's locale.</summary>
    public const string Language = "Language";

    public const int GarageBusCount = 5;

    // Composite keys are built once; the garage reads them every frame.
    private static readonly string[] BusPurchasedKeys = MakeKeys(BusPurchased, GarageBusCount);
    private static readonly string[] UseCustomLiveryKeys = MakeKeys(UseCustomLivery, 16);

    private static string[] MakeKeys(string prefix, int n)
    {
        var keys = new string[n];
        for (int i = 0; i < n; i++) keys[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }

    public static string BusPurchasedKey(int i) =>
        (uint)i < BusPurchasedKeys.Length ? BusPurchasedKeys[i] : BusPurchased + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string UseCustomLiveryKey(int i) =>
        (uint)i < UseCustomLiveryKeys.Length ? UseCustomLiveryKeys[i] : UseCustomLivery + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string FirstRunKey(string version) => Open1st + version;

    /// <summary>What a trip starts from: a full tank, the day length, nobody aboard, the first leg, and no border
    /// state left over from a drive that went home from a border.</summary>
    public static void StartFreshTrip(int dayMinutes, float tankLitres)
    {
        Prefs.SetInt(DayNightTimeLong, dayMinutes * 60);
        Prefs.SetFloat(FuelDefaultCapacity, tankLitres);
        Prefs.SetFloat(FuelCapacity, tankLitres);
        Prefs.SetInt(BusHasPassenger, 0);
        Prefs.SetInt(IsSecondRoute, 0);
        Prefs.SetInt(NextRegion, 0);
    }

    /// <summary>Erases the store on the first menu start of each application version, then keeps bus 0 owned
    /// and fills <paramref name="busPurchased"/> with the ownership read before that write.</summary>
    public static void RunFirstRun(int startingMoney, int[] busPurchased)
    {
        var flag = FirstRunKey(Application.Version);
        if (Prefs.GetInt(flag) == 0)
        {
            StoreBackup.KeepBeforeErase(Application.Version);
            Prefs.DeleteAll();
            Prefs.SetInt(CurrentMoney, startingMoney);
            Prefs.SetInt(flag, 1);
        }
        for (int i = 0; i < busPurchased.Length && i < GarageBusCount; i++) busPurchased[i] = Prefs.GetInt(BusPurchasedKey(i));
        Prefs.SetInt(BusPurchasedKey(0), 1);
    }
}
