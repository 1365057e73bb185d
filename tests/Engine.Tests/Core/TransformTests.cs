/*
 * Tests how transforms combine position, rotation and scale through their parents, and how the
 * tree is ordered, searched and protected from cycles. Expected values are small enough to work
 * out by hand, and Near compares them with a tolerance. The host gives each test a world to create
 * its objects in.
 */
using System.Numerics;
using Blushbox.Engine;

namespace Blushbox.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rotations go through floating-point sine and cosine, so exact equality would fail on
    /// rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldValuesComposeThroughParents()
    {
        var parent = new SceneObject("P").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("C", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then the offset: (1, 0) becomes (2, 0), turns to (0,
        // 2) and lands at (10, 2).
        Near(new Vector3(10, 2, 0), child.Position);
        Assert.Equal(90, child.Rotation, 3);
        Near(new Vector3(2, 2, 1), child.LossyScale);
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));

        // The setter runs the same steps backwards: (10, 4) less the parent's position is (0, 4),
        // turned back (4, 0), and halved (2, 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacementUnlessAskedNotTo()
    {
        var a = new SceneObject("A").Transform;
        a.LocalPosition = new Vector3(5, 5, 0);
        a.LocalScale = new Vector3(2, 2, 1);
        var c = new SceneObject("C").Transform;
        c.LocalPosition = new Vector3(7, 5, 0);

        // The world position is kept by default, so the local one becomes (7 − 5) / 2 = 1 and the
        // local scale 1 / 2.
        c.SetParent(a);
        Near(new Vector3(7, 5, 0), c.Position);
        Near(new Vector3(1, 0, 0), c.LocalPosition);
        Near(new Vector3(0.5f, 0.5f, 1), c.LocalScale);

        var d = new SceneObject("D").Transform;
        d.LocalPosition = new Vector3(1, 1, 0);
        d.SetParent(a, worldPositionStays: false);
        // With the local values kept, the parent's scale and position now apply to them: 1 × 2 + 5
        // = 7 on both axes.
        Near(new Vector3(7, 7, 0), d.Position);
    }

    [Fact]
    public void SiblingOrderFindAndCycles()
    {
        var root = new SceneObject("Root").Transform;
        var x = new SceneObject("X", root).Transform;
        var y = new SceneObject("Y", root).Transform;
        new SceneObject("Z", y);
        Assert.Equal(1, y.SiblingIndex);
        y.SetAsFirstSibling();
        Assert.Equal(new[] { "Y", "X" }, root.Children.Select(c => c.SceneObject.Name));
        Assert.Equal("Z", root.Find("Y/Z")!.SceneObject.Name);
        // Z exists under Y, so a path through X must find nothing rather than search the whole
        // tree.
        Assert.Null(root.Find("X/Z"));
        // X is a child of the root, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(x));
    }
}
