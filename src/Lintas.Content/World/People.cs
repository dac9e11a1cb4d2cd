using System.Numerics;
using Lintas.Engine;

namespace Lintas.Content.World;

/// <summary>
/// Passengers as people: a body with its head, two arms and two legs on their own pivots, so they can stride and
/// sit. Each look (clothes, skin, hair) is a handful of shared vertex-coloured meshes, built once, so a crowd
/// draws as a few batches. The figure stands on its object's origin and faces the object's -Z.
/// </summary>
internal static class People
{
    public const float HipHeight = 0.86f;
    public const float ShoulderHeight = 1.38f;

    private static Color C(float r, float g, float b) => new(r, g, b, 1f);

    private sealed record Look(Color Shirt, Color Trousers, Color Skin, Color Hair, Color Shoes, bool LongSleeves, bool Skirt, bool Cap);

    // Batik reds, indigo, saffron and white shirts; skins and hair of the islands.
    private static readonly Look[] Looks =
    [
        new(C(0.78f, 0.16f, 0.12f), C(0.16f, 0.17f, 0.24f), C(0.62f, 0.44f, 0.31f), C(0.07f, 0.06f, 0.05f), C(0.12f, 0.1f, 0.09f), false, false, false),
        new(C(0.93f, 0.93f, 0.9f), C(0.3f, 0.28f, 0.26f), C(0.55f, 0.38f, 0.26f), C(0.05f, 0.05f, 0.05f), C(0.2f, 0.14f, 0.1f), true, false, false),
        new(C(0.2f, 0.25f, 0.5f), C(0.55f, 0.42f, 0.25f), C(0.7f, 0.52f, 0.38f), C(0.1f, 0.08f, 0.06f), C(0.1f, 0.1f, 0.1f), false, true, false),
        new(C(0.95f, 0.72f, 0.15f), C(0.2f, 0.3f, 0.45f), C(0.5f, 0.35f, 0.24f), C(0.06f, 0.05f, 0.05f), C(0.85f, 0.85f, 0.85f), false, false, true),
        new(C(0.25f, 0.6f, 0.35f), C(0.15f, 0.15f, 0.17f), C(0.66f, 0.47f, 0.33f), C(0.12f, 0.09f, 0.07f), C(0.14f, 0.12f, 0.1f), true, false, false),
        new(C(0.6f, 0.28f, 0.62f), C(0.48f, 0.18f, 0.16f), C(0.58f, 0.4f, 0.28f), C(0.04f, 0.04f, 0.04f), C(0.3f, 0.2f, 0.15f), true, true, false),
        new(C(0.92f, 0.5f, 0.2f), C(0.3f, 0.32f, 0.36f), C(0.45f, 0.31f, 0.22f), C(0.05f, 0.05f, 0.05f), C(0.1f, 0.1f, 0.12f), false, false, false),
        new(C(0.55f, 0.75f, 0.9f), C(0.2f, 0.2f, 0.22f), C(0.64f, 0.46f, 0.34f), C(0.15f, 0.1f, 0.07f), C(0.12f, 0.1f, 0.1f), false, false, true),
    ];

    public static int LookCount => Looks.Length;

    private sealed record Meshes(Mesh Body, Mesh Arm, Mesh Leg);

    private static readonly Lazy<Meshes[]> Cache = new(() => Array.ConvertAll(Looks, Make));

    private static Meshes Make(Look l)
    {
        // Plain from a few tens of metres: fewer sides to the limbs and the head, the same shapes.
        var full = Parts(l, plain: false);
        var plain = Parts(l, plain: true);
        // From far off a person is a post of their clothes' colour.
        return new Meshes(full.Body.WithFar(plain.Body.WithFar(MeshKit.StandIn(full.Body, floor: -HipHeight), MeshKit.FarFrom), MeshKit.PlainFrom),
            full.Arm.WithFar(plain.Arm.WithFar(Mesh.Nothing, MeshKit.FarFrom), MeshKit.PlainFrom),
            full.Leg.WithFar(plain.Leg.WithFar(Mesh.Nothing, MeshKit.FarFrom), MeshKit.PlainFrom));
    }

