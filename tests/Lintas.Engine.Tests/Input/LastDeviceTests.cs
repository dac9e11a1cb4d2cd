/*
 * Checks how InputState decides which device was used last and how often that changed. A table of
 * input calls runs in order against one shared state, so each row depends on those before it.
 */
using System.Numerics;
using Lintas.Engine;

namespace Lintas.Engine.Tests.Input;

public class LastDeviceTests
{
    [Fact]
    public void The_last_press_names_the_device_a_bare_pointer_move_or_a_held_key_does_not()
    {
        var input = new InputState();
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
        (Action act, InputDevice device, int changes)[] steps =
        [
            (() => input.SetKey(Key.W, true), InputDevice.Keyboard, 1),
            (() => input.PointerMove(new Vector2(5, 5)), InputDevice.Keyboard, 1),
            (() => input.SetKey(Key.PadA, true), InputDevice.Pad, 2),
            // Still held from before: no new press.
            (() => input.SetKey(Key.W, true), InputDevice.Pad, 2),
            (() => input.PointerDown(new Vector2(5, 5)), InputDevice.Pointer, 3),
            (() => input.HoldKey(Key.Space), InputDevice.Keyboard, 4),
            (() => input.NoteDevice(InputDevice.Pad), InputDevice.Pad, 5),
            (() => input.NoteDevice(InputDevice.Pad), InputDevice.Pad, 5),
        ];
        // DeviceChanges is a running total: W takes it from 0 to 1, the pointer move leaves it at
        // 1, PadA makes it 2.
        foreach (var (act, device, changes) in steps)
        {
            act();
            Assert.Equal(device, input.LastDevice);
            Assert.Equal(changes, input.DeviceChanges);
        }
    }
}
