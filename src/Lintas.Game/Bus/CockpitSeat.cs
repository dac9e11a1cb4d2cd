using System.Numerics;
using Lintas.Engine;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.Bus;

/// <summary>
/// Puts the cockpit view at this bus's driving seat (the buses differ in size and the wheel is on the right), and
/// while that view is on hides the shell around the eye so the cab, its pillars and the road show.
/// </summary>
public sealed class CockpitSeat : Component
{
    /// <summary>The driver's eye in the bus's own space.</summary>
    public Vector3 eye;
    /// <summary>Body, roof, glass and doors: seen from inside they would only block the view. The mirrors still
    /// show them.</summary>
    public MeshRenderer?[] shell = [];

    private FollowCamera? _cam;
    private bool _hidden;

    /// <summary>The screen's view sits in this bus's cab.</summary>
    public bool ViewInside => _hidden;

    protected override void Start()
    {
        _cam = FindObjectOfType<FollowCamera>();
        if (_cam != null) _cam.CockpitOffset = eye;
    }

    protected override void Update()
    {
        // A camera that stops following (a free camera flown out of the cab) sees the whole bus again.
        bool inside = _cam != null && _cam.Enabled && _cam.Mode == CameraMode.Cockpit && _cam.Target == Transform;
        if (inside == _hidden) return;
        _hidden = inside;
        for (int i = 0; i < shell.Length; i++)
            if (shell[i] != null) shell[i]!.HiddenFromMainView = inside;
        Scene.GCanv.instance?.ShowDials(!inside);
    }
}
