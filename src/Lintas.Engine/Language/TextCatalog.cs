using System.Globalization;

namespace Lintas.Engine.Language;

/// <summary>
/// The engine's current language and its texts. A key the chosen table lacks falls back to English, then to the key
/// itself, so a missing text shows as its name rather than as nothing.
/// </summary>
public sealed class TextCatalog
{
    private string _language = ShippedTexts.English;
    private TextTable _table = ShippedTexts.For(ShippedTexts.English);

    public string Language
    {
        get => _language;
        set
        {
            var lang = ShippedTexts.Normalize(value);
            if (lang == _language) return;
            _language = lang;
            _table = ShippedTexts.For(lang);
            Changed?.Invoke();
        }
    }

    /// <summary>Raised after the language changed, for what holds texts outside the scene's UI.</summary>
    public event Action? Changed;

    public string Get(string key)
    {
        if (_table.TryGet(key, out var t)) return t;
        if (ShippedTexts.For(ShippedTexts.English).TryGet(key, out t)) return t;
        return key;
    }

    public string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, Get(key), args);
}
