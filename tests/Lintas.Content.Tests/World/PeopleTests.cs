/*
 * Builds passenger figures in a headless engine and checks their poses frame by frame through leg
 * angles, hip height and the Stride readings. Two of the tests go through Rig, which boots a scene
 * holding one person parented to a carrier, so that either can be moved alone. They move a
 * transform, run frames, then read the pose, with Pitch turning leg rotations into degrees. The
 * last test needs no motion: it builds each look in a single scene and inspects the meshes.
 */
using System.Numerics;
using Lintas.Content.World;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Content.Tests.World;

/// <summary>Passengers as people: they stride while they move and only then, fold onto a seat while "Sit" is on,
/// and a person seated in a moving bus does not walk on the spot.</summary>
public class PeopleTests
{
    /// <summary>
    /// The fields stay null until the scene callback has run during Boot, so tests may use them
    /// only once the constructor has returned. Each test owns its rig and disposes it to shut the
    /// host down.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(new EngineOptions { RethrowComponentExceptions = true });
        public Transform Carrier = null!, Person = null!;
        public Stride Stride = null!;
        public Animator Pose = null!;

        public Rig(int look = 0)
        {
            Host.Engine.Scenes.Register("People", s =>
            {
                Carrier = new GameObject("Bus").Transform;
                var go = new GameObject("Passenger", Carrier);
                Pose = go.AddComponent<Animator>().Parameter("Sit");
                Stride = People.Build(go.Transform, look);
                Person = go.Transform;
            });
            Host.Boot("People");
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Holds for a rotation about the local X axis alone, where X is the sine and W the cosine of
    /// half the angle. With X = 0.5 and W = 0.866 the half angle is 30 degrees, so the result is
    /// 60.
    /// </summary>
    private static float Pitch(Transform t)
    {
        var q = t.LocalRotation;
        return 2f * MathF.Atan2(q.X, q.W) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void A_walk_swings_the_legs_against_each_other_and_a_stop_stands_them_upright()
    {
        using var rig = new Rig();
        float least = 0, most = 0;
        // Two metres at a walking pace along the person's own forward.
        for (int f = 0; f < 75; f++)
        {
            // Forward is -Z here; 75 steps of 1.6/60 m add up to 2 m.
            rig.Person.LocalPosition += new Vector3(0, 0, -1.6f / 60f);
            rig.Host.RunFrames(1);
            float left = Pitch(rig.Stride.LeftLeg!), right = Pitch(rig.Stride.RightLeg!);
            least = MathF.Min(least, left);
            most = MathF.Max(most, left);
            // Checked on each frame, so the legs must mirror each other throughout the stride and
            // not just at its extremes.
            Assert.Equal(-left, right, 0.01f);
        }
        Assert.True(most > 15f && least < -15f, $"the legs swung only from {least:0} to {most:0} degrees");
        rig.Host.RunSeconds(0.6f);
        Assert.Equal(0f, rig.Stride.Swing);
        Assert.InRange(Pitch(rig.Stride.LeftLeg!), -0.5f, 0.5f);
        Assert.InRange(rig.Stride.RightLeg!.Parent!.LocalPosition.Y, People.HipHeight - 0.01f, People.HipHeight + 0.01f);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, 12f)]
    [InlineData(false, 12f)]
    public void Seated_the_figure_folds_whatever_its_carrier_does_and_stands_up_again(bool sit, float carrierSpeed)
    {
        using var rig = new Rig(look: 5);
        rig.Pose.SetBool("Sit", sit);
        for (int f = 0; f < 60; f++)
        {
            // The bus drives off with the passenger aboard: the carrier moves, the person does not in its space.
            rig.Carrier.Position += new Vector3(carrierSpeed / 60f, 0, 0);
            rig.Host.RunFrames(1);
        }
        Assert.Equal(0f, rig.Stride.Swing);
        Assert.Equal(sit ? 1f : 0f, rig.Stride.Seated);
        float hips = rig.Stride.LeftLeg!.Parent!.LocalPosition.Y;
        if (sit)
        {
            Assert.True(Pitch(rig.Stride.LeftLeg!) > 60f, "thighs reach forward on the seat");
            Assert.Equal(Pitch(rig.Stride.LeftLeg!), Pitch(rig.Stride.RightLeg!), 0.01f);
            Assert.True(hips < 0.2f, "the hips sit on the seat, the object's origin");
            rig.Pose.SetBool("Sit", false);
            rig.Host.RunSeconds(Stride.SitSeconds + 0.1f);
        }
        // Reached by both cases: the one that has just stood up and the one that never sat must
        // end in the same upright pose.
        Assert.InRange(Pitch(rig.Stride.LeftLeg!), -0.5f, 0.5f);
        Assert.InRange(rig.Stride.LeftLeg!.Parent!.LocalPosition.Y, People.HipHeight - 0.01f, People.HipHeight + 0.01f);
    }

    [Fact]
    public void Each_look_is_a_person_with_head_body_arms_and_legs_in_its_own_clothes()
    {
        using var host = new HeadlessHost();
        var bodies = new List<Mesh>();
        host.Engine.Scenes.Register("Crowd", s =>
        {
            for (int i = 0; i < People.LookCount; i++)
            {
                var go = new GameObject("P" + i);
                People.Build(go.Transform, i);
                var figure = go.Transform.Find("Figure")!;
                foreach (var part in new[] { "Body", "ArmL", "ArmR", "LegL", "LegR" }) Assert.NotNull(figure.Find(part)?.GameObject.GetComponent<MeshRenderer>());
                var body = figure.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Mesh;
                // Head above the shoulders, a person's height when standing.
                Assert.InRange(People.HipHeight + body.BoundsMax.Y, 1.55f, 1.8f);
                bodies.Add(body);
            }
        });
        host.Boot("Crowd");
        // Clothes differ from look to look: no two share their colours.
        var palettes = bodies.Select(b => string.Join(",", b.Colors!.Distinct().OrderBy(c => c.R).ThenBy(c => c.G).ThenBy(c => c.B))).ToList();
        // Each palette is the sorted set of distinct colours, so vertex order cannot hide a match.
        // Two looks may share single colours, but not the whole set.
        Assert.Equal(palettes.Count, palettes.Distinct().Count());
    }
}
