/*
 * Checks the transform tree and the seeded random source. The hierarchy tests build small trees in
 * a headless scene and look at name lookup, sibling order, inherited activation and world poses,
 * comparing vectors through AssertNear. The random tests need no scene: they draw many values from
 * fixed seeds, so a failure repeats on each run.
 */
using System.Numerics;
using Lintas.Engine;

namespace Lintas.Engine.Tests.Core;

public class HierarchyTests
{
    [Fact]
    public void Find_looks_for_the_exact_name_among_direct_children_only()
    {
        using var host = TestScene.Start(_ =>
        {
            var root = new GameObject("Root");
            // The name holds spaces and a ">", which must be taken literally; only "/" separates
            // the levels of a path, as in the lookup of "Deep" below.
            var a = new GameObject("Lam > Cil", root.Transform);
            new GameObject("Deep", a.Transform);
            // Differs from its sibling in case only, so a lookup that ignored case could not tell
            // them apart.
            new GameObject("lam > cil", root.Transform);
        });
        var root = host.Scene!.Find("Root")!.Transform;
        Assert.Equal("Lam > Cil", root.Find("Lam > Cil")!.Name);
        Assert.Null(root.Find("Deep"));
        Assert.Null(root.Find("Lam"));
        Assert.Equal("Deep", root.Find("Lam > Cil/Deep")!.Name);
        Assert.Equal("lam > cil", root.GetChild(1).Name);
        // Root has two direct children, so 0 and 1 are the valid indexes; the grandchild does not
        // count.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(2));
    }

    [Fact]
    public void Children_keep_their_order_and_activation_follows_the_parents()
    {
        using var host = TestScene.Start(_ => { });
        var p = new GameObject("p");
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject("c" + i, p.Transform)).ToArray();
        // Moves the last child to the front and shifts the others back: c0, c1, c2 becomes c2, c0,
        // c1.
        kids[2].Transform.SetSiblingIndex(0);
        Assert.Equal(["c2", "c0", "c1"], p.Transform.Children.Select(c => c.Name));
        p.SetActive(false);
        Assert.All(kids, k => Assert.False(k.ActiveInHierarchy));
        Assert.All(kids, k => Assert.True(k.ActiveSelf));
        // Switched off while the parent is off too, so nothing visible changes now, but the child
        // must remember it when the parent returns.
        kids[0].SetActive(false);
        p.SetActive(true);
        Assert.False(kids[0].ActiveInHierarchy);
        Assert.True(kids[1].ActiveInHierarchy);
        Assert.Null(host.Scene!.Find("c0"));
        Assert.Same(kids[0], host.Scene.FindIncludingInactive("c0"));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        using var host = TestScene.Start(_ => { });
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.Transform.Position = new Vector3(1, 2, 3);
        // Keeps the world position by working out a new local one: (1, 2, 3) less (10, 0, 0),
        // turned back by 90 degrees and halved, gives (-1.5, 1, -4.5).
        child.Transform.SetParent(parent.Transform);
        AssertNear(new Vector3(1, 2, 3), child.Transform.Position);
        var other = new GameObject("other");
        // Here the local pose stays at zero instead, so the object jumps to the parent's own
        // position.
        other.Transform.SetParent(parent.Transform, keepWorld: false);
        AssertNear(new Vector3(10, 0, 0), other.Transform.Position);
        parent.Transform.Position += new Vector3(0, 5, 0);
        AssertNear(new Vector3(1, 7, 3), child.Transform.Position);
        child.Transform.SetParent(null);
        AssertNear(new Vector3(1, 7, 3), child.Transform.Position);
        // "other" is already a child of "parent", so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(other.Transform));
    }

    [Fact]
    public void Forward_is_minus_z_and_yaw_turns_it_left()
    {
        using var host = TestScene.Start(_ => { });
        var t = new GameObject("t").Transform;
        AssertNear(-Vector3.UnitZ, t.Forward);
        t.Rotation = MathUtil.Euler(0, 90, 0);
        AssertNear(-Vector3.UnitX, t.Forward);
        AssertNear(new Vector3(0, 90, 0), t.EulerAngles);
        t.LookAt(new Vector3(5, 0, 0));
        AssertNear(Vector3.UnitX, t.Forward);
    }

    /// <summary>
    /// Allows a distance of 0.001, since rotations leave small rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 want, Vector3 got) =>
        Assert.True(Vector3.Distance(want, got) < 1e-3f, $"expected {want}, got {got}");
}

public class RandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(0, 100)]
    public void Integer_ranges_exclude_the_top_and_reach_every_other_value(int min, int max)
    {
        var rng = new RandomSource(7);
        var seen = new HashSet<int>();
        // With 100 possible values, 20000 draws make it practically certain that each one turns
        // up.
        for (int i = 0; i < 20000; i++)
        {
            int v = rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // All draws lie within the range, so this count can only match if no value was missed: -2
        // to 2 gives -2, -1, 0 and 1, which is four.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Float_ranges_stay_inside_both_ends_and_an_empty_int_range_gives_the_minimum()
    {
        var rng = new RandomSource(3);
        for (int i = 0; i < 10000; i++) Assert.InRange(rng.Range(0.2f, 0.3f), 0.2f, 0.3f);
        Assert.Equal(5, rng.Range(5, 5));
        // A reversed range counts as empty too and gives its first argument.
        Assert.Equal(5, rng.Range(5, 1));
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        var sa = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)).ToArray());
        Assert.NotEqual(sa, Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)).ToArray());
    }
}
