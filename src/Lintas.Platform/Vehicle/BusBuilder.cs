/*
 * Assembles a bus as one object tree: the root carries the rigid body, box collider and
 * BusVehicle, while children carry the meshes. Build reads mounts, radius and travel back from the
 * new BusVehicle, so the wheel visuals follow its defaults. Each wheel entry then receives a pivot
 * transform, which BusVehicle.Update moves and spins.
 */
using System.Numerics;
using Lintas.Engine;

namespace Lintas.Platform.Vehicle;

/// <summary>Builds a drivable bus: chassis body, collider, driving model, simple body and wheel meshes.</summary>
public static class BusBuilder
{
    public const float Length = 12f;
    public const float Width = 2.5f;
    public const float Height = 3.1f;
    public const float Mass = 12_000f;

    public static BusVehicle Build(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { Tag = "Player" };
        go.Transform.SetPositionAndRotation(position, rotation);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        rb.AngularDrag = 0.5f;
        var col = go.AddComponent<BoxCollider>();
        col.Size = new Vector3(Width, Height - 0.7f, Length);
        // The box starts 0.7 above the root's origin: height 2.4, centre 0.7 + 1.2 = 1.9, so it
        // spans 0.7 to 3.1.
        col.Center = new Vector3(0, 0.7f + (Height - 0.7f) / 2f, 0);
        var bus = go.AddComponent<BusVehicle>();

        var body = new GameObject("Body", go.Transform);
        body.Transform.LocalPosition = col.Center;
        body.Transform.LocalScale = col.Size;
        var mr = body.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Box;
        mr.Material.Color = new Color(0.85f, 0.2f, 0.15f, 1f);
        for (int i = 0; i < bus.Wheels.Length; i++)
        {
            var w = bus.Wheels[i];
            var wheel = new GameObject("Wheel" + i, go.Transform);
            // Full droop, where BusVehicle.Update also puts a wheel at zero compression: 0.6 −
            // 0.35 = 0.25 by default.
            wheel.Transform.LocalPosition = w.LocalMount - new Vector3(0, bus.SuspensionTravel, 0);
            // The tyre has its own object because BusVehicle.Update overwrites the pivot's
            // rotation, which would wipe out this quarter turn.
            var visual = new GameObject("Tyre", wheel.Transform);
            visual.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            visual.Transform.LocalScale = new Vector3(bus.WheelRadius * 2, 0.35f, bus.WheelRadius * 2);
            var wr = visual.AddComponent<MeshRenderer>();
            wr.Mesh = Mesh.Cylinder;
            wr.Material.Color = new Color(0.1f, 0.1f, 0.1f, 1f);
            w.Visual = wheel.Transform;
        }
        return bus;
    }
}
