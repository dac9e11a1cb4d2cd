using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Scene;
using Lintas.Platform.Paths;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.Bus;

public sealed partial class BusOtherBtns
{
    public const string OpenParam = "Open";

    /// <summary>The left door is the passengers' door: it stays open while anyone walks through it.</summary>
    public void LeftDoorRot()
    {
        var liv = BusLiv.instance;
        if (leftDoorOpen)
        {
            if (liv != null && liv.pasStillMove) return;
            liv?.busLeftDoorAn?.SetBool(OpenParam, false);
            Paint(doorLftBtn, OffColor);
            leftDoorOpen = false;
        }
        else
        {
            liv?.busLeftDoorAn?.SetBool(OpenParam, true);
            Paint(doorLftBtn, OnColor);
            leftDoorOpen = true;
        }
    }

    public void RightDoorRot() => ToggleDoor(BusLiv.instance?.busRightDoorAn, doorRgtBtn, ref rightDoorOpen);

    public void BackDoorRot() => ToggleDoor(BusLiv.instance?.busBackDoorAn, dooBckBtn, ref backDoorOpen);

    private static void ToggleDoor(Animator? door, Button? btn, ref bool open)
    {
        door?.SetBool(OpenParam, !open);
        Paint(btn, open ? OffColor : OnColor);
        open = !open;
    }

    /// <summary>Stopping the wipers freezes the arms where they are.</summary>
    public void WipeOnOff()
    {
        var liv = BusLiv.instance;
        bool on = !wipeOn;
        if (on) liv?.wipersAu?.Play();
        else liv?.wipersAu?.Stop();
        if (liv?.wiperLft != null) liv.wiperLft.Enabled = on;
        if (liv?.wiperRgt != null) liv.wiperRgt.Enabled = on;
        Paint(wipeBtn, on ? OnColor : OffColor);
        wipeOn = on;
    }

    /// <summary>The plain horn sounds for as long as its control is held.</summary>
    public void HornOn()
    {
        var horn = BusLiv.instance?.hornAu;
        if (horn == null) return;
        horn.Loop = true;
        horn.Play();
    }

    public void HornOff() => BusLiv.instance?.hornAu?.Stop();

    /// <summary>Each press plays the next tune of the multi-tone horn; past the last one it starts over at the first.</summary>
    public void TeloletPlay()
    {
        var liv = BusLiv.instance;
        if (liv == null) return;
        liv.teloletAu?.Stop();
        liv.teloletAuCNo++;
        var clips = liv.teloletAuC;
        if (clips.Length == 0 || liv.teloletAu == null) return;
        // The index only grows; wrapping it keeps every later press sounding instead of going silent.
        liv.teloletAu.Clip = clips[liv.teloletAuCNo % clips.Length];
        liv.teloletAu.Play();
    }

    public void BrakeSound()
    {
        var au = BusLiv.instance?.airBrakeAu;
        if (au == null) return;
        au.Stop();
        au.Play();
    }

    /// <summary>Toggles the handbrake; releasing is refused while passengers walk.</summary>
    public void HandBraking()
    {
        var controls = DrivingControls.Current;
        var hud = GCanv.instance;
        if (onHandBrake)
        {
            var liv = BusLiv.instance;
            if (liv != null && liv.pasStillMove) return;
            // Between the docks the ferry's doors are shut; the bus stays braked until it lands.
            if (sailingShip != null) return;
            controls?.HoldHandbrake(false);
            Paint(hndBrkBtn, OffColor);
            Paint(hud?.handBrkIndi, Grey);
            hud?.hndBrkWarn?.SetActive(false);
            onHandBrake = false;
        }
        else
        {
            ChangeGearStatus(0);
            controls?.HoldHandbrake(true);
            Paint(hndBrkBtn, OnColor);
            Paint(hud?.handBrkIndi, OnColor);
            hud?.hndBrkWarn?.SetActive(true);
            onHandBrake = true;
        }
    }

    /// <summary>Boarding or alighting: handbrake on, left door open, and the waiting group walks its paths.</summary>
    public void LoadUnloadPassengers()
    {
        var liv = BusLiv.instance;
        if (liv == null || !liv.CanLoadUnload())
        {
            psgrBtn?.GameObject.SetActive(false);
            return;
        }
        onHandBrake = false;
        HandBraking();
        leftDoorOpen = false;
        LeftDoorRot();
        liv.pasStillMove = true;
        var marker = GameObject.Find("TandaParkir");
        if (marker != null && marker.ActiveInHierarchy) marker.SetActive(false);
        if (liv.passengerPrt != null)
        {
            var paths = liv.exitPoint ? liv.exitBusPaths : liv.enterBusPaths;
            var group = liv.passengerPrt;
            for (int i = 0; i < group.ChildCount; i++)
            {
                var follower = group.GetChild(i).GameObject.GetComponent<PathFollower>();
                if (follower == null || paths == null || paths.ChildCount == 0) continue;
                // A group larger than the bus's paths shares them, so nobody is left standing and the door can close.
                follower.Path = paths.GetChild(i % paths.ChildCount).GameObject.GetComponent<PathRoute>();
                follower.StartMoving();
            }
        }
        psgrBtn?.GameObject.SetActive(false);
    }

    /// <summary>The gear selector: 0 P, 1 R, 2 N, 3 D. The lit button follows even without a bus to drive.</summary>
    public void ChangeGearStatus(int value)
    {
        if (value is < 0 or > 3) return;
        var bus = BusVehicle.ActivePlayer;
        if (bus != null)
        {
            switch (value)
            {
                case 1:
                    bus.StartGearChange(-1);
                    bus.Direction = -1;
                    bus.Neutral = false;
                    break;
                case 3:
                    bus.StartGearChange(0);
                    bus.Direction = 1;
                    bus.Neutral = false;
                    break;
                default:
                    bus.Direction = 0;
                    bus.Neutral = true;
                    break;
            }
        }
        var gears = DrivingControls.Current?.GearButtons;
        if (gears == null) return;
        for (int i = 0; i < gears.ChildCount && i < 4; i++)
            Paint(gears.GetChild(i).GameObject.GetComponent<Button>(), i == value ? OnColor : OffColor);
    }
}
