namespace Lintas.Platform.Machine;

/// <summary>The machine's locale as the environment names it: LC_ALL when set, else LANG (LC_ALL overrides every
/// other locale variable). Read once at start; tests pass their own environment.</summary>
public static class SystemLocale
{
    public static string? Read(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var all = environment("LC_ALL");
        if (!string.IsNullOrWhiteSpace(all)) return all;
        var lang = environment("LANG");
        return string.IsNullOrWhiteSpace(lang) ? null : lang;
    }
}
