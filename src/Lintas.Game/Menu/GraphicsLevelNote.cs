using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Game.Menu;

/// <summary>The graphics page's line under its options: what the chosen level draws, kept current as the player
/// picks another.</summary>
public sealed class GraphicsLevelNote : Component
{
    public Text? note;
    private int _shown = int.MinValue;

    protected override void LateUpdate()
    {
        if (note == null) return;
        int level = Quality.Level;
        if (level == _shown) return;
        _shown = level;
        note.SetKey(GraphicsTexts.For(level));
    }
}
