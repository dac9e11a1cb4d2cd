using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Game.Menu;

/// <summary>The Auto option's label: "Auto" and the share of the window it draws the 3D picture at right now, kept
/// current while the page shows, so a player sees what the level settled on.</summary>
public sealed class AutoLevelLabel : Component
{
    // Every label made once: the menu's frames allocate nothing, whenever the figure moves.
    private static readonly string[] Labels = MakeLabels();

    public Text? label;
    private int _shown = -1;

    protected override void LateUpdate()
    {
        if (label == null) return;
        int percent = Percent(Quality.AutoScale);
        if (percent == _shown) return;
        _shown = percent;
        label.Value = Labels[percent];
    }

    public static int Percent(float scale) => float.IsFinite(scale) ? (int)MathF.Round(Math.Clamp(scale, 0f, 1f) * 100f) : 100;

    private static string[] MakeLabels()
    {
        var all = new string[101];
        for (int i = 0; i < all.Length; i++)
            all[i] = QualitySettings.LevelNames[QualitySettings.Auto] + " (" + i.ToString(CultureInfo.InvariantCulture) + " %)";
        return all;
    }
}
