using System.Globalization;
using System.Text;
using Lintas.Engine;

namespace Lintas.Game.Menu;

/// <summary>
/// Keeps a copy of the preference file beside it before a new version's first start erases it, so a player
/// who upgrades loses nothing for good: the copy is named after the old and the new version.
/// </summary>
public static class StoreBackup
{
    /// <summary>Copies the store as it is now; returns the copy's path, or null when no earlier version left anything.</summary>
    public static string? KeepBeforeErase(string newVersion)
    {
        var store = GameEngine.Current.Prefs;
        if (store.Count == 0 || store.Path == null) return null;
        // Without another version's flag the menu never ran here: the store holds only the consent answer.
        var old = OldVersion(store, newVersion);
        if (old == null) return null;
        // The file lags the map by up to a few frames; write it first so the copy holds every value.
        store.Flush();
        if (!File.Exists(store.Path)) return null;
        var dir = Path.GetDirectoryName(store.Path) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(store.Path) + "-" + Safe(old) + "-to-" + Safe(newVersion);
        var copy = Path.Combine(dir, stem + ".json");
        for (int i = 2; File.Exists(copy); i++) copy = Path.Combine(dir, stem + "-" + i.ToString(CultureInfo.InvariantCulture) + ".json");
        try
        {
            File.Copy(store.Path, copy);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep a copy of the preferences before the new version's reset: {ex.Message}");
            return null;
        }
        Log.Info($"Preferences of version {old} kept in {copy} before the reset for version {newVersion}");
        return copy;
    }

    // The latest other version whose first-run flag is in the store.
    private static string? OldVersion(PrefStore store, string newVersion)
    {
        string? found = null;
        foreach (var (key, _) in store.Entries)
        {
            if (!key.StartsWith(PrefKeys.Open1st, StringComparison.Ordinal)) continue;
            var v = key[PrefKeys.Open1st.Length..];
            if (v.Length == 0 || v == newVersion) continue;
            if (found == null || string.CompareOrdinal(v, found) > 0) found = v;
        }
        return found;
    }

    // Versions come from the build, but a file name must not carry a separator whatever they hold.
    private static string Safe(string version)
    {
        var sb = new StringBuilder(version.Length);
        foreach (var c in version) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_');
        return sb.Length == 0 ? "none" : sb.ToString();
    }
}
