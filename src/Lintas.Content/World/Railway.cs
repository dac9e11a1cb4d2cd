using System.Numerics;
using Lintas.Content.Audio;
using Lintas.Engine;
using Lintas.Game.World;
using Lintas.Platform.Paths;

namespace Lintas.Content.World;

/// <summary>A straight railway with its train (locomotive and carriages), and level crossings over roads.</summary>
public static class Railway
{
    public const int Carriages = 4;
    public const float CarLength = 14f;
    public const float TrainSpeed = 22f;
    public const float ArmLength = 4.4f;
    /// <summary>Metres along the road from the track's middle to each arm.</summary>
    public const float ArmDistance = 6f;
    /// <summary>Metres along the road from the track's middle to the near and far edge of each lane's stop area: a car
    /// whose front detector reaches into it waits while the crossing is closed, and one whose front is already past
    /// it has the rails close ahead and clears them (the train is 3 m wide).</summary>
    public const float StopAreaNear = 3f;
    public const float StopAreaFar = 8f;
    /// <summary>The road over the rails: metres along it either side of the track's middle (so that a truck whose
    /// front detector has passed it still has its tail on the rails inside it) and its height (above the train's, so
    /// that a ray from above meets it first).</summary>
    public const float KeepClearReach = 24f;
    public const float KeepClearHeight = 6f;
    /// <summary>Metres along the track from the road's middle to the detector the train meets first.</summary>
    public const float DetectorDistance = 70f;
    /// <summary>Length of the whole train; the detector after the road stands beyond it, so the crossing opens
    /// only when the last carriage has cleared the road (the train's one collider enters with its front).</summary>
    public const float TrainLength = CarLength * (Carriages + 1) + Carriages * 0.6f;

    /// <summary>Rails from <paramref name="from"/> to <paramref name="to"/>, the railway path, the train parked
    /// (inactive) at the start with its reset point, and its sounds.</summary>
    public static Train Build(Vector3 from, Vector3 to, Transform? parent = null)
    {
        var root = new GameObject("Railway", parent);
        var dir = Vector3.Normalize(to - from);
        var rot = MathUtil.LookRotation(dir, Vector3.UnitY);
        float len = Vector3.Distance(from, to);
        var mid = (from + to) / 2;
        var track = new GameObject("Track", root.Transform);
        track.Transform.SetPositionAndRotation(mid, rot);
        Shapes.Box("Ballast", track.Transform, new Vector3(0, 0.05f, 0), new Vector3(3.4f, 0.12f, len), new Color(0.42f, 0.38f, 0.34f, 1f));
        foreach (float x in new[] { -0.72f, 0.72f })
            Shapes.Box("Rail", track.Transform, new Vector3(x, 0.2f, 0), new Vector3(0.1f, 0.15f, len), new Color(0.55f, 0.55f, 0.58f, 1f));

        var pathGo = new GameObject("RailwayPath", root.Transform);
        Shapes.Nodes(pathGo.Transform, [from, to], 20f);
        var path = pathGo.AddComponent<PathRoute>();

        var init = new GameObject("TrainInitPos", root.Transform);
        init.Transform.SetPositionAndRotation(from, rot);

        var trainGo = new GameObject("Train", root.Transform) { Tag = "Train" };
        trainGo.Transform.SetPositionAndRotation(from, rot);
        Shapes.Kinematic(trainGo);
        // One collider over the whole train: a crossing detector must see one entry per pass, not one per carriage.
        const float total = TrainLength;
        var col = trainGo.AddComponent<BoxCollider>();
        col.Size = new Vector3(3f, 4f, total);
        col.Center = new Vector3(0, 2.2f, total / 2 - CarLength / 2);
        TrainBody(trainGo.Transform);

        var follower = trainGo.AddComponent<PathFollower>();
        follower.Path = path;
        follower.Speed = TrainSpeed;
        var train = trainGo.AddComponent<Train>();
        train.initPos = init.Transform;
        train.trainEngine = Shapes.Sound(trainGo.Transform, "TrainEngine", WorldSounds.TrainEngine, true, 250f);
        train.trainHorn = Shapes.Sound(trainGo.Transform, "TrainHorn", WorldSounds.TrainHorn, false, 400f);
        follower.OnEndOfPath.AddCall(train, nameof(Train.VehicleOff));
        trainGo.SetActive(false);
        return train;
    }

