/*
 * Keeps the time of day as a fraction of a day and derives the stage, sunlight, fog, ambient
 * colour, sky blend and the places of sun and moon from it. Start turns the stage times into
 * fractions, picks the opening time from the stored settings, builds the two bodies and then
 * applies the rain setting. Each Update draws from the current clock first and advances it last,
 * so one frame shows one moment. Rain by day borrows the same clock: it parks the real time in
 * Prefs, and SetNotRain fetches it back.
 */
using System.Globalization;
using System.Numerics;
using Lintas.Engine;

namespace Lintas.Game.World;

/// <summary>
/// The world clock with its sky, light and rain: time of day runs (or stands) by the player's setting, picks the
/// day stage, fades sunlight, fog, ambient light and sky between the stages, circles sun and moon around the
/// player and switches rain on and off.
/// </summary>
public sealed class DayNightController : Component
{
    public const string StageErrorText = "Day stages have not been correctly setup, disabling script.";
    public const string RainObjectName = "Rain";

    public WorldTime LocalTime;
    public int SecondsInFullDay = 120;
    public WorldTime DawnTime;
    public WorldTime DayTime;
    public WorldTime DuskTime;
    public WorldTime NightTime;
    public Color DuskAmbience;
    public Color DayAmbience;
    public Color DawnAmbience;
    public Color NightAmbience;
    public Color DawnFog;
    public Color DayFog;
    public Color DuskFog;
    public Color NightFog;
    public DayStages _currentStage;
    [SceneSet] public Transform? Player;
    public float SunMoonRotationRadius = 20f;
    /// <summary>Tint of the sun's optional lens flare; none leaves the sun without one.</summary>
    public Color? SunFlare;
    public float SunFlareBrightness = 0.5f;
    public float MaxSunlightIntensity = 2.4f;
    public Color SunLightColour = new(1f, 1f, 0.5f, 1f);
    public Vector3 SunScale = Vector3.One;
    public Material? SunMaterial;
    public Vector3 MoonScale = Vector3.One;
    public Material? MoonMaterial;
    public float _timeMultiplier = 1f;
    /// <summary>
    /// Factor on the clock's step: 1 lets time run, 0 holds it still.
    /// </summary>
    public float _timeRunOrNot;
    public const float _eigthDay = 0.125f;
    public const float _quarterDay = 0.25f;
    public float _dawnTime;
    public float _dayTime;
    public float _duskTime;
    /// <summary>
    /// Night covers both ends of the 0..1 range: up to _nightTimePre in the morning and from
    /// _nightTimePost in the evening.
    /// </summary>
    public float _nightTimePre;
    public float _nightTimePost;
    public float _skyBoxBlend;
    public float _initialSunIntensity;
    public GameObject? _sun;
    public GameObject? _moon;
    public float _currentTimeOfDay;
    /// <summary>
    /// 0 starts at a random time and lets the clock run, 1 stands at noon, 2 stands at midnight.
    /// </summary>
    public int selectedTime;
    public GameObject? rain;
    /// <summary>
    /// True only while rain has replaced the clock, not whenever it rains: rain that starts at
    /// night leaves this false.
    /// </summary>
    public bool isRainDay;

    private Light? _sunLight;
    private bool _dayLengthWarned;

    public float TimeMultiplier
    {
        get => _timeMultiplier;
        set => _timeMultiplier = value;
    }

    public float CurrentTimeOfDay
    {
        get => _currentTimeOfDay;
        set => _currentTimeOfDay = value;
    }

    /// <summary>The time the trip is at: during daytime rain the sky shows 16:12, but the clock behind it is the time
    /// the rain began, which is where it goes back to. A border carries this one.</summary>
    public float ClockTime => isRainDay ? StoredTime("pre-rain") : _currentTimeOfDay;

    /// <summary>
    /// Gives a fraction of a day, not a whole number: 6:30 becomes 6.5 / 24, about 0.271.
    /// </summary>
    public static float WorldTimeToInt(WorldTime time) => (time.Minutes / 60f + time.Hours) / 24f;

