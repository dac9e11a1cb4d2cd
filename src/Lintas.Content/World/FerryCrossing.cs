using System.Numerics;
using Lintas.Content.Audio;
using Lintas.Engine;
using Lintas.Game.World;
using Lintas.Platform.Paths;

namespace Lintas.Content.World;

/// <summary>
/// A sea crossing between two road ends: a dock at each, the ferry waiting at the near dock with its back door
/// open, its sea path to the far dock, the "KapalOut" trigger where it arrives, the far side's recovery point
/// "SpawnPointShip", and the sea "Laut" below the deck level all around.
/// </summary>
public static class FerryCrossing
{
    public const float DockLength = 30f;
    public const float DockWidth = 14f;
    public const float FerryLength = 36f;
    public const float FerryWidth = 14f;
    public const float FerrySpeed = 9f;
    public const float SeaLevel = -1.2f;

    public sealed record Parts(GameObject Root, Ship Ship, PathFollower Follower, Transform SpawnPointShip, GameObject KapalOut, GameObject? Sea);

    /// <summary>Docks at <paramref name="nearShore"/> and <paramref name="farShore"/>, each pointing out to sea
    /// towards the next point of the crossing; the ferry sails through the <paramref name="via"/> points between.
    /// Without <paramref name="seaWidth"/> the scene's own sea is the water.</summary>
    public static Parts Build(string name, Vector3 nearShore, Vector3 farShore, Transform? parent = null,
        IReadOnlyList<Vector3>? via = null, float seaWidth = 400f)
    {
        var dNear = Flat(via is { Count: > 0 } ? via[0] - nearShore : farShore - nearShore);
        var dFar = Flat(via is { Count: > 0 } ? farShore - via[^1] : farShore - nearShore);
        var root = new GameObject(name, parent);

        Dock("NearDock", root.Transform, nearShore + dNear * (DockLength / 2), MathUtil.LookRotation(dNear, Vector3.UnitY));
        var farFacing = MathUtil.LookRotation(dFar, Vector3.UnitY);
        Dock("FarDock", root.Transform, farShore - dFar * (DockLength / 2), farFacing);

        var start = nearShore + dNear * (DockLength + FerryLength / 2);
        var end = farShore - dFar * (DockLength + FerryLength / 2);
        var line = new List<Vector3> { start };
        if (via != null) line.AddRange(via);
        line.Add(end);
        var seaPath = new GameObject("SeaPath", root.Transform);
        Shapes.Nodes(seaPath.Transform, line, 20f);
        var route = seaPath.AddComponent<PathRoute>();

        var ferry = Ferry(root.Transform, start, MathUtil.LookRotation(dNear, Vector3.UnitY), route, out var follower);

        var spawn = new GameObject("SpawnPointShip", root.Transform);
        spawn.Transform.SetPositionAndRotation(farShore - dFar * (DockLength * 0.4f) + new Vector3(0, 0.4f, 0), farFacing);

        var outTrigger = new GameObject("KapalOut", root.Transform) { Tag = "KapalOut" };
        outTrigger.Transform.SetPositionAndRotation(end + new Vector3(0, 2.5f, 0), farFacing);
        Shapes.Trigger(outTrigger, new Vector3(FerryWidth + 2, 6, FerryLength));

        var sea = seaWidth > 0 ? Sea(root.Transform, nearShore, farShore, MathUtil.LookRotation(Flat(farShore - nearShore), Vector3.UnitY), seaWidth) : null;
        return new Parts(root, ferry, follower, spawn.Transform, outTrigger, sea);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return Vector3.Normalize(v);
    }

