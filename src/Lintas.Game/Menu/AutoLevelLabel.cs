using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Game.Menu;

/// <summary>The Auto option's label: "Auto" and the share of the window it draws the 3D picture at right now, kept
/// current while the page shows, so a player sees what the level settled on.</summary>
public sealed class AutoLevelLabel : Component
{
    public Text? label;
    private int _shown = -1;

    protected override void LateUpdate()
    {
        if (label == null) return;
        int percent = Percent(Quality.AutoScale);
        // A new text only when the figure moves: the scale changes a few times a minute at most.
        if (percent == _shown) return;
        _shown = percent;
        label.Value = Format(percent);
    }

    public static int Percent(float scale) => (int)MathF.Round(Math.Clamp(scale, 0f, 1f) * 100f);

    // Plain concatenation: an interpolated string rents a buffer from the shared pool on its first use.
    public static string Format(int percent) =>
        QualitySettings.LevelNames[QualitySettings.Auto] + " (" + percent.ToString(CultureInfo.InvariantCulture) + " %)";
}
