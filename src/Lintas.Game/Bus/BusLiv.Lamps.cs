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

    private static void SetPair(Engine.Light? a, Engine.Light? b, float intensity, float range = float.NaN)
    {
        Set(a, intensity, range);
        Set(b, intensity, range);
    }

    private static void Set(Engine.Light? l, float intensity, float range)
    {
        if (l == null) return;
        l.Intensity = intensity;
        if (!float.IsNaN(range)) l.Range = range;
    }
}
