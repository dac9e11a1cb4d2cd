using Lintas.Engine;

namespace Lintas.Game.Bus;

/// <summary>Shows a panel group exactly while another object is shown (the out-of-fuel buttons with the empty-tank notice).</summary>
public sealed class PanelShowWith : Component
{
    public GameObject? target;
    public GameObject? follow;
    /// <summary>Looked up by name on the first frame when <see cref="follow"/> is not set.</summary>
    public string followName = "";

    private bool _looked;

    protected override void Update()
    {
        if (follow == null && !_looked && followName.Length > 0) follow = GameObject.Scene.FindIncludingInactive(followName);
        _looked = true;
        if (target == null) return;
        bool on = follow != null && follow.ActiveInHierarchy;
        if (target.ActiveSelf != on) target.SetActive(on);
    }
}