    private static Meshes Parts(Look l, bool plain)
    {
        var body = new MeshKit { Plain = plain };
        var hips = Matrix4x4.Identity;
        // Torso from the hips up, a little narrower at the waist; a skirt or sarong hangs below it.
        body.RoundedBox(Matrix4x4.CreateTranslation(0, 0.28f, 0) * hips, new Vector3(0.36f, 0.56f, 0.22f), 0.08f, l.Shirt, 2);
        body.RoundedBox(Matrix4x4.CreateTranslation(0, 0.02f, 0) * hips, new Vector3(0.33f, 0.12f, 0.2f), 0.05f, l.Trousers, 1);
        if (l.Skirt) body.Tube(Matrix4x4.CreateTranslation(0, -0.5f, 0), 0.2f, 0.17f, 0.5f, l.Trousers, 10);
        body.Tube(Matrix4x4.CreateTranslation(0, 0.55f, 0), 0.055f, 0.05f, 0.1f, l.Skin, 6);
        var head = Matrix4x4.CreateTranslation(0, 0.73f, 0);
        body.Blob(head, new Vector3(0.1f, 0.12f, 0.11f), l.Skin, 10, 7);
        // Hair over the crown and the back of the head; a cap for some.
        body.Blob(Matrix4x4.CreateTranslation(0, 0.035f, 0.015f) * head, new Vector3(0.106f, 0.1f, 0.11f), l.Cap ? l.Shirt * 0.8f : l.Hair, 10, 4);
        if (l.Cap) body.Box(Matrix4x4.CreateTranslation(0, 0.06f, -0.1f) * head, new Vector3(0.17f, 0.02f, 0.1f), l.Shirt * 0.7f);
        body.Box(Matrix4x4.CreateTranslation(0, 0.01f, -0.1f) * head, new Vector3(0.05f, 0.03f, 0.02f), l.Skin * 0.85f);

        // An arm hangs from its shoulder pivot: sleeve, then the bare forearm and the hand.
        var arm = new MeshKit { Plain = plain };
        float sleeve = l.LongSleeves ? 0.5f : 0.24f;
        arm.Tube(Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.02f, 0), 0.058f, 0.05f, sleeve, l.Shirt, 7);
        arm.Tube(Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.02f - sleeve, 0), 0.044f, 0.04f, 0.56f - sleeve, l.Skin, 7);
        arm.Blob(Matrix4x4.CreateTranslation(0, -0.58f, 0), new Vector3(0.045f, 0.06f, 0.035f), l.Skin, 6, 4);

        // A leg hangs from its hip pivot down to the shoe, which points forward (-Z).
        var leg = new MeshKit { Plain = plain };
        float legLength = HipHeight - 0.07f;
        leg.Tube(Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.02f, 0), 0.075f, 0.058f, legLength, l.Skirt ? l.Skin : l.Trousers, 7);
        leg.RoundedBox(Matrix4x4.CreateTranslation(0, -HipHeight + 0.045f, -0.04f), new Vector3(0.11f, 0.09f, 0.25f), 0.035f, l.Shoes, 1);
        return new Meshes(body.Build("person body"), arm.Build("person arm"), leg.Build("person leg"));
    }

    /// <summary>Builds a person of look <paramref name="look"/> under <paramref name="root"/>, with its
    /// <see cref="Stride"/> to walk and sit.</summary>
    public static Stride Build(Transform root, int look)
    {
        var m = Cache.Value[((look % Looks.Length) + Looks.Length) % Looks.Length];
        var figure = new GameObject("Figure", root).Transform;
        figure.LocalPosition = new Vector3(0, HipHeight, 0);
        Part("Body", figure, m.Body, Vector3.Zero);
        var armL = Part("ArmL", figure, m.Arm, new Vector3(-0.23f, ShoulderHeight - HipHeight - 0.04f, 0));
        var armR = Part("ArmR", figure, m.Arm, new Vector3(0.23f, ShoulderHeight - HipHeight - 0.04f, 0));
        var legL = Part("LegL", figure, m.Leg, new Vector3(-0.1f, 0, 0));
        var legR = Part("LegR", figure, m.Leg, new Vector3(0.1f, 0, 0));
        var stride = root.GameObject.AddComponent<Stride>();
        stride.Rig(figure, armL, armR, legL, legR);
        return stride;
    }

    private static Transform Part(string name, Transform parent, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material.Smoothness = 0.15f;
        return go.Transform;
    }
}
