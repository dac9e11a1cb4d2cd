using Lintas.Engine;

namespace Lintas.Game.Bus;

public sealed partial class BusLiv
{
    public void FLampOn()
    {
        SetPair(flLamp, frLamp, 250f, 85f);
        SetPair(flInLamp, frInLamp, 0.75f);
        fLampsIsOn = true;
    }

    public void FLampOff()
    {
        SetPair(flLamp, frLamp, 0f);
        SetPair(flInLamp, frInLamp, 0f);
        fLampsIsOn = false;
    }

    public void FLampDimOn()
    {
        SetPair(flLamp, frLamp, 450f, 115f);
        SetPair(flInLamp, frInLamp, 1f);
    }

    /// <summary>Back to whatever the night lamps were; off keeps the high beam's range.</summary>
    public void FLampDimOff()
    {
        if (fLampsIsOn) FLampOn();
        else FLampOff();
    }

    public void RLampOn()
    {
        SetPair(rlLamp, rrLamp, 125f, 10f);
        SetPair(rlInLamp, rrInLamp, 0.75f);
        rLampsIsOn = true;
    }

    public void RLampOff()
    {
        SetPair(rlLamp, rrLamp, 0f);
        SetPair(rlInLamp, rrInLamp, 0f);
        rLampsIsOn = false;
    }

    public void RLampBackOn()
    {
        SetPair(rlLamp, rrLamp, 200f, 10f);
        SetPair(rlInLamp, rrInLamp, 1.5f);
        // The reversing light is white where the tail and brake lights are red.
        Reversing(rlLamp, true);
        Reversing(rrLamp, true);
        Reversing(rlInLamp, true);
        Reversing(rrInLamp, true);
    }

    public void RLampBrakeOn()
    {
        SetPair(rlLamp, rrLamp, 300f, 20f);
        SetPair(rlInLamp, rrInLamp, 3f);
    }

    public void RLampBackBrakeOff()
    {
        if (rLampsIsOn) RLampOn();
        else RLampOff();
    }

    /// <summary>Red lamps keep their own colour here while the reversing light shows white.</summary>
    private readonly Dictionary<Engine.Light, Color> _redOf = new();

    private void Reversing(Engine.Light? l, bool on)
    {
        if (l == null) return;
        if (on)
        {
            if (!_redOf.ContainsKey(l)) _redOf[l] = l.Color;
            var c = _redOf[l];
            float m = MathF.Max(c.R, MathF.Max(c.G, c.B));
            l.Color = new Color(m, m * 0.97f, m * 0.92f, c.A);
        }
        else if (_redOf.TryGetValue(l, out var red)) l.Color = red;
        Lens(l, l.Intensity);
    }

    private void SetPair(Engine.Light? a, Engine.Light? b, float intensity, float range = float.NaN)
    {
        Set(a, intensity, range);
        Set(b, intensity, range);
    }

    private void Set(Engine.Light? l, float intensity, float range)
    {
        if (l == null) return;
        Reversing(l, false);
        l.Intensity = intensity;
        if (!float.IsNaN(range)) l.Range = range;
        Lens(l, intensity);
    }

    /// <summary>Full strength of a lamp as the lamp table counts it: its lens glows fully from there up.</summary>
    public const float LensFullAt = 300f;

    /// <summary>A lit lamp lights its own lens ("Lens" beside the light), dimmer for the tail light than for the
    /// brake light, so by day a lamp shows on the lens rather than on the road.</summary>
    private static void Lens(Engine.Light l, float intensity)
    {
        var lens = l.Transform.Find("Lens")?.GameObject.GetComponent<MeshRenderer>();
        if (lens == null) return;
        if (intensity <= 0f)
        {
            lens.Material.Emission = Color.Black;
            return;
        }
        float k = Math.Clamp(0.35f + 0.65f * intensity / LensFullAt, 0f, 1f);
        var c = l.Color;
        float m = MathF.Max(1e-6f, MathF.Max(c.R, MathF.Max(c.G, c.B)));
        lens.Material.Emission = new Color(c.R / m * k, c.G / m * k, c.B / m * k, 1f);
    }
}
