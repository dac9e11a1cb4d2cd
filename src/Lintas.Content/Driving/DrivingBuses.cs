using System.Numerics;
using Lintas.Content.Buses;
using Lintas.Engine;
using Lintas.Game.Bus;
using Lintas.Game.Scene;
using Lintas.Platform.Paths;
using Lintas.Platform.Vehicle;

namespace Lintas.Content.Driving;

/// <summary>The garage's buses as drivable templates: the body the garage shows, on the driving model, with the
/// bus detector beside its collider.</summary>
public static class DrivingBuses
{
    public const int Count = 5;

    public static Prefab Template(int index) => new(BusCatalog.NameOf(index), () => Build(index));

    private static GameObject Build(int index)
    {
        var root = BusCatalog.BuildDriving(index).Root;
        root.Tag = "Player";
        if (root.GetComponent<Rigidbody>() == null)
        {
            var rb = root.AddComponent<Rigidbody>();
            rb.Mass = BusBuilder.Mass;
            rb.AngularDrag = 0.5f;
        }
        if (root.GetComponent<Collider>() == null)
        {
            var col = root.AddComponent<BoxCollider>();
            col.Size = new Vector3(BusBuilder.Width, BusBuilder.Height - 0.7f, BusBuilder.Length);
            col.Center = new Vector3(0, 0.7f + (BusBuilder.Height - 0.7f) / 2f, 0);
        }
        if (root.GetComponent<BusVehicle>() == null) root.AddComponent<BusVehicle>();
        if (root.GetComponent<BusDet>() == null) root.AddComponent<BusDet>();
        WirePassengerWalks(root.GetComponent<BusLiv>());
        return root;
    }

    /// <summary>Makes each walking path a path the followers can take, and gives every seated passenger the walk
    /// out at the destination; the one with the longest way to the door closes the trip.</summary>
    private static void WirePassengerWalks(BusLiv? body)
    {
        if (body == null) return;
        AddRoutes(body.enterBusPaths);
        AddRoutes(body.exitBusPaths);
        var seated = body.passengerSitPrt;
        var exits = body.exitBusPaths;
        if (seated == null || exits == null) return;
        int last = -1;
        float longest = -1f;
        for (int i = 0; i < seated.ChildCount && i < exits.ChildCount; i++)
        {
            float length = LocalLength(exits.GetChild(i));
            if (length > longest) { longest = length; last = i; }
        }
        for (int i = 0; i < seated.ChildCount; i++)
        {
            var go = seated.GetChild(i).GameObject;
            var pas = go.GetComponent<Passenger>() ?? go.AddComponent<Passenger>();
            pas.isLastPas = i == last;
            if (go.GetComponent<PathFollower>() != null) continue;
            var walk = go.AddComponent<PathFollower>();
            walk.Speed = 1.6f;
            walk.OnStartMoving.AddListener(pas.OnStartMoving);
            // The seat animator poses the passenger itself; once they stand up the walk must own the position.
            var pose = go.GetComponent<Animator>();
            if (pose != null) walk.OnStartMoving.AddListener(() => pose.Enabled = false);
            walk.OnEndOfPath.AddListener(pas.OnEndMoving);
        }
    }

    private static void AddRoutes(Transform? paths)
    {
        if (paths == null) return;
        for (int i = 0; i < paths.ChildCount; i++)
            if (paths.GetChild(i).GameObject.GetComponent<PathRoute>() == null) paths.GetChild(i).GameObject.AddComponent<PathRoute>();
    }

    private static float LocalLength(Transform path)
    {
        float sum = 0f;
        for (int n = 1; n < path.ChildCount; n++) sum += Vector3.Distance(path.GetChild(n - 1).LocalPosition, path.GetChild(n).LocalPosition);
        return sum;
    }
}
