namespace Lintas.Engine.UI;

/// <summary>Something drawn in a UI rectangle. With <see cref="RaycastTarget"/> it catches the pointer.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform =>
        _rect ??= GameObject.GetComponent<RectTransform>() ?? (RectTransform)GameObject.AddComponent(new RectTransform());
}

public enum ImageFill
{
    None,
    Horizontal,
    Vertical,
    Radial,
}

public enum ImageShape
{
    Rectangle,
    Rounded,
    Circle,
}

/// <summary>A coloured or textured rectangle, optionally filled to <see cref="FillAmount"/> (a loading bar, a gauge).</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Texture2D? Texture { get; set; }
    public ImageFill Fill { get; set; } = ImageFill.None;
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    /// <summary>Corner radius in canvas units for rounded shapes.</summary>
    public float CornerRadius { get; set; } = 12f;
    public bool PreserveAspect { get; set; }
    /// <summary>Name of a drawn icon (the backend's small icon set), shown over the colour.</summary>
    public string? Icon { get; set; }
    public Color IconColor { get; set; } = Color.White;

    /// <summary>Fraction shown, kept within 0..1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text in a UI rectangle. It does not catch the pointer unless asked.</summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public Text() => RaycastTarget = false;

    /// <summary>What the box shows. Setting it unbinds the box from its key: the text is the caller's own.</summary>
    public string Value
    {
        get => _value;
        set
        {
            _value = value ?? "";
            Key = null;
            Args = null;
        }
    }

    /// <summary>The key of the text table the box shows, read again when the language changes; null for a text of
    /// the caller's own (a name, a number).</summary>
    public string? Key { get; private set; }
    public object?[]? Args { get; private set; }

    /// <summary>Other keys this box shows at other moments (a notice line that changes), so the lint measures them
    /// in it too.</summary>
    public string[]? AlsoShows { get; set; }

    /// <summary>Shows the table's text for <paramref name="key"/>, its {0}, {1} … filled from <paramref name="args"/>.</summary>
    public void SetKey(string key, params object?[] args)
    {
        Key = key;
        Args = args.Length == 0 ? null : args;
        Reread();
    }

    /// <summary>A key of the text table binds the box to it, so it follows the language; anything else (a name, a
    /// number) shows as it is.</summary>
    public void Show(string textOrKey)
    {
        if (Language.ShippedTexts.IsKey(textOrKey)) SetKey(textOrKey);
        else Value = textOrKey;
    }

    /// <summary>Reads the bound key again in the current language.</summary>
    public void Reread()
    {
        if (Key == null) return;
        _value = Args == null ? Language.Tr.Get(Key) : Language.Tr.Format(Key, Args);
    }
    public float FontSize { get; set; } = 24f;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Shrinks the font until the text fits its rectangle.</summary>
    public bool BestFit { get; set; } = true;
    public bool Shadow { get; set; }

    public override string ToString() => Value;
}
