using System.Globalization;

namespace Lintas.Engine.Language;

/// <summary>Texts of the current engine's language by key. Off an engine's thread the English table answers.</summary>
public static class Tr
{
    public static string Get(string key) =>
        GameEngine.HasCurrent ? GameEngine.Current.Texts.Get(key) : ShippedTexts.For(ShippedTexts.English).TryGet(key, out var t) ? t : key;

    public static string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, Get(key), args);

    /// <summary>Marks a literal as a key held for later (a label list, a text bound to a box), so the lint sees it used.</summary>
    public static string Key(string key) => key;

    /// <summary>Money reads the same in every language: "Rp. " and the number as it is.</summary>
    public static string Money(int amount) => "Rp. " + amount.ToString(CultureInfo.InvariantCulture);
}
