namespace Lintas.Engine.Language;

/// <summary>A component that writes texts of its own making (a price, a route) and writes them again when the
/// language changes.</summary>
public interface ITextsChanged
{
    void TextsChanged();
}