    protected override void Awake()
    {
        // A scene without this object leaves the field null; the rain calls then show nothing but
        // still shift the clock.
        rain = GameObject.Scene.Find(RainObjectName);
        rain?.SetActive(false);
    }

    protected override void Start()
    {
        // Must come before CreateSun, which gives the light this intensity; later frames scale it
        // by the stage.
        _initialSunIntensity = MaxSunlightIntensity;
        _dawnTime = WorldTimeToInt(DawnTime);
        _dayTime = WorldTimeToInt(DayTime);
        _duskTime = WorldTimeToInt(DuskTime);
        _nightTimePost = WorldTimeToInt(NightTime);
        // 0.03 of a day is about 43 minutes, so night's morning test ends that long before dawn.
        _nightTimePre = _dawnTime - 0.03f;
        LocalTime = new WorldTime(0, 0);
        _currentTimeOfDay = 0f;

        selectedTime = Prefs.GetInt("SelectedTime");
        _timeRunOrNot = selectedTime == 0 ? 1f : 0f;
        // The carried time replaces only the starting point; selectedTime still decides whether
        // the clock runs. It has to be read before SetRainMgr, since daytime rain writes to the
        // same key.
        if (Prefs.GetInt("NextRegion") == 1)
            _currentTimeOfDay = StoredTime("carried");
        else
        {
            switch (selectedTime)
            {
                case 0: _currentTimeOfDay = Rng.Value; break;
                case 1: _currentTimeOfDay = 0.5f; break;
                // 1 is the midnight that ends the day; the first Update wraps it to 0, where the
                // clock then stays.
                case 2: _currentTimeOfDay = 1f; break;
                default: Log.Warning($"Time of day setting {selectedTime} is unknown; the clock stands at midnight"); break;
            }
        }

        SecondsInFullDay = Prefs.GetInt("DayNightTimeLong");

        // The stage tests compare against these limits in turn, so they must not decrease from
        // dawn to night. Equal times pass and leave the earlier stage without any length.
        if (_nightTimePost < _duskTime || _duskTime < _dayTime || _dayTime < _dawnTime)
        {
            Log.Error(StageErrorText);
            Enabled = false;
        }

        CreateSun();
        CreateMoon();
        // Comes after the clock is set, because SetRain looks at the time to decide whether to
        // move it.
        SetRainMgr();
    }

    protected override void Update()
    {
        UpdateWorldTime();
        // The light, fog, ambient and sky steps below all switch on the stage, so it has to be
        // settled first.
        SetDayNightType();
        UpdateLightIntensity();
        UpdateFog();
        UpdateAmbientLightColour();
        UpdateSkyBox();
        UpdateSunPosition();

        // The step is the frame's share of a day: 0.03 s of a 120 s day adds 0.00025 at multiplier
        // 1.
        float t = _currentTimeOfDay + _timeRunOrNot * (_timeMultiplier * (Time.DeltaTime / DayLength()));
        // A rate that went bad (a multiplier of infinity, say) must not leave NaN in the clock for good.
        if (t >= 1f || float.IsNaN(t)) t = 0f;
        _currentTimeOfDay = t;
    }

    /// <summary>A day length of 0 or less (the key never written) would divide by zero: run at the default day.</summary>
    private float DayLength()
    {
        if (SecondsInFullDay > 0) return SecondsInFullDay;
        if (!_dayLengthWarned)
        {
            _dayLengthWarned = true;
            Log.Warning($"Day length {SecondsInFullDay.ToString(CultureInfo.InvariantCulture)} s is not positive; a day lasts 120 s");
        }
        return 120f;
    }

    /// <summary>The stored time of day, brought back into 0..1 when the store holds something outside it.</summary>
    private float StoredTime(string what)
    {
        float t = Prefs.GetFloat("CurrentTimeOfDay");
        if (t >= 0f && t < 1f) return t;
        // Dropping the whole days keeps the hour: 1.25 gives 0.25 and -0.25 gives 0.75. NaN and
        // infinity have no hour to keep and become 0.
        float fixedT = float.IsFinite(t) ? t - MathF.Floor(t) : 0f;
        Log.Warning($"Stored {what} time of day {t.ToString(CultureInfo.InvariantCulture)} is outside 0-1; using {fixedT.ToString(CultureInfo.InvariantCulture)}");
        return fixedT;
    }

