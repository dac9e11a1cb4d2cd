using System.Globalization;
using Lintas.Engine;

// Opens the game's data files as whoever runs it and prints what happened, one fact a line. The data-folder tests
// run it as an unprivileged user, so that a file the game may not read stays unreadable even when they run as root.
//   prefs DIR MONEY   open DIR's preference file, then save MONEY as the money
//   keys DIR          load DIR's key file
if (args.Length < 2) return 2;
var log = new EngineLog();
switch (args[0])
{
    case "prefs":
        var store = new PrefStore(Path.Combine(args[1], PrefStore.FileName), log);
        Console.WriteLine("cansave\t" + store.CanSave.ToString(CultureInfo.InvariantCulture));
        store.SetInt("CurrentMoney", int.Parse(args[2], CultureInfo.InvariantCulture));
        store.Flush();
        break;
    case "keys":
        var map = KeyMap.Load(args[1], log);
        Console.WriteLine("gas\t" + string.Join(",", map.KeysFor("gas")));
        break;
    default:
        return 2;
}
foreach (var e in log.Entries) Console.WriteLine("log\t" + e.Level.ToString() + "\t" + e.Message);
return 0;
