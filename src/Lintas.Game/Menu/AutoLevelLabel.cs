using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;

namespace Lintas.Game.Menu;

/// <summary>The Auto option's label: "Auto" and the share of the window it draws the 3D picture at right now, kept
/// current while the page shows, so a player sees what the level settled on.</summary>
public sealed class AutoLevelLabel : Component, ITextsChanged
{
    // Every label made once per language: the menu's frames allocate nothing, whenever the figure moves.
    private string[]? _labels;
    private string? _labelsLanguage;

    public Text? label;
    private int _shown = -1;

    protected override void LateUpdate()
    {
        if (label == null) return;
        int percent = Percent(Quality.AutoScale);
        if (percent == _shown) return;
        _shown = percent;
        var lang = GameEngine.Current.Texts.Language;
        if (_labels == null || _labelsLanguage != lang) (_labels, _labelsLanguage) = (MakeLabels(), lang);
        label.Value = _labels[percent];
    }

    public void TextsChanged() => _shown = -1;

    public static int Percent(float scale) => float.IsFinite(scale) ? (int)MathF.Round(Math.Clamp(scale, 0f, 1f) * 100f) : 100;

    private static string[] MakeLabels()
    {
        var all = new string[101];
        for (int i = 0; i < all.Length; i++)
            all[i] = Tr.Format("quality.autoShare", i.ToString(CultureInfo.InvariantCulture));
        return all;
    }
}
