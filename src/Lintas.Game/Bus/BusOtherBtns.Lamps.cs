/*
 * Drives the bus's night lamps, dimmed beam, reversing and brake lights and turn signals, keeping
 * the lamps on the bus model in step with the dashboard indicators and panel buttons. Night lamps
 * toggle on the `lampsOn` flag, while a signal counts as on as long as its button is not white.
 * Pressing a signal button goes through `SignSet`, which clears every signal, then starts a pair
 * of methods that schedule each other by name through `Invoke`. That loop ends when its off phase
 * finds the button white again.
 */
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Scene;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.Bus;

public sealed partial class BusOtherBtns
{
    public static readonly Color Grey = Rgba(125, 125, 125, 255);
    public static readonly Color Dark = Rgba(65, 65, 65, 200);
    public static readonly Color Orange = Rgba(255, 100, 0, 255);
    public static readonly Color Amber = Rgba(255, 155, 0, 255);
    public static readonly Color LensDark = Rgba(0, 0, 0, 255);

    /// <summary>
    /// One blink cycle is 0.35 s lit plus 0.25 s dark, so 0.6 s, or 100 flashes a minute.
    /// </summary>
    public const float BlinkOnSeconds = 0.35f;
    public const float BlinkOffSeconds = 0.25f;

    /// <summary>
    /// Scales 0–255 channels to the engine's 0–1 range; an alpha of 200 becomes about 0.78.
    /// Dividing by a float avoids integer division, which would turn all values below 255 into 0.
    /// </summary>
    private static Color Rgba(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public void NightLampsOnOff()
    {
        var liv = BusLiv.instance;
        var hud = GCanv.instance;
        // The flag flips even when the bus or HUD is missing, since each call on them is
        // null-conditional.
        if (lampsOn)
        {
            liv?.FLampOff();
            liv?.RLampOff();
            Paint(hud?.lampsIndi, Grey);
            PaintAll(hud?.lampIndis, Dark);
            PaintAll(hud?.speedmLampIndis, Color.White);
            Paint(lampsBtn, OffColor);
            lampsOn = false;
        }
        else
        {
            liv?.FLampOn();
            liv?.RLampOn();
            Paint(hud?.lampsIndi, Color.White);
            PaintAll(hud?.lampIndis, Orange);
            PaintAll(hud?.speedmLampIndis, Orange);
            Paint(lampsBtn, OnColor);
            lampsOn = true;
        }
    }

    private static void PaintAll(Image?[]? images, Color c)
    {
        if (images == null) return;
        for (int i = 0; i < images.Length; i++) Paint(images[i], c);
    }

    /// <summary>
    /// Sets the dimmed beam rather than toggling it, and records no state here, so the caller must
    /// pair it with `DimOff`.
    /// </summary>
    public void DimOn()
    {
        BusLiv.instance?.FLampDimOn();
        Paint(GCanv.instance?.dimLampIndi, Color.White);
    }

    public void DimOff()
    {
        BusLiv.instance?.FLampDimOff();
        Paint(GCanv.instance?.dimLampIndi, Grey);
    }

    /// <summary>The reversing light only comes on when the bus already travels backwards.</summary>
    public void BackLampPress()
    {
        var bus = BusVehicle.ActivePlayer;
        // `ChangeGearStatus` sets `Direction` to -1 for R, 0 for P and N, and 1 for D, so this
        // tests the selected gear, not the measured speed.
        if (bus != null && bus.Direction == -1) BusLiv.instance?.RLampBackOn();
    }

    public void BrakeLampPress() => BusLiv.instance?.RLampBrakeOn();

    public void BackBrakeLampUnpress() => BusLiv.instance?.RLampBackBrakeOff();

    /// <summary>All signals off. Pending blink calls are left to run out on their own.</summary>
    public void OffBusSigns()
    {
        var liv = BusLiv.instance;
        var hud = GCanv.instance;
        liv?.signLightsAu?.Stop();
        SetLens(liv?.signLeft, Amber);
        SetLens(liv?.signRight, Amber);
        Paint(hud?.sigRightIndi, Grey);
        Paint(hud?.signLeftIndi, Grey);
        // White buttons are what stop the blinking: each off phase reads its button's colour
        // before scheduling another flash.
        Paint(signLftBtn, OffColor);
        Paint(signRgtBtn, OffColor);
        Paint(hzdBtn, OffColor);
    }

    private static void SetLens(MeshRenderer? lens, Color c)
    {
        if (lens == null) return;
        lens.Material.Color = c;
        // The black phase is the one the dashboard shows lit, so the bulb behind the lens burns then.
        lens.Material.Emission = SameColor(c, LensDark) ? Amber : Color.Black;
    }

    public void SignLeftSet() => SignSet(signLftBtn, nameof(SignLeftBeepingOn));

    public void SignRightSet() => SignSet(signRgtBtn, nameof(SignRightBeepingOn));

    public void SignHazardSet() => SignSet(hzdBtn, nameof(SignHazardBeepingOn));

    private void SignSet(Button? own, string beepingOn)
    {
        // Must be read before `OffBusSigns`, which paints all three buttons white. A lit button
        // therefore only switches off, while pressing left during hazard ends hazard and starts
        // left.
        bool wasOff = IsWhite(own);
        OffBusSigns();
        if (!wasOff) return;
        var tick = BusLiv.instance?.signLightsAu;
        tick?.Stop();
        tick?.Play();
        Paint(own, OnColor);
        // The first phase is called directly, so the lens lights on the press itself instead of
        // after a delay.
        switch (beepingOn)
        {
            case nameof(SignLeftBeepingOn): SignLeftBeepingOn(); break;
            case nameof(SignRightBeepingOn): SignRightBeepingOn(); break;
            default: SignHazardBeepingOn(); break;
        }
    }

    public void SignLeftBeepingOn()
    {
        SetLens(BusLiv.instance?.signLeft, LensDark);
        Paint(GCanv.instance?.signLeftIndi, Color.White);
        Invoke(nameof(SignLeftBeepingOff), BlinkOnSeconds);
    }

    public void SignLeftBeepingOff()
    {
        SetLens(BusLiv.instance?.signLeft, Amber);
        Paint(GCanv.instance?.signLeftIndi, Grey);
        // A missing button or image counts as white, so the signal then flashes once and stops.
        if (!IsWhite(signLftBtn)) Invoke(nameof(SignLeftBeepingOn), BlinkOffSeconds);
    }

    public void SignRightBeepingOn()
    {
        SetLens(BusLiv.instance?.signRight, LensDark);
        Paint(GCanv.instance?.sigRightIndi, Color.White);
        Invoke(nameof(SignRightBeepingOff), BlinkOnSeconds);
    }

    public void SignRightBeepingOff()
    {
        SetLens(BusLiv.instance?.signRight, Amber);
        Paint(GCanv.instance?.sigRightIndi, Grey);
        if (!IsWhite(signRgtBtn)) Invoke(nameof(SignRightBeepingOn), BlinkOffSeconds);
    }

    public void SignHazardBeepingOn()
    {
        var liv = BusLiv.instance;
        SetLens(liv?.signLeft, LensDark);
        SetLens(liv?.signRight, LensDark);
        Paint(GCanv.instance?.signLeftIndi, Color.White);
        Paint(GCanv.instance?.sigRightIndi, Color.White);
        Invoke(nameof(SignHazardBeepingOff), BlinkOnSeconds);
    }

    public void SignHazardBeepingOff()
    {
        var liv = BusLiv.instance;
        SetLens(liv?.signLeft, Amber);
        SetLens(liv?.signRight, Amber);
        Paint(GCanv.instance?.signLeftIndi, Grey);
        Paint(GCanv.instance?.sigRightIndi, Grey);
        // Only the hazard button keeps this loop alive; the left and right buttons stay white
        // while hazard blinks.
        if (!IsWhite(hzdBtn)) Invoke(nameof(SignHazardBeepingOn), BlinkOffSeconds);
    }
}