    public void UpdateWorldTime()
    {
        // At 0.34375 this is 8.25 hours, so the clock reads 8:15; parts of a minute are cut off.
        float h = _currentTimeOfDay * 24f;
        LocalTime.SetTime((int)h, (int)((h - MathF.Floor(h)) * 60f));
    }

    public void SetDayNightType()
    {
        float t = _currentTimeOfDay;
        // Between _nightTimePre and _dawnTime no branch matches and the stage stays as it was.
        // Night and Dawn look the same there, as DawnK is still 0.
        if (t <= _nightTimePre || t >= _nightTimePost) _currentStage = DayStages.Night;
        else if (t >= _duskTime) _currentStage = DayStages.Dusk;
        else if (t >= _dayTime) _currentStage = DayStages.Day;
        else if (t >= _dawnTime) _currentStage = DayStages.Dawn;
    }

    // ---- sky ----

    public void CreateSun()
    {
        _sun = Sphere("sun", SunScale, new Color(1f, 235f / 255f, 4f / 255f, 1f), SunMaterial);
        _sunLight = _sun.AddComponent<Light>();
        _sunLight.Type = LightType.Directional;
        _sunLight.Shadows = true;
        _sunLight.Color = SunLightColour;
        _sunLight.Intensity = _initialSunIntensity;
        // The scene's renderer is handed this same light, so the intensity set each frame acts on
        // the sun it uses.
        GameObject.Scene.Render.Sun = _sunLight;
        if (SunFlare is Color flare)
        {
            var lf = _sun.AddComponent<LensFlare>();
            lf.Color = flare;
            lf.Brightness = SunFlareBrightness;
        }
    }

    public void CreateMoon() => _moon = Sphere("moon", MoonScale, new Color(0.75f, 0.75f, 0.75f, 1f), MoonMaterial);

    private static GameObject Sphere(string name, Vector3 scale, Color colour, Material? material)
    {
        var go = new GameObject(name);
        go.Transform.LocalScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Sphere;
        // Colour and Unlit go on the renderer's own material; a material passed in replaces that
        // below, and the tint with it.
        mr.Material.Color = colour;
        mr.Material.Unlit = true;
        mr.CastShadows = false;
        // A plain sphere without a collider: nothing should bump into the sky.
        if (material != null) mr.Material = material;
        return go;
    }

    /// <summary>
    /// The factor 50 completes a fade in 0.02 of a day: about 29 minutes on the clock, or 2.4 s of
    /// a 120 s day.
    /// </summary>
    private float DawnK => MathUtil.Clamp01((_currentTimeOfDay - _dawnTime) * 50f);
    private float DuskK => MathUtil.Clamp01((_currentTimeOfDay - _duskTime) * 50f);

    public void UpdateLightIntensity()
    {
        if (_sunLight == null) return;
        float k = _currentStage switch
        {
            DayStages.Dawn => DawnK,
            DayStages.Day => 1f,
            DayStages.Dusk => MathUtil.Clamp01(1f - (_currentTimeOfDay - _duskTime) * 50f),
            _ => 0f,
        };
        _sunLight.Intensity = k * _initialSunIntensity;
    }

    public void UpdateFog() => GameObject.Scene.Render.FogColor = StageBlend(DawnFog, DayFog, DuskFog, NightFog);

    public void UpdateAmbientLightColour() =>
        GameObject.Scene.Render.AmbientLight = StageBlend(DawnAmbience, DayAmbience, DuskAmbience, NightAmbience);

