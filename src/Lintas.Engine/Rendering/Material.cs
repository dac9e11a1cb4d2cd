namespace Lintas.Engine;

/// <summary>Colour, named textures ("_BaseMap" is the main picture) and named float values ("_Blend" on the sky).</summary>
public sealed class Material
{
    public const string BaseMap = "_BaseMap";
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "material") => Name = name;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Light the surface gives off by itself (lamp lenses, screens).</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Light given off after dark only (lit windows, a bus's interior): the backend adds it on top of
    /// <see cref="Emission"/> in proportion to how dark the scene is, none at noon, all of it at night.</summary>
    public Color NightEmission { get; set; } = Color.Black;
    /// <summary>0 matte, 1 mirror-like; the backend uses it for a specular highlight.</summary>
    public float Smoothness { get; set; } = 0.2f;
    /// <summary>Drawn without lighting (sky, UI-like signs).</summary>
    public bool Unlit { get; set; }
    public bool Transparent { get; set; }
    public int Version { get; private set; }

    /// <summary>A camera's picture shown in place of the main texture (a mirror's glass).</summary>
    public RenderTexture? CameraTexture
    {
        get => _cameraTexture;
        set
        {
            _cameraTexture = value;
            Version++;
        }
    }

    private RenderTexture? _cameraTexture;

    public Texture2D? MainTexture
    {
        get => GetTexture(BaseMap);
        set => SetTexture(BaseMap, value);
    }

    public void SetTexture(string name, Texture2D? texture)
    {
        _textures[name] = texture;
        Version++;
    }

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public bool HasTexture(string name) => _textures.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public Material Clone()
    {
        var m = new Material(Name) { Color = Color, Emission = Emission, NightEmission = NightEmission, Smoothness = Smoothness, Unlit = Unlit, Transparent = Transparent, _cameraTexture = _cameraTexture };
        foreach (var (k, v) in _textures) m._textures[k] = v;
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }
}
