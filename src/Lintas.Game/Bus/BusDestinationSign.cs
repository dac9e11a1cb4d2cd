using Lintas.Engine;
using Lintas.Game.Menu;

namespace Lintas.Game.Bus;

/// <summary>The boards over the windscreen and on the back show where the trip goes, in capitals, shrunk to fit a
/// long name onto the board.</summary>
public sealed class BusDestinationSign : Component
{
    public TextMesh?[] faces = [];
    /// <summary>Metres of board each face's text may fill, and its tallest letters.</summary>
    public float[] widths = [];
    public float[] heights = [];

    /// <summary>Width of a capital of the board's font against its line height.</summary>
    public const float LetterAspect = 0.62f;

    public string Shown { get; private set; } = "";

    private CockpitSeat? _seat;
    private bool _inside;

    protected override void Start()
    {
        _seat = GetComponentInParent<CockpitSeat>();
        Show(Prefs.GetString(PrefKeys.SelectedToName));
    }

    // From the cab the boards' texts would stand over the windscreen, back to front: they go while the view is inside.
    protected override void LateUpdate()
    {
        bool inside = _seat != null && _seat.ViewInside;
        if (inside == _inside) return;
        _inside = inside;
        for (int i = 0; i < faces.Length; i++)
            if (faces[i] != null) faces[i]!.Enabled = !inside;
    }

    public void Show(string city)
    {
        Shown = string.IsNullOrWhiteSpace(city) ? BusSignTexts.NoTrip : city.Trim().ToUpperInvariant();
        for (int i = 0; i < faces.Length; i++)
        {
            var face = faces[i];
            if (face == null) continue;
            face.Text = Shown;
            float height = i < heights.Length ? heights[i] : 0.15f;
            float width = i < widths.Length ? widths[i] : float.MaxValue;
            face.CharacterSize = MathF.Min(height, width / (LetterAspect * Math.Max(1, Shown.Length)));
        }
    }
}
