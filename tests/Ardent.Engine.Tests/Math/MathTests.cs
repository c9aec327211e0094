/*
 * Tests the engine's maths against values worked out by hand: rotations, transform hierarchies,
 * bounds, planes, colours and projection. Results are mostly compared within a small tolerance,
 * since the rotations go through float trigonometry. The axis and sign conventions fixed here,
 * left-handed with angles in degrees, are what the transform tests build on.
 */
using System.Numerics;
using Ardent.Engine;

namespace Ardent.Engine.Tests;

public class MathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void RotationConventions()
    {
        // Left-handed: yaw +90 turns forward (+Z) to the right (+X); pitch +90 turns forward down.
        Near(new Vector3(1, 0, 0), Vector3.Transform(MathX.Forward, MathX.Euler(0, 90, 0)));
        Near(new Vector3(0, -1, 0), Vector3.Transform(MathX.Forward, MathX.Euler(90, 0, 0)));
        // Roll +90 turns right to up.
        Near(new Vector3(0, 1, 0), Vector3.Transform(MathX.Right, MathX.Euler(0, 0, 90)));
        Near(new Vector3(0, 0, 1), Vector3.Transform(MathX.Up, MathX.Euler(90, 0, 0)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 45, 120)]
    [InlineData(89, 10, 0)]
    [InlineData(270, 33, 0)]
    public void EulerRoundTrip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        // Compares rotations, not angles, because different angle triples can describe the same
        // turn. At pitch 270 yaw and roll share one axis, so the original triple need not come
        // back.
        var back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.05f, $"{MathX.ToEuler(q)}");
    }

    [Fact]
    public void LookRotationAndFromTo()
    {
        var q = MathX.LookRotation(new Vector3(1, 0, 1), MathX.Up);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(MathX.Forward, q));
        Near(MathX.Up, Vector3.Transform(MathX.Up, q));
        // Opposite vectors have a zero cross product and so give no axis; any perpendicular one
        // will do, and only the turned vector is checked.
        var f = MathX.FromToRotation(new Vector3(0, 0, 1), new Vector3(0, 0, -1));
        Near(new Vector3(0, 0, -1), Vector3.Transform(new Vector3(0, 0, 1), f));
        // The lengths 1 and 5 must not affect the angle.
        Assert.Equal(90f, MathX.Angle(new Vector3(1, 0, 0), new Vector3(0, 5, 0)), 3);
    }

    [Fact]
    public void TransformHierarchyAgainstKnownValues()
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = MathX.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        // Keeps the local values as they are, so the parent's pose applies in full to the child.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Child's +Z 1 unit, scaled by 2, turned to +X, moved by 10.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        // Undoes the steps in reverse: minus 10 leaves (2, 0, 0), turned back it is (0, 0, 2),
        // halved it is (0, 0, 1).
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        Near(Vector3.Zero, child.InverseTransformPoint(new Vector3(12, 0, 0)));
        // A vector is turned and scaled but not moved; a direction, on the next line, is only
        // turned.
        Near(new Vector3(2, 0, 0), parent.TransformVector(new Vector3(0, 0, 1)));
        Near(new Vector3(1, 0, 0), parent.TransformDirection(new Vector3(0, 0, 1)));
        // Moving the parent moves the cached world pose of the child.
        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);
        // Re-parenting keeps the world pose.
        child.SetParent(null);
        Near(new Vector3(2, 5, 0), child.Position);
        // Without a parent, the inherited scale of 2 has to become the child's own.
        Near(new Vector3(2, 2, 2), child.LocalScale);
        child.LookAt(new Vector3(2, 5, 10));
        Near(new Vector3(0, 0, 1), child.Forward);
        child.Position = new Vector3(0, 0, 0);
        // The target lies straight up, so +Y could not serve as the up vector; +Z is passed
        // instead.
        child.LookAt(new Vector3(0, 10, 0), new Vector3(0, 0, 1));
        Near(new Vector3(0, 1, 0), child.Forward);
    }

    [Fact]
    public void ShapesAndColours()
    {
        var b = Bounds.MinMax(new Vector3(-1), new Vector3(1));
        Assert.True(b.IntersectRay(new Ray(new Vector3(0, 0, -5), MathX.Forward), out var d));
        // From z = -5 to the near face at z = -1.
        Assert.Equal(4f, d, 4);
        Assert.False(b.IntersectRay(new Ray(new Vector3(0, 3, -5), MathX.Forward), out _));
        var plane = Planes.FromNormalAndPoint(MathX.Up, new Vector3(0, 2, 0));
        Assert.True(plane.Raycast(new Ray(Vector3.Zero, MathX.Up), out var pd));
        Assert.Equal(2f, pd, 4);
        // The sRGB curve gives ((0.5 + 0.055) / 1.055) ^ 2.4, about 0.214.
        Assert.Equal(0.2140f, new Color(0.5f, 0.5f, 0.5f).Linear.R, 3);
        Assert.Equal(0.5f, new Color(0.5f, 0.5f, 0.5f).Linear.Gamma.R, 4);
        // The lower edge belongs to the rectangle, the upper edge does not.
        Assert.True(new Rect(0, 0, 10, 10).Contains(new Vector2(0, 9.9f)));
        Assert.False(new Rect(0, 0, 10, 10).Contains(new Vector2(10, 5)));
        var proj = MathX.Perspective(90, 1, 1, 100);
        // Depth runs from -1 at the near plane, 1, to +1 at the far plane, 100.
        Near(new Vector3(0, 0, -1), MathX.MultiplyPointProjective(proj, new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), MathX.MultiplyPointProjective(proj, new Vector3(0, 0, 100)));
    }
}
