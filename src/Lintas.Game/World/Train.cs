using Lintas.Engine;
using Lintas.Game.Scene;
using Lintas.Platform.Paths;

namespace Lintas.Game.World;

/// <summary>The scene's train: runs its railway path, parks at <see cref="initPos"/> and tells the game manager,
/// which starts it again; cars it hits are taken off the road.</summary>
public sealed class Train : Component
{
    public PathFollower? splMv;
    [SceneSet] public Transform? initPos;
    [SceneSet] public AudioSource? trainEngine;
    [SceneSet] public AudioSource? trainHorn;

    protected override void Awake() => splMv = GetComponent<PathFollower>();

    public void VehicleOff()
    {
        splMv?.StopMoving();
        GameObject.SetActive(false);
        if (initPos != null) Transform.Position = initPos.Position;
        // By name: the game manager's train cycle is its own, and a scene without one simply has no restart.
        var gm = GameMgr.instance;
        if (gm != null) gm.GameObject.Scene.CallByName(gm, "StoppedTrain");
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var car = collision.Rigidbody?.GameObject ?? collision.GameObject;
        if (!car.CompareTag("Car") && !collision.GameObject.CompareTag("Car")) return;
        // A traffic car leaves the road as at the end of its run, so its pool brings it back; switched off alone
        // it never came back. One hit is enough: more contacts of the same car may arrive in the same step.
        if (car.GetComponent<LandVehicle>() is { } lv)
        {
            if (car.ActiveSelf) lv.VehicleOff();
        }
        else car.SetActive(false);
    }
}
