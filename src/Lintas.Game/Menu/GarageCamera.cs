using System.Numerics;
using Lintas.Engine;
using Lintas.Game.World;

namespace Lintas.Game.Menu;

/// <summary>
/// Frames the garage bus on show and lets the player turn and zoom the camera: drag on the garage (not on a
/// button), the mouse wheel, or the right stick. A few seconds after the last touch the camera turns by itself again.
/// </summary>
public sealed class GarageCamera : Component
{
    /// <summary>Distance from the pivot that frames garage bus i clear of the panels; the zoom scales it.</summary>
    public float[] fitDistance = [];
    public float defaultDistance = 16f;
    public float minZoom = 0.85f, maxZoom = 1.4f;
    public float degreesPerPixel = 0.3f;
    public float stickDegreesPerSecond = 90f;
    public float idleSeconds = 4f;
    public RotObj? autoTurn;

    public float zoom = 1f;
    public bool dragging;

    private float _idle = float.MaxValue;
    private Vector2 _lastPointer;
    private bool _wasHeld;
    private float _distance = -1f;

    protected override void LateUpdate()
    {
        var menu = HomeMenu.instance;
        var pivot = Transform.Parent;
        if (menu == null || pivot == null) return;
        bool inGarage = menu.menuSltBus != null && menu.menuSltBus.ActiveInHierarchy;

        float yaw = 0f;
        var input = GameObject.Scene.Engine.Input;
        bool held = input.PointerHeld;
        var p = input.PointerPosition;
        if (held && !_wasHeld)
        {
            // Only a press on the garage itself, not on a button or panel, turns the camera.
            dragging = inGarage && GameObject.Scene.Engine.Ui.RaycastTop(GameObject.Scene, p) == null;
            _lastPointer = p;
        }
        else if (!held) dragging = false;
        if (dragging) yaw += (p.X - _lastPointer.X) * degreesPerPixel;
        _wasHeld = held;
        _lastPointer = p;

        float wheel = inGarage ? input.GetAction("zoom") : 0f;
        float lookX = inGarage ? input.GetAction("lookX") : 0f;
        float lookY = inGarage ? input.GetAction("lookY") : 0f;
        yaw += lookX * stickDegreesPerSecond * Time.DeltaTime;
        float z = zoom * (1f - wheel * 0.08f) * (1f + lookY * Time.DeltaTime);
        zoom = Math.Clamp(z, minZoom, maxZoom);

        bool touched = dragging || wheel != 0f || MathF.Abs(lookX) > 0.01f || MathF.Abs(lookY) > 0.01f;
        _idle = touched ? 0f : _idle + Time.DeltaTime;
        if (autoTurn != null) autoTurn.Enabled = _idle >= idleSeconds;

        var center = pivot.Position;
        if (yaw != 0f) Transform.RotateAround(center, Vector3.UnitY, yaw);

        float target = ((uint)menu.busNow < (uint)fitDistance.Length ? fitDistance[menu.busNow] : defaultDistance) * zoom;
        // Ease to a new bus's framing instead of jumping.
        _distance = _distance < 0 ? target : _distance + (target - _distance) * MathUtil.Clamp01(Time.DeltaTime * 6f);
        var offset = Transform.Position - center;
        float len = offset.Length();
        if (len > 1e-3f && MathF.Abs(len - _distance) > 1e-4f) Transform.Position = center + offset * (_distance / len);
    }
}