    private static void Dock(string name, Transform parent, Vector3 centre, Quaternion facing)
    {
        var dock = new GameObject(name, parent);
        dock.Transform.SetPositionAndRotation(centre, facing);
        var deck = Shapes.Box("Deck", dock.Transform, new Vector3(0, -1f, 0), new Vector3(DockWidth, 2f, DockLength), new Color(0.5f, 0.5f, 0.52f, 1f));
        deck.GameObject.AddComponent<BoxCollider>();
        foreach (float x in new[] { -1f, 1f })
        {
            var kerb = Shapes.Box("Kerb", dock.Transform, new Vector3(x * (DockWidth / 2 - 0.3f), 0.35f, 0), new Vector3(0.6f, 0.7f, DockLength), new Color(0.8f, 0.75f, 0.2f, 1f));
            kerb.GameObject.AddComponent<BoxCollider>();
        }
        for (int i = 0; i < 4; i++)
            Shapes.Solid("Pile", dock.Transform, Mesh.Cylinder, new Vector3((i % 2 == 0 ? -1 : 1) * DockWidth / 2, -3f, (i < 2 ? -1 : 1) * DockLength / 3), new Vector3(0.8f, 3f, 0.8f), new Color(0.3f, 0.25f, 0.2f, 1f));
    }

    private static Ship Ferry(Transform parent, Vector3 at, Quaternion facing, PathRoute route, out PathFollower follower)
    {
        var hullColour = new Color(0.92f, 0.92f, 0.9f, 1f);
        var ferry = new GameObject("Ferry", parent);
        ferry.Transform.SetPositionAndRotation(at, facing);
        Shapes.Kinematic(ferry);
        var hull = ferry.AddComponent<BoxCollider>();
        hull.Size = new Vector3(FerryWidth, 2f, FerryLength);
        hull.Center = new Vector3(0, -1f, 0);
        Shapes.Box("Hull", ferry.Transform, new Vector3(0, -1.6f, 0), new Vector3(FerryWidth, 2.8f, FerryLength), hullColour);
        Shapes.Box("Waterline", ferry.Transform, new Vector3(0, -2.7f, 0), new Vector3(FerryWidth * 1.01f, 0.6f, FerryLength * 1.01f), new Color(0.7f, 0.12f, 0.1f, 1f));
        Shapes.Box("CarDeck", ferry.Transform, new Vector3(0, -0.01f, 0), new Vector3(FerryWidth - 1.2f, 0.04f, FerryLength - 0.2f), new Color(0.3f, 0.32f, 0.35f, 1f));
        foreach (float x in new[] { -1f, 1f })
        {
            var wall = new GameObject("SideWall", ferry.Transform);
            wall.Transform.LocalPosition = new Vector3(x * (FerryWidth / 2 - 0.3f), 1.2f, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 2.4f, FerryLength);
            Shapes.Box("Wall", wall.Transform, Vector3.Zero, new Vector3(0.6f, 2.4f, FerryLength), hullColour);
        }
        // The bridge sits on one side, above the car deck, so the bus fits beside it.
        Shapes.Box("Bridge", ferry.Transform, new Vector3(FerryWidth / 2 - 1.2f, 3.5f, -4f), new Vector3(2.2f, 7f, 10f), hullColour)
            .GameObject.AddComponent<BoxCollider>();
        Shapes.Box("BridgeWindows", ferry.Transform, new Vector3(FerryWidth / 2 - 1.2f, 6.2f, -9.05f), new Vector3(2f, 0.9f, 0.1f), new Color(0.15f, 0.2f, 0.28f, 1f));
        Shapes.Solid("Funnel", ferry.Transform, Mesh.Cylinder, new Vector3(FerryWidth / 2 - 1.2f, 8f, 0), new Vector3(1.4f, 1.6f, 1.4f), new Color(0.1f, 0.35f, 0.7f, 1f));

        var deck = new GameObject("Deck", ferry.Transform) { Tag = "Kapal" };
        deck.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        Shapes.Trigger(deck, new Vector3(FerryWidth - 2f, 3f, FerryLength - 2f));

        var ship = ferry.AddComponent<Ship>();
        ship.frontDoor = Door("FrontDoor", ferry.Transform, -1f);
        ship.backDoor = Door("BackDoor", ferry.Transform, 1f);
        ship.frontDoorShut = DoorShut("FrontDoorShut", ferry.Transform, -1f);
        ship.backDoorShut = DoorShut("BackDoorShut", ferry.Transform, 1f);
        ship.shipEngine = Shapes.Sound(ferry.Transform, "ShipEngine", WorldSounds.ShipEngine, true, 200f);
        ship.shipHorn = Shapes.Sound(ferry.Transform, "ShipHorn", WorldSounds.ShipHorn, false, 600f);
        // Green lamps at the back door say the ferry is boarding; they go out when it sails.
        var boarding = new GameObject("BoardingLamps", ferry.Transform);
        foreach (float x in new[] { -1f, 1f })
        {
            var lamp = Shapes.Solid("Lamp", boarding.Transform, Mesh.Sphere, new Vector3(x * (FerryWidth / 2 - 0.3f), 2.7f, FerryLength / 2 - 0.3f), new Vector3(0.4f), new Color(0.2f, 1f, 0.3f, 1f));
            lamp.Material.Unlit = true;
        }
        ship.detector = boarding;

        follower = ferry.AddComponent<PathFollower>();
        follower.Path = route;
        follower.Speed = FerrySpeed;
        follower.OnStartMoving.AddCall(ship, nameof(Ship.OnStartMoving));
        follower.OnEndOfPath.AddCall(ship, nameof(Ship.OnEndMoving));
        return ship;
    }