    /// <summary>
    /// Each stage starts from the colour the one before it ends on. Dawn and dusk fade quickly, day
    /// takes 0.375 of a day (nine hours) and night three hours from _nightTimePost; after midnight
    /// the night colour is full.
    /// </summary>
    private Color StageBlend(Color dawn, Color day, Color dusk, Color night)
    {
        float t = _currentTimeOfDay;
        return _currentStage switch
        {
            DayStages.Dawn => Lerp(night, dawn, DawnK),
            DayStages.Day => Lerp(dawn, day, MathUtil.Clamp01((t - _dayTime) / (_eigthDay + _quarterDay))),
            DayStages.Dusk => Lerp(day, dusk, DuskK),
            _ => Lerp(dusk, night, t < _nightTimePost ? 1f : MathUtil.Clamp01((t - _nightTimePost) / _eigthDay)),
        };
    }

    private static Color Lerp(Color a, Color b, float k) =>
        new(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, a.A + (b.A - a.A) * k);

    public void UpdateSkyBox()
    {
        // 1 is the full night sky and 0 the full day sky.
        _skyBoxBlend = _currentStage switch
        {
            DayStages.Dawn => 1f - DawnK,
            DayStages.Day => 0f,
            DayStages.Dusk => DuskK,
            _ => 1f,
        };
        GameObject.Scene.Render.Skybox?.SetFloat("_Blend", _skyBoxBlend);
    }

    public void UpdateSunPosition()
    {
        if (Player == null) return;
        var p = Player.Position;
        var c = new Vector3(p.X, p.Y - 0.5f, p.Z);
        // The sun is level with the centre at dawn and a quarter day later stands at 90 degrees,
        // overhead. The moon runs the same circle counted from dusk.
        Place(_sun, c, (_currentTimeOfDay - _dawnTime) * 360f);
        Place(_moon, c, (_currentTimeOfDay - _duskTime) * 360f);
    }

    private void Place(GameObject? body, Vector3 centre, float degrees)
    {
        if (body == null) return;
        float a = degrees * (MathF.PI / 180f);
        float r = SunMoonRotationRadius;
        var pos = centre + new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
        body.Transform.Position = pos;
        var dir = centre - pos;
        // Straight overhead the look direction is parallel to up; turn about a fallback up instead.
        var up = MathF.Abs(Vector3.Normalize(dir).Y) > 0.999f ? Vector3.UnitX : Vector3.UnitY;
        // With a radius of 0 the body sits on the centre and has no direction to face, so its
        // rotation is left alone.
        if (dir.LengthSquared() > 1e-8f) body.Transform.Rotation = MathUtil.LookRotation(dir, up);
    }

    // ---- rain ----

    public void SetRainMgr()
    {
        int setting = Prefs.GetInt("SelectedRain");
        switch (setting)
        {
            case 0: UpdateRain(); break;
            case 1: SetRain(); break;
            case 2: SetNotRain(); break;
            default: Log.Warning($"Rain setting {setting.ToString(CultureInfo.InvariantCulture)} is unknown; no rain"); break;
        }
    }

    public void UpdateRain()
    {
        // Draws 0, 1 or 2, so one draw in three is dry. The Invoke below repeats the draw every
        // 360 seconds.
        if (Rng.Range(0, 3) == 1) SetNotRain();
        else SetRain();
        Invoke(nameof(UpdateRain), 360f);
    }

    public void SetRain()
    {
        rain?.SetActive(true);
        float t = _currentTimeOfDay;
        // Only rain strictly between 6:00 and 18:00 moves the clock. The isRainDay test keeps a
        // second rainy draw from storing the 16:12 display time over the real one.
        if (isRainDay || !(t > 0.25f && t < 0.75f)) return;
        // Store before overwriting: at 0.4 (9:36) the key gets 0.4, the clock shows 0.675, and
        // SetNotRain later returns it to 0.4.
        Prefs.SetFloat("CurrentTimeOfDay", t);
        _currentTimeOfDay = 0.675f;
        if (selectedTime == 0) _timeRunOrNot = 0f;
        isRainDay = true;
    }

    public void SetNotRain()
    {
        rain?.SetActive(false);
        if (!isRainDay) return;
        _currentTimeOfDay = StoredTime("pre-rain");
        // Only the running mode is started again; at the fixed times the clock was already
        // standing before the rain.
        if (selectedTime == 0) _timeRunOrNot = 1f;
        isRainDay = false;
    }
}