    private static void TrainBody(Transform train)
    {
        var loco = new Color(0.85f, 0.4f, 0.1f, 1f);
        var coach = new Color(0.85f, 0.85f, 0.82f, 1f);
        var band = new Color(0.1f, 0.3f, 0.65f, 1f);
        var glass = new Color(0.15f, 0.2f, 0.28f, 1f);
        for (int i = 0; i <= Carriages; i++)
        {
            float z = i * (CarLength + 0.6f);
            var unit = new GameObject(i == 0 ? "Locomotive" : "Carriage" + i, train);
            unit.Transform.LocalPosition = new Vector3(0, 0, z);
            Shapes.Box("Body", unit.Transform, new Vector3(0, 2.4f, 0), new Vector3(2.9f, 2.8f, CarLength), i == 0 ? loco : coach);
            Shapes.Box("Band", unit.Transform, new Vector3(0, 1.9f, 0), new Vector3(2.95f, 0.35f, CarLength * 0.999f), band);
            Shapes.Box("Windows", unit.Transform, new Vector3(0, 2.9f, 0), new Vector3(2.95f, 0.7f, CarLength * 0.8f), glass);
            Shapes.Box("Bogies", unit.Transform, new Vector3(0, 0.6f, 0), new Vector3(2.2f, 0.8f, CarLength * 0.8f), new Color(0.15f, 0.15f, 0.15f, 1f));
            if (i == 0) Shapes.Box("Cab", unit.Transform, new Vector3(0, 3f, -CarLength / 2), new Vector3(2.6f, 1f, 0.1f), glass);
        }
    }

    /// <summary>A level crossing where the railway meets a road at <paramref name="at"/>: two barrier arms, one on
    /// each side of the track, a bell, and a detector on the track on each side of the road.</summary>
    public static TrainPost Crossing(string name, Vector3 at, Vector3 railDir, Vector3 roadDir, Transform? parent = null, float before = DetectorDistance)
    {
        railDir = Vector3.Normalize(railDir);
        roadDir = Vector3.Normalize(roadDir);
        var root = new GameObject(name, parent);
        root.Transform.Position = at;
        var post = root.AddComponent<TrainPost>();
        post.trainPost = Shapes.Sound(root.Transform, "Bell", WorldSounds.CrossingBell, true, 150f);
        var across = new Vector3(-roadDir.Z, 0, roadDir.X);
        var poles = new Animator?[2];
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            // Each arm stands at the kerb on its own side of the track and lowers across the lane that leads to it.
            var basePos = at + roadDir * side * ArmDistance + across * side * 4.2f;
            Shapes.Box("Post" + i, root.Transform, root.Transform.InverseTransformPoint(basePos + new Vector3(0, 0.6f, 0)), new Vector3(0.3f, 1.2f, 0.3f), new Color(0.9f, 0.9f, 0.9f, 1f));
            var pivot = new GameObject("Pole" + i, root.Transform);
            pivot.Transform.Position = basePos + new Vector3(0, 1.1f, 0);
            pivot.Transform.Rotation = MathUtil.LookRotation(-across * side, Vector3.UnitY);
            var hinge = new GameObject("Hinge", pivot.Transform);
            var arm = new GameObject("Arm", hinge.Transform) { Tag = "TrainPole" };
            arm.Transform.LocalPosition = new Vector3(0, 0, -ArmLength / 2);
            Shapes.Kinematic(arm);
            arm.AddComponent<BoxCollider>().Size = new Vector3(0.25f, 0.25f, ArmLength);
            for (int s = 0; s < 5; s++)
                Shapes.Box("Stripe", arm.Transform, new Vector3(0, 0, -ArmLength / 2 + (s + 0.5f) * ArmLength / 5), new Vector3(0.22f, 0.22f, ArmLength / 5),
                    s % 2 == 0 ? new Color(0.9f, 0.1f, 0.1f, 1f) : new Color(0.95f, 0.95f, 0.95f, 1f));
            // Raised the arm points at the sky, out of the lane; lowered it lies across it.
            hinge.Transform.LocalRotation = MathUtil.Euler(88, 0, 0);
            var anim = hinge.AddComponent<Animator>();
            anim.AddTrack(AnimatorTrack.Rotate(hinge.Transform, TrainPost.CloseParam, new Vector3(88, 0, 0), Vector3.Zero, 1.2f));
            poles[i] = anim;
            // Cars wait here from the bell on: the arm takes a second to come down, and the train is there a second
            // or two later.
            var line = new GameObject("StopArea" + i, root.Transform) { Tag = "TrainPole" };
            line.Transform.SetPositionAndRotation(at + roadDir * side * ((StopAreaNear + StopAreaFar) / 2) + across * side * 2.1f, MathUtil.LookRotation(roadDir, Vector3.UnitY));
            Shapes.Trigger(line, new Vector3(4f, 2f, StopAreaFar - StopAreaNear), new Vector3(0, 1f, 0));
        }
        post.poles = poles;
        var keepClear = new GameObject(TrainPost.KeepClearName, root.Transform);
        keepClear.Transform.SetPositionAndRotation(at, MathUtil.LookRotation(roadDir, Vector3.UnitY));
        Shapes.Trigger(keepClear, new Vector3(8.4f, KeepClearHeight, 2 * KeepClearReach), new Vector3(0, KeepClearHeight / 2, 0));
        for (int i = 0; i < 2; i++)
        {
            var det = new GameObject("TrainDetector" + i, root.Transform);
            det.Transform.Position = at + railDir * (i == 0 ? -before : TrainLength + 12f) + new Vector3(0, 2, 0);
            det.Transform.Rotation = MathUtil.LookRotation(railDir, Vector3.UnitY);
            Shapes.Trigger(det, new Vector3(4, 4, 1));
            det.AddComponent<TrainPostDetect>().trainPost = post;
        }
        return post;
    }
}