    /// <summary>A ramp door at one end (<paramref name="end"/> −1 the front, +1 the back): upright when closed,
    /// lying flat as a ramp when open.</summary>
    private static Animator Door(string name, Transform ferry, float end)
    {
        var hinge = new GameObject(name, ferry);
        hinge.Transform.LocalPosition = new Vector3(0, 0, end * FerryLength / 2);
        Shapes.Box("Ramp", hinge.Transform, new Vector3(0, 0.15f, end * 2.5f), new Vector3(FerryWidth - 1.4f, 0.3f, 5f), new Color(0.35f, 0.37f, 0.4f, 1f));
        var closed = new Vector3(-90f * end, 0, 0);
        hinge.Transform.LocalRotation = MathUtil.Euler(closed);
        var anim = hinge.AddComponent<Animator>();
        anim.AddTrack(AnimatorTrack.Rotate(hinge.Transform, Ship.DoorParam, closed, Vector3.Zero, 2f));
        return anim;
    }

    /// <summary>The wall a closed door makes across its end of the deck: a bus stops at it and a view does not pass it.</summary>
    private static BoxCollider DoorShut(string name, Transform ferry, float end)
    {
        var wall = new GameObject(name, ferry);
        wall.Transform.LocalPosition = new Vector3(0, 2.5f, end * (FerryLength / 2 + 0.15f));
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(FerryWidth - 1.4f, 5f, 0.3f);
        return box;
    }

    private static GameObject Sea(Transform parent, Vector3 near, Vector3 far, Quaternion facing, float width)
    {
        var mid = (near + far) / 2;
        float len = Vector3.Distance(near, far);
        var sea = new GameObject("Sea", parent);
        sea.Transform.SetPositionAndRotation(new Vector3(mid.X, 0, mid.Z), facing);
        var water = Shapes.Box("Water", sea.Transform, new Vector3(0, SeaLevel - 0.5f, 0), new Vector3(width, 1f, len), new Color(0.1f, 0.32f, 0.5f, 1f));
        water.Material.Smoothness = 0.8f;
        // The water volume lies below deck level: a bus on a dock or a deck never touches it, one that falls in does.
        var laut = new GameObject("Laut", sea.Transform) { Tag = "Laut" };
        laut.Transform.LocalPosition = new Vector3(0, SeaLevel - 3f, 0);
        Shapes.Trigger(laut, new Vector3(width, 5f, len));
        return sea;
    }
}
